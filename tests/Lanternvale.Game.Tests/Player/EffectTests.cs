/*
 * Checks the effects that player moves spawn (landing, run-start and jump dust), how they are
 * mirrored and reused, and also the animator's override sets and the ignoring of layer pairs. A
 * test builds a PlayerRig over a small level, plays keys for a number of frames, then reads the
 * rig's spawn lists, transforms and animator. SpawnCount counts distinct objects, not hand-outs:
 * an effect that has gone back to the pool and is spawned again leaves the count as it was.
 * Effects leave play through DestroyEffect, which some tests call directly rather than waiting for
 * the clip.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Tests.Players;

public class EffectTests
{
    [Fact]
    public void Walking_off_a_ledge_spawns_one_landing_dust_on_the_first_grounded_frame()
    {
        using var rig = PlayerRig.Build(l =>
        {
            // The near floor ends at x = 1 and the next one begins there with its top at -4, so
            // holding right gives a real fall with ground to land on.
            l.Floor(-30f, 1f);
            l.Floor(1f, 30f, top: -4f);
        });
        rig.StepSeconds(0.2f);
        rig.Hold("d");
        Assert.True(rig.Host.StepUntil(() => !rig.Movement.isGrounded, 1f));
        // Still zero here, so neither settling on the floor at the start nor leaving the ledge
        // counts as a landing.
        Assert.Equal(0, rig.SpawnCount("Fall dust"));

        Assert.True(rig.Host.StepUntil(() => rig.Movement.isGrounded, 2f));
        // Read on the very frame StepUntil first sees the player grounded. A dust spawned one
        // frame late would fail here, and one spawned at a point other than fallPoint fails on the
        // next line.
        Assert.Equal(1, rig.SpawnCount("Fall dust"));
        Assert.Equal(rig.Vfx.fallPoint!.Position, rig.Spawned["Fall dust"][0].Transform.Position);

        // The key is still down, so this half second covers many grounded frames; dust tied to
        // being grounded, rather than to becoming grounded, would raise the count.
        rig.StepSeconds(0.5f);
        Assert.Equal(1, rig.SpawnCount("Fall dust"));
    }

    [Fact]
    public void Starting_to_run_spawns_one_dust_until_the_player_has_stopped()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        rig.StepSeconds(0.2f);
        Assert.Equal(0, rig.SpawnCount("Walk dust"));

        rig.Hold("d");
        rig.Step(2);
        Assert.Equal(1, rig.SpawnCount("Walk dust"));
        Assert.Equal(rig.Vfx.walkPoint!.Position, rig.Spawned["Walk dust"][0].Transform.Position);
        // A full second of unbroken running adds nothing, because the dust belongs to the start of
        // a run and not to moving.
        rig.StepSeconds(1f);
        Assert.Equal(1, rig.SpawnCount("Walk dust"));

        rig.Let("d");
        rig.Step(3);
        // The next run only counts as a new start once wasMoving has dropped, which the three
        // frames after letting go allow for.
        Assert.False(rig.Movement.wasMoving);
        rig.Hold("a");
        rig.Step(3);
        // The first dust was not sent back with DestroyEffect, so the second start shows up as a
        // second object.
        Assert.Equal(2, rig.SpawnCount("Walk dust"));
    }

    [Fact]
    public void A_ground_jump_spawns_jump_dust_and_an_air_jump_does_not()
    {
        using var rig = PlayerRig.Build(l => l.Floor(), new PlayerSetup { AmountOfJump = 2 });
        rig.StepSeconds(0.2f);
        rig.Tap("space");
        Assert.Equal(1, rig.SpawnCount("Jump dust"));
        Assert.Equal(rig.Vfx.jumpPoint!.Position, rig.Spawned["Jump dust"][0].Transform.Position);

        // Short enough that the player is still airborne at the next press, which makes that press
        // the second of the two allowed jumps.
        rig.StepSeconds(0.15f);
        rig.Tap("space");
        // Proves the second press really jumped; without this, an ignored press would also leave
        // the dust count at 1.
        Assert.True(rig.Anim.GetBool("DoubleJump"));
        Assert.Equal(1, rig.SpawnCount("Jump dust"));
    }

    [Theory]
    [InlineData("d", 1f)]
    [InlineData("a", -1f)]
    public void An_effect_spawned_while_facing_left_is_mirrored(string key, float scaleX)
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        rig.StepSeconds(0.2f);
        rig.Hold(key);
        rig.Step(3);
        var dust = rig.Spawned["Walk dust"][0];
        Assert.Equal(scaleX, dust.Transform.LocalScale.X);

        var effect = dust.GetComponent<timeVFX>()!;
        // Flip negates the X scale whatever it was: 1 becomes -1 in the first row, and -1 becomes
        // 1 in the second.
        effect.Flip();
        Assert.Equal(-scaleX, dust.Transform.LocalScale.X);
    }

    [Fact]
    public void An_effect_removes_itself_when_its_clip_says_so_and_the_next_one_is_the_same_object_again()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        rig.Tap("space");
        var dust = rig.Spawned["Jump dust"][0];
        rig.Step();
        Assert.True(dust.ActiveInHierarchy);
        dust.GetComponent<timeVFX>()!.DestroyEffect();
        // out of play at once: no hooks, no ticks, nothing drawn
        Assert.False(dust.ActiveInHierarchy);
        // Leaving play shows at once, but the pool's free count is read only after another frame.
        rig.Step();
        Assert.True(rig.Runtime.Pool.FreeCount >= 1);

        // The player has to land first, since only a jump from the ground spawns this dust.
        Assert.True(rig.Host.StepUntil(() => rig.Movement.isGrounded, 3f));
        rig.StepSeconds(0.2f);
        rig.Tap("space");
        // The count stays at 1 because the pool handed the same object out again, moved to the
        // current jumpPoint.
        Assert.Equal(1, rig.SpawnCount("Jump dust"));
        Assert.True(dust.ActiveInHierarchy);
        Assert.Equal(rig.Vfx.jumpPoint!.Position, dust.Transform.Position);
    }

    [Fact]
    public void An_effect_handed_out_again_after_a_turn_faces_the_new_way()
    {
        using var rig = PlayerRig.Build(l => l.Floor(-40f, 40f));
        rig.StepSeconds(0.2f);
        rig.Hold("d");
        rig.Step(3);
        var dust = rig.Spawned["Walk dust"][0];
        Assert.Equal(1f, dust.Transform.LocalScale.X);
        dust.GetComponent<timeVFX>()!.DestroyEffect();
        rig.Let("d");
        // Long enough to come to a stop, so that pressing the other way is a new run start and
        // asks for dust again.
        rig.StepSeconds(0.5f);
        rig.Hold("a");
        rig.Step(3);
        Assert.Equal(1, rig.SpawnCount("Walk dust"));
        Assert.True(dust.ActiveInHierarchy);
        // The reused object last had scale 1, so the facing must be set at every hand-out; a scale
        // left from its earlier use would fail here.
        Assert.Equal(-1f, dust.Transform.LocalScale.X);
    }

    [Fact]
    public void Override_sets_go_on_the_state_machine_by_index_or_by_name()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        var (normal, war) = (rig.Normal, rig.War);
        var o = rig.Overrides;
        Assert.Same(o, OverrideController.instance);
        Assert.Same(normal, rig.Anim.OverrideSet);   // the player starts in the normal set

        // Index 0 is the normal set and 1 the war set. The calls with -1 and 2 are out of range
        // and leave the current set in place, which is why war is expected after both.
        o.OverrideAnimatorController(1);
        Assert.Same(war, rig.Anim.OverrideSet);
        o.OverrideAnimatorController(-1);
        Assert.Same(war, rig.Anim.OverrideSet);
        o.OverrideAnimatorController(2);
        Assert.Same(war, rig.Anim.OverrideSet);
        o.OverrideAnimatorController(0);
        Assert.Same(normal, rig.Anim.OverrideSet);

        o.WarStateAnimation();
        Assert.Same(war, rig.Anim.OverrideSet);
        o.CrouchStateAnimation();
        Assert.Same(rig.Crouch, rig.Anim.OverrideSet);
        o.GrabStateAnimation();
        Assert.Same(rig.Grab, rig.Anim.OverrideSet);
        o.NormalStateAnimation();
        Assert.Same(normal, rig.Anim.OverrideSet);
    }

    [Fact]
    public void IgnoreCollision_lets_its_layer_pass_through_the_masked_layers()
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            // The box starts 3 units above the floor on the Enemy layer, and the body added to it
            // makes it fall.
            var ghost = l.Box("Ghost", GameLayers.Enemy, 5f, 3f, 6f, 4f);
            var body = ghost.AddComponent<PhysicsBody>();
            body.GravityScale = 3f;
            ghost.AddComponent<IgnoreCollision>().IgnoreLayer = LayerMask.Of(GameLayers.Ground, GameLayers.Ceiling);
        });
        var ghost = rig.Runtime.FindByName("Ghost")!;
        rig.StepSeconds(1.5f);
        Assert.True(rig.Runtime.Physics.IsLayerPairIgnored(GameLayers.Enemy, GameLayers.Ground));
        Assert.True(rig.Runtime.Physics.IsLayerPairIgnored(GameLayers.Enemy, GameLayers.Ceiling));
        // Wall is not in the mask, so its pair with Enemy must stay solid; this catches a
        // component that ignores more than it was told to.
        Assert.False(rig.Runtime.Physics.IsLayerPairIgnored(GameLayers.Enemy, GameLayers.Wall));
        Assert.True(ghost.Transform.Position.Y < -2f, "fell through the floor");
    }
}
