using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lanternvale.Bench.Render;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Levels;
using Lanternvale.Scenes;
using Lanternvale.Templates;

namespace Lanternvale.Bench.Content;

/// <summary>
/// The player's route at the start of the trail, run for as long as asked: right along the flat,
/// over the gap, back over it and along to the sign, and again. Jumps, landings, turns and the
/// dust they raise, as a player makes them.
/// </summary>
sealed class TrailRunner
{
    readonly Lanternvale.Engine.Input.VirtualDevices _keys;
    readonly PlayerMovement _player;
    bool _right = true;
    bool _jumped;
    int _release;

    /// <summary>Turns and jumps made so far: a runner stuck in the pit makes neither.</summary>
    public int Turns { get; private set; }
    public int Jumps { get; private set; }

    public TrailRunner(TestHost host) : this(host.Runtime) { }

    /// <summary>On any runtime, the window's too: the keys are pressed on its virtual devices.</summary>
    public TrailRunner(Runtime runtime)
    {
        _keys = runtime.Input.Virtual;
        _player = runtime.FindFirst<PlayerMovement>()!;
        _keys.Press("<Keyboard>/d");
    }

    float Feet => _player.Transform.Position.X;

    /// <summary>Sets the keys for this frame.</summary>
    public void Steer()
    {
        if (_release > 0 && --_release == 0) _keys.Release("<Keyboard>/space");
        float x = Feet;
        // the gap is cells 21 to 23; the block beyond it starts at 27
        if (_right && !_jumped && x > 20.4f) Jump();
        else if (!_right && !_jumped && x < 24.6f && x > 22f) Jump();
        if (_right && x > 25.5f && _player.isGrounded) Turn("<Keyboard>/d", "<Keyboard>/a");
        else if (!_right && x < 8f) Turn("<Keyboard>/a", "<Keyboard>/d");
    }

    void Jump()
    {
        _keys.Press("<Keyboard>/space");
        _release = 2;
        _jumped = true;
        Jumps++;
    }

    void Turn(string from, string to)
    {
        _keys.Release(from);
        _keys.Press(to);
        _right = !_right;
        _jumped = false;
        Turns++;
    }
}

/// <summary>
/// "Forest" beside a level ten Forests long: one op is one frame of the player running the trail
/// route, with the draw list asked for what the camera sees (the renderer's own work before the GPU).
/// </summary>
[MemoryDiagnoser]
public class LevelScaleFrameBenchmark
{
    [Params("Forest", TenForestsBenchmark.TenForests)]
    public string Level = "Forest";

    TestHost _host = null!;
    TrailRunner _runner = null!;
    readonly List<IWorldDrawable> _visible = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = LevelScale.Open(Level);
        _runner = new TrailRunner(_host);
        for (int i = 0; i < 1200; i++) Frame();   // twenty seconds of the route: every path jitted, every pool filled
        var physics = _host.Runtime.Physics;
        var drawables = _host.Runtime.Drawables;
        Console.WriteLine($"// {Level}: {physics.ColliderCount} colliders, {physics.BodyCount} bodies, {drawables.Count} drawables; " +
            $"{_visible.Count} drawn, {drawables.LastExamined} looked at; {_runner.Jumps} jumps, {_runner.Turns} turns in the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame, running the trail, with the view's drawables")]
    public void Frame()
    {
        _runner.Steer();
        _host.Runtime.Frame(TestHost.FrameDelta);
        LevelScale.CollectView(_host.Runtime, _visible);
    }
}

/// <summary>Building the level: one op loads the scene over an empty one.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class LevelScaleLoadBenchmark
{
    [Params("Forest", TenForestsBenchmark.TenForests)]
    public string Level = "Forest";

    TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = LevelScale.Open(Level);
        _host.Runtime.Scenes.Register("Nothing", _ => { });
    }

    [IterationSetup]
    public void Empty() => _host.Runtime.Scenes.LoadNow("Nothing");

    [Benchmark(Description = "load")]
    public void Load() => _host.Runtime.Scenes.LoadNow(Level);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>Leaving the level: one op loads an empty scene over it.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class LevelScaleUnloadBenchmark
{
    [Params("Forest", TenForestsBenchmark.TenForests)]
    public string Level = "Forest";

    TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = LevelScale.Open(Level);
        _host.Runtime.Scenes.Register("Nothing", _ => { });
    }

    [IterationSetup]
    public void Fill() => _host.Runtime.Scenes.LoadNow(Level);

    [Benchmark(Description = "unload")]
    public void Unload() => _host.Runtime.Scenes.LoadNow("Nothing");

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

static class LevelScale
{
    public static TestHost Open(string level)
    {
        var host = new TestHost();
        var content = ContentLibrary.Default;
        var shell = GameContent.Register(host.Runtime, content);
        if (level == TenForestsBenchmark.TenForests)
        {
            var map = TenForestsBenchmark.TenTimesForest(content);
            host.Runtime.Scenes.Register(level, b => GameScenes.Build(b, content, map, shell, true));
        }
        host.Runtime.Scenes.LoadNow(level);
        return host;
    }

    /// <summary>What the window's renderer asks for each frame, through the main camera.</summary>
    public static void CollectView(Runtime runtime, List<IWorldDrawable> into)
    {
        var camera = runtime.MainCamera!;
        var half = camera.ViewSize * 0.5f + Vector2.One;
        var at = camera.Transform.Position2D;
        runtime.Drawables.Collect(at - half, at + half, into);
    }
}
