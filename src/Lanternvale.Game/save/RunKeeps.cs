using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;

namespace Lanternvale.Game.Save;

/// <summary>
/// What a run keeps, in the player's words, for the question before they leave. The level, the hotbar
/// and the held quest are saved only by a night (the bed or a faint); coins and the experience towards
/// the next level never are; the story, the fruit on the trees, the volumes and the controls are kept
/// as they happen.
/// </summary>
public static class RunKeeps
{
    public const string QuitTitle = "Quit Lanternvale?";
    public const string QuitCaption = "Quit";
    public const string QuitBody =
        "Kept for next time: your name; your level, hotbar and quest as your last night left them (a sleep in bed "
        + "or a faint saves them); the story so far, the fruit on the trees, your volumes and controls. Coins are never kept.";

    public const string LeaveTitle = "Back to the title screen?";
    public const string LeaveCaption = "Title Screen";
    public const string PracticeBody = "Nothing on the practice course is saved, and nothing of your game is lost.";

    /// <summary>What leaving play now loses, with the coins and experience the player holds.</summary>
    public static string LeavingPlay(Runtime runtime)
    {
        var stat = runtime.Find<PlayerStat>();
        if (stat == null) return PracticeBody;
        long coins = runtime.Find<PlayerWallet>()?.TotalValue ?? 0;
        int experience = stat.currentExperience;
        var lost = new List<string>(3);
        if (coins > 0) lost.Add("your coins (" + coins.ToString(CultureInfo.InvariantCulture) + " copper's worth)");
        if (experience > 0) lost.Add(experience.ToString(CultureInfo.InvariantCulture) + " experience towards your next level");
        lost.Add("whatever your level, hotbar and quest gained since your last night in bed or faint");
        return "Lost: " + string.Join("; ", lost) + ". Kept: the story so far, the fruit on the trees, your volumes and controls.";
    }
}
