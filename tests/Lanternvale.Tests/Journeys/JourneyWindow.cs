using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Plays a scripted journey in the real window (a child process of the tests) and saves a picture at
/// each moment it names into the folder named by the probe's output variable; 3 when the journey fails.
/// </summary>
static class JourneyWindow
{
    /// <param name="stepEachDrawnFrame">
    /// One step of the journey per drawn frame, not per update: for devices the window's framework reads
    /// only between drawn frames, which the updates it runs to catch up after a slow frame do not see.
    /// </param>
    /// <param name="storeFolder">A data folder whose store the run opens and leaves, for a journey over two runs; null: a store in memory.</param>
    /// <param name="randomSeed">The runtime's seed, for a run that is recorded.</param>
    /// <param name="made">Called with the runtime before anything reads its store (to record it).</param>
    /// <param name="ended">Called once the route is done, before the window closes.</param>
    /// <param name="displayPointer">
    /// The journey's mouse is the display's own pointer (on a display of the probe's own), moved as a
    /// device moves it or, with <paramref name="warpPointer"/>, by warps; false: the virtual mouse.
    /// </param>
    public static int Play(string firstScene, Func<Runtime, Journey> make,
        Action<PreferenceStore>? seed = null, bool stepEachDrawnFrame = false, string? storeFolder = null,
        int? randomSeed = null, Action<Runtime>? made = null, Action<Runtime>? ended = null,
        bool displayPointer = false, bool warpPointer = false)
    {
        var folder = Environment.GetEnvironmentVariable(DesktopProbe.OutVariable) ?? Path.GetTempPath();
        Directory.CreateDirectory(folder);
        using var log = new Log();
        var store = storeFolder == null ? PreferenceStore.InMemory(log) : PreferenceStore.Open(Engine.Platform.DataFolder.StorePath(storeFolder), log);
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = store, RandomSeed = randomSeed });
        seed?.Invoke(runtime.Prefs);
        made?.Invoke(runtime);
        GameContent.Register(runtime);
        var journey = make(runtime);
        IEnumerator<string?>? steps = null;
        int code = 0;
        using var host = new DesktopHost(runtime, new HostOptions { Fullscreen = false, FollowFocus = false }, rt => rt.Scenes.LoadNow(firstScene));
        using var pointer = displayPointer
            ? new Window.DisplayPointer(() => new System.Numerics.Vector2(host.Window.ClientBounds.X + host.Picture.X, host.Window.ClientBounds.Y + host.Picture.Y), warpPointer)
            : null;
        if (pointer != null) journey.Pointer = pointer;
        bool drawn = true;
        if (stepEachDrawnFrame) host.DrawOverlay += (_, _, _, _) => drawn = true;
        host.BeforeFrame += h =>
        {
            if (!drawn) return;
            drawn = !stepEachDrawnFrame;
            steps ??= journey.Run().GetEnumerator();
            try
            {
                if (!steps.MoveNext())
                {
                    ended?.Invoke(runtime);
                    h.Exit();
                    return;
                }
                if (steps.Current is string moment)
                    h.RequestScreenshot(Path.Combine(folder, moment.Replace(' ', '-') + ".png"));
                // the window's own picture: the player in view, clear of the interface, frame by frame
                if (journey.CheckView && ViewCheck.Problem(runtime) is { } problem)
                    throw new JourneyException($"frame {runtime.Time.FrameCount} in the window: {problem}");
            }
            catch (JourneyException e)
            {
                Console.Error.WriteLine(e.Message);
                code = 3;
                h.Exit();
            }
        };
        host.Run();
        foreach (var line in journey.Log) Console.WriteLine(line);
        return code;
    }
}
