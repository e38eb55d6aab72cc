using Lanternvale.Engine.Replays;
using Lanternvale.Tests.Journeys;

namespace Lanternvale.Tests.Replays;

/// <summary>
/// The night-and-fight run played in the real window while it is recorded; the replay, taken once the
/// route ends and before the window closes, goes into the probe's output folder as "window.lvreplay".
/// </summary>
static class ReplayWindowProbe
{
    public static int Run()
    {
        var folder = Environment.GetEnvironmentVariable(DesktopProbe.OutVariable) ?? Path.GetTempPath();
        Directory.CreateDirectory(folder);
        ReplayRecorder? recorder = null;
        return JourneyWindow.Play("House", runtime => new NightAndFightJourney(runtime), DayJourney.ReturningPlayer,
            randomSeed: 777,
            made: runtime => recorder = ReplayRecorder.Start(runtime, GameVersion.Line),
            ended: _ => recorder!.Take().WriteTo(Path.Combine(folder, "window.lvreplay")));
    }
}
