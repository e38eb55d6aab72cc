/*
 * Plays the Forest with on-screen controls, using simulated fingers and the mouse, and checks both
 * the controls' own state and the player's movement. Forest sets the touch preferences before the
 * scene loads, Controls finds the component, and Middle and Button turn its rectangles and
 * captions into places to touch. Input set on the host is only seen once frames are stepped, so
 * each touch, slide or lift is followed by a step before anything is asserted.
 */
using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;

namespace Lanternvale.Tests.Input;

public class TouchControlsTests
{
    static TestHost Forest(bool touch = true)
    {
        var host = new TestHost();
        if (touch)
        {
            // Both preferences are written before registration so that the scene comes up in touch
            // play; with touch false neither is set.
            host.Prefs.SetInt("HasChosen", 1);
            host.Prefs.SetInt("Touchscreen", 1);
        }
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Centre of the rectangle in screen coordinates, the same space the simulated touches and
    /// mouse position use.
    /// </summary>
    static Vector2 Middle(Lanternvale.Engine.UI.UiRect r) => new(r.ScreenRect.X + r.ScreenRect.Width / 2f, r.ScreenRect.Y + r.ScreenRect.Height / 2f);

    static TouchControls Controls(TestHost host) => host.Runtime.FindFirst<TouchControls>()!;

    [Fact]
    public void Shown_in_touch_play_only()
    {
        using (var host = Forest(touch: false)) Assert.False(Controls(host).root.ActiveSelf);
        using (var host = Forest())
        {
            var c = Controls(host);
            Assert.True(c.root.ActiveSelf, "hidden in touch play");
            Assert.True(c.pad.ScreenRect.Width > 0, $"pad at {c.pad.ScreenRect}");
        }
    }

    [Fact]
    public void A_finger_on_the_pad_runs_the_player()
    {
        using var host = Forest();
        var c = Controls(host);
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        var pad = c.pad.ScreenRect;
        // One pixel inside the pad's right edge: on a pad 200 wide that is 99 right of the centre.
        // The stick must then read fully right, exactly (1, 0).
        host.Devices.Touch(0, Middle(c.pad) + new Vector2(pad.Width / 2f - 1f, 0f));
        host.Step(10);
        Assert.Equal(new Vector2(1f, 0f), c.Stick);
        Assert.True(movement.rb.Velocity.X > 5f, $"velocity {movement.rb.Velocity}");
    }

    /// <summary>
    /// Buttons are told apart by their owner's name, and the index found is what IsHeld takes.
    /// </summary>
    static int Button(TouchControls c, string caption) => Array.FindIndex(c.buttons, b => b.Owner.Name == caption);

    [Fact]
    public void A_finger_that_slides_off_a_button_lets_go_and_one_that_slides_on_presses_nothing()
    {
        using var host = Forest();
        var c = Controls(host);
        int j = Button(c, "Jump");
        var on = Middle(c.buttons[j]);
        var off = new Vector2(640, 200);

        host.Devices.Touch(0, on);
        host.Step(2);
        Assert.True(c.IsHeld(j));
        // The same finger, id 0, moves off without lifting, so the hold must end through the slide
        // alone.
        host.Devices.Touch(0, off);
        host.Step(2);
        Assert.False(c.IsHeld(j));
        host.Devices.Lift(0);
        host.Step();

        // A second finger lands away from the button first. Sliding onto it must not count as a
        // press, because the touch did not begin there.
        host.Devices.Touch(1, off);
        host.Step();
        host.Devices.Touch(1, on);
        host.Step(2);
        Assert.False(c.IsHeld(j));
        host.Devices.Lift(1);
    }

    [Fact]
    public void The_mouse_works_the_buttons_where_there_is_no_touch_screen()
    {
        using var host = Forest();
        var c = Controls(host);
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        // The pointer is placed before the button goes down, so the press begins on the Jump
        // button.
        host.Devices.Set("<Mouse>/position", Middle(c.buttons[Button(c, "Jump")]));
        host.Press("<Mouse>/leftButton");
        host.Step(6);
        Assert.True(movement.rb.Velocity.Y > 1f, $"velocity {movement.rb.Velocity}");
        host.Release("<Mouse>/leftButton");
    }

    [Fact]
    public void Leaving_touch_play_mid_press_leaves_nothing_held()
    {
        using var host = Forest();
        var c = Controls(host);
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        host.Devices.Touch(0, Middle(c.pad) + new Vector2(c.pad.ScreenRect.Width / 2f - 1f, 0f));
        host.Step(10);
        Assert.True(movement.rb.Velocity.X > 5f);

        // The finger is still down on the pad here. Switching the preference off must hide the
        // controls, stop the player and remove the gamepad named PadName from the device list,
        // with no lift to help.
        host.Prefs.SetInt("Touchscreen", 0);
        host.Step(10);
        Assert.False(c.root.ActiveSelf);
        Assert.InRange(movement.rb.Velocity.X, -0.01f, 0.01f);
        Assert.DoesNotContain(host.Runtime.Input.Devices.Gamepads, p => p.DisplayName == TouchControls.PadName);
    }

    [Fact]
    public void Hidden_while_a_panel_is_open()
    {
        using var host = Forest();
        var c = Controls(host);
        host.Tap("<Keyboard>/escape");
        host.Step();
        Assert.False(c.root.ActiveSelf);
        // The same key closes what it opened, and the controls must come back with it.
        host.Tap("<Keyboard>/escape");
        host.Step();
        Assert.True(c.root.ActiveSelf);
    }
}
