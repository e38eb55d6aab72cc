/*
 * Drags stacks between the hotbar slots, the consumable slot, the bin and the trader's slot, using
 * simulated mouse and touch input on a HotbarRig. A test seeds the stored slots, drags from one
 * window point to another, steps a frame so the drop can settle, and compares the hotbar with a
 * line of text such as "Herb x5 | - | - | - | -". Moving, swapping, throwing away, selling and
 * being refused are covered, along with what is then written to the preferences.
 */
using System.Numerics;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Game.Tests.Inventory;

/// <summary>
/// Adds up what a sale pays so that a test can read the total. The tests only create it in the
/// scene and never hand it to the trader, which has to find it as an ISaleWallet.
/// </summary>
sealed class Purse : Lanternvale.Engine.Component, ISaleWallet
{
    public int copper;
    public void AddCopper(int amount) => copper += amount;
}

public class DragTests
{
    [Fact]
    public void A_stack_of_four_dragged_to_an_empty_slot_moves_there_and_its_old_key_goes_at_the_next_save()
    {
        // A slot is stored as the item's name and its count, under a key with the slot's index.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => p.SetString("Slot_1", "Herb,4") });
        rig.Drag(rig.SlotCentre(1), rig.SlotCentre(3));
        rig.Frames();

        Assert.Equal("- | - | - | Herb x4 | -", rig.Contents());
        Assert.Same(rig.Slots[3], rig.StackAt(3)!.inventorySlot);
        // Fitted inside its new slot, at the slot's size less the margin, on the real window.
        var r = rig.StackAt(3)!.GetComponent<UiRect>()!.ScreenRect;
        var slotRect = rig.Slots[3].GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(slotRect.Center, r.Center);
        // The margin is in canvas units and lies on both sides, while ScreenRect is in window
        // pixels, hence 2 times the scale of 2. A margin of 3 would take off 12 pixels.
        Assert.Equal(slotRect.Size - new Vector2(2 * HotbarRig.CanvasScale * rig.Slots[3].itemMargin), r.Size);

        // Dragging alone is not what this checks: this call saves the slots, and it has to remove
        // the key of the emptied slot, or the herbs would be stored twice.
        rig.Manager.CheckInventorySlots();
        Assert.False(rig.Host.Prefs.HasKey("Slot_1"));
        Assert.Equal("Herb,4", rig.Host.Prefs.GetString("Slot_3"));
    }

    [Fact]
    public void While_dragged_the_stack_sits_under_the_pointer_at_its_slot_size_above_the_hotbar()
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => p.SetString("Slot_0", "Apple,3") });
        rig.Frames();
        var view = rig.StackAt(0)!;
        // Measured before the drag, as the size that the stack has to keep once it has left its
        // slot.
        var size = view.GetComponent<UiRect>()!.ScreenRect.Size;
        var pointer = new Vector2(500, 300);
        rig.Drag(rig.SlotCentre(0), pointer, whileHeld: () =>
        {
            rig.Frames();
            var r = view.GetComponent<UiRect>()!.ScreenRect;
            // Hanging on the canvas instead of in its slot is what lifts the stack above the
            // hotbar.
            Assert.Same(rig.CanvasTransform, view.Transform.Parent);
            Assert.Equal(pointer, r.Center);
            Assert.Equal(size, r.Size);
            // While carried, the picture lets the pointer through; otherwise it would hide the
            // slot beneath it from the drop.
            Assert.False(view.image!.ReceivesPointer);
        });
        rig.Frames();
        // Let go over nothing: home again, taking pointer events.
        Assert.Equal("Apple x3 | - | - | - | -", rig.Contents());
        Assert.True(view.image!.ReceivesPointer);
    }

    [Fact]
    public void Two_stacks_of_the_same_item_swap_places_keeping_their_counts()
    {
        // Semicolons part the slots, so this fills slots 0 and 2 and leaves 1 empty. Stacks of one
        // item swap and are not merged into a single stack of 7.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => HotbarTests.SeedSlots(p, "Herb,2;;Herb,5") });
        rig.Drag(rig.SlotCentre(0), rig.SlotCentre(2));
        rig.Frames();
        Assert.Equal("Herb x5 | - | Herb x2 | - | -", rig.Contents());
        var moved = rig.StackAt(0)!.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(rig.Slots[0].GetComponent<UiRect>()!.ScreenRect.Center, moved.Center);
    }

    [Fact]
    public void A_stack_moved_to_an_empty_slot_then_onto_a_full_one_sends_the_other_to_where_it_just_came_from()
    {
        // The apples go from 0 to 1 and then onto the sword in 3. The sword must land in 1; a home
        // slot remembered from before the first move would send it to 0.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => HotbarTests.SeedSlots(p, "Apple,4;;;Katana,1") });
        rig.Drag(rig.SlotCentre(0), rig.SlotCentre(1));
        rig.Drag(rig.SlotCentre(1), rig.SlotCentre(3));
        rig.Frames();
        Assert.Equal("- | Katana x1 | - | Apple x4 | -", rig.Contents());
        Assert.Same(rig.Slots[1], rig.StackAt(1)!.inventorySlot);
    }

    [Fact]
    public void A_finger_drags_a_stack_into_the_consumable_slot()
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => p.SetString("Slot_2", "Apple,2") });
        var from = rig.SlotCentre(2);
        var to = rig.ConsumableCentre;
        rig.Host.Devices.Touch(0, from);
        rig.Frames();
        // The finger moves in six steps and ends exactly on the target, with a frame after each so
        // the drag sees the movement.
        for (int i = 1; i <= 6; i++)
        {
            rig.Host.Devices.Touch(0, Vector2.Lerp(from, to, i / 6f));
            rig.Frames();
        }
        rig.Host.Devices.Lift(0);
        rig.Frames(2);

        Assert.Equal("- | - | - | - | -", rig.Contents());
        Assert.Equal(2, rig.Consumable.Item!.Count);
        // Key 6 eats from the consumable slot, so the count falling to 1 shows that the slot can
        // really use the dropped stack.
        rig.TapKey("6");
        Assert.Equal(1, rig.Consumable.Item!.Count);
    }

    [Fact]
    public void The_bin_throws_the_whole_stack_away_and_the_selected_picture_empties_next_frame()
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => p.SetString("Slot_0", "Herb,6") });
        // The hand shows the item of the selected slot, which is slot 0 at the start.
        Assert.Same(Items.Herb.sprite, rig.Hand.Sprite);
        rig.Drag(rig.SlotCentre(0), rig.BinCentre);
        rig.Frames();
        Assert.Equal("- | - | - | - | -", rig.Contents());
        Assert.Same(rig.Empty, rig.Hand.Sprite);
        // The stack is gone and not merely moved under the bin, where it would pile up unseen.
        Assert.Equal(0, rig.Bin.Transform.ChildCount);
        // The slot is free for the next arrival.
        rig.Manager.AddItem(Items.Apple);
        Assert.Equal("Apple x1 | - | - | - | -", rig.Contents());
    }

    [Theory]
    [InlineData("Katana,1", 12)]     // one sword at 12 copper
    [InlineData("Herb,5", 15)]       // five herbs at 3 each
    [InlineData("Fang,2", 18)]       // bought in silver: still paid its selling price, never taken for nothing
    public void A_stack_dropped_on_the_trader_slot_is_sold_for_its_selling_price(string stored, int copper)
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => p.SetString("Slot_0", stored) });
        // Made before the drop, since a sale with nobody to pay is refused.
        var purse = rig.Runtime.CreateObject("Wallet").AddComponent<Purse>();
        rig.Manager.ShowTrader();
        rig.Frames();
        Assert.True(rig.Trader.Owner.ActiveSelf);

        rig.Drag(rig.SlotCentre(0), rig.TraderCentre);
        rig.Frames();

        // Price times count: 12 x 1, 3 x 5 and 9 x 2.
        Assert.Equal(copper, purse.copper);
        Assert.Equal("- | - | - | - | -", rig.Contents());
    }

    [Fact]
    public void With_nobody_to_pay_the_trader_slot_refuses_the_sale_and_the_stack_returns()
    {
        // The rig is built without a wallet and none is added, so there is no one to receive the
        // copper.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => p.SetString("Slot_0", "Herb,5") });
        rig.Manager.ShowTrader();
        rig.Frames();
        rig.Drag(rig.SlotCentre(0), rig.TraderCentre);
        rig.Frames();
        Assert.Equal("Herb x5 | - | - | - | -", rig.Contents());
        Assert.Equal(1, rig.Host.Log.Count("sale of Herb was refused"));
    }

    [Fact]
    public void The_trader_slot_blocks_eating_from_the_consumable_slot_while_it_is_shown()
    {
        using var rig = HotbarRig.Build();
        rig.Manager.SpawnNewItem(Items.Apple, rig.Consumable, 3);
        rig.Manager.ShowTrader();
        rig.TapKey("6");
        Assert.Equal(3, rig.Consumable.Item!.Count);
        // The same call hides the slot again when it is shown, and eating works once more: the
        // count goes from 3 to 2.
        rig.Manager.ShowTrader();
        Assert.False(rig.Trader.Owner.ActiveSelf);
        rig.TapKey("6");
        Assert.Equal(2, rig.Consumable.Item!.Count);
    }
}
