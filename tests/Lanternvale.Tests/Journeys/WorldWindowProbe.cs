using Lanternvale.Engine;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Plays the world journey in the real window (a child process of the tests) and saves a
/// picture at each of its named moments into the folder named by the probe's output variable.
/// </summary>
static class WorldWindowProbe
{
    public static int Run() => Play("Start Menu", WorldJourney.ReturningPlayer, runtime =>
    {
        var journey = new WorldJourney(runtime);
        return (journey.Run(), journey.Log);
    });

    /// <summary>The day journey, from "House".</summary>
    public static int RunDay() => Play("House", DayJourney.ReturningPlayer, runtime =>
    {
        var journey = new DayJourney(runtime);
        return (journey.Run(), journey.Log);
    });

    static int Play(string firstScene, Action<PreferenceStore> player, Func<Runtime, (IEnumerable<string?> Steps, List<string> Log)> make) =>
        JourneyWindow.Play(firstScene, make, player);
}
