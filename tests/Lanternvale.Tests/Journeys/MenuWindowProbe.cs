using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>Plays the first-run menu journey in the real window, a picture at each of its named moments.</summary>
static class MenuWindowProbe
{
    public static int Run() => JourneyWindow.Play(SceneNames.StartMenu, runtime =>
    {
        var journey = new MenuJourney(runtime);
        return (journey.Run(), journey.Log);
    });
}
