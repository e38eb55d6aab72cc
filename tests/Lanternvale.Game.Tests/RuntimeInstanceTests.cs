/*
 * Checks that static accessors such as Player.instance answer for the runtime that last ran on the
 * calling thread, not for the whole process. The tests put two hosts side by side, step them in
 * turn or on two threads, and read the statics after each step. InstanceWitness does the same
 * check from inside a frame, where it can compare with its own Runtime.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Tests.Players;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Tests;

/// <summary>Records, every frame, whether the static instances it reads belong to its own runtime.</summary>
sealed class InstanceWitness : Component
{
    public int Frames;
    public int Foreign;

    protected override void OnFrame()
    {
        Frames++;
        // A null instance is not foreign: a runtime without a safe zone rightly reads null. Only
        // the player is required, so its absence is counted separately below.
        if (Player.instance is { } p && p.Runtime != Runtime) Foreign++;
        if (OverrideController.instance is { } o && o.Runtime != Runtime) Foreign++;
        if (SaveZone.instance is { } z && z.Runtime != Runtime) Foreign++;
        if (Player.instance == null) Foreign++;
    }
}

public class RuntimeInstanceTests
{
    [Fact]
    public void Two_runtimes_side_by_side_keep_their_own_player_override_keeper_and_safe_zone()
    {
        // Only the camp gets a zone, so a zone read after the trail has stepped could only have
        // leaked from the camp.
        using var camp = PlayerRig.Build(l => { l.Floor(); l.Zone(true); });
        using var trail = PlayerRig.Build(l => l.Floor());
        camp.Hold("d");
        trail.Hold("d");
        for (int i = 0; i < 60; i++)
        {
            camp.Step();
            Assert.Same(camp.Hub, Player.instance);
            Assert.Same(camp.Overrides, OverrideController.instance);
            Assert.NotNull(SaveZone.instance);
            trail.Step();
            Assert.Same(trail.Hub, Player.instance);
            Assert.Same(trail.Overrides, OverrideController.instance);
            Assert.Null(SaveZone.instance);   // the camp's zone is not the trail's
        }
        // Both players hold the same key; the camp's moves at 7 inside its zone and the trail's at
        // 10.
        Assert.Equal(7f, camp.Velocity.X);
        Assert.Equal(10f, trail.Velocity.X);
    }

    [Fact]
    public void A_runtime_that_made_no_player_reads_none_even_when_another_has_one()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        using var empty = new TestHost();
        SceneObject reader = null!;
        empty.LoadScene("Empty", b => reader = b.Create("Reader"));
        // Loading a scene is enough to make this runtime the current one, before any step.
        Assert.Null(Player.instance);
        Assert.Null(OverrideController.instance);
        empty.Step();
        Assert.Null(Player.instance);
        rig.Step();
        Assert.Same(rig.Hub, Player.instance);
        Assert.Same(rig.Hub, rig.Runtime.Instances.Get<Player>());
        // Instances belongs to one runtime, so it answers the same whichever host ran last.
        Assert.Null(empty.Runtime.Instances.Get<Player>());
    }

    [Fact]
    public void A_static_flag_is_kept_per_runtime_and_false_until_set_there()
    {
        using var menu = new TestHost();
        using var other = new TestHost();
        menu.Step();
        Assert.False(SelectedUI.hasChosen);
        SelectedUI.hasChosen = true;
        other.Step();
        Assert.False(SelectedUI.hasChosen);
        menu.Step();
        Assert.True(SelectedUI.hasChosen);
        // a thread that never ran a runtime reads the default
        bool seen = true;
        var thread = new Thread(() => seen = SelectedUI.hasChosen);
        thread.Start();
        thread.Join();
        Assert.False(seen);
    }

    [Fact]
    public void A_thread_that_never_ran_a_runtime_reads_no_instance()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        // Starts as a real player, so only a read on the thread can turn it into null.
        Player? seen = rig.Hub;
        var thread = new Thread(() => seen = Player.instance);
        thread.Start();
        thread.Join();
        Assert.Null(seen);
    }

    [Fact]
    public void Runtimes_stepping_on_two_threads_at_once_never_see_each_others_objects()
    {
        const int Frames = 400;
        var witnesses = new InstanceWitness[2];
        var threads = new Thread[2];
        var errors = new Exception?[2];
        // Holds both threads until each has built its rig, so that their frames overlap. The wait
        // returns false after 30 seconds, so one thread's failure in Build can't block the other
        // for good.
        using var start = new Barrier(2);
        for (int t = 0; t < 2; t++)
        {
            // A copy per pass of the loop; the lambda would otherwise share t and could read a
            // later value.
            int index = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    using var rig = PlayerRig.Build(l => { l.Floor(); if (index == 0) l.Zone(true); });
                    // Added after the build and before the steps, so it counts exactly the 400
                    // frames.
                    witnesses[index] = rig.Obj.AddComponent<InstanceWitness>();
                    rig.Hold(index == 0 ? "d" : "a");
                    start.SignalAndWait(TimeSpan.FromSeconds(30));
                    rig.Step(Frames);
                }
                catch (Exception e) { errors[index] = e; }
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        // Checked before the witnesses, since a thread that failed early may have left its entry
        // null. Exceptions are carried over in the array because one left unhandled on a thread
        // would end the process.
        Assert.All(errors, e => Assert.Null(e));
        Assert.All(witnesses, w => Assert.Equal(Frames, w.Frames));
        Assert.All(witnesses, w => Assert.Equal(0, w.Foreign));
    }
}
