using System.Diagnostics;
using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.Audio;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Game.Audio;
using Lanternvale.Engine.Prefs;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Audio;

/// <summary>
/// Child-process side: the real "Forest" scene through the real output at half music volume; a
/// jump a while after the track has faded in. Prints when (in seconds of the output's life) the track and
/// the jump started, for the test to find them in the recording.
/// </summary>
static class ForestRecordingProbe
{
    public const float MusicVolume = 0.5f;
    /// <summary>Seconds after the track starts: the jump, and the end of the recording.</summary>
    public const float JumpAfter = 1.6f;
    public const float EndAfter = 2.3f;
    const float Limit = 10f;

    public static int Run()
    {
        var log = new Log();
        // The volume as a player left it: the main menu restores it and applies it to the mixer.
        var prefs = PreferenceStore.InMemory(log);
        prefs.SetFloat(PrefKeys.MusicVolume, MusicVolume);
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = prefs });
        GameContent.Register(runtime);
        var output = DesktopAudioOutput.TryCreate(log, pumpFramework: true);   // no game loop here
        if (output == null) return 3;
        var clock = Stopwatch.StartNew();
        runtime.Audio.Output = output;
        runtime.Scenes.LoadNow(SceneNames.Forest);

        double last = clock.Elapsed.TotalSeconds, musicStart = -1, jumpStart = -1;
        string jumpClip = "";
        bool pressed = false;
        while (clock.Elapsed.TotalSeconds < Limit)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (musicStart > 0 && now > musicStart + EndAfter) break;
            if (!pressed && musicStart > 0 && now >= musicStart + JumpAfter)
            {
                runtime.Input.Virtual.Press("<Keyboard>/space");
                pressed = true;
            }
            else if (pressed && jumpStart > 0) runtime.Input.Virtual.Release("<Keyboard>/space");
            runtime.Frame((float)(now - last));
            last = now;
            foreach (var v in runtime.Audio.Voices)
            {
                if (musicStart < 0 && v.Clip.Name == SoundNames.ForestTrack) musicStart = now - v.Position;
                if (jumpStart < 0 && v.Clip.Name.StartsWith("jump", StringComparison.Ordinal))
                {
                    jumpStart = now - v.Position;
                    jumpClip = v.Clip.Name;
                }
            }
            Thread.Sleep(5);
        }
        bool grounded = runtime.FindFirst<PlayerMovement>()!.isGrounded;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"music {musicStart:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"jump {jumpStart:0.0000}"));
        Console.WriteLine($"grounded {grounded}");
        Console.WriteLine($"clip {jumpClip}");
        runtime.Shutdown();   // closes the output
        return musicStart > 0 && jumpStart > 0 ? 0 : 4;
    }
}
