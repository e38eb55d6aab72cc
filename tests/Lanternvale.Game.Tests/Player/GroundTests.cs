/*
 * Checks how the surroundings shape movement: safe zones and low ceilings change the run speed,
 * ledges catch the player, and pass-through colliders and enemies do not block. The tests lay out
 * boxes on particular GameLayers around a player who starts near x = 0, then step frames and
 * compare velocity, position and movement flags. The expected speeds are 10 in the open, 7 in a
 * safe zone and 5 while crouching. UnderLowCeiling and AtLedge build the levels whose geometry
 * matters most, so changing their numbers shifts what the tests meet.
 */
using System.Numerics;
using Lanternvale.Game.Players;
using Lanternvale.Engine;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests.Players;

public class GroundTests
{
    /// <summary>
    /// SafeButGone is a safe zone that is destroyed before the run begins; it checks that the
    /// slower speed does not outlive the zone.
    /// </summary>
    public enum Zone { None, Safe, Unsafe, SafeButGone }

    [Theory]
    [InlineData(Zone.None, 10f)]
    [InlineData(Zone.Safe, 7f)]
    [InlineData(Zone.Unsafe, 10f)]
    [InlineData(Zone.SafeButGone, 10f)]
    public void The_run_speed_is_7_in_a_safe_zone_and_10_elsewhere(Zone zone, float speed)
    {
        SaveZone? made = null;
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            // Only Unsafe passes false, so SafeButGone starts as a truly safe zone. The zone is
            // kept in made so that its owner can be destroyed after the build.
            if (zone != Zone.None) made = l.Zone(zone != Zone.Unsafe);
        });
        if (zone == Zone.SafeButGone)
        {
            rig.Runtime.Destroy(made!.Owner);
            // Gives the destruction a frame to take effect before the run is measured.
            rig.Step();
        }
        float x = rig.Position.X;
        rig.Hold("d");
        rig.StepSeconds(1f);
        Assert.Equal(speed, rig.Velocity.X);
        Assert.Equal(speed, rig.Movement.movementSpeed);
        // Compared to whole units: one second at 7 should cover about 7 units, with room for a
        // frame's worth of difference at the start.
        Assert.Equal(speed, rig.Position.X - x, 0);
        Assert.Equal(speed, rig.Anim.GetFloat("movementSpeed"));
    }

    [Fact]
    public void In_the_air_the_safe_zone_speed_holds_too()
    {
        using var rig = PlayerRig.Build(l => { l.Floor(); l.Zone(true); }, new PlayerSetup { Feet = new Vector2(0, 19f) });
        rig.Hold("d");
        rig.Step(3);
        Assert.False(rig.Movement.isGrounded);
        Assert.Equal(7f, rig.Velocity.X);
        Assert.Equal(0f, rig.Anim.GetFloat("movementSpeed"));   // only on the ground
    }

    /// <summary>Open floor, then from x = 3 to 8 a ceiling just above the player's head.</summary>
    static PlayerRig UnderLowCeiling(bool safeZone = false) => PlayerRig.Build(l =>
    {
        l.Floor();
        l.Box("Ceiling", GameLayers.Ceiling, 3f, 2.3f, 8f, 3f);
        if (safeZone) l.Zone(true);
    });

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 7f)]
    public void Under_a_low_ceiling_the_player_crouches_at_speed_5(bool safeZone, float open)
    {
        using var rig = UnderLowCeiling(safeZone);
        rig.Hold("d");
        rig.Step(3);
        Assert.False(rig.Movement.isCrouch);
        Assert.Equal(open, rig.Velocity.X);

        // Nothing presses a crouch key; running in under the ceiling is enough to set isCrouch.
        Assert.True(rig.Host.StepUntil(() => rig.Movement.isCrouch, 2f));
        rig.Step(2);
        // The range is half a unit wider than the ceiling's 3 to 8, so the crouch may begin a
        // little before the player's position passes the edge.
        Assert.True(rig.Position.X > 2.5f && rig.Position.X < 8.5f);
        // Both rows expect 5, so the crouch speed wins over the safe zone's 7 as well as over the
        // open 10.
        Assert.Equal(5f, rig.Velocity.X);
        Assert.Equal(1, rig.Movement.amountOfCrouch);
        Assert.Same(rig.Crouch, rig.Anim.OverrideSet);

        Assert.True(rig.Host.StepUntil(() => !rig.Movement.isCrouch, 3f));
        rig.Step(2);
        Assert.True(rig.Position.X > 8f);
        Assert.Equal(open, rig.Velocity.X);
    }

    [Fact]
    public void A_slide_is_refused_while_crouching()
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            // This ceiling hangs over the starting point, so the player is crouching after two
            // frames without having moved.
            l.Box("Ceiling", GameLayers.Ceiling, -3f, 2.3f, 3f, 3f);
        });
        rig.Step(2);
        Assert.True(rig.Movement.isCrouch);
        rig.Tap("leftShift");
        rig.Step(3);
        Assert.False(rig.Ability.isSliding);
        // 135 is the full base stamina: a refused slide must cost nothing, and it must not spawn
        // dust either.
        Assert.Equal(135, rig.Health.currentStamina);
        Assert.Equal(0, rig.SpawnCount("Slide dust"));
        Assert.InRange(rig.Velocity.X, -0.01f, 0.01f);
    }

    const float WallTop = 10f;

    /// <summary>
    /// A wall whose top is at height 10 with a thin floor on top, its markers laid as a level lays them:
    /// the ledge marker over the top tile and a little above, the null marker over the two tiles below
    /// the top. The player starts beside it with the hands at the corner.
    /// </summary>
    static PlayerRig AtLedge(int side = 1) => PlayerRig.Build(l =>
    {
        l.Floor();
        // For side = -1 near is -0.55 and far is -1.55, so the smaller must be picked as the left
        // edge; without Min and Max the mirrored boxes would be inside out.
        float near = 0.55f * side, far = 1.55f * side;
        float left = MathF.Min(near, far), right = MathF.Max(near, far);
        l.Box("Wall", GameLayers.Wall, left, 0f, right, WallTop);
        l.Box("Wall top", GameLayers.Ground, left, WallTop - 0.1f, right, WallTop);
        // Spans heights 8 to 10 while the ledge marker spans 9 to 10.9, so the two overlap from 9
        // to 10. Both are triggers, so they can be detected without blocking the player.
        l.Box("Null", GameLayers.Null, left, WallTop - 2f, right, WallTop, trigger: true);
        l.Box("Ledge", GameLayers.Ledge, left, WallTop - 1f, right, WallTop + 0.9f, trigger: true);
    }, new PlayerSetup { Feet = new Vector2(0f, WallTop - PlayerCharacter.LedgeHandHold.Y), FacingRight = side > 0 });

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void At_a_ledge_the_player_hangs_and_jump_climbs_it(int side)
    {
        using var rig = AtLedge(side);
        var m = rig.Movement;
        // Nothing is stepped before these checks, so the ledge must already have been caught by
        // the time the rig is handed over.
        Assert.True(m.ledgeDetected);
        Assert.True(m.canClimbLedge);
        Assert.False(m.canMove);
        Assert.False(m.canFlip);
        Assert.False(m.isWallSliding);
        Assert.False(rig.Body.Simulated);
        Assert.True(rig.Anim.GetBool("canClimbLedge"));

        // hanging: no falling, no turning, no running
        var hang = rig.Position;
        // The key points away from the wall, the input most likely to turn the player or pull them
        // off.
        rig.Hold(side > 0 ? "a" : "d");
        rig.StepSeconds(0.5f);
        rig.Let(side > 0 ? "a" : "d");
        Assert.Equal(hang, rig.Position);
        Assert.Equal(side, rig.Obj.Transform.LocalScale.X);

        rig.Tap("space");
        Assert.True(rig.Anim.GetBool("ClimbLedge"));
        Assert.False(rig.Anim.GetBool("canClimbLedge"));
        // The same press could have meant a wall jump; neither that flag nor the jump's take-off
        // speed of 35 may appear.
        Assert.False(m.isWallJumping);
        Assert.NotEqual(35f, rig.Velocity.Y);

        // the climb clip's last frame calls FinishLedgeClimb; until then the player hangs on
        var target = m.targetPosition.Position;
        // Stops 0.1 s short of the clip's end, where the player must not have moved yet. The wait
        // below then allows 0.3 s, so the finish must come within 0.2 s after the clip's length.
        rig.StepSeconds(PlayerAnimation.ClimbLength - 0.1f);
        Assert.Equal("Climb", rig.Anim.GetCurrentStateName());
        Assert.Equal(hang, rig.Position);
        Assert.True(rig.Host.StepUntil(() => !rig.Anim.GetBool("ClimbLedge"), 0.3f));
        Assert.Equal(target, rig.Position);
        Assert.False(rig.Anim.GetBool("ClimbLedge"));
        Assert.False(m.ledgeDetected);
        Assert.False(m.canClimbLedge);
        Assert.True(m.canMove);
        Assert.True(m.canFlip);
        Assert.True(rig.Body.Simulated);

        rig.StepSeconds(0.5f);
        Assert.True(m.isGrounded);
        // X must hold to two decimals once the body is simulated again, while Y may still settle
        // onto the top.
        Assert.Equal(target.X, rig.Position.X, 2);
        Assert.InRange(rig.Feet.Y, WallTop - 0.1f, WallTop + 0.1f);   // standing on the wall top
    }

    [Fact]
    public void Pass_through_colliders_and_enemies_never_stop_the_player()
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            l.Box("Passage", GameLayers.PassThrough, -3f, 4f, 3f, 4.5f);
            l.Box("Enemy", GameLayers.Enemy, 2f, 0f, 3f, 2f);
        }, new PlayerSetup { Feet = new Vector2(0f, 7f) });

        Assert.True(rig.Host.StepUntil(() => rig.Movement.isGrounded, 2f));
        Assert.InRange(rig.Feet.Y, -0.05f, 0.1f);   // fell through the passage onto the floor
        Assert.True(rig.Runtime.Physics.IsLayerPairIgnored(GameLayers.Player, GameLayers.Enemy));

        rig.Hold("d");
        rig.StepSeconds(0.5f);
        // The enemy fills x = 2 to 3. Half a second at 10 units a second covers about 5 units, so
        // a position past 4 is only reached by going through it.
        Assert.True(rig.Position.X > 4f, "ran through the enemy");
    }
}
