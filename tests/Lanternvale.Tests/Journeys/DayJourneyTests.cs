using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Journeys;

public class DayJourneyTests
{
    [Fact]
    public void A_day_out_a_fall_in_the_forest_a_night_at_home_and_the_apples_back_in_the_morning()
    {
        using var host = new TestHost();
        DayJourney.ReturningPlayer(host.Prefs);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("House");
        var journey = new DayJourney(host.Runtime);
        journey.Play(host);

        Assert.Contains("end", journey.Reached);
        // the fall and the bed each start a day
        Assert.Equal(2, journey.DayAtDawn);
        Assert.InRange(journey.TimeAtDawn, 300f, 302f);
        // two apples, one shaken off; the fall and the night grow it back to the tree's three
        Assert.Equal(3, journey.ApplesOnTreeAtDawn);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }
}
