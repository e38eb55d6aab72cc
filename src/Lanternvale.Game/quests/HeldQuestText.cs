using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Quests;

/// <summary>The held quest in words: its goods so far and the days it has left, as every panel that shows it says them.</summary>
public static class HeldQuestText
{
    /// <summary>"2 / 3 Herb".</summary>
    public static string Progress(QuestHolder holder) =>
        holder.quest == null ? "" : Number(Math.Min(holder.currentQuantity, holder.quest.targetQuantity)) + " / " + Number(holder.quest.targetQuantity)
            + " " + holder.quest.goalQuest;

    /// <summary>How long it may still take: a quest fails on the night that takes its days past its working time.</summary>
    public static string DaysLeft(QuestHolder holder)
    {
        if (holder.quest == null) return "";
        if (holder.complete) return "done: claim it at the board";
        int left = holder.quest.workingTime - holder.currentDay;
        return left <= 0 ? "last day: it fails at the next sleep" : left == 1 ? "1 day left" : Number(left) + " days left";
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What the held quest's shown words were made from: they are made again only when it changes.</summary>
internal struct HeldQuestSeen
{
    Quest? _quest, _other;
    int _count, _day;
    bool _complete, _seen;

    /// <summary>True when the holder (or the quest beside it) differs from the last look; remembers this look.</summary>
    public bool Changed(QuestHolder? holder, Quest? other = null)
    {
        var quest = holder?.quest;
        int count = holder?.currentQuantity ?? 0, day = holder?.currentDay ?? 0;
        bool complete = holder?.complete ?? false;
        if (_seen && quest == _quest && other == _other && count == _count && day == _day && complete == _complete) return false;
        (_seen, _quest, _other, _count, _day, _complete) = (true, quest, other, count, day, complete);
        return true;
    }
}

/// <summary>On a board entry: marks the quest the player holds, and whether it is ready to claim.</summary>
public sealed class QuestSlotMark : Component
{
    public const string HeldMark = "held", ReadyMark = "ready";

    public QuestSlot? slot;
    public UiLabel? mark;
    public Found<QuestHolder> questHolder;

    HeldQuestSeen _seen;

    protected override void OnFrame()
    {
        var holder = questHolder.Get(Runtime);
        if (mark == null || slot == null || !_seen.Changed(holder, slot.quest)) return;
        bool held = holder != null && holder.quest != null && holder.quest == slot.quest;
        mark.Text = !held ? "" : holder!.complete ? ReadyMark : HeldMark;
    }
}

/// <summary>
/// On the board's description panel, before the press: what its one button will do about the held quest
/// (take this one in place of it, or hand the finished one in), and how the held one stands.
/// </summary>
public sealed class QuestReplaceNote : Component
{
    public QuestDescription? panel;
    public UiLabel? note;
    public Found<QuestHolder> questHolder;

    HeldQuestSeen _seen;

    protected override void OnFrame()
    {
        var holder = questHolder.Get(Runtime);
        var shown = panel?.quest;
        if (note == null || !_seen.Changed(holder, shown)) return;
        note.Text = Words(holder, shown);
    }

    static string Words(QuestHolder? holder, Quest? shown)
    {
        var held = holder?.quest;
        if (holder == null || held == null) return "You hold no quest: Accept takes this one.";
        if (holder.complete) return "Claim hands in your finished quest, \"" + held.Name + "\", for its reward.";
        if (held == shown) return "You hold this quest: " + HeldQuestText.Progress(holder) + ", " + HeldQuestText.DaysLeft(holder) + ".";
        return "Accept replaces your quest \"" + held.Name + "\" (" + HeldQuestText.Progress(holder) + ").";
    }
}

/// <summary>The held quest where the player checks their things: its title, the goods so far and the days left.</summary>
public sealed class HeldQuestPanel : Component
{
    public const string NoQuest = "No quest held: the quest board in the village has some.";

    public UiLabel? title;
    public UiLabel? detail;
    public Found<QuestHolder> questHolder;

    HeldQuestSeen _seen;

    protected override void OnFrame()
    {
        var holder = questHolder.Get(Runtime);
        if (!_seen.Changed(holder)) return;
        var quest = holder?.quest;
        if (title != null) title.Text = quest == null ? NoQuest : "Quest: " + quest.Name;
        if (detail != null) detail.Text = quest == null ? "" : HeldQuestText.Progress(holder!) + "   ·   " + HeldQuestText.DaysLeft(holder!);
    }
}
