using System.Globalization;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Quests;

/// <summary>The quest board: ties its entries to the description panel.</summary>
public sealed class QuestManager : Component
{
    /// <summary>The board created last in the running runtime.</summary>
    public static QuestManager? instance { get => PerRuntime.Get<QuestManager>(); set => PerRuntime.Set(value); }

    public QuestDescription? questDescription;
    public QuestSlot?[] questSlots = Array.Empty<QuestSlot?>();
    public QuestDatabase? questDatabase;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        questDatabase = Runtime.Find<QuestDatabase>();
        if (questDatabase != null) questDatabase.questSlots = questSlots;
    }

    /// <summary>
    /// Opens the description panel on the quest its entry chose. With the panel already open on
    /// another quest, it turns to the new one, so entries stay usable while it shows.
    /// </summary>
    public void InitializeDescription()
    {
        var panel = questDescription;
        if (panel == null) return;
        if (!panel.Owner.ActiveInHierarchy)
        {
            panel.Owner.SetActive(true);
            panel.initialize();
        }
        else if (panel.quest != panel.ShownQuest)
        {
            panel.initialize();
        }
    }
}

/// <summary>One entry of the board: a button with the quest's title and rank badge.</summary>
public sealed class QuestSlot : Component
{
    public Quest? quest;
    public new UiLabel? Name;
    public UiImage? rankImage;
    public Sprite? rankG, rankF, rankE, rankD, rankC, rankB, rankA, rankS, rankSS, rankSSS;

    protected override void OnFrame()
    {
        if (quest != null)
        {
            CheckRank();
            if (Name != null && Name.Text != quest.Name) Name.Text = quest.Name;
        }
        if (Owner.ActiveSelf != (quest != null)) Owner.SetActive(quest != null);
    }

    public void CheckRank()
    {
        if (quest == null || rankImage == null) return;
        var badge = QuestDescription.Badge(quest.rank, rankG, rankF, rankE, rankD, rankC, rankB, rankA, rankS, rankSS, rankSSS, out bool known);
        if (known && rankImage.Sprite != badge) rankImage.Sprite = badge;
    }

    public void ShowDescription()
    {
        var manager = QuestManager.instance;
        if (!manager.Exists() || manager!.questDescription == null) return;
        manager.questDescription.quest = quest;
        manager.questDescription.openedBy = this;
        manager.InitializeDescription();
    }
}

/// <summary>
/// The board's description panel: title, text, working time and reward of the chosen quest, and
/// one button that takes it, or hands the held quest in while that is complete.
/// </summary>
public sealed class QuestDescription : Component
{
    public const string AcceptCaption = "Accept";
    public const string ClaimCaption = "Claim";
    public const string WorkingTimePrefix = " Working Time : ";
    public const string RewardPrefix = "Reward : ";

    public Quest? quest;
    public new UiLabel? Name;
    public UiLabel? Description;
    public UiLabel? TargetQuantity;
    public UiLabel? coin;
    public UiImage? rankImage;
    public Sprite? rankG, rankF, rankE, rankD, rankC, rankB, rankA, rankS, rankSS, rankSSS;
    public UiButton? button;
    public UiLabel? textComplete;
    // the shell that carries the holder may arrive after the board was built
    public Found<QuestHolder> questHolder;
    /// <summary>The entry that opened the panel; the selection goes back to it when the panel closes.</summary>
    public QuestSlot? openedBy;

    /// <summary>The quest the labels were last filled from.</summary>
    public Quest? ShownQuest { get; private set; }

    QuestHolder? Holder() => questHolder.Get(Runtime);

    public void initialize()
    {
        button ??= GetComponent<UiButton>();
        button?.Select();
        ShownQuest = quest;
        if (quest == null) return;
        CheckRank();
        if (Name != null) Name.Text = quest.Name;
        if (Description != null) Description.Text = quest.Description;
        if (TargetQuantity != null)
        {
            if (quest.workingTime >= 2) TargetQuantity.Text = WorkingTimePrefix + Number(quest.workingTime) + "Days";
            else if (quest.workingTime == 1) TargetQuantity.Text = WorkingTimePrefix + Number(quest.workingTime) + "Day";
        }
        if (coin != null) coin.Text = RewardPrefix + Number(quest.Coin);
        Caption();
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void OnFrame() => Caption();

    void Caption()
    {
        if (textComplete == null) return;
        var holder = Holder();
        var want = holder != null && holder.complete ? ClaimCaption : AcceptCaption;
        if (!ReferenceEquals(textComplete.Text, want) && textComplete.Text != want) textComplete.Text = want;
    }

    public void CheckRank()
    {
        if (quest == null || rankImage == null) return;
        var badge = Badge(quest.rank, rankG, rankF, rankE, rankD, rankC, rankB, rankA, rankS, rankSS, rankSSS, out bool known);
        if (known) rankImage.Sprite = badge;
    }

    public void Accept()
    {
        var holder = Holder();
        if (holder != null)
        {
            if (holder.complete) holder.givetheQuest();
            else if (quest != null) holder.TakeQuest(quest);
        }
        Owner.SetActive(false);
        if (openedBy.Exists() && openedBy!.Owner.ActiveInHierarchy && openedBy.GetComponent<UiButton>() is { } entry) entry.Select();
    }

    /// <summary>The badge of a rank; <paramref name="known"/> false for a value outside the ten ranks.</summary>
    public static Sprite? Badge(Quest.Rank rank, Sprite? g, Sprite? f, Sprite? e, Sprite? d, Sprite? c, Sprite? b, Sprite? a,
        Sprite? s, Sprite? ss, Sprite? sss, out bool known)
    {
        known = true;
        switch (rank)
        {
            case Quest.Rank.G: return g;
            case Quest.Rank.F: return f;
            case Quest.Rank.E: return e;
            case Quest.Rank.D: return d;
            case Quest.Rank.C: return c;
            case Quest.Rank.B: return b;
            case Quest.Rank.A: return a;
            case Quest.Rank.S: return s;
            case Quest.Rank.SS: return ss;
            case Quest.Rank.SSS: return sss;
            default: known = false; return null;
        }
    }
}
