namespace Lanternvale.Tests.Journeys;

/// <summary>Plays the trade journey in the real window and saves a picture at each named moment.</summary>
static class TradeWindowProbe
{
    public static readonly string[] Moments = { "trader", "shop-disabled", "shop-enabled", "board", "claim", "claimed" };

    public static int Run() => JourneyWindow.Play("Forest", runtime => new TradeJourney(runtime), Trade.StoryTold.Mark);
}
