using System.Numerics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Game.Tests.Players;

// The player's frame ticks, measured with game time standing still so the physics steps (the
// engine's own business) stay out of the figure; input, probes and every frame tick still run.
public class AllocationTests
{
    static long AllocatedOver(PlayerRig rig, int frames)
    {
        rig.Runtime.Time.TimeScale = 0f;
        long allocated = Allocations.SteadyState(() => rig.Step(frames));
        rig.Runtime.Time.TimeScale = 1f;
        return allocated;
    }

    [Fact]
    public void Pushing_a_crate_past_pass_through_colliders_allocates_nothing_in_frame_ticks()
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor(-60f, 60f);
            l.Box("Passage", GameLayers.PassThrough, -3f, 4f, 3f, 4.5f);
            l.Box("Passage 2", GameLayers.PassThrough, 10f, 4f, 14f, 4.5f);
            l.Crate(1.1f);
        });
        rig.StepSeconds(0.3f);
        rig.Tap("x");
        rig.Hold("d");
        rig.Step(30);
        Assert.True(rig.Push.isTouchingObject);
        Assert.Equal(0, AllocatedOver(rig, 120));
        Assert.True(rig.Push.isTouchingObject);
    }

    [Fact]
    public void Clinging_and_climbing_a_wall_allocates_nothing_in_frame_ticks()
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            l.Box("Wall", GameLayers.Wall, 0.55f, 0f, 1.55f, 60f);
        }, new PlayerSetup { Feet = new Vector2(0, 9f) });
        rig.Step(30);
        Assert.True(rig.Movement.isWallSliding);
        Assert.Equal(0, AllocatedOver(rig, 60));
        rig.Hold("w");
        rig.Step(5);
        Assert.Equal(0, AllocatedOver(rig, 60));
        Assert.True(rig.Movement.canClimb);
    }

    [Fact]
    public void Running_on_the_ground_allocates_nothing_per_frame_physics_included()
    {
        using var rig = PlayerRig.Build(l => l.Floor(-100f, 100f));
        rig.Hold("d");
        rig.Step(30);
        // Rounds short enough that the run stays on the floor through warm-up and measuring.
        Assert.Equal(0, Allocations.SteadyState(() => rig.Step(20), warmupRounds: 2, measuredRounds: 6));
        Assert.Equal(10f, rig.Velocity.X);
    }

    [Fact]
    public void Turning_round_and_the_dust_of_each_new_run_allocate_nothing_physics_included()
    {
        using var rig = PlayerRig.Build(l => l.Floor(-100f, 100f));
        // the rig's dust has no clip to end it: it is ended as its clip would end it
        void Run(string key)
        {
            rig.Host.Press(key);
            rig.Step(25);
            rig.Host.Release(key);
            rig.Step(10);
            foreach (var dust in rig.Spawned["Walk dust"]) dust.GetComponent<Lanternvale.Game.Players.timeVFX>()!.DestroyEffect();
        }
        void Round()
        {
            // a run each way, a stop between: every run starts with dust, every turn mirrors the colliders
            Run("<Keyboard>/d");
            Run("<Keyboard>/a");
        }
        Assert.Equal(0, Allocations.SteadyState(Round, warmupRounds: 2, measuredRounds: 4));
        Assert.Equal(1, rig.SpawnCount("Walk dust"));
    }
}
