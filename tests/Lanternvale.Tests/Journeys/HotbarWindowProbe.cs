using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Tests.Journeys;

/// <summary>Plays the hotbar journey in the real window and saves a picture at each named moment.</summary>
static class HotbarWindowProbe
{
    public static int Run()
    {
        var folder = Environment.GetEnvironmentVariable(DesktopProbe.OutVariable) ?? Path.GetTempPath();
        Directory.CreateDirectory(folder);
        using var log = new Log();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = PreferenceStore.InMemory(log) });
        GameContent.Register(runtime);
        var journey = new HotbarJourney(runtime);
        IEnumerator<string?>? steps = null;
        int code = 0;
        using var host = new DesktopHost(runtime, new HostOptions { Fullscreen = false, FollowFocus = false }, rt => rt.Scenes.LoadNow("Forest"));
        host.BeforeFrame += h =>
        {
            steps ??= journey.Run().GetEnumerator();
            try
            {
                if (!steps.MoveNext())
                {
                    h.Exit();
                    return;
                }
                if (steps.Current is string moment)
                    h.RequestScreenshot(Path.Combine(folder, moment + ".png"));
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
