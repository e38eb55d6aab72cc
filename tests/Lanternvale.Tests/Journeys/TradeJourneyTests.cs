/*
 * Checks the trade journey twice: once in a test host, where the purse is compared after each
 * step, and once in the real window, where a picture must exist for each named moment. The first
 * test plays TradeJourney directly and reads the purses, drop and wallet it leaves behind. The
 * second knows the run only by its exit code, its output and the files in the folder it passes on.
 */
using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Journeys;

public class TradeJourneyTests
{
    [Fact]
    public void Gathered_and_fought_for_goods_sold_bought_and_a_quest_claimed_with_the_purse_right_at_every_step()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-trade-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new TestHost(dataFolder: folder);
            host.Runtime.Display.SetSize(1280, 720);
            GameContent.Register(host.Runtime);
            Trade.StoryTold.Mark(host.Prefs);
            host.Runtime.Scenes.LoadNow("Forest");
            var journey = new TradeJourney(host.Runtime);
            journey.Play(host);
    
            // Herbs sell for 3 each; the drop for its own price (a herb from the slime went with the herbs).
            int drop = journey.Drop!.itemName == "Herb" ? 0 : journey.Drop.SellingPrice;
            // A herb drop joins the two gathered and sells with them: 9c after the herbs, still 9c
            // after the drop, 3c after the apple, 43c after the claim.
            int herbs = journey.Drop.itemName == "Herb" ? 3 * 3 : 2 * 3;
            int afterSale = herbs + drop;
            // The comparison covers order and count, so a step newly marked in the journey needs
            // its row here.
            var expected = new List<(string, string)>
            {
                ("start", "0c 0s 0g"),
                ("gathered", "0c 0s 0g"),
                ("fought", "0c 0s 0g"),
                ("sold herbs", $"{herbs}c 0s 0g"),
                ("sold the drop", $"{afterSale}c 0s 0g"),
                ("bought an apple", $"{afterSale - 6}c 0s 0g"),
                ("took the apple quest", $"{afterSale - 6}c 0s 0g"),
                ("claimed", $"{afterSale - 6 + 40}c 0s 0g"),
            };
            Assert.Equal(expected, journey.Purses);
            Assert.Equal(afterSale - 6 + 40, journey.Wallet.totalCoint);
            Assert.Equal("- | - | - | - | -", HotbarJourney.Contents(host.Runtime.FindFirst<Lanternvale.Game.Inventory.InventoryManager>()!));
            // A claim clears the saved quest at once.
            Assert.False(host.Prefs.HasKey("SavedQuest"));
        }
        finally
        {
            // The host is disposed on leaving the try block, before this delete; the check keeps a
            // missing folder from throwing over the test's own failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}

public class TradeWindowTests
{
    [Fact]
    public void The_trade_journey_plays_in_the_window_with_pictures_of_the_shop_the_board_and_a_claim()
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-trade-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("trade-journey", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(150));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("end", result.Output);
        // These names must match what the journey yields; its "bought" moment is not among them.
        foreach (var moment in TradeWindowProbe.Moments)
            Assert.True(File.Exists(Path.Combine(folder, moment + ".png")), $"no picture of {moment}:\n{result}");
    }
}
