/*
 * Setup runs once per Recording value, and every measured frame advances that same host, so state
 * carries over between ops.
 */
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Replays;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Replays;

/// <summary>"Forest" with the player running right, recorded or not; one op is one frame.</summary>
[MemoryDiagnoser]
public class ForestRecordingBenchmark
{
    TestHost _host = null!;

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(seed: 5);
        // Starts before the scene loads, so loading and warm-up frames come after it; 64 << 20 is
        // 64 MiB.
        if (Recording) ReplayRecorder.Start(_host.Runtime, "bench", reservedBytes: 64 << 20);
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadNow("Forest");
        _host.Step(30);
        // Never released here, so the key stays down for the measured frames.
        _host.Press("<Keyboard>/d");
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Forest frame, running")]
    public void Frame() => _host.Runtime.Frame(TestHost.FrameDelta);
}
