using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>Plays the first-run menu journey in the real window, a picture at each of its named moments.</summary>
static class MenuWindowProbe
{
    public static int Run() => JourneyWindow.Play(SceneNames.StartMenu, runtime => new MenuJourney(runtime));
}
