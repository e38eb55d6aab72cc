/*
 * Plays by touch on real scenes, placing numbered fingers with Input.Virtual at positions read
 * from the controls' own screen rectangles. Touch prepares a host whose preferences already choose
 * touch play. One test holds finger 0 on the pad while finger 1 jumps a pit; the other taps a
 * hotbar slot. A finger stays down until Lift is called with its number, so the steps between the
 * two calls are how long it is held.
 */
using System.Numerics;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;

namespace Lanternvale.Tests.Input;

/// <summary>Touch play on the real content: two fingers at once, and a tap on the hotbar.</summary>
public class TouchPlayTests
{
    static TestHost Touch(string scene)
    {
        var host = new TestHost();
        // Stored before the content is registered and the scene loaded, so the scene starts in
        // touch play without a first touch.
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        host.Prefs.SetInt(PrefKeys.Touchscreen, 1);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(5);
        return host;
    }

    static Vector2 Centre(Lanternvale.Engine.UI.UiRect r) => r.ScreenRect.Center;

    [Fact]
    public void One_finger_runs_on_the_pad_while_another_jumps_the_first_forest_pit()
    {
        using var host = Touch("Forest");
        var controls = host.Runtime.FindFirst<TouchControls>()!;
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded && movement.Enabled, 3f));
        float floor = movement.Transform.Position.Y;
        var pad = controls.pad.ScreenRect;
        // The button is found by the name that ControlLabels gives the jump action, so the test
        // and the prompts agree on which one it is.
        var jump = controls.buttons.First(b => b.Owner.Name == ControlLabels.TouchButtons["Controller/Jump"]);

        // finger 0 holds the pad to the right the whole way
        host.Runtime.Input.Virtual.Touch(0, new Vector2(pad.Right - 2f, pad.Y + pad.Height / 2f));
        Assert.True(host.StepUntil(() => movement.Transform.Position.X > 20.4f, 5f), "never ran to the pit");
        // Full running speed, to one decimal, shows that the jump starts from a steady run.
        Assert.Equal(movement.movementSpeed, movement.rb.Velocity.X, 1);

        // finger 1 taps Jump while finger 0 stays down: the run goes on through the jump
        host.Runtime.Input.Virtual.Touch(1, Centre(jump));
        host.Step(2);
        host.Runtime.Input.Virtual.Lift(1);
        // Checked after finger 1 has come and gone: finger 0 must still hold the stick nearly full
        // right.
        Assert.True(controls.Stick.X > 0.9f, "the pad let go when the second finger came down");
        bool fell = false;
        Assert.True(host.StepUntil(() =>
        {
            // Once set, this stays set, so a drop of more than half a unit below the starting
            // floor counts even if the player later stands past the pit.
            fell |= movement.Transform.Position.Y < floor - 0.5f;
            return movement.isGrounded && movement.Transform.Position.X > 24f;
        }, 3f), $"never landed past the pit; at {movement.Transform.Position}");
        Assert.False(fell, "fell into the pit");
        host.Runtime.Input.Virtual.Lift(0);
    }

    [Fact]
    public void A_tap_on_a_hotbar_slot_selects_it()
    {
        using var host = Touch("House");
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        var data = host.Runtime.Instances.Get<DataAssetCatalog>()!;
        hotbar.SpawnNewItem(data.Get<ItemSO>("Apple"), hotbar.inventorySlots[3]!, 1);
        host.Step();
        // Guards the test: if slot 3 were already selected, the tap would prove nothing.
        Assert.NotEqual(3, hotbar.selectedSlot);

        var slot = hotbar.inventorySlots[3]!.GetComponent<Lanternvale.Engine.UI.UiRect>()!;
        host.Runtime.Input.Virtual.Touch(0, Centre(slot));
        host.Step(2);
        host.Runtime.Input.Virtual.Lift(0);
        host.Step(2);
        Assert.Equal(3, hotbar.selectedSlot);
        // Selecting must also update the hotbar's image to the sprite of the item in that slot,
        // the Apple placed above.
        Assert.Same(hotbar.inventorySlots[3]!.Item!.item!.sprite, hotbar.image!.Sprite);
    }
}
