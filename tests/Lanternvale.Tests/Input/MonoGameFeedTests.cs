/*
 * Feeds hand-built keyboard and pad states to MonoGameInputFeed and checks what comes out as
 * actions, rumble calls and the choice of active pad. Each test feeds its states first and then
 * calls Update with a growing running time, after which the actions can be read. No window is
 * needed, and the vibration call is replaced by a recording one.
 */
using System.Numerics;
using Lanternvale.Engine.Desktop.Input;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Input;
using Microsoft.Xna.Framework.Input;

namespace Lanternvale.Tests.Input;

/// <summary>The window's device feed, given device states as the framework reports them.</summary>
public class MonoGameFeedTests
{
    /// <summary>
    /// Move and Jump are the only actions enabled here, so a test that reads another one has to
    /// enable it first.
    /// </summary>
    static (InputSystem input, MonoGameInputFeed feed, PlayerInputController player) Setup()
    {
        var input = new InputSystem();
        var feed = new MonoGameInputFeed(window: null);
        GamepadDefaults.Apply(input);
        var player = new PlayerInputController(input);
        player.Controller.Move.Enable();
        player.Controller.Jump.Enable();
        return (input, feed, player);
    }

    [Fact]
    public void Real_keys_drive_the_actions()
    {
        var (input, feed, player) = Setup();
        feed.FeedKeyboard(input, new KeyboardState(Keys.D, Keys.Space));
        input.Update(0.016);
        Assert.Equal(1f, player.Controller.Move.ReadValue<Vector2>().X);
        Assert.True(player.Controller.Jump.Triggered);

        // An empty state after one with keys down is what releases them.
        feed.FeedKeyboard(input, new KeyboardState());
        input.Update(0.033);
        Assert.Equal(0f, player.Controller.Move.ReadValue<Vector2>().X);
    }

    [Fact]
    public void A_scripted_press_holds_until_the_real_key_changes()
    {
        var (input, feed, player) = Setup();
        feed.FeedKeyboard(input, new KeyboardState());
        input.Update(0.016);

        input.Virtual.Press("<Keyboard>/a");
        for (int frame = 0; frame < 5; frame++)
        {
            // The feed passes on changes between real states. Empty after empty is no change, so
            // the scripted key stays down and Move stays at -1.
            feed.FeedKeyboard(input, new KeyboardState());   // nothing real happens
            input.Update(0.016 * (frame + 2));
            Assert.Equal(-1f, player.Controller.Move.ReadValue<Vector2>().X);
        }

        // The real key going down and up again takes over.
        feed.FeedKeyboard(input, new KeyboardState(Keys.A));
        // The real key has to be seen down in one update before its release counts as a change
        // that can end the scripted press.
        input.Update(0.2);
        feed.FeedKeyboard(input, new KeyboardState());
        input.Update(0.25);
        Assert.Equal(0f, player.Controller.Move.ReadValue<Vector2>().X);
    }

    /// <summary>
    /// A state built from its parts counts as connected, whereas a default GamePadState reads as
    /// unplugged. The tests use that difference to pull a pad out.
    /// </summary>
    static GamePadState Pad(Buttons buttons = 0, float leftX = 0f) =>
        new(new GamePadThumbSticks(new Microsoft.Xna.Framework.Vector2(leftX, 0f), Microsoft.Xna.Framework.Vector2.Zero),
            new GamePadTriggers(0f, 0f), new GamePadButtons(buttons), new GamePadDPad());

    [Fact]
    public void What_the_engine_asks_of_a_pads_motors_reaches_the_vibration_call_once_per_change()
    {
        var (input, feed, _) = Setup();
        var asked = new List<(int Slot, float Low, float High)>();
        // Records each request in place of driving real motors, and returns true to report
        // success.
        feed.SetVibration = (slot, low, high) => { asked.Add((slot, low, high)); return true; };
        feed.FeedGamepad(input, 1, Pad(), "Pad", PadFamily.PlayStation);
        input.Update(0.1);
        // The pad was fed in slot 1 but is the only one, so it is first in the list. The vibration
        // call still gets the slot number, 1.
        var pad = input.Devices.Gamepads[0];
        Assert.Equal(PadFamily.PlayStation, pad.Family);

        pad.Rumble(0.5f, 0.25f, 0.2f);
        for (int frame = 0; frame < 3; frame++) feed.ApplyRumble(1);   // the same ask is handed on once
        Assert.Equal([(1, 0.5f, 0.25f)], asked);

        // The rumble was asked for at 0.1 and lasts 0.2, so it ends at 0.3 and this update at 0.35
        // is past it.
        input.Update(0.35);   // past its time: the motors stop
        feed.ApplyRumble(1);
        Assert.Equal([(1, 0.5f, 0.25f), (1, 0f, 0f)], asked);

        pad.Rumble(1f, 1f, 5f);
        feed.ApplyRumble(1);
        feed.FeedGamepad(input, 1, new GamePadState());   // unplugged while shaking
        feed.ApplyRumble(1);
        // This rumble would have run for 5, so the closing zero can only come from the unplugging.
        Assert.Equal((1, 0f, 0f), asked[^1]);
    }

    /// <summary>
    /// Virtual and Unknown controllers fall back to the Generic family, whose buttons are the
    /// neutral ones.
    /// </summary>
    public static TheoryData<Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType, PadFamily> Families => new()
    {
        { Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType.XboxOne, PadFamily.Xbox },
        { Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType.Xbox360, PadFamily.Xbox },
        { Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType.PS5, PadFamily.PlayStation },
        { Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType.SwitchPro, PadFamily.Nintendo },
        { Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType.Virtual, PadFamily.Generic },
        { Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType.Unknown, PadFamily.Generic },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void The_kind_of_controller_names_the_family_of_its_buttons(Lanternvale.Engine.Desktop.Host.SdlNative.ControllerType type, PadFamily family) =>
        Assert.Equal(family, MonoGameInputFeed.FamilyOf(type));

    [Fact]
    public void With_two_pads_the_one_used_last_plays()
    {
        var (input, feed, player) = Setup();
        // Both pads are fed before the one update. The second is at rest, so being fed last does
        // not make it the active pad.
        feed.FeedGamepad(input, 0, Pad(leftX: 1f));
        feed.FeedGamepad(input, 1, Pad());
        input.Update(0.1);
        Assert.Equal(1f, player.Controller.Move.ReadValue<Vector2>().X, 3);

        // the second pad's stick, pushed the other way, takes over at once; the first one's held stick counts no more
        feed.FeedGamepad(input, 1, Pad(leftX: -1f));
        input.Update(0.2);
        Assert.Equal(-1f, player.Controller.Move.ReadValue<Vector2>().X, 3);
        Assert.Same(input.Devices.Gamepads[1], input.Devices.ActiveGamepad);
        feed.FeedGamepad(input, 1, Pad());
        input.Update(0.3);
        // The first pad was last fed with its stick fully right, so a reading of 0 shows that the
        // held stick is ignored while the second pad is active.
        Assert.Equal(0f, player.Controller.Move.ReadValue<Vector2>().X, 3);

        // a jump on the first pad hands it back, the jump counting in the same frame
        feed.FeedGamepad(input, 0, Pad(Buttons.A, leftX: 1f));
        input.Update(0.4);
        Assert.True(player.Controller.Jump.Triggered);
        Assert.Equal(1f, player.Controller.Move.ReadValue<Vector2>().X, 3);

        // unplugging the pad in use leaves the other one playing
        feed.FeedGamepad(input, 0, new GamePadState());
        feed.FeedGamepad(input, 1, Pad(leftX: -0.8f));
        input.Update(0.5);
        // A stick at -0.8 is expected to read as a full -1, so Move does not pass on the partial
        // push.
        Assert.Equal(-1f, player.Controller.Move.ReadValue<Vector2>().X, 3);
    }
}
