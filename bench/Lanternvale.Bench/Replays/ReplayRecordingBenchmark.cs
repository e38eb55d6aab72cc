using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Replays;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Replays;

/// <summary>
/// What recording a run costs a frame: an empty scene's frame with and without the recorder, with
/// nothing new and with what the window's feed writes every frame (the mouse's delta and scroll, a
/// key going down and up now and then). One op is one frame; the recorder's share is the difference.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecordingBenchmark
{
    TestHost _host = null!;
    int _frame;

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(seed: 5);
        // enough reserve for every frame the benchmark runs, so what shows is the recording, not its growth
        if (Recording) ReplayRecorder.Start(_host.Runtime, "bench", reservedBytes: 256 << 20);
        _host.LoadScene("Empty", _ => { });
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "empty frame, nothing new")]
    public void Quiet() => _host.Runtime.Frame(TestHost.FrameDelta);

    [Benchmark(Description = "empty frame, the window feed's writes")]
    public void Fed()
    {
        var d = _host.Devices;
        d.Set("<Mouse>/delta", Vector2.Zero);
        d.Set("<Mouse>/scroll", Vector2.Zero);
        if (++_frame % 10 == 0) d.Press("<Keyboard>/d");
        else if (_frame % 10 == 5) d.Release("<Keyboard>/d");
        _host.Runtime.Frame(TestHost.FrameDelta);
    }
}
