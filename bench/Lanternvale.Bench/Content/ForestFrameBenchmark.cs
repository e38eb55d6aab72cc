using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Content;

/// <summary>
/// The busiest real scene: "Forest" with the player running the trail route (runs, jumps over the
/// gap, turns). One op is one frame: input, physics step, every component, animation.
/// </summary>
[MemoryDiagnoser]
public class ForestFrameBenchmark
{
    TestHost _host = null!;
    TrailRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadNow("Forest");
        _runner = new TrailRunner(_host);
        for (int i = 0; i < 1200; i++) Frame();   // twenty seconds of the route, so every path is jitted before timing
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Forest frame, player running the trail")]
    public void Frame()
    {
        _runner.Steer();
        _host.Runtime.Frame(TestHost.FrameDelta);
    }
}
