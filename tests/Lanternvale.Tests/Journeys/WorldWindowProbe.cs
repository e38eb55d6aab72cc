using Lanternvale.Engine.Prefs;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Plays the world journey in the real window (a child process of the tests) and saves a
/// picture at each of its named moments into the folder named by the probe's output variable.
/// </summary>
static class WorldWindowProbe
{
    public static int Run() => JourneyWindow.Play("Start Menu", runtime => new WorldJourney(runtime), WorldJourney.ReturningPlayer);

    /// <summary>The day journey, from "House".</summary>
    public static int RunDay() => JourneyWindow.Play("House", runtime => new DayJourney(runtime), DayJourney.ReturningPlayer);
}
