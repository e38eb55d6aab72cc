/*
 * Checks what the player does at walls: clinging, climbing, jumping off, the short time in which a
 * wall jump is still allowed, and the probes that look for walls and ledges. Most tests start in
 * the air right beside a tall wall, step two frames so that the wall slide has begun, and then
 * press keys. Many run for both sides, with a side of +1 or -1 that flips the expected signs. The
 * last test covers plain running and turning on the floor.
 */
using System.Numerics;

namespace Lanternvale.Game.Tests.Players;

public class WallTests
{
    /// <summary>The player in the air beside a tall wall on the given side (+1 right, -1 left), facing it.</summary>
    static PlayerRig BesideWall(int side, int amountOfJump = 1) => PlayerRig.Build(l =>
    {
        l.Floor();
        // The near face is 0.55 from the player's centre on either side. At 30 high, with the feet
        // at 9, the wall leaves room to climb both ways without meeting its end.
        if (side > 0) l.Box("Wall", GameLayers.Wall, 0.55f, 0f, 1.55f, 30f);
        else l.Box("Wall", GameLayers.Wall, -1.55f, 0f, -0.55f, 30f);
    }, new PlayerSetup { Feet = new Vector2(0f, 9f), FacingRight = side > 0, AmountOfJump = amountOfJump });

    static string Away(int side) => side > 0 ? "a" : "d";

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Clinging_without_input_holds_the_player_still(int side)
    {
        using var rig = BesideWall(side);
        rig.Step(2);
        Assert.True(rig.Movement.isTouchingWall);
        Assert.True(rig.Movement.isWallSliding);
        float y = rig.Position.Y;
        // Checked on each frame for a second, so a brief slip that later corrects itself is caught
        // too.
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            Assert.Equal(0f, rig.Velocity.Y);
        }
        Assert.Equal(y, rig.Position.Y, 2);
        Assert.Equal(0f, rig.Anim.GetFloat("isClimb"), 4);
        Assert.True(rig.Anim.GetBool("isWallSliding"));
    }

    [Theory]
    [InlineData("w", 1f)]
    [InlineData("s", -1f)]
    public void Up_or_down_on_a_wall_climbs_at_the_run_speed(string key, float direction)
    {
        using var rig = BesideWall(1);
        rig.Step(2);
        float y = rig.Position.Y;
        rig.Hold(key);
        rig.Step(2);
        Assert.Equal(10f * direction, rig.Velocity.Y);
        Assert.False(rig.Movement.isWallSliding);
        rig.StepSeconds(0.5f);
        // Half a second at 10 is 5 units; rounding to whole units absorbs the frames spent
        // starting.
        Assert.Equal(y + 5f * direction, rig.Position.Y, 0);
        // The same 10 is expected for up and down, so this value carries the speed but not the
        // direction.
        Assert.Equal(10f, rig.Anim.GetFloat("isClimb"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Jumping_off_a_wall_slide_turns_and_leaves_at_20_35(int side)
    {
        using var rig = BesideWall(side);
        rig.Step(2);
        Assert.True(rig.Movement.isWallSliding);
        Assert.Equal(side, rig.Obj.Transform.LocalScale.X);

        rig.Tap("space");
        // Away from the wall and up: a wall on the right gives (-20, 35), one on the left (20,
        // 35).
        Assert.Equal(new Vector2(-20f * side, 35f), rig.Velocity);
        Assert.True(rig.Movement.isWallJumping);
        Assert.False(rig.Movement.canMove);
        Assert.Equal(-side, rig.Obj.Transform.LocalScale.X);
        // A wall on the left (side -1) leaves the player facing right, and the other way round.
        Assert.Equal(side < 0, rig.Movement.isFacingRight);
        Assert.Equal(side, rig.Movement.facingDirection);   // the wall jump's turn leaves it alone
        // The wall jump uses up the single jump allowed here, so no air jump follows it.
        Assert.Equal(0, rig.Movement.amountofJumpLeft);
    }

    [Theory]
    [InlineData(1, 6, true)]     // 0.1 s after letting go of the wall
    [InlineData(1, 11, true)]    // just inside 0.2 s
    [InlineData(1, 18, false)]   // 0.3 s: too late
    [InlineData(-1, 6, true)]
    [InlineData(-1, 18, false)]
    public void The_wall_jump_window_stays_open_for_a_fifth_of_a_second(int side, int framesAway, bool wallJump)
    {
        // One jump is allowed and not yet spent, which is why a press that comes too late still
        // gives an ordinary air jump.
        using var rig = BesideWall(side);
        rig.Step(2);
        Assert.True(rig.Movement.isWallSliding);

        rig.Hold(Away(side));
        rig.Step(framesAway);
        Assert.False(rig.Movement.isTouchingWall);
        Assert.Equal(-side, rig.Obj.Transform.LocalScale.X);   // turned away once off the wall

        rig.Tap("space");
        // Both jumps rise at 35, so the horizontal speed tells them apart: 20 for a wall jump, 10
        // for the held run.
        if (wallJump)
        {
            Assert.Equal(new Vector2(-20f * side, 35f), rig.Velocity);
            Assert.True(rig.Movement.isWallJumping);
        }
        else
        {
            // only the ordinary air jump: the held input keeps the run speed
            Assert.Equal(new Vector2(-10f * side, 35f), rig.Velocity);
            Assert.False(rig.Movement.isWallJumping);
        }
    }

    [Fact]
    public void A_wall_jump_takes_horizontal_control_for_half_a_second()
    {
        using var rig = BesideWall(1);
        rig.Step(2);
        rig.Tap("space");
        rig.Hold("d");   // back towards the wall: ignored while the jump lasts

        // 0.4 seconds is inside the half second and the 0.15 added below goes past it, so the two
        // checks bracket the moment control returns.
        rig.StepSeconds(0.4f);
        Assert.True(rig.Movement.isWallJumping);
        Assert.Equal(-20f, rig.Velocity.X);
        Assert.Equal(-1f, rig.Obj.Transform.LocalScale.X);    // no turning either

        rig.StepSeconds(0.15f);
        Assert.False(rig.Movement.isWallJumping);
        Assert.True(rig.Movement.canMove);
        // The flags are back already, but the held key needs one more frame to show in the speed
        // and the facing.
        rig.Step();
        Assert.Equal(10f, rig.Velocity.X);
        Assert.Equal(1f, rig.Obj.Transform.LocalScale.X);
    }

    [Fact]
    public void A_new_wall_slide_gives_control_back_at_once_and_cancels_the_pending_stop()
    {
        // a second wall two units to the left
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            l.Box("Right wall", GameLayers.Wall, 0.55f, 0f, 1.55f, 30f);
            l.Box("Left wall", GameLayers.Wall, -3.55f, 0f, -2.55f, 30f);
        }, new PlayerSetup { Feet = new Vector2(0f, 9f) });
        rig.Step(2);
        rig.Tap("space");
        rig.Step();
        Assert.False(rig.Movement.isWallSliding);
        // The 0.4 second limit is shorter than the half second of a wall jump, so the new slide
        // must be what ends it, not the timer.
        Assert.True(rig.Host.StepUntil(() => rig.Movement.isWallSliding, 0.4f));
        Assert.True(rig.Movement.canMove);
        Assert.False(rig.Movement.isWallJumping);
        // A stop still pending could go off during a later wall jump and end it early.
        Assert.False(rig.Movement.IsInvoking(nameof(rig.Movement.StopWallJumping)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Climbing_to_the_top_of_a_wall_without_a_ledge_stops_there_without_bobbing(int side)
    {
        // a wall whose top is at 12, no ledge markers
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            if (side > 0) l.Box("Wall", GameLayers.Wall, 0.55f, 0f, 1.55f, 12f);
            else l.Box("Wall", GameLayers.Wall, -1.55f, 0f, -0.55f, 12f);
        }, new PlayerSetup { Feet = new Vector2(0f, 8f), FacingRight = side > 0 });
        rig.Step(2);
        Assert.True(rig.Movement.isWallSliding);
        rig.Hold("w");
        float last = rig.Position.Y;
        // Ninety frames at climbing speed would cover 15 units, far more than the wall has left,
        // so most of the loop tests the player at the top.
        for (int i = 0; i < 90; i++)
        {
            rig.Step();
            // The small allowance is for rounding only; a drop of any visible size counts as
            // bobbing.
            Assert.True(rig.Position.Y >= last - 1e-4f, $"frame {i}: dropped from {last} to {rig.Position.Y}");
            Assert.True(rig.Movement.isTouchingWall, $"frame {i}: let go of the wall at {rig.Position.Y}");
            last = rig.Position.Y;
        }
        // at the top: the wall probe (the body's middle) on the wall's last step, standing still
        Assert.InRange(rig.Position.Y, 12f - 0.2f, 12f);
        Assert.Equal(0f, rig.Velocity.Y);
        rig.Let("w");
        // With the key released the player must keep clinging at the same height, not sink or hop
        // over the edge.
        rig.Step(10);
        Assert.Equal(last, rig.Position.Y, 3);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, -1)]
    [InlineData(false, 1)]
    [InlineData(false, -1)]
    public void The_side_probes_point_the_way_the_player_faces(bool facingRight, int markerSide)
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            float near = 0.55f * markerSide, far = 1.55f * markerSide;
            // On the left side near is -0.55 and far is -1.55, so they are sorted before being
            // used as left and right edges.
            float left = MathF.Min(near, far), right = MathF.Max(near, far);
            // a wall two tiles tall with its markers laid as a level lays them: a standing player's wall
            // probe (the body's middle), null probe and ledge probe (the hands) each meet their own
            l.Box("Wall", GameLayers.Wall, left, 0f, right, 2f);
            // The two markers are triggers, so they can be probed without blocking the player;
            // only the wall is solid.
            l.Box("Null", GameLayers.Null, left, 0f, right, 2f, trigger: true);
            l.Box("Ledge", GameLayers.Ledge, left, 1f, right, 2.9f, trigger: true);
        }, new PlayerSetup { FacingRight = facingRight });
        rig.Step(2);
        // The comparison with 0 binds first, so this asks whether facing and marker side agree:
        // facing left with a marker at -1 gives true.
        bool ahead = facingRight == markerSide > 0;
        Assert.Equal(ahead, rig.Movement.isTouchingWall);
        Assert.Equal(ahead, rig.Movement.isTouchingLedge);
        Assert.Equal(ahead, rig.Movement.isNull);
        Assert.Equal(facingRight ? 1 : -1, rig.Movement.DashDirection);
    }

    [Fact]
    public void Running_turns_the_character_by_its_horizontal_scale()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        rig.Hold("a");
        rig.Step(2);
        Assert.Equal(-1f, rig.Obj.Transform.LocalScale.X);
        Assert.False(rig.Movement.isFacingRight);
        Assert.Equal(-1, rig.Movement.facingDirection);
        Assert.Equal(-1, rig.Movement.DashDirection);
        Assert.Equal(-10f, rig.Velocity.X);
        // Positive although the player runs left: the animation gets the size of the speed, and
        // the mirrored scale shows the direction.
        Assert.Equal(10f, rig.Anim.GetFloat("movementSpeed"));

        // Released before the other key goes down, so the turn back is tested with one direction
        // held.
        rig.Let("a");
        rig.Hold("d");
        rig.Step(2);
        Assert.Equal(1f, rig.Obj.Transform.LocalScale.X);
        Assert.Equal(1, rig.Movement.facingDirection);
    }
}
