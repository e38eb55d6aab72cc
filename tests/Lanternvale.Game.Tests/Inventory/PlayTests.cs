/*
 * Plays the hotbar inventory through a running scene: items fall onto the player's body, are
 * eaten, chosen or dragged, and the tests read what changed. Each test builds its own HotbarRig,
 * optionally seeding slots before the load, then steps the host and compares the text from
 * Contents() and the notifications. Pickup and Floor set up the physics side, and the tag given to
 * Floor decides whether the body counts as the player. The last test keeps notifications and a
 * drag alive while it measures the memory allocated per frame.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Inventory;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Tests.Inventory;

public class PlayTests
{
    /// <summary>
    /// The object has a real body and collider, so it reaches the player by falling and touching,
    /// not by a direct call. The references in Item are set by hand because no authored scene fills
    /// them here.
    /// </summary>
    static Item Pickup(HotbarRig rig, ItemSO item, Vector2 at, string name = "Pickup")
    {
        var o = rig.Runtime.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var body = o.AddComponent<PhysicsBody>();
        var collider = o.AddComponent<BoxCollider>();
        collider.Size = new Vector2(0.5f, 0.5f);
        var pickup = o.AddComponent<Item>();
        pickup.item = item;
        pickup.rb = body;
        pickup.collider = collider;
        return pickup;
    }

    static void Floor(HotbarRig rig, string tag)
    {
        // The player's body is the floor the pickups fall on, with two colliders as the real one has.
        rig.PlayerObj.Tag = tag;
        // Neither box is given an offset, so their tops differ by 0.1 (half of 1 against half of
        // 0.8). One falling pickup can therefore touch both.
        var main = rig.PlayerObj.AddComponent<BoxCollider>();
        main.Size = new Vector2(20f, 1f);
        var second = rig.PlayerObj.AddComponent<BoxCollider>();
        second.Size = new Vector2(20f, 0.8f);
    }

    [Fact]
    public void A_pickup_the_player_touches_is_added_once_shown_and_removed()
    {
        using var rig = HotbarRig.Build();
        Floor(rig, "Player");
        var apple = Pickup(rig, Items.Apple, new Vector2(0, 2));
        // 1.5 seconds of stepping covers the fall from height 2 and the touch.
        rig.Host.StepSeconds(1.5f);

        Assert.False(apple.Owner.Exists());
        // With two colliders on the player, a pickup counted per collider would show as "Apple x2"
        // or as a second notification.
        Assert.Equal("Apple x1 | - | - | - | -", rig.Contents());
        Assert.Equal(new[] { "Apple" }, rig.NotificationTexts());
    }

    /// <summary>
    /// Counts trigger entries so the demo test can prove that the meeting took place. Without that
    /// proof an empty hotbar would also pass if the area had missed the player.
    /// </summary>
    sealed class Entries : Component
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
    }

    [Fact]
    public void A_demo_list_of_items_gives_nothing_to_the_player_who_walks_into_it()
    {
        using var rig = HotbarRig.Build();
        Floor(rig, "Player");
        var o = rig.Runtime.CreateObject("Demo");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<PhysicsBody>();
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var demo = o.AddComponent<DemoScript>();
        demo.items = new[] { Items.Apple, Items.Herb };
        var entries = o.AddComponent<Entries>();
        rig.Host.StepSeconds(1.5f);

        Assert.True(entries.Count > 0, "the area never met the player");
        Assert.Equal("- | - | - | - | -", rig.Contents());
        Assert.Empty(rig.NotificationTexts());
        Assert.True(o.Exists());
        Assert.Equal(new[] { Items.Apple, Items.Herb }, demo.items);
    }

    [Fact]
    public void Something_other_than_the_player_does_not_collect_a_pickup()
    {
        using var rig = HotbarRig.Build();
        // The tag is what differs from the collecting test; the fall and the touch are the same.
        Floor(rig, "Untagged");
        var herb = Pickup(rig, Items.Herb, new Vector2(0, 2));
        rig.Host.StepSeconds(1.5f);
        Assert.True(herb.Owner.Exists());
        Assert.Equal("- | - | - | - | -", rig.Contents());
    }

    [Fact]
    public void With_no_room_the_pickup_stays_in_the_world_so_nothing_is_lost()
    {
        // One Katana in each of the five slots leaves neither an empty slot nor a Herb stack to
        // add to.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => HotbarTests.SeedSlots(p, "Katana,1;Katana,1;Katana,1;Katana,1;Katana,1") });
        Floor(rig, "Player");
        var herb = Pickup(rig, Items.Herb, new Vector2(0, 2));
        rig.Host.StepSeconds(1.5f);
        Assert.True(herb.Owner.Exists());
        // One refusal gives one message, even though the player has two colliders.
        Assert.Equal(new[] { "No room for Herb" }, rig.NotificationTexts());

        // Room made: the next touch takes it.
        rig.Drag(rig.SlotCentre(0), rig.BinCentre);
        // The herb has already met the player, so it is lifted back to its starting height with
        // its speed cleared, and a new fall brings a new touch.
        herb.Transform.Position = new Vector3(0, 2, 0);
        herb.rb!.Velocity = Vector2.Zero;
        rig.Host.StepSeconds(1.5f);
        Assert.False(herb.Owner.Exists());
        // Dragging slot 0 to the bin freed that slot, and the herb lands there while the other
        // four stay put.
        Assert.Equal("Herb x1 | Katana x1 | Katana x1 | Katana x1 | Katana x1", rig.Contents());
    }

    [Fact]
    public void Eating_a_tool_or_loot_through_the_consumption_changes_nothing()
    {
        using var rig = HotbarRig.Build();
        rig.Health.currentHealth = 20;
        var eat = rig.Manager.GetComponent<ItemConsumsion>()!;
        eat.UpdateStatPlayer(Items.Axe);
        eat.UpdateStatPlayer(Items.Fang);
        Assert.Equal(20, rig.Health.currentHealth);
        // A consumable with negative health does take effect, 20 - 5 = 15, which shows that the
        // two calls before it were ignored because of the item's type and not because the method
        // did nothing.
        eat.UpdateStatPlayer(Items.Make("Rotten", ItemSO.ItemType.Consumsion, health: -5, stamina: -10));
        Assert.Equal(15, rig.Health.currentHealth);
    }

    /// <summary>
    /// Each crouching row expects "start", whatever is selected. The safe zone is tried with the
    /// Katana, where it turns "War" into "Normal".
    /// </summary>
    [Theory]
    // selected, safe zone, crouching -> the set on the player
    [InlineData("Katana", false, false, "War")]
    [InlineData("Katana", false, true, "start")]   // crouching: the crouch set stays
    [InlineData("Katana", true, false, "Normal")]
    [InlineData("Apple", false, false, "Normal")]
    [InlineData("Axe", false, false, "Normal")]
    [InlineData("Apple", false, true, "start")]    // food and tools leave the crouch set alone too
    [InlineData("Fang", false, false, "start")]    // loot changes nothing
    [InlineData("", false, false, "Normal")]
    [InlineData("", false, true, "start")]
    [InlineData("Blade", false, false, "start")]   // a weapon that is not a katana keeps the set
    public void The_selected_item_chooses_the_players_animation_set(string selected, bool safe, bool crouching, string expected)
    {
        var blade = Items.Make("Blade", ItemSO.ItemType.Weapon, stackable: false, durability: 5);
        blade.weapon = (ItemSO.Weapon)1;
        using var rig = HotbarRig.Build(new RigOptions { SafeZone = safe, Animation = true });
        rig.PlayerObj.AddComponent<PhysicsBody>();
        var hub = rig.PlayerObj.AddComponent<PlayerHub>();
        hub.Disable();   // only its flags matter here
        hub.isCrouch = crouching;
        // Blade is made in this test, so it is spawned directly; the other names are looked up in
        // Items.All. An empty name spawns nothing and leaves the selected slot empty.
        if (selected == "Blade") rig.Manager.SpawnNewItem(blade, rig.Slots[0], 1);
        else if (selected.Length > 0) rig.Manager.SpawnNewItem(Items.All.Find(i => i.Name == selected)!, rig.Slots[0], 1);
        // Starting from the crouch set makes "no change" visible: a row expecting "start" passes
        // only if the set is still this one after the frames.
        rig.Anim!.OverrideSet = rig.CrouchSet;

        rig.Frames(2);

        var want = expected switch { "War" => rig.WarSet, "Normal" => rig.NormalSet, _ => rig.CrouchSet };
        Assert.Same(want, rig.Anim.OverrideSet);
    }

    [Fact]
    public void A_frame_with_a_full_hotbar_notifications_on_screen_and_a_drag_in_progress_allocates_nothing()
    {
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => HotbarTests.SeedSlots(p, "Apple,10;Herb,7;Katana,1;Axe,1;Fang,3") });
        // Each of these two calls raises one notification, which gives the two counted at the end.
        rig.Manager.AddItem(Items.Herb);
        rig.Manager.AddItem(Items.Apple);
        rig.Runtime.Time.TimeScale = 0f;   // the toasts stay on screen while we measure
        var from = rig.SlotCentre(1);
        rig.MouseTo(from);
        rig.Frames();
        rig.Host.Press("<Mouse>/leftButton");
        rig.Frames();
        // The button is held from slot 1 while the pointer moves as far as (108, -45) from it, so
        // a drag is under way before measuring. The alternating scroll also exercises the wheel
        // input on the way.
        for (int i = 0; i < 10; i++)
        {
            rig.MouseTo(from + new Vector2(12 * i, -5 * i));
            rig.Host.Devices.Set("<Mouse>/scroll", new Vector2(0, i % 2 == 0 ? 120 : -120));
            rig.Frames();
        }
        Assert.NotNull(rig.Runtime.UI.Dragged);

        // One unmeasured round comes first, so that one-time allocations do not count. Each round
        // moves the pointer from (120, -50) out to at most 237 across and 69 down, relative to
        // slot 1.
        long allocated = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                rig.MouseTo(from + new Vector2(120 + (i % 40) * 3, -50 - (i % 20)));
                rig.Host.Devices.Set("<Mouse>/scroll", new Vector2(0, i % 2 == 0 ? 120 : -120));
                rig.Frames();
            }
        }, warmupRounds: 1);

        // Both notifications and the drag must have lasted through the measuring, otherwise the
        // zero would describe a lighter frame than the one named.
        Assert.Equal(2, rig.NotificationTexts().Count);
        Assert.NotNull(rig.Runtime.UI.Dragged);
        Assert.Equal(0, allocated);
    }
}

