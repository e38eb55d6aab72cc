/*
 * Checks the player's jump: its height, the number of air jumps, the block against a wall and the
 * freeze through the hub. Each test builds its own rig, usually lets the player settle, presses
 * keys through the rig and then reads movement, physics and animation state. Simulated time moves
 * on with the rig's calls, so the place of an assertion between them decides which frame it sees.
 */
using System.Numerics;

namespace Lanternvale.Game.Tests.Players;

public class JumpTests
{
    static PlayerRig OnFloor(int amountOfJump) =>
        PlayerRig.Build(l => l.Floor(), new PlayerSetup { AmountOfJump = amountOfJump });

    [Fact]
    public void A_ground_jump_rises_three_to_four_units_and_lands_again()
    {
        using var rig = OnFloor(1);
        // Settling first makes the start height the resting height, which the landing check at the
        // end relies on.
        rig.StepSeconds(0.2f);
        float start = rig.Position.Y;
        Assert.True(rig.Movement.isGrounded);

        rig.Tap("space");
        Assert.Equal(35f, rig.Velocity.Y);
        float top = start;
        // Sixty frames are one second, so the jump must both peak and land within it.
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            top = MathF.Max(top, rig.Position.Y);
        }
        Assert.InRange(top - start, 3f, 4f);
        Assert.True(rig.Movement.isGrounded);
        Assert.Equal(start, rig.Position.Y, 1);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Air_jumps_follow_amountOfJump(int amountOfJump, bool airJump)
    {
        using var rig = OnFloor(amountOfJump);
        rig.StepSeconds(0.2f);

        rig.Tap("space");
        // The ground jump uses up one of the allowed jumps: 1 leaves 0, and 2 leaves 1 for the
        // air.
        Assert.Equal(amountOfJump - 1, rig.Movement.amountofJumpLeft);
        Assert.False(rig.Anim.GetBool("DoubleJump"));

        rig.StepSeconds(0.15f);
        Assert.False(rig.Movement.isGrounded);
        // Read just before the second press: a refused press leaves gravity at work, so the speed
        // must drop below this value.
        float rising = rig.Velocity.Y;
        rig.Tap("space");
        if (airJump)
        {
            // Exactly 35 again, so an air jump replaces the remaining rise speed and does not add
            // to it.
            Assert.Equal(35f, rig.Velocity.Y);
            Assert.True(rig.Anim.GetBool("DoubleJump"));
            Assert.Equal(0, rig.Movement.amountofJumpLeft);
        }
        else
        {
            Assert.True(rig.Velocity.Y < rising, "no second jump: still slowing down");
            Assert.False(rig.Anim.GetBool("DoubleJump"));
        }

        // never more than the allowed number in one airtime
        rig.StepSeconds(0.1f);
        float before = rig.Velocity.Y;
        rig.Tap("space");
        Assert.True(rig.Velocity.Y < before);

        // landing gives the jumps back and clears the air-jump pose
        Assert.True(rig.Host.StepUntil(() => rig.Movement.isGrounded, 3f));
        rig.Step();
        Assert.Equal(amountOfJump, rig.Movement.amountofJumpLeft);
        Assert.False(rig.Anim.GetBool("DoubleJump"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Standing_against_a_wall_jump_does_nothing(int amountOfJump)
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            l.Box("Wall", GameLayers.Wall, 0.55f, 0f, 1.55f, 10f);
        }, new PlayerSetup { AmountOfJump = amountOfJump });
        rig.StepSeconds(0.3f);
        Assert.True(rig.Movement.isGrounded);
        Assert.True(rig.Movement.isTouchingWall);
        float y = rig.Position.Y;

        rig.Tap("space");
        // The gap between the presses tries a second one after the first has had time to act,
        // which matters when two jumps are allowed.
        rig.StepSeconds(0.3f);
        rig.Tap("space");
        rig.StepSeconds(0.3f);

        Assert.Equal(y, rig.Position.Y, 2);
        Assert.InRange(rig.Velocity.Y, -0.5f, 0.5f);
        Assert.False(rig.Anim.GetBool("DoubleJump"));
        Assert.False(rig.Movement.isWallJumping);
    }

    [Fact]
    public void While_frozen_the_player_neither_falls_nor_moves_and_comes_back_on_enable()
    {
        using var rig = PlayerRig.Build(l => l.Floor(), new PlayerSetup { Feet = new Vector2(0, 5f) });
        rig.Hub.Disable();
        var at = rig.Position;
        rig.Hold("d");
        rig.Tap("space");
        rig.StepSeconds(0.5f);
        Assert.Equal(at, rig.Position);
        Assert.True(rig.Movement.disableController);

        rig.Hub.Enable();
        Assert.False(rig.Movement.disableController);
        rig.Step(2);   // this frame reads the held key, the next physics tick runs on it
        Assert.Equal(10f, rig.Velocity.X);
        // At 10 units a second this covers about 3 units, well over the 1 unit asked for below.
        rig.StepSeconds(0.3f);
        Assert.True(rig.Position.Y < at.Y - 1f, "falls again");
        Assert.True(rig.Position.X > at.X + 1f, "runs again");
    }
}
