using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.World;

/// <summary>
/// Tells the player, as the cover lifts on the next morning, what the night did: a sleep in bed saved the
/// day, a faint brought them home and kept what it kept. The bed and the respawn say which it was.
/// </summary>
public sealed class MorningNote : Component
{
    public Found<DateTimeSystem> clock;
    public Found<PlayerStat> playerStat;
    public Found<QuestHolder> questHolder;
    public Found<PlayerWallet> wallet;
    public Notice? notice;

    enum Night { None, Slept, Fainted }

    Night _night;
    string _fellIn = "";
    bool _wasPassed;

    /// <summary>The bed's night: the day was saved.</summary>
    public void Slept() => _night = Night.Slept;

    /// <summary>The respawn's night: the player fell in <paramref name="scene"/>.</summary>
    public void Fainted(string scene)
    {
        _night = Night.Fainted;
        _fellIn = scene;
    }

    protected override void OnFrame()
    {
        var day = clock.Get(Runtime);
        if (day == null) return;
        // the sleep's pulse rises as the cover lifts on the new morning
        bool passed = day.hasPassed;
        if (passed && !_wasPassed) Woke(day);
        _wasPassed = passed;
    }

    void Woke(DateTimeSystem day)
    {
        var night = _night;
        _night = Night.None;
        if (notice == null) return;
        string when = "Day " + (day.currentDay + 1).ToString(CultureInfo.InvariantCulture) + ", " + day.Hours.ToString("00", CultureInfo.InvariantCulture)
            + ":" + day.Minutes.ToString("00", CultureInfo.InvariantCulture);
        switch (night)
        {
            case Night.Fainted:
                notice.Show(FaintTitle(_fellIn), "You woke at home: " + when + ". Kept: " + Kept(coins: true) + ".", 6f);
                break;
            case Night.Slept:
                notice.Show(when + ". The day was saved.", "Saved: " + Kept(coins: false) + ". Coins are never saved.");
                break;
            default:
                notice.Show("A new day", when + ".");
                break;
        }
    }

    static string FaintTitle(string scene) =>
        scene == SceneNames.House ? "You fainted at home…" : "You fainted in the " + scene + "…";

    // what a save point keeps: the level, the hotbar and the held quest (and, until the game is quit, the coins)
    string Kept(bool coins)
    {
        var parts = new List<string>(4);
        if (playerStat.Get(Runtime) is { } stat) parts.Add("level " + stat.Level.ToString(CultureInfo.InvariantCulture));
        parts.Add("your hotbar");
        if (coins && wallet.Get(Runtime) is { } purse && purse.TotalValue > 0) parts.Add("your coins");
        if (questHolder.Get(Runtime)?.quest is { } quest) parts.Add("the quest \"" + quest.Name + "\"");
        return parts.Count == 1 ? parts[0] : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];
    }
}
