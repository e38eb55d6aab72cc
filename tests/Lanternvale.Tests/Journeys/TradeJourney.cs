using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.World;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Money and quests on the real content, played with keys and the mouse: gather the herbs and the
/// apple at the start of "Forest" and knock the moss slime down for its drop, then in "Village" sell
/// the herbs and the drop at the trader, buy an apple at the shop (Buy dark while the purse is short,
/// lit once it can pay), take the apple quest at the board, which the two apples complete, and claim
/// it. The purse is read at every step.
/// </summary>
public sealed class TradeJourney(Runtime runtime) : Journey(runtime)
{
    /// <summary>"2c 0s 0g" after each step, by the step's name.</summary>
    public readonly List<(string Step, string Purse)> Purses = new();
    public ItemSO? Drop;

    InventoryManager Hotbar => Runtime.FindFirst<InventoryManager>()!;
    public PlayerWallet Wallet => Runtime.FindFirst<PlayerWallet>()!;
    QuestHolder Holder => Runtime.FindFirst<QuestHolder>()!;

    public string Purse() => $"{Wallet.copper}c {Wallet.silver}s {Wallet.gold}g";

    protected override string State => $" at x {Movement?.Transform.Position.X:0.00}: purse {Purse()}, hotbar {HotbarJourney.Contents(Hotbar)}";

    /// <summary>A step done: its purse is kept beside its name.</summary>
    void Marked(string step)
    {
        Purses.Add((step, Purse()));
        Mark(step);
    }

    IEnumerable<string?> DragToSell(InventorySlot from) => Drag(Centre(from), Centre(Hotbar.traderSlot!), moves: 12, after: 3);

    bool Holds(string itemName)
    {
        foreach (var slot in Hotbar.inventorySlots)
            if (slot.Item?.item?.itemName == itemName) return true;
        return false;
    }

    InventorySlot SlotOf(string itemName)
    {
        foreach (var slot in Hotbar.inventorySlots)
            if (slot.Item?.item?.itemName == itemName) return slot;
        throw new JourneyException($"no {itemName} in the hotbar: {HotbarJourney.Contents(Hotbar)}");
    }

    InteractPanel Point(string name) => Runtime.FindAll<InteractPanel>().Find(p => p.Owner.Name == name)
        ?? throw new JourneyException($"no '{name}' in {Runtime.Scenes.ActiveScene.Name}");

    public override IEnumerable<string?> Run()
    {
        foreach (var s in Until(() => Mover.isGrounded, "stood on the ground")) yield return s;
        Marked("start");
        if (Purse() != "0c 0s 0g") throw new JourneyException("the purse does not start empty: " + Purse());

        // Gather: the two herbs and the apple lie on the first run.
        foreach (var s in WalkTo(17.4f)) yield return s;
        foreach (var s in Until(() => HotbarJourney.Contents(Hotbar) == "Herb x2 | Apple x1 | - | - | -", "gathered two herbs and an apple", 2f)) yield return s;
        Marked("gathered");

        // Fight: fists (an empty slot chosen, or the use key would eat the herbs) on the moss slime
        // until it falls, then walk over what it dropped.
        foreach (var s in Tap("5")) yield return s;
        var slime = Runtime.FindAll<Enemy>(includeInactive: true).Find(e => e.enemySO!.Name == "MossSlime")
            ?? throw new JourneyException("no moss slime in the forest");
        float slimeX = slime.Transform.Position.X;
        var feet = Mover.Transform.Position;
        if (!Mover.isFacingRight) Mover.Flip();
        Mover.Transform.Position = new Vector3(slimeX - 0.9f, feet.Y + 0.2f, 0f);
        foreach (var s in Frames(15)) yield return s;
        for (int i = 0; i < 14 && slime.Exists() && !slime.IsDying; i++)
        {
            foreach (var s in Tap("u")) yield return s;
            foreach (var s in Frames(40)) yield return s;
        }
        foreach (var s in Until(() => !slime.Exists(), "knocked the moss slime down", 4f)) yield return s;
        var drop = Runtime.FindAll<Item>().Find(i => i.Owner.Name == CombatTemplates.DroppedItem)
            ?? throw new JourneyException("the slime dropped nothing");
        Drop = drop.item;
        foreach (var s in Until(() => drop.rb == null || drop.rb.Velocity.LengthSquared() < 0.01f, "saw the drop land", 3f)) yield return s;
        foreach (var s in WalkTo(drop.Transform.Position.X)) yield return s;
        foreach (var s in Until(() => !drop.Owner.Exists(), "picked the drop up", 3f)) yield return s;
        Marked("fought");
        if (Purse() != "0c 0s 0g") throw new JourneyException("gathering paid something: " + Purse());

        // To the village, as the signpost at the trail's west end leads.
        LevelManager().LoadScene("Village");
        foreach (var s in Until(() => Runtime.Scenes.ActiveScene.Name == "Village" && Mover.Enabled, "arrived in the village")) yield return s;
        foreach (var s in Frames(30)) yield return s;

        // Sell the herbs and the drop at the trader.
        var trader = Runtime.FindFirst<TradingSystem>()!;
        foreach (var s in WalkTo(trader.Transform.Position.X)) yield return s;
        if (!Hotbar.traderSlot!.Owner.ActiveInHierarchy) throw new JourneyException("no Sell slot at the trader");
        yield return "trader";
        foreach (var s in DragToSell(SlotOf("Herb"))) yield return s;
        foreach (var s in Frames(2)) yield return s;
        Marked("sold herbs");
        // A herb from the slime went onto the herbs' stack and is sold already.
        if (Holds(Drop!.itemName))
        {
            foreach (var s in DragToSell(SlotOf(Drop.itemName))) yield return s;
            foreach (var s in Frames(2)) yield return s;
        }
        Marked("sold the drop");

        // Buy an apple: X at the stall, choose it with the mouse, Buy.
        var shop = Point("Shop");
        foreach (var s in WalkTo(shop.Transform.Position.X)) yield return s;
        foreach (var s in Tap("x")) yield return s;
        if (!shop.IsOpen) throw new JourneyException("the shop did not open");
        var entries = new List<ItemShop>();
        shop.panel!.GetComponentsInChildren(entries);
        var katana = entries.Find(e => e.item!.Name == "Katana")!;
        foreach (var s in Click(katana)) yield return s;
        var panel = Runtime.FindFirst<itemDescription>()!;
        if (panel.BoughtButton!.Interactable) throw new JourneyException("Buy is lit for a katana the purse cannot pay: " + Purse());
        yield return "shop-disabled";
        var apple = entries.Find(e => e.item!.Name == "Apple")!;
        foreach (var s in Click(apple)) yield return s;
        if (!panel.BoughtButton.Interactable) throw new JourneyException("Buy is dark for an apple the purse can pay: " + Purse());
        yield return "shop-enabled";
        foreach (var s in Click(panel.BoughtButton)) yield return s;
        Marked("bought an apple");
        yield return "bought";
        foreach (var s in Tap("x")) yield return s;

        // The apple quest at the board: two apples, which the hotbar now holds.
        var board = Point("Quest Board");
        foreach (var s in WalkTo(board.Transform.Position.X)) yield return s;
        foreach (var s in Tap("x")) yield return s;
        if (!board.IsOpen) throw new JourneyException("the board did not open");
        var slots = new List<QuestSlot>();
        board.panel!.GetComponentsInChildren(slots);
        var appleQuest = slots.Find(q => q.quest!.goalQuest == "Apple")!;
        foreach (var s in Click(appleQuest)) yield return s;
        yield return "board";
        var description = Runtime.FindFirst<QuestDescription>()!;
        foreach (var s in Click(description.button!)) yield return s;
        if (Holder.quest != appleQuest.quest) throw new JourneyException("the apple quest was not taken");
        foreach (var s in Until(() => Holder.complete, "completed the apple quest", 2f)) yield return s;
        Marked("took the apple quest");
        foreach (var s in Click(appleQuest)) yield return s;
        if (description.textComplete!.Text != QuestDescription.ClaimCaption) throw new JourneyException("no Claim on the finished quest");
        yield return "claim";
        foreach (var s in Click(description.button!)) yield return s;
        foreach (var s in Frames(2)) yield return s;
        Marked("claimed");
        yield return "claimed";
        foreach (var s in Tap("x")) yield return s;
        Log.Add("end");
    }

    Game.Scenes.LevelManager LevelManager() => Runtime.Find<Game.Scenes.LevelManager>()
        ?? throw new JourneyException("no level manager");
}
