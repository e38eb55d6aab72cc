using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Child-process side: "Forest" in the real window, music playing, the player running into the
/// first pit and on against its wall; prints what the main thread allocated over three seconds of
/// frames once the scene has settled (drawing, sound and the simulation of what stays).
/// </summary>
static class WindowSteadyProbe
{
    const int Settle = 240, Measured = 180;

    public static int Run()
    {
        using var log = new Log();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.InMemory(log) });
        GameContent.Register(runtime);
        int frame = 0;
        long before = 0, allocated = 0;
        string audio = "off";
        using var host = new DesktopHost(runtime, new HostOptions { Fullscreen = false }, rt => rt.Scenes.LoadNow("Forest"));
        host.BeforeFrame += h =>
        {
            frame++;
            if (frame == 30) runtime.Input.Virtual.Press("<Keyboard>/d");
            // the wandering enemies make a new wait at every turn; they are not what this measures
            if (frame == Settle - 60)
                foreach (var enemy in runtime.FindAll<Lanternvale.Game.Combat.Enemy>()) runtime.Destroy(enemy.Owner);
            if (frame == Settle) before = GC.GetAllocatedBytesForCurrentThread();
            if (frame == Settle + Measured)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                audio = runtime.Audio.Output is Engine.Desktop.Audio.DesktopAudioOutput { Direct: true } ? "on" : "off";
                h.Exit();
            }
        };
        host.Run();
        Console.WriteLine($"audio {audio}");
        Console.WriteLine($"allocated {allocated} over {Measured} frames");
        return frame >= Settle + Measured ? 0 : 3;
    }
}
