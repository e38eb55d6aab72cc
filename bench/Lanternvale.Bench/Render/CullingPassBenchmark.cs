using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Render;

namespace Lanternvale.Bench.Render;

/// <summary>
/// The culling system over 10,000 registered objects strung along 2,000 units, with the camera
/// sweeping along them so every pass switches some on and some off. One op of the pass is one
/// visibility pass (its timer forced past the rate); one op of the bounds is the per-frame update.
/// </summary>
[MemoryDiagnoser]
public class CullingPassBenchmark
{
    public const int Objects = 10_000;

    TestHost _host = null!;
    OclusionCullingSystem _system = null!;
    Transform _camera = null!;
    float _x;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadScene("Culling", b =>
        {
            var cam = b.Create("Main Camera");
            cam.Tag = Tags.MainCamera;
            cam.AddComponent<Camera>().OrthographicSize = 11.25f;
            _system = cam.AddComponent<OclusionCullingSystem>();
            _camera = cam.Transform;
        });
        _host.Step();
        var r = _host.Runtime;
        for (int i = 0; i < Objects; i++)
        {
            var o = r.CreateObject("prop");
            o.Transform.Position = new Vector3(i * 0.2f, (i % 13) - 6f, 0f);
            o.AddComponent<SpriteRenderer>();
            _system.AddObjectToSettings(o, new Vector2(0.5f, 0.5f), Vector2.Zero);
        }
        // warm: every object has been switched both ways once
        for (int i = 0; i < 200; i++) Pass();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Culling pass, 10,000 objects")]
    public void Pass()
    {
        _x = _x > Objects * 0.2f ? 0f : _x + 10f;
        _camera.Position = new Vector3(_x, 0f, -10f);
        _system.timer = _system.updateRateInSeconds + 1f;
        _system.VisibilityPass();
    }

    [Benchmark(Description = "Culling bounds update, 10,000 objects")]
    public void Bounds() => _system.UpdateBounds();
}
