using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using nkast.Aether.Physics2D.Collision.Shapes;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Lanternvale.Bench.Physics;

public enum StepScenario
{
    /// <summary>Every body lands and comes to rest.</summary>
    Settled,
    /// <summary>Every body's velocity is set each physics tick, as the player's and the enemies' movement does.</summary>
    Walking,
    /// <summary>Walking, and one body keeps falling with the player's heavy gravity, far from any ground.</summary>
    WalkingOneFalling,
}

/// <summary>
/// The level-sized world both step benchmarks build: 1,000 ground tiles between two walls,
/// 1,000 platform tiles alternating between two heights, and 500 bodies (boxes with frozen
/// rotation and circles) starting under the platforms.
/// </summary>
static class StepWorld
{
    public const int Bodies = 500;
    public const float FallerGravityScale = 17.5f;   // the player's
    public const float WalkSpeed = 3f;

    public static Vector2 BodyStart(int i, StepScenario scenario) =>
        i == 0 && scenario == StepScenario.WalkingOneFalling ? new Vector2(-60f, 50f) : new Vector2(i * 2 + 0.5f, 2.5f + i % 3);

    public static bool Falls(int i, StepScenario scenario) => i == 0 && scenario == StepScenario.WalkingOneFalling;

    /// <summary>Each tile or wall: centre and size.</summary>
    public static IEnumerable<(Vector2 At, Vector2 Size)> Statics()
    {
        for (int i = 0; i < 1000; i++) yield return (new Vector2(i, 0), Vector2.One);
        for (int i = 0; i < 1000; i++) yield return (new Vector2(i, 6 + 6 * (i % 2)), Vector2.One);
        yield return (new Vector2(-1.5f, 10f), new Vector2(2f, 22f));
        yield return (new Vector2(1000.5f, 10f), new Vector2(2f, 22f));
    }

    /// <summary>Walking direction of body i at physics tick n: turns every two seconds.</summary>
    public static float Direction(int i, int tick) => ((tick + i * 7) / 120 % 2 == 0) ? 1f : -1f;
}

/// <summary>Our physics world in that level. One operation is one frame with exactly one physics step.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    TestHost _host = null!;

    [Params(StepScenario.Settled, StepScenario.Walking, StepScenario.WalkingOneFalling)]
    public StepScenario Scenario;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadScene("Physics bench", b =>
        {
            var r = b.Runtime;
            using var _ = r.Batch();
            foreach (var (at, size) in StepWorld.Statics())
            {
                var tile = r.CreateObject("Tile");
                tile.Layer = 6;
                tile.Transform.Position = new Vector3(at, 0);
                tile.AddComponent<BoxCollider>().Size = size;
            }
            for (int i = 0; i < StepWorld.Bodies; i++)
            {
                var obj = r.CreateObject("Body " + i);
                obj.Layer = 8;
                obj.Transform.Position = new Vector3(StepWorld.BodyStart(i, Scenario), 0);
                var body = obj.AddComponent<PhysicsBody>();
                if (i % 2 == 0)
                {
                    obj.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
                    body.FreezeRotation = true;
                }
                else obj.AddComponent<CircleCollider>().Radius = 0.4f;
                if (StepWorld.Falls(i, Scenario)) body.GravityScale = StepWorld.FallerGravityScale;
                else if (Scenario != StepScenario.Settled) obj.AddComponent<Walker>().Phase = i;
            }
        });
        _host.StepSeconds(5f);   // land, settle, reach the falling speed and warm every buffer up
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => _host.Runtime.Frame(TestHost.FrameDelta);

    sealed class Walker : Component
    {
        public int Phase;
        int _ticks;
        PhysicsBody _body = null!;

        protected override void OnStart() => _body = GetComponent<PhysicsBody>()!;

        protected override void OnPhysicsTick() =>
            _body.Velocity = new Vector2(StepWorld.WalkSpeed * StepWorld.Direction(Phase, _ticks++), _body.Velocity.Y);
    }
}

/// <summary>
/// The same level straight on the native solver, configured as our world configures it: one
/// static body per tile, the sweep test off for static bodies, friction 0.4, mass 1, the faller's
/// extra gravity as a force. The baseline for <see cref="PhysicsStepBench"/>; run both in one go.
/// </summary>
[MemoryDiagnoser]
public class PlainAetherStepBench
{
    AWorld _world = null!;
    readonly List<ABody> _walkers = new();
    readonly List<int> _phases = new();
    ABody? _faller;
    int _tick;
    static readonly AVector2 Gravity = new(0f, -9.81f);

    [Params(StepScenario.Settled, StepScenario.Walking, StepScenario.WalkingOneFalling)]
    public StepScenario Scenario;

    [GlobalSetup]
    public void Setup()
    {
        _world = new AWorld(Gravity);
        foreach (var (at, size) in StepWorld.Statics())
        {
            var tile = _world.CreateBody(new AVector2(at.X, at.Y), 0f, ABodyType.Static);
            tile.IgnoreCCD = true;
            var f = tile.CreateFixture(new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(size.X / 2, size.Y / 2), 1f));
            f.Friction = 0.4f;
        }
        for (int i = 0; i < StepWorld.Bodies; i++)
        {
            var at = StepWorld.BodyStart(i, Scenario);
            var body = _world.CreateBody(new AVector2(at.X, at.Y), 0f, ABodyType.Dynamic);
            Shape shape = i % 2 == 0
                ? new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(0.4f, 0.4f), 1f)
                : new CircleShape(0.4f, 1f);
            body.CreateFixture(shape).Friction = 0.4f;
            body.FixedRotation = i % 2 == 0;
            body.AngularDamping = 0.05f;
            body.Mass = 1f;
            if (StepWorld.Falls(i, Scenario)) _faller = body;
            else if (Scenario != StepScenario.Settled) { _walkers.Add(body); _phases.Add(i); }
        }
        for (int i = 0; i < 300; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < _walkers.Count; i++)
        {
            var b = _walkers[i];
            b.LinearVelocity = new AVector2(StepWorld.WalkSpeed * StepWorld.Direction(_phases[i], _tick), b.LinearVelocity.Y);
        }
        _tick++;
        if (_faller != null)
        {
            var extra = (StepWorld.FallerGravityScale - 1f) * _faller.Mass * Gravity;
            _faller.ApplyForce(ref extra);
        }
        _world.Step(1f / 60f);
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
