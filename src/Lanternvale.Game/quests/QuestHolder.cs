using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Save;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Quests;

/// <summary>
/// The one quest the player holds: follows its progress in the hotbar, counts the nights slept
/// since it was taken, announces completion and failure, pays the reward at the hand-in, and keeps
/// the quest's name in the preference store across runs.
/// </summary>
public sealed class QuestHolder : Component
{
    public const string CompleteSuffix = " Complete";
    public const string FailedSuffix = " Failed";

    public Quest? quest;
    /// <summary>The goal's item definition, once one has been seen in the hotbar.</summary>
    public ItemSO? item;
    public int currentQuantity;
    public InventoryManager? inventory;
    public Found<PlayerWallet> wallet;
    public bool complete;
    public bool Failed;
    public bool haShow;
    public int currentDay;
    public Template? indicatorComplete;
    public Transform? prefabPosition;
    public InventorySlot[] inventorySlots = Array.Empty<InventorySlot>();
    public QuestDatabase? questDatabase;

    protected override void OnStart() => LoadQuest();

    protected override void OnFrame()
    {
        // A day count can only come from the nights slept; nothing below zero is a day.
        if (currentDay < 0) currentDay = 0;
        if (quest != null && currentQuantity >= quest.targetQuantity)
        {
            complete = true;
            InitializeUI();
        }
        if (item != null) CheckItemQuest(item);
        if (quest != null && currentDay > quest.workingTime)
        {
            Failed = true;
            InitializeUI();
        }
    }

    /// <summary>
    /// Finds the goal in the hotbar when a quest is taken on the board, so goods already carried
    /// count at once. A quest restored at start waits for the next pickup of its goal.
    /// </summary>
    void TrackGoal()
    {
        if (quest == null || (item != null && item.itemName == quest.goalQuest)) return;
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var stack = StackIn(inventorySlots[i]);
            if (stack?.item != null && stack.item.itemName == quest.goalQuest)
            {
                item = stack.item;
                return;
            }
        }
    }

    /// <summary>Told by the hotbar of an item that arrived: the goal is tracked from then on.</summary>
    public void ItemAdded(ItemSO added)
    {
        if (quest != null && added.itemName == quest.goalQuest) item = added;
    }

    /// <summary>The bed and the respawn call this for every night: the held quest's days run on.</summary>
    public void DayPassed() => currentDay = currentDay < int.MaxValue ? currentDay + 1 : currentDay;

    /// <summary>Takes a quest from the board, replacing any held one; its count of days and goods starts afresh.</summary>
    public void TakeQuest(Quest newQuest)
    {
        quest = newQuest;
        complete = newQuest.complete;
        haShow = false;
        Failed = false;
        currentDay = 0;
        currentQuantity = 0;
        item = null;
        TrackGoal();
        if (item != null) CheckItemQuest(item);
    }

    public void CheckItemQuest(ItemSO tracked)
    {
        if (quest == null || tracked.itemName != quest.goalQuest) return;
        currentQuantity = CountOf(quest.goalQuest);
    }

    int CountOf(string itemName)
    {
        long total = 0;
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var stack = StackIn(inventorySlots[i]);
            if (stack?.item != null && stack.item.itemName == itemName) total += stack.Count;
        }
        return total > int.MaxValue ? int.MaxValue : (int)total;
    }

    static InventoryItem? StackIn(InventorySlot? slot) => slot.Exists() ? slot!.Item : null;

    // The first stack of the goal, in slot order, with at least the target in it.
    InventoryItem? StackHolding(string itemName, int target)
    {
        for (int i = 0; i < inventorySlots.Length; i++)
        {
            var stack = StackIn(inventorySlots[i]);
            if (stack?.item != null && stack.item.itemName == itemName && stack.Count >= target) return stack;
        }
        return null;
    }

    public void InitializeUI()
    {
        if (quest == null) return;
        if (complete && !haShow)
        {
            haShow = true;
            Announce(quest.Name + CompleteSuffix, longTime: false);
        }
        if (Failed)
        {
            Failed = false;
            complete = false;
            haShow = false;
            currentDay = 0;
            Announce(quest.Name + FailedSuffix, longTime: true);
            quest = null;
        }
    }

    void Announce(string text, bool longTime)
    {
        if (indicatorComplete == null || prefabPosition == null) return;
        var obj = Runtime.Instantiate(indicatorComplete, prefabPosition.Position, Quaternion.Identity, prefabPosition);
        var toast = obj.GetComponentInChildren<NotificationUI>(includeInactive: true);
        if (toast == null) return;
        toast.LongTime = longTime;
        if (toast.image != null) toast.image.Sprite = GoalPicture();
        if (toast.textMeshPro != null) toast.textMeshPro.Text = text;
    }

    // The tracked item's picture; before any was seen, the goal's own from the item list.
    Sprite? GoalPicture()
    {
        if (quest != null && item != null && item.itemName == quest.goalQuest) return item.sprite;
        var database = inventory.Exists() ? inventory!.itemDatabase : null;
        if (database != null && quest != null)
            foreach (var candidate in database.items)
                if (candidate != null && candidate.itemName == quest.goalQuest) return candidate.sprite;
        return item?.sprite;
    }

    /// <summary>
    /// Hands the held quest in: the first stack of the goal that holds the whole target pays it, and
    /// the reward is paid. Nothing is taken when no one stack holds the target (goods spread over
    /// stacks do not add up) or nobody can be paid.
    /// </summary>
    public void givetheQuest()
    {
        if (quest == null || currentQuantity < quest.targetQuantity) return;
        var purse = wallet.Get(Runtime);
        if (purse == null)
        {
            Log.Warning($"No wallet to pay the reward of {quest.AssetName}: the quest stays held and its goods stay in the hotbar.");
            return;
        }
        var paying = StackHolding(quest.goalQuest, quest.targetQuantity);
        if (paying == null) return;
        paying.Count -= quest.targetQuantity;
        if (paying.Count <= 0) paying.Remove();
        else paying.RefreshCount();
        purse.AddCopper(quest.Coin);
        Runtime.Find<Audio.SoundManager>()?.PlaySound2D(Audio.SoundNames.Coins);
        complete = false;
        haShow = false;
        currentDay = 0;
        quest = null;
        currentQuantity = item != null ? CountOf(item.itemName) : 0;
        SaveQuest(null);
    }

    public void SaveQuest(Quest? questToSave)
    {
        var prefs = Runtime.Prefs;
        if (questToSave != null) prefs.SetString(PrefKeys.SavedQuest, questToSave.AssetName);
        else prefs.DeleteKey(PrefKeys.SavedQuest);
        prefs.Flush();
    }

    public void Save() => SaveQuest(quest);

    public void LoadQuest()
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(PrefKeys.SavedQuest)) return;
        var stored = prefs.GetString(PrefKeys.SavedQuest, WrongTypeMark);
        // The store has already warned about a key that holds a number.
        if (ReferenceEquals(stored, WrongTypeMark)) return;
        if (stored.Trim().Length == 0)
        {
            Log.Warning($"{PrefKeys.SavedQuest} is empty: no quest is held.");
            return;
        }
        if (questDatabase == null) return;
        var found = questDatabase.Find(stored);
        if (found == null)
        {
            Log.Warning($"{PrefKeys.SavedQuest} holds \"{stored}\": no quest of that name; no quest is held.");
            return;
        }
        quest = found;
    }

    static readonly string WrongTypeMark = new('?', 1);
}
