/*
 * Feeds gamepad controls into the rig's devices and checks that the player's velocity and facing
 * match what the same moves give elsewhere: 10 units a second, signed by direction.
 */
using System.Numerics;

namespace Lanternvale.Game.Tests.Players;

/// <summary>The gamepad plays the same moves: the left stick runs, the dpad climbs.</summary>
public class GamepadTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_left_stick_runs_and_turns_the_player(float x)
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        rig.Host.Devices.Set("<Gamepad>/leftStick", new Vector2(x, 0f));
        rig.StepSeconds(0.5f);
        Assert.Equal(10f * x, rig.Velocity.X, 2);
        Assert.Equal(x > 0, rig.Movement.isFacingRight);

        rig.Host.Devices.Set("<Gamepad>/leftStick", Vector2.Zero);
        // Two frames after the stick is centred the speed is already 0, so a run ends without a
        // glide.
        rig.Step(2);
        Assert.Equal(0f, rig.Velocity.X, 2);
    }

    [Theory]
    [InlineData("up", 1f)]
    [InlineData("down", -1f)]
    public void The_dpad_climbs_a_wall(string direction, float sign)
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            // The wall's near face is at x = 0.55, right beside a player at x = 0, and the feet
            // start at 9 so there is room to climb both ways.
            l.Box("Wall", GameLayers.Wall, 0.55f, 0f, 1.55f, 30f);
        }, new PlayerSetup { Feet = new Vector2(0f, 9f) });
        rig.Step(2);
        rig.Host.Press("<Gamepad>/dpad/" + direction);
        rig.Step(3);
        Assert.Equal(10f * sign, rig.Velocity.Y, 2);
    }
}
