using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Core;

/// <summary>Objects of a large level: tiles and props, a sprite each and a marker that overrides no hook.</summary>
static class LargeScene
{
    public sealed class Marker : Component
    {
        public int Kind;
    }

    /// <summary>Groups of ten under a parent, as a level's props hang under their section.</summary>
    public static void Build(SceneBuilder b, int count)
    {
        var r = b.Runtime;
        using var _ = r.Batch();
        SceneObject? group = null;
        for (int i = 0; i < count; i++)
        {
            if (i % 10 == 0)
            {
                group = r.CreateObject("section");
                group.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            }
            var o = r.CreateObject("prop", group!.Transform);
            o.Transform.LocalPosition = new Vector3(i % 10, (i / 10) % 7, 0);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<Marker>().Kind = i % 3;
        }
    }
}

/// <summary>
/// Unloading a scene of many objects: one op loads an empty scene over it. The baseline clears a
/// plain list holding the same objects, the least a program can do to let them go.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class UnloadBenchmark
{
    TestHost _host = null!;
    readonly List<SceneObject> _held = new();

    [Params(10_000, 100_000, 300_000)]
    public int Objects;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _host = new TestHost();
        _host.Runtime.Scenes.Register("Big", b => LargeScene.Build(b, Objects));
        _host.Runtime.Scenes.Register("Empty", _ => { });
    }

    [IterationSetup]
    public void Fill()
    {
        _held.Clear();
        _host.Runtime.Scenes.LoadNow("Big");
        _host.Step(2);
        _held.AddRange(_host.Runtime.Objects);
        // the scene settles as it would after a while of play, and no earlier garbage is left to collect
        GC.Collect();
    }

    [Benchmark(Baseline = true, Description = "plain list clear")]
    public void Clear() => _held.Clear();

    [Benchmark(Description = "unload")]
    public void Unload() => _host.Runtime.Scenes.LoadNow("Empty");

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>A frame of a scene of 100,000 objects whose components take no tick.</summary>
[MemoryDiagnoser]
public class QuietSceneFrameBenchmark
{
    TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.LoadScene("Big", b => LargeScene.Build(b, 100_000));
        _host.Step(10);
    }

    [Benchmark(Description = "frame, 100,000 quiet objects")]
    public void Frame() => _host.Runtime.Frame(TestHost.FrameDelta);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
