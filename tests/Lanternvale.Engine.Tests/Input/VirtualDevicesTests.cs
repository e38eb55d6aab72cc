/*
 * Checks that the virtual devices refuse paths and values they cannot apply, and that accepted
 * input shows in the device state from the next update on. Tests send input through the rig's
 * virtual devices, step the rig, then read the result from the system's real device objects. xUnit
 * creates a new instance for each test case, so each starts with its own rig and a clock at zero.
 */
using System.Numerics;
using Lanternvale.Engine.Input;

namespace Lanternvale.Engine.Tests.Input;

public class VirtualDevicesTests
{
    private readonly InputRig _rig = new();

    [Theory]
    [InlineData("<Keyboard>/spacebar")]
    [InlineData("<Wheel>/button")]
    [InlineData("not a path")]
    public void Paths_that_name_nothing_are_refused(string path) =>
        Assert.Throws<ArgumentException>(() => _rig.Devices.Press(path));

    [Fact]
    public void Values_of_the_wrong_kind_are_refused()
    {
        // The path names a real control, so it is the kind that is refused: a stick takes a
        // vector, while its left direction can be pressed, as a later test does.
        Assert.Throws<ArgumentException>(() => _rig.Devices.Press("<Gamepad>/leftStick"));
        Assert.Throws<ArgumentException>(() => _rig.Devices.Set("<Keyboard>/a", new Vector2(1, 0)));
    }

    [Fact]
    public void Device_state_changes_at_the_next_update_and_edges_last_one_frame()
    {
        var space = _rig.System.Devices.Keyboard.GetKey("space")!;
        _rig.Devices.Press("<Keyboard>/space");
        Assert.False(space.IsPressed);
        _rig.Step();
        Assert.True(space.IsPressed);
        Assert.True(space.WasPressedThisFrame);
        // No second press is sent: the key stays held by itself and only the edge flag clears.
        _rig.Step();
        Assert.True(space.IsPressed);
        Assert.False(space.WasPressedThisFrame);
        _rig.Devices.Release("<Keyboard>/space");
        _rig.Step();
        Assert.True(space.WasReleasedThisFrame);
    }

    [Fact]
    public void Setting_a_stick_direction_moves_the_stick_and_a_dpad_vector_moves_its_buttons()
    {
        _rig.Devices.Press("<Gamepad>/leftStick/left");
        _rig.Devices.Set("<Gamepad>/dpad", new Vector2(0, 1));
        _rig.Step();
        var pad = _rig.System.Devices.Gamepads[0];
        Assert.Equal(new Vector2(-1, 0), pad.LeftStick.Value);
        Assert.True(pad.Dpad.Up.IsPressed);
        Assert.False(pad.Dpad.Right.IsPressed);
        // The vector (0, 1) presses up alone, and the pad's Y axis reads 1 from it.
        Assert.Equal(1f, pad.Dpad.Y.Value);
    }

    [Fact]
    public void Typed_text_is_there_for_one_frame()
    {
        _rig.Devices.Type("Ayu");
        _rig.Step();
        Assert.Equal("Ayu", _rig.System.Devices.Keyboard.TypedThisFrame.ToString());
        // A step without new typing empties the text again.
        _rig.Step();
        Assert.Equal(0, _rig.System.Devices.Keyboard.TypedThisFrame.Length);
    }
}
