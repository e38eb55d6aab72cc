/*
 * Opens the village's shop and quest board as a player would, by walking up and pressing a key,
 * and then measures what frames allocate while the mouse passes over the entries. Each test first
 * runs a round whose figure is thrown away, so that first-time work is done before the zero is
 * demanded. Walking and finding the trade points is borrowed from VillageTradeTests.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.World;

namespace Lanternvale.Tests.Trade;

/// <summary>Frames of "Village" with the shop's or the board's window open and in use allocate nothing.</summary>
public class TradeAllocationTests
{
    /// <summary>
    /// Takes away the audio output, so recorded sounds do not count as allocations, and marks the
    /// story as told before loading, so no conversation stops the walk.
    /// </summary>
    static TestHost Open()
    {
        var host = new TestHost();
        host.Runtime.Audio.Output = null;
        host.Runtime.Display.SetSize(1280, 720);
        GameContent.Register(host.Runtime);
        StoryTold.Mark(host.Prefs);
        host.Runtime.Scenes.LoadNow("Village");
        host.Step(30);
        return host;
    }

    // The least over several rounds, the house's steady-state figure: a one-off (a method compiled
    // again by the runtime under load) is not a frame's allocation.
    static long AllocatedOver(TestHost host, int frames, Action? eachFrame = null) =>
        Allocations.SteadyState(() =>
        {
            for (int i = 0; i < frames; i++)
            {
                // Runs ahead of the step, so the frame being measured handles the new mouse
                // position.
                eachFrame?.Invoke();
                host.Step();
            }
        }, warmupRounds: 1, measuredRounds: 4);

    /// <summary>
    /// Stays ten frames on each target and then starts over: with three targets, frame 25 points at
    /// the third and frame 30 at the first again. The list must not be empty, as its count is the
    /// divisor.
    /// </summary>
    static void MouseOver(TestHost host, List<UiRect> targets, int frame) =>
        host.Devices.Set("<Mouse>/position", targets[frame / 10 % targets.Count].ScreenRect.Center);

    [Fact]
    public void The_open_shop_with_an_item_chosen_and_the_mouse_going_over_its_entries_allocates_nothing()
    {
        using var host = Open();
        var point = VillageTradeTests.Point(host, "Shop");
        VillageTradeTests.WalkTo(host, point.Transform.Position.X);
        host.Tap("<Keyboard>/x");
        host.Step();
        var entries = new List<ItemShop>();
        point.panel!.GetComponentsInChildren(entries);
        entries[0].InitializedItem();
        var wallet = host.Runtime.FindFirst<PlayerWallet>()!;
        var rects = entries.ConvertAll(e => e.GetComponent<UiRect>()!);
        int frame = 0;
        AllocatedOver(host, 120, () => MouseOver(host, rects, frame++));
        Assert.Equal(0, AllocatedOver(host, 60, () => MouseOver(host, rects, frame++)));
        // Checked after measuring: a window that had closed on the way would make the zero
        // meaningless.
        Assert.True(point.IsOpen);
        // The purse's labels are rebuilt only when a count changes, and Buy follows it.
        var panel = host.Runtime.FindFirst<itemDescription>()!;
        Assert.False(panel.BoughtButton!.Interactable);
        // Adds the item's full price, which is enough whatever the purse held, so Buy must become
        // available. The next measurement shows that frames cost nothing after the change either.
        wallet.AddCopper(entries[0].item!.PurchasePrice);
        host.Step();
        Assert.True(panel.BoughtButton.Interactable);
        Assert.Equal(0, AllocatedOver(host, 60, () => MouseOver(host, rects, frame++)));
    }

    [Fact]
    public void The_open_board_with_a_quest_shown_and_held_allocates_nothing()
    {
        using var host = Open();
        var point = VillageTradeTests.Point(host, "Quest Board");
        VillageTradeTests.WalkTo(host, point.Transform.Position.X);
        host.Tap("<Keyboard>/x");
        host.Step();
        var slots = new List<QuestSlot>();
        point.panel!.GetComponentsInChildren(slots);
        slots[0].ShowDescription();
        host.Step();
        host.Runtime.FindFirst<QuestDescription>()!.Accept();
        // Shows the third quest while the first is held, so both the description and the holder
        // are in use during the measurement.
        slots[2].ShowDescription();
        var rects = slots.ConvertAll(s => s.GetComponent<UiRect>()!);
        int frame = 0;
        AllocatedOver(host, 120, () => MouseOver(host, rects, frame++));
        Assert.Equal(0, AllocatedOver(host, 60, () => MouseOver(host, rects, frame++)));
        Assert.NotNull(host.Runtime.FindFirst<QuestHolder>()!.quest);
    }
}
