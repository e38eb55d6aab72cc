namespace Lanternvale.Tests.Journeys;

/// <summary>Plays the forest journey in the real window, a picture at each of its named moments.</summary>
static class ForestWindowProbe
{
    public static int Run() => JourneyWindow.Play("Forest", runtime => new ForestJourney(runtime));
}
