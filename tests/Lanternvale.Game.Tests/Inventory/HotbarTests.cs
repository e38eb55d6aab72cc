/*
 * Drives the five-slot hotbar through a HotbarRig: a test seeds stored slots or adds items, acts
 * through the manager or through simulated input, then compares Contents, which lists the slots in
 * order with "-" for an empty one. SeedSlots writes the stored form, and it has to run through
 * RigOptions.Seed because the slots are restored while the rig is being built. The consumable slot
 * sits apart from the five and does not appear in Contents, so tests read it directly. Slot
 * indexes start at 0, while the number keys start at 1.
 */
using Lanternvale.Game.Inventory;

namespace Lanternvale.Game.Tests.Inventory;

public class HotbarTests
{
    /// <summary>
    /// One apple is added to each start, so the expected text differs from the seed by exactly one.
    /// "Herb,2;Apple,9" skips the herbs and fills the apples from 9 to the limit of 10.
    /// </summary>
    [Theory]
    // Slot 0 full at the limit: the next apple opens the first empty slot, or joins a later stack with room.
    [InlineData("Apple,10", "Apple x10 | Apple x1 | - | - | -")]
    [InlineData("Apple,10;;;Apple,3", "Apple x10 | - | - | Apple x4 | -")]
    [InlineData("Herb,2;Apple,9", "Herb x2 | Apple x10 | - | - | -")]
    // A stored 25 is over the limit: later adds pass it by.
    [InlineData("Apple,25", "Apple x25 | Apple x1 | - | - | -")]
    public void An_apple_goes_to_the_first_stack_with_room_then_the_first_empty_slot(string start, string expected)
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => SeedSlots(p, start) });
        Assert.True(rig.Manager.AddItem(Items.Apple));
        Assert.Equal(expected, rig.Contents());
    }

    /// <summary>
    /// The position in the semicolon list is the slot number. "Apple,10;;;Apple,3" splits into four
    /// parts and writes only Slot_0 and Slot_3. An empty part is skipped, so its key is absent
    /// rather than stored as an empty string, which the loader would warn about.
    /// </summary>
    internal static void SeedSlots(Lanternvale.Engine.Prefs.PreferenceStore prefs, string slots)
    {
        var parts = slots.Split(';');
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].Length > 0) prefs.SetString("Slot_" + i, parts[i]);
    }

    /// <summary>
    /// A katana does not stack, so the second one opens slot 1 although slot 0 holds only one. With
    /// a count of one, both the count text and the border stay hidden and only the durability bar
    /// shows.
    /// </summary>
    [Fact]
    public void Two_swords_make_two_stacks_each_with_its_own_durability_bar_and_no_count()
    {
        using var rig = HotbarRig.Build();
        rig.Manager.AddItem(Items.Katana);
        rig.Manager.AddItem(Items.Katana);
        rig.Frames();

        Assert.Equal("Katana x1 | Katana x1 | - | - | -", rig.Contents());
        for (int i = 0; i < 2; i++)
        {
            var s = rig.StackAt(i)!;
            Assert.True(s.DurabilitySlider!.Owner.ActiveSelf);
            Assert.Equal(8, s.DurabilitySlider.Value);
            Assert.False(s.countText!.Owner.ActiveSelf);
            Assert.False(s.border!.Owner.ActiveSelf);
        }
        // Slot 0 is selected at the start, so one use takes it from 8 to 7 while slot 1 stays at
        // 8. Wear therefore belongs to the stack, not to the item definition that both stacks
        // share.
        rig.Manager.UseWeapon(true);
        Assert.Equal(7, rig.StackAt(0)!.DurabilitySlider!.Value);
        Assert.Equal(8, rig.StackAt(1)!.DurabilitySlider!.Value);
    }

    [Fact]
    public void Two_definitions_with_one_display_name_never_share_a_stack()
    {
        using var rig = HotbarRig.Build();
        var wild = Items.Make("WildHerb", ItemSO.ItemType.Consumsion);
        // Only the display name is made equal; Contents still prints WildHerb. If stacks were
        // matched by display name, the three adds would end as one stack of three.
        wild.itemName = Items.Herb.itemName;
        rig.Manager.AddItem(Items.Herb);
        rig.Manager.AddItem(wild);
        rig.Manager.AddItem(Items.Herb);
        Assert.Equal("Herb x2 | WildHerb x1 | - | - | -", rig.Contents());
    }

    /// <summary>
    /// The same stack object is read before and after the second add, so the count, text and border
    /// have to change in place on the existing stack. A herb has no wear, so its durability bar
    /// stays hidden.
    /// </summary>
    [Fact]
    public void A_stack_shows_its_count_and_frame_only_above_one()
    {
        using var rig = HotbarRig.Build();
        rig.Manager.AddItem(Items.Herb);
        var s = rig.StackAt(0)!;
        Assert.False(s.countText!.Owner.ActiveSelf);
        Assert.False(s.border!.Owner.ActiveSelf);
        Assert.False(s.DurabilitySlider!.Owner.ActiveSelf);
        rig.Manager.AddItem(Items.Herb);
        Assert.True(s.countText.Owner.ActiveSelf);
        Assert.True(s.border.Owner.ActiveSelf);
        Assert.Equal("2", s.countText.Text);
    }

    [Fact]
    public void A_full_hotbar_answers_false_changes_nothing_and_says_so_in_the_notification()
    {
        // Nothing here can take another apple or katana: both apple stacks are at 10, and every
        // other slot holds a different item or an unstackable one.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => SeedSlots(p, "Apple,10;Katana,1;Herb,10;Apple,10;Axe,1") });
        var before = rig.Contents();

        Assert.False(rig.Manager.AddItem(Items.Apple));
        Assert.False(rig.Manager.AddItem(Items.Katana));

        Assert.Equal(before, rig.Contents());
        Assert.Equal(new[] { "No room for Apple", "No room for Katana" }, rig.NotificationTexts());
        // The consumable slot is empty all along, and a refused apple must not end up there.
        Assert.Null(rig.Consumable.Item);
    }

    [Fact]
    public void Every_arrival_shows_a_notification_with_the_item_picture_and_name()
    {
        using var rig = HotbarRig.Build();
        rig.Manager.AddItem(Items.Herb);
        rig.Manager.AddItem(Items.Apple);
        Assert.Equal(new[] { "Herb", "Apple" }, rig.NotificationTexts());
        // Notifications are children in order of arrival, so child 1 belongs to the apple.
        // Comparing its sprite by reference catches a toast that kept the herb's picture.
        var toast = rig.Notes.GetChild(1).Owner.GetComponent<Lanternvale.Game.Story.NotificationUI>()!;
        Assert.Same(Items.Apple.sprite, toast.image!.Sprite);
    }

    /// <summary>
    /// A positive scroll lowers the index and a negative one raises it, one slot for 120 units,
    /// across indexes 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 120f, 4)]     // scroll up from the first slot wraps to the last
    [InlineData(4, -120f, 0)]    // scroll down from the last wraps to the first
    [InlineData(2, 120f, 1)]
    [InlineData(2, -120f, 3)]
    public void The_scroll_wheel_moves_the_selection_and_wraps(int from, float scroll, int expected)
    {
        using var rig = HotbarRig.Build();
        rig.Manager.ChangeSelectedSlot(from);
        rig.Scroll(scroll);
        Assert.Equal(expected, rig.Manager.selectedSlot);
        // All five slots are checked, so a slot left in the selected colour after the move fails
        // as well.
        for (int i = 0; i < 5; i++)
            Assert.Equal(i == expected ? rig.Slots[i].selectedColor : rig.Slots[i].notSelectedColor, rig.Slots[i].image!.Color);
    }

    [Fact]
    public void Of_two_slot_keys_in_one_frame_the_lower_wins_and_a_slot_key_beats_a_scroll()
    {
        using var rig = HotbarRig.Build();
        Assert.Equal(0, rig.Manager.selectedSlot);
        rig.Host.Press("<Keyboard>/4");
        rig.Host.Press("<Keyboard>/2");
        // Key 2 means index 1. If key 4 won, the result would be 3; if the scroll were applied on
        // top of key 2, it would be 2.
        rig.Host.Devices.Set("<Mouse>/scroll", new System.Numerics.Vector2(0, -120));
        rig.Frames();
        Assert.Equal(1, rig.Manager.selectedSlot);
        // Both held keys are let go first, so that the tap on 5 is the only slot key down.
        rig.Host.Release("<Keyboard>/4");
        rig.Host.Release("<Keyboard>/2");
        rig.TapKey("5");
        Assert.Equal(4, rig.Manager.selectedSlot);
    }

    [Fact]
    public void The_selected_picture_follows_the_selection_and_shows_the_empty_picture_on_an_empty_slot()
    {
        // The gap between the semicolons leaves slot 1 empty between two filled ones, so the
        // picture must change to the empty one and back again.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => SeedSlots(p, "Herb,2;;Katana,1") });
        Assert.Same(Items.Herb.sprite, rig.Hand.Sprite);
        rig.TapKey("2");
        Assert.Same(rig.Empty, rig.Hand.Sprite);
        rig.TapKey("3");
        Assert.Same(Items.Katana.sprite, rig.Hand.Sprite);
    }

    [Fact]
    public void Eating_the_last_apple_from_the_consumable_slot_raises_health_and_stamina_and_empties_it()
    {
        using var rig = HotbarRig.Build();
        // Placed directly with a count of 1, so that a single meal empties the slot.
        rig.Manager.SpawnNewItem(Items.Apple, rig.Consumable, 1);
        rig.Frames();
        // An apple gives 20 health and 15 stamina: 45 becomes 65 and 100 becomes 115. Starting at
        // 45 pushes health past its maximum of 50, which the later asserts rely on.
        rig.Health.currentHealth = 45;
        rig.Health.currentStamina = 100;

        rig.Host.Press("<Keyboard>/6");
        rig.Frames();
        // Raised past the maximum; the health component brings it down on its next frame.
        Assert.Equal(65, rig.Health.currentHealth);
        Assert.Equal(115, rig.Health.currentStamina);
        Assert.Null(rig.Consumable.Item);
        rig.Host.Release("<Keyboard>/6");
        rig.Frames();
        Assert.Equal(50, rig.Health.currentHealth);

        // Nothing left: the key eats nothing more.
        rig.TapKey("6");
        Assert.Equal(50, rig.Health.currentHealth);
    }

    /// <summary>
    /// Health starts at 10 so that two apples land exactly on the maximum, 10 to 30 to 50, and each
    /// one is visible in the figure.
    /// </summary>
    [Fact]
    public void The_use_key_eats_one_of_the_selected_stack_and_the_last_one_leaves_the_empty_picture()
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => SeedSlots(p, "Apple,2") });
        rig.Health.currentHealth = 10;
        rig.TapKey("u");
        Assert.Equal("Apple x1 | - | - | - | -", rig.Contents());
        Assert.Equal(30, rig.Health.currentHealth);
        rig.TapKey("u");
        Assert.Equal("- | - | - | - | -", rig.Contents());
        Assert.Equal(50, rig.Health.currentHealth);
        // One more frame before the picture is read, so that it can follow the slot that has just
        // been emptied.
        rig.Frames();
        Assert.Same(rig.Empty, rig.Hand.Sprite);
    }

    /// <summary>
    /// Outside a safe zone durability 1 drops to 0 and the weapon goes, while 2 drops to 1 and it
    /// stays. Inside one, even a weapon with 1 left survives.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "- | - | - | - | -")]
    [InlineData(true, 1, "Katana x1 | - | - | - | -")]
    [InlineData(false, 2, "Katana x1 | - | - | - | -")]
    public void A_swing_wears_the_weapon_outside_a_safe_zone_and_a_worn_out_one_is_gone(bool safe, int durability, string expected)
    {
        using var rig = HotbarRig.Build(new RigOptions { SafeZone = safe });
        rig.Manager.AddItem(Items.Katana);
        rig.StackAt(0)!.durability = durability;

        // The swing that breaks the weapon still returns it, so a caller can act on that last
        // swing.
        Assert.Same(Items.Katana, rig.Manager.UseWeapon(true));
        rig.Frames();

        Assert.Equal(expected, rig.Contents());
        // Skipped when the slot is empty, as it is for the weapon that wore out.
        if (rig.StackAt(0) is { } s) Assert.Equal(safe ? durability : durability - 1, s.durability);
    }

    /// <summary>
    /// Each item meets the action that must not touch it: the axe is both eaten and swung and keeps
    /// its 30 durability, the fangs are eaten and stay at three, and the apples are swung and stay
    /// at two.
    /// </summary>
    [Fact]
    public void Tools_and_loot_are_not_used_up_and_food_is_not_worn()
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => SeedSlots(p, "Axe,1;Fang,3;Apple,2") });
        rig.Manager.GetSelectedItem(true);
        rig.Manager.UseWeapon(true);
        rig.Manager.ChangeSelectedSlot(1);
        rig.Manager.GetSelectedItem(true);
        rig.Manager.ChangeSelectedSlot(2);
        rig.Manager.UseWeapon(true);
        Assert.Equal("Axe x1 | Fang x3 | Apple x2 | - | -", rig.Contents());
        Assert.Equal(30, rig.StackAt(0)!.durability);
    }

    [Fact]
    public void An_empty_consumable_slot_answers_none_and_a_non_food_there_is_not_eaten()
    {
        using var rig = HotbarRig.Build();
        Assert.Null(rig.Manager.SelectedItemConsumsion(true));
        rig.Manager.SpawnNewItem(Items.Fang, rig.Consumable, 2);
        // The item is returned even though it is not eaten, so a non-null answer does not mean
        // something was consumed. The unchanged count of 2 is what proves it.
        Assert.Same(Items.Fang, rig.Manager.SelectedItemConsumsion(true));
        Assert.Equal(2, rig.Consumable.Item!.Count);
    }
}
