using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Physics;

/// <summary>
/// A level-sized physics world: 2,000 static colliders (ground tiles and platforms) and 500
/// bodies. "Settled" lets the bodies come to rest; "Walking" drives every body's velocity each
/// physics tick, as the player's and the enemies' movement does. One operation is one frame
/// with exactly one physics step in it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    TestHost _host = null!;

    [Params(false, true)]
    public bool Walking;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadScene("Physics bench", b =>
        {
            var r = b.Runtime;
            using var _ = r.Batch();
            // 1,000 ground tiles, and 1,000 platform tiles alternating between two heights
            for (int i = 0; i < 1000; i++) Tile(r, new Vector2(i, 0), 6);
            for (int i = 0; i < 1000; i++) Tile(r, new Vector2(i, 6 + 6 * (i % 2)), 6);
            for (int i = 0; i < 500; i++)
            {
                var obj = r.CreateObject("Body " + i);
                obj.Layer = 8;
                obj.Transform.Position = new Vector3(i * 2 + 0.5f, 2.5f + (i % 3), 0);
                var body = obj.AddComponent<PhysicsBody>();
                if (i % 2 == 0)
                {
                    obj.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
                    body.FreezeRotation = true;
                }
                else obj.AddComponent<CircleCollider>().Radius = 0.4f;
                if (Walking) obj.AddComponent<Walker>().Phase = i;
            }
        });
        _host.StepSeconds(5f);   // land, settle and warm every buffer up
    }

    static void Tile(Runtime r, Vector2 at, int layer)
    {
        var tile = r.CreateObject("Tile");
        tile.Layer = layer;
        tile.Transform.Position = new Vector3(at, 0);
        tile.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => _host.Runtime.Frame(TestHost.FrameDelta);

    /// <summary>Sets a walking velocity every physics tick, turning every two seconds.</summary>
    sealed class Walker : Component
    {
        public int Phase;
        int _ticks;
        protected override void OnPhysicsTick()
        {
            var body = GetComponent<PhysicsBody>()!;
            float dir = ((_ticks++ + Phase * 7) / 120 % 2 == 0) ? 1f : -1f;
            body.Velocity = new Vector2(3f * dir, body.Velocity.Y);
        }
    }
}

/// <summary>
/// The player's probes of one frame in that world: one overlap circle, four short rays and one
/// gathering of every collider within 50 units.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    TestHost _host = null!;
    PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadScene("Query bench", b =>
        {
            var r = b.Runtime;
            using var _ = r.Batch();
            for (int i = 0; i < 2000; i++)
            {
                var tile = r.CreateObject("Tile");
                tile.Layer = i % 2 == 0 ? 6 : 9;
                tile.Transform.Position = new Vector3(i % 1000, (i / 1000) * 6, 0);
                tile.AddComponent<BoxCollider>();
            }
        });
        _physics = _host.Runtime.Physics;
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int PlayerProbes()
    {
        var p = new Vector2(500.3f, 1.2f);
        int hits = 0;
        if (_physics.OverlapCircle(p - new Vector2(0, 0.7f), 0.2f, 1 << 6) != null) hits++;
        if (_physics.CastRay(p + new Vector2(0, 0.5f), Vector2.UnitY, 0.5f, 1 << 6)) hits++;
        if (_physics.CastRay(p, Vector2.UnitX, 0.6f, 1 << 9)) hits++;
        if (_physics.CastRay(p + new Vector2(0, 0.4f), Vector2.UnitX, 0.6f, 1 << 9)) hits++;
        if (_physics.CastRay(p + new Vector2(0, 0.8f), Vector2.UnitX, 0.6f, 1 << 9)) hits++;
        hits += _physics.CollidersInCircle(p, 50f, 1 << 6).Length;
        return hits;
    }
}
