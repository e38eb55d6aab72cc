/*
 * Plays the village's shop, trader and quest board, and the bed in the house, through simulated
 * keyboard and gamepad input, then checks the inventory, purse, quest and selection that result.
 * Each test opens a host of its own, so no state passes from one test to another. The usual path
 * is to open a scene, walk to a point by its x, press a key, and step the host so that the game
 * handles the input before anything is asserted. The window layout tests borrow the same opening,
 * walking and lookup helpers, so a change to those reaches them too.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.World;

namespace Lanternvale.Tests.Trade;

/// <summary>The shop and the trader of "Village" on the real content, walked to with the keys.</summary>
public class VillageTradeTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The scene name is a parameter because
    /// the bed test starts in "House".
    /// </summary>
    internal static TestHost Open(string scene = "Village")
    {
        var host = new TestHost();
        host.Runtime.Display.SetSize(1280, 720);
        GameContent.Register(host.Runtime);
        // The flags go in before the scene loads, so its objects already find the story told when
        // they start; a conversation opening here would stop the walks.
        StoryTold.Mark(host.Prefs);
        host.Runtime.Scenes.LoadNow(scene);
        // Lets the freshly loaded scene run for 30 steps before a test reads positions or sends
        // keys.
        host.Step(30);
        return host;
    }

    static float PlayerX(TestHost host) => host.Runtime.FindFirst<PlayerMovement>()!.Transform.Position.X;

    /// <summary>
    /// Holds one direction key, chosen once from the side the player starts on, until the player is
    /// less than 0.4 units from x. Only x is compared, so the way must be clear at walking height.
    /// A blocked walk fails with the position reached in the message.
    /// </summary>
    internal static void WalkTo(TestHost host, float x)
    {
        string key = PlayerX(host) < x ? "<Keyboard>/d" : "<Keyboard>/a";
        host.Press(key);
        Assert.True(host.StepUntil(() => Math.Abs(PlayerX(host) - x) < 0.4f, 8f), $"never reached x {x}; at {PlayerX(host)}");
        host.Release(key);
        // The steps after the release let the player come to rest and range checks catch up, so
        // the final x can differ a little from where the key was let go.
        host.Step(20);
    }

    /// <summary>
    /// Matches the owner's name exactly. Find gives null for an unknown name and the ! only quiets
    /// the compiler, so a renamed object shows up as a null reference in the test that uses it.
    /// </summary>
    internal static InteractPanel Point(TestHost host, string name) => host.Runtime.FindAll<InteractPanel>().Find(p => p.Owner.Name == name)!;

    static InteractPanel Shop(TestHost host) => Point(host, "Shop");

    [Fact]
    public void At_the_trader_the_Sell_slot_shows_and_eating_from_slot_6_waits_until_the_player_walks_on()
    {
        using var host = Open();
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        var trader = host.Runtime.FindFirst<TradingSystem>()!;
        var data = host.Runtime.Instances.Get<DataAssetCatalog>()!;
        // Two apples make both outcomes visible: the count must still be 2 after the first press
        // of 6 and 1 after the second.
        hotbar.SpawnNewItem(data.Get<ItemSO>("Apple"), hotbar.SlotItemConsumsion!, 2);
        Assert.False(hotbar.traderSlot!.Owner.ActiveInHierarchy);

        WalkTo(host, trader.Transform.Position.X);
        Assert.True(trader.PlayerInside);
        Assert.True(hotbar.traderSlot.Owner.ActiveInHierarchy);
        host.Tap("<Keyboard>/6");
        host.Step();
        Assert.Equal(2, hotbar.SlotItemConsumsion!.Item!.Count);

        // Walking ends less than 0.4 short of the target, so the key is let go more than 5.6 units
        // past the trader.
        WalkTo(host, trader.Transform.Position.X + 6);
        Assert.False(hotbar.traderSlot.Owner.ActiveInHierarchy);
        host.Tap("<Keyboard>/6");
        host.Step();
        Assert.Equal(1, hotbar.SlotItemConsumsion.Item!.Count);
    }

    [Fact]
    public void Leaving_the_village_from_the_trader_takes_no_open_Sell_slot_along()
    {
        using var host = Open();
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        WalkTo(host, host.Runtime.FindFirst<TradingSystem>()!.Transform.Position.X);
        Assert.True(hotbar.traderSlot!.Owner.ActiveInHierarchy);
        // The scene changes while the player still stands at the trader, so walking out of range
        // cannot be what closes the slot.
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step(2);
        // The same inventory object must survive the load; otherwise the next assertion would look
        // at a slot of the old scene.
        Assert.Same(hotbar, host.Runtime.FindFirst<InventoryManager>());
        Assert.False(hotbar.traderSlot.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void X_at_the_shopkeeper_opens_the_shop_on_its_first_entry_and_a_gamepad_buys_from_it()
    {
        using var host = Open();
        var wallet = host.Runtime.FindFirst<PlayerWallet>()!;
        var point = Shop(host);
        WalkTo(host, point.Transform.Position.X);
        Assert.True(point.InRange);
        Assert.True(point.prompt!.ActiveSelf);
        host.Tap("<Keyboard>/x");
        host.Step();
        Assert.True(point.IsOpen);
        Assert.False(point.prompt.ActiveSelf);
        var first = point.panel!.GetComponentInChildren<ItemShop>()!;
        Assert.Same(first.GetComponent<UiButton>(), host.Runtime.UI.CurrentSelection);
        // The player stands still while the window is open.
        float x = PlayerX(host);
        // The same key for the same 20 steps moves the player more than 0.5 units once the window
        // is closed, which shows that the open window is what holds the player here.
        host.Press("<Keyboard>/d");
        host.Step(20);
        host.Release("<Keyboard>/d");
        Assert.Equal(x, PlayerX(host), 2);

        // The pad's south button opens the entry; to the right, down to Buy, and the south button buys.
        wallet.AddCopper(50);
        host.Step();
        host.Tap("<Gamepad>/buttonSouth");
        host.Step();
        var panel = host.Runtime.FindFirst<itemDescription>()!;
        Assert.Equal(first.item!.itemName, panel.Title!.Text);
        // Needs the first entry to cost no more than the 50 copper just added; a dearer first item
        // in the content fails here.
        Assert.True(panel.BoughtButton!.Interactable);
        // The selection is set on Buy directly, so only the press itself goes through the gamepad.
        panel.BoughtButton.Select();
        host.Tap("<Gamepad>/buttonSouth");
        host.Step(2);
        // The inventory starts empty, so the bought item lands in the first slot.
        Assert.Equal(first.item.itemName, hotbar(host).inventorySlots[0].Item!.item!.itemName);
        Assert.Equal(50 - first.item.PurchasePrice, wallet.totalCoint);

        host.Tap("<Keyboard>/x");
        host.Step(2);
        Assert.False(point.IsOpen);
        Assert.False(point.panel!.ActiveSelf);
        host.Press("<Keyboard>/d");
        host.Step(20);
        host.Release("<Keyboard>/d");
        Assert.True(PlayerX(host) > x + 0.5f);
    }

    /// <summary>
    /// Looks the inventory up anew on each call. A local variable of the same name hides this
    /// method, so a test can use one or the other.
    /// </summary>
    static InventoryManager hotbar(TestHost host) => host.Runtime.FindFirst<InventoryManager>()!;

    [Fact]
    public void The_board_by_the_well_takes_a_quest_with_the_pad_and_its_badges_show_every_rank()
    {
        using var host = Open();
        var point = Point(host, "Quest Board");
        WalkTo(host, point.Transform.Position.X);
        host.Tap("<Keyboard>/x");
        host.Step();
        Assert.True(point.IsOpen);
        var entries = new List<QuestSlot>();
        point.panel!.GetComponentsInChildren(entries);
        Assert.Equal(10, entries.Count);
        var badges = new HashSet<Lanternvale.Engine.Rendering.Sprite?>();
        foreach (var e in entries) badges.Add(e.rankImage!.Sprite);
        // A set drops duplicates, so ten badges from ten entries means that no two entries share a
        // picture.
        Assert.Equal(10, badges.Count);
        Assert.Same(entries[0].GetComponent<UiButton>(), host.Runtime.UI.CurrentSelection);

        // Down one entry on the pad, open it, and take it with the panel's button, which has the selection.
        host.Devices.Set("<Gamepad>/dpad", new System.Numerics.Vector2(0, -1));
        host.Step();
        // Returning the pad to the centre after one step keeps this to a single move, from entry 0
        // to entry 1.
        host.Devices.Set("<Gamepad>/dpad", System.Numerics.Vector2.Zero);
        host.Step();
        Assert.Same(entries[1].GetComponent<UiButton>(), host.Runtime.UI.CurrentSelection);
        host.Tap("<Gamepad>/buttonSouth");
        host.Step();
        var panel = host.Runtime.FindFirst<QuestDescription>()!;
        Assert.Same(entries[1].quest, panel.quest);
        Assert.Equal("Accept", panel.textComplete!.Text);
        Assert.Same(panel.button, host.Runtime.UI.CurrentSelection);
        host.Tap("<Gamepad>/buttonSouth");
        host.Step();
        var holder = host.Runtime.FindFirst<QuestHolder>()!;
        Assert.Same(entries[1].quest, holder.quest);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Same(entries[1].GetComponent<UiButton>(), host.Runtime.UI.CurrentSelection);
    }

    [Fact]
    public void The_board_marks_the_held_quest_says_before_the_press_what_Accept_replaces_and_the_inventory_shows_it()
    {
        using var host = Open();
        var point = Point(host, "Quest Board");
        WalkTo(host, point.Transform.Position.X);
        host.Tap("<Keyboard>/x");
        host.Step();
        var entries = new List<QuestSlot>();
        point.panel!.GetComponentsInChildren(entries);
        // The panel is inactive until an entry is chosen, so a plain lookup would not find it yet.
        var panel = host.Runtime.FindFirst<QuestDescription>(includeInactive: true)!;
        // These helpers find their label on each call, so they read the text as it stands after
        // the latest step.
        string Note() => host.Runtime.FindByName("Held Quest Note")!.GetComponent<UiLabel>()!.Text;
        string Mark(int i) => entries[i].Owner.Transform.Find("Held Mark")!.Owner.GetComponent<UiLabel>()!.Text;
        void Choose(int i)
        {
            entries[i].GetComponent<UiButton>()!.Click();
            host.Step(2);
        }

        Choose(0);
        // This wording can only be checked before the first Accept, while the holder is still
        // empty.
        Assert.Equal("You hold no quest: Accept takes this one.", Note());
        panel.button!.Click();
        host.Step(2);
        var held = entries[0].quest!;
        Assert.Equal(QuestSlotMark.HeldMark, Mark(0));
        // Covers every entry but the first: with ten entries, indexes 1 to 9.
        Assert.All(Enumerable.Range(1, entries.Count - 1), i => Assert.Equal("", Mark(i)));

        // the held quest's own panel says it is held and how it stands; the caption stays the Part's
        Choose(0);
        Assert.Equal("Accept", panel.textComplete!.Text);
        Assert.Equal($"You hold this quest: 0 / {held.targetQuantity} {held.goalQuest}, {held.workingTime} days left.", Note());
        // another quest's panel says, before the press, that Accept replaces it; one press does
        Choose(1);
        Assert.Equal($"Accept replaces your quest \"{held.Name}\" (0 / {held.targetQuantity} {held.goalQuest}).", Note());
        panel.button!.Click();
        host.Step(2);
        Assert.Same(entries[1].quest, host.Runtime.FindFirst<QuestHolder>()!.quest);
        Assert.Equal("", Mark(0));
        Assert.Equal(QuestSlotMark.HeldMark, Mark(1));

        // the inventory page: title, goods so far and the days left
        host.Tap("<Keyboard>/x");
        host.Step(2);
        host.Tap("<Keyboard>/i");
        host.Step(2);
        var quest = entries[1].quest!;
        Assert.Equal("Quest: " + quest.Name, host.Runtime.FindByName("Held Quest")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal($"0 / {quest.targetQuantity} {quest.goalQuest}   ·   {quest.workingTime} days left",
            host.Runtime.FindByName("Held Quest Progress")!.GetComponent<UiLabel>()!.Text);
        host.Tap("<Keyboard>/i");
        host.Step(2);

        // the goods gathered: the entry is ready, and any panel's Claim says it hands the held one in
        var goal = host.Runtime.Instances.Get<DataAssetCatalog>()!.All<ItemSO>().Find(it => it.itemName == quest.goalQuest)!;
        // The quest names its goods by item name, and they are added one at a time; each must find
        // room, or the count would fall short of the target.
        for (int n = 0; n < quest.targetQuantity; n++) Assert.True(hotbar(host).AddItem(goal));
        host.Step(3);
        host.Tap("<Keyboard>/x");
        host.Step(2);
        Assert.Equal(QuestSlotMark.ReadyMark, Mark(1));
        // Entry 3 is deliberately not the held quest, which is entry 1: Claim must refer to the
        // held one whichever panel is open.
        Choose(3);
        Assert.Equal("Claim", panel.textComplete!.Text);
        Assert.Equal($"Claim hands in your finished quest, \"{quest.Name}\", for its reward.", Note());
    }

    [Fact]
    public void A_night_in_the_bed_saves_the_held_quest_and_counts_a_day_against_it()
    {
        using var host = Open("House");
        var holder = host.Runtime.FindFirst<QuestHolder>()!;
        var quest = host.Runtime.Instances.Get<DataAssetCatalog>()!.Get<Quest>("HerbsForTheHealer");
        // The quest is given straight to the holder, as no board is visited here.
        holder.TakeQuest(quest);
        var bed = host.Runtime.FindFirst<InteractFunction>()!;
        WalkTo(host, bed.Transform.Position.X);
        host.Tap("<Keyboard>/x");
        // Three seconds of game time leave room for the whole night to pass before the day count
        // is read.
        host.StepSeconds(3f);
        Assert.Equal(1, holder.currentDay);
        // The save holds the same key the catalog was asked for above, not the quest's displayed
        // title.
        Assert.Equal("HerbsForTheHealer", host.Prefs.GetString("SavedQuest"));
    }
}
