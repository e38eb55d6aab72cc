using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Bench.Content;

/// <summary>
/// Loading each real scene with the player shell arriving in it: the level's objects, colliders
/// and sprites built, the surviving shell carried across and revealed, and the first frame run
/// (start hooks, the first physics step). One op is that load and frame; the scene is left again
/// for an empty one in the op's setup, so every op builds the scene afresh.
/// Beside it, one frame of the Village while the cover comes down: no frame of a change should
/// cost what a load costs.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    const string Hall = "Bench Hall";
    TestHost _host = null!;

    [Params("House", "Village", "Forest", "Forest Camp")]
    public string Scene { get; set; } = "House";

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.Register(Hall, _ => { });
        _host.Runtime.Scenes.LoadNow("House");   // the shell is made here once, then it travels
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(Load))]
    public void LeaveForTheHall()
    {
        _host.Runtime.Scenes.LoadNow(Hall);
        _host.Step();
    }

    [Benchmark(Description = "scene load with the shell arriving, and its first frame")]
    public void Load()
    {
        _host.Runtime.Scenes.LoadNow(Scene);
        _host.Runtime.Frame(TestHost.FrameDelta);
    }

    [IterationSetup(Target = nameof(CoverFrame))]
    public void InTheSceneUnderTheCover()
    {
        _host.Runtime.Scenes.LoadNow(Scene);
        _host.Step(40);
        _host.Runtime.Find<TransitionManager>()!.TransitionEnter();
    }

    [Benchmark(Description = "a frame while the cover comes down")]
    public void CoverFrame() => _host.Runtime.Frame(TestHost.FrameDelta);
}
