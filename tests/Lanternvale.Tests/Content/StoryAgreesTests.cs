using System.Text.RegularExpressions;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Story;
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Content;

/// <summary>The authored words agree with each other and with the world they are told in.</summary>
public class StoryAgreesTests
{
    static readonly Engine.Data.DataAssetCatalog Data = GameData.Load(ContentLibrary.Default);

    static IEnumerable<string> Sentences() =>
        Data.All<ConversationData>().SelectMany(c => c.conversations).Select(d => d!.textDialogue);

    [Fact]
    public void The_trader_goes_by_one_name_at_the_cart_in_the_dialogues_and_in_the_readme()
    {
        var keeper = Data.All<TraderSO>().Single().keeper;
        var name = keeper.Split(' ')[0];
        Assert.Contains(Data.All<Character>(), c => c.Nama == name);

        // every name the texts give a trader: "Osric the trader", "to Osric at his cart", "Osric, trader"
        var called = new Regex(@"\b([A-Z][a-z]+)(?: the [Tt]rader|,? trader\b| at his cart|'s cart| the trader's cart)");
        var readme = File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "README.md"));
        var names = Sentences().Append(keeper).Append(readme).SelectMany(t => called.Matches(t).Select(m => m.Groups[1].Value)).ToHashSet();
        Assert.Equal(new[] { name }, names.Where(n => n != "The").ToArray());
    }

    // the northern year: what the story calls the season and the month the calendar page shows must agree
    static readonly Dictionary<string, string> SeasonOfMonth = new()
    {
        ["December"] = "winter", ["January"] = "winter", ["February"] = "winter",
        ["March"] = "spring", ["April"] = "spring", ["May"] = "spring",
        ["June"] = "summer", ["July"] = "summer", ["August"] = "summer",
        ["September"] = "autumn", ["October"] = "autumn", ["November"] = "autumn",
    };

    [Fact]
    public void The_story_speaks_of_the_season_of_the_calendar_page_month()
    {
        var house = File.ReadAllLines(Path.Combine(ContentLibrary.Default.Root, "levels", "House.txt"));
        var month = house.Select(l => Regex.Match(l, @"^. calendar (\w+)")).Single(m => m.Success).Groups[1].Value;
        Assert.True(SeasonOfMonth.TryGetValue(month, out var season), $"'{month}' is no month");
        var spoken = Sentences().SelectMany(t => Regex.Matches(t.ToLowerInvariant(), @"\b(winter|spring|summer|autumn)\b").Select(m => m.Value))
            .Distinct().ToArray();
        Assert.NotEmpty(spoken);
        Assert.Equal(new[] { season }, spoken);
    }
}
