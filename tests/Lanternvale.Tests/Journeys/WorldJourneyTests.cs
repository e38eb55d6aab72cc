using Lanternvale.Engine.Testing;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Journeys;

public class WorldJourneyTests
{
    [Fact]
    public void From_the_title_through_the_house_the_village_and_the_forest_and_back()
    {
        using var host = new TestHost();
        WorldJourney.ReturningPlayer(host.Prefs);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        var journey = new WorldJourney(host.Runtime);
        PlayerContainer? shell = null;
        journey.Play(host, () =>
        {
            // one shell from the house on, the same all the way
            if (journey.Scene != "Start Menu" && journey.Shell != null)
            {
                shell ??= journey.Shell;
                Assert.Same(shell, journey.Shell);
            }
        });

        Assert.Contains("end", journey.Reached);
        foreach (var scene in new[] { "House", "Village", "Forest" })
            Assert.Equal("player yes, HUD yes, hotbar area yes", journey.Arrivals[scene]);
        Assert.Single(host.Runtime.FindAll<PlayerContainer>());
        Assert.Single(host.Runtime.FindAll<TransitionManager>());
        Assert.Single(host.Runtime.FindAll<LevelManager>());
        // back from the forest the player stands by the road in, not on the village's spawn
        Assert.InRange(journey.Feet.X, 85f, 95f);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }
}
