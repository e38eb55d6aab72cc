/*
 * Plays "Forest" with pad controls alone and checks item use, the hotbar and the two panels. Each
 * test builds its own host through Forest(), sends a control and steps a frame before looking at
 * the result.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Input;

/// <summary>What the pad does beyond moving: the rest of play, pressed on a pad alone in "Forest".</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// The caller owns the host and must dispose of it. The three frames let the scene start before
    /// input arrives.
    /// </summary>
    static TestHost Forest()
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step(3);
        return host;
    }

    [Theory]
    [InlineData("<Gamepad>/rightTrigger")]
    [InlineData("<Gamepad>/buttonNorth")]
    public void The_trigger_or_north_uses_the_selected_item(string control)
    {
        using var host = Forest();
        var attack = host.Runtime.FindFirst<PlayerAttack>()!;
        host.Press(control);
        host.Step();
        Assert.True(attack.Player.Controller.Use.Triggered);
    }

    [Fact]
    public void The_shoulders_step_the_hotbar_round()
    {
        using var host = Forest();
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        // Read from the inventory, so the wrap below holds for any number of slots above one.
        int count = hotbar.inventorySlots.Length;
        Assert.Equal(0, hotbar.selectedSlot);
        host.Tap("<Gamepad>/rightShoulder");
        host.Step();
        Assert.Equal(1, hotbar.selectedSlot);
        host.Tap("<Gamepad>/leftShoulder");
        host.Step();
        host.Tap("<Gamepad>/leftShoulder");
        host.Step();
        // From slot 1 the first left press goes to 0 and the second wraps to the last slot.
        Assert.Equal(count - 1, hotbar.selectedSlot);
    }

    [Theory]
    [InlineData("<Gamepad>/start", "settings")]
    [InlineData("<Gamepad>/select", "stats")]
    public void Start_and_select_open_their_panels_and_stop_time(string control, string panel)
    {
        using var host = Forest();
        var shell = host.Runtime.FindFirst<PlayerContainer>()!;
        host.Tap(control);
        host.Step();
        var shown = panel == "settings" ? shell.settingUI.Owner : shell.playerStatUI.Owner;
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(0f, host.Time.TimeScale);
        // The same control closes its panel again, and time must return to full speed with it.
        host.Tap(control);
        host.Step();
        Assert.False(shell.playerUI.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
