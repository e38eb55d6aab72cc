namespace Lanternvale.Tests.Journeys;

/// <summary>Plays the hotbar journey in the real window and saves a picture at each named moment.</summary>
static class HotbarWindowProbe
{
    public static int Run() => JourneyWindow.Play("Forest", runtime => new HotbarJourney(runtime));
}
