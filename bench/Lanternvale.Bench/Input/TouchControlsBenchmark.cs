using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;

namespace Lanternvale.Bench.Input;

/// <summary>
/// "Forest" in touch play with the on-screen controls shown and two fingers held down (running and
/// jumping at once); one op is one frame. Steady frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TouchControlsBenchmark
{
    TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.Prefs.SetInt("HasChosen", 1);
        _host.Prefs.SetInt("Touchscreen", 1);
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadNow("Forest");
        _host.Step(5);
        var controls = _host.Runtime.FindFirst<TouchControls>()!;
        var pad = controls.pad.ScreenRect;
        _host.Devices.Touch(0, new Vector2(pad.X + pad.Width * 0.9f, pad.Y + pad.Height * 0.5f));
        var jump = controls.buttons[0].ScreenRect;
        _host.Devices.Touch(1, new Vector2(jump.X + jump.Width / 2f, jump.Y + jump.Height / 2f));
        _host.Step(120);   // past the first jump and the first writes
        if (!controls.root.ActiveSelf || controls.Stick == Vector2.Zero || !controls.IsHeld(0))
            throw new InvalidOperationException("the on-screen controls are not shown and held");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Forest frame, touch controls shown, two fingers down")]
    public void Frame() => _host.Runtime.Frame(TestHost.FrameDelta);
}
