using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Bench.Content;

/// <summary>
/// The busiest real scene: "Forest" with the player running along it. One op is one frame
/// (input, physics step, every component, animation); the player turns back at the ends.
/// </summary>
[MemoryDiagnoser]
public class ForestFrameBenchmark
{
    TestHost _host = null!;
    Lanternvale.Game.Players.PlayerMovement _player = null!;
    bool _right = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadNow("Forest");
        _player = _host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>()!;
        _host.Press("<Keyboard>/d");
        _host.Step(240);   // past start-up, running steadily
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Forest frame, player running")]
    public void Frame()
    {
        float x = _player.Transform.Position.X;
        if (_right && x > 18f) Turn("<Keyboard>/d", "<Keyboard>/a");
        else if (!_right && x < 8f) Turn("<Keyboard>/a", "<Keyboard>/d");
        _host.Runtime.Frame(TestHost.FrameDelta);
    }

    void Turn(string from, string to)
    {
        _host.Release(from);
        _host.Press(to);
        _right = !_right;
    }
}
