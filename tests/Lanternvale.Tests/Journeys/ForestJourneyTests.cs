using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Journeys;

public class ForestJourneyTests
{
    [Fact]
    public void The_forest_can_be_crossed_with_the_keyboard()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        var journey = new ForestJourney(host.Runtime);
        foreach (var _ in journey.Run()) host.Step();
        foreach (var line in journey.Log) Console.WriteLine(line);

        Assert.Contains("end", journey.Reached);
        Assert.InRange(journey.Feet.X, 110f, 112f);           // on the plateau past the shaft
        Assert.InRange(journey.Feet.Y, 20.95f, 21.1f);
        Assert.True(journey.CrateMoved >= 2f, $"the crate moved {journey.CrateMoved}");
        Assert.InRange(journey.ClingDrift, -0.05f, 0.05f);    // clinging holds still
    }
}
