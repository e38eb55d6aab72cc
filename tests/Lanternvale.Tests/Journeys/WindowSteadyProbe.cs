using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Desktop.Audio;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Child-process side: the real window drawing a field of the forest's tiles wider than the view,
/// a sprite crossing it, a world text and a looping tune; prints what the main thread allocated
/// over three seconds of frames once everything is warm. Game content stays out, so the figure is
/// the window's, the drawing's and the sound's.
/// </summary>
static class WindowSteadyProbe
{
    const int Settle = 180, Measured = 180;

    sealed class Drift : Component
    {
        protected override void OnFrame() => Transform.Position += new Vector3(Time.DeltaTime * 2f, 0f, 0f);
    }

    public static int Run()
    {
        using var log = new Log();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.InMemory(log) });
        var content = ContentLibrary.Default;
        var tile = content.Sprite("forest", "ground_n");
        runtime.Scenes.Register("Steady", b =>
        {
            var camera = b.Create("Camera").AddComponent<Camera>();
            camera.AssetsPixelsPerUnit = 16f;
            camera.Transform.Position = new Vector3(20, 8, -10);
            for (int y = 0; y < 20; y++)
                for (int x = 0; x < 120; x++)
                {
                    var o = b.Create("tile");
                    o.Transform.Position = new Vector3(x, y, 0);
                    o.AddComponent<SpriteRenderer>().Sprite = tile;
                }
            var mover = b.Create("mover");
            mover.Transform.Position = new Vector3(5, 5, 0);
            var sr = mover.AddComponent<SpriteRenderer>();
            sr.Sprite = tile;
            sr.SortingOrder = 5;
            mover.AddComponent<Drift>();
            b.Create("sign").AddComponent<WorldText>().Text = "Steady";
            var music = b.Create("music").AddComponent<AudioSource>();
            music.Clip = AudioClip.Tone("steady tune", 330f, 2f, 0.3f);
            music.Loop = true;
            music.Play();
        });
        int frame = 0;
        long before = 0, allocated = 0;
        string audio = "off";
        using var host = new DesktopHost(runtime, new HostOptions { Fullscreen = false, FollowFocus = false }, rt => rt.Scenes.LoadNow("Steady"));
        host.BeforeFrame += h =>
        {
            frame++;
            if (frame == Settle) before = GC.GetAllocatedBytesForCurrentThread();
            if (frame == Settle + Measured)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                audio = runtime.Audio.Output is DesktopAudioOutput { Direct: true } ? "on" : "off";
                h.Exit();
            }
        };
        host.Run();
        Console.WriteLine($"audio {audio}");
        Console.WriteLine($"allocated {allocated} over {Measured} frames");
        return frame >= Settle + Measured ? 0 : 3;
    }
}
