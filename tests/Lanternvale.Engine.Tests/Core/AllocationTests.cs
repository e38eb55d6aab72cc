/*
 * Checks that steady work in the engine allocates no managed memory: frames, switching objects off
 * and on, restarting routines and letting a scene go. The tests build a scene in a TestHost, run
 * it until first-time allocations are over, then measure, through Allocations.SteadyState or, for
 * the unload, by reading the thread's allocation counter. Small nested components supply the load
 * and count their hooks, so that a zero can't come from work that never ran.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class AllocationTests
{
    /// <summary>
    /// Puts three kinds of per-frame work into one component: a move in OnFrame, a routine that
    /// never ends and a method called by name on a timer.
    /// </summary>
    sealed class Mover : Component
    {
        /// <summary>
        /// One Wait shared by all the movers and yielded again and again; a new one made inside the
        /// loop would itself be an allocation on each pass.
        /// </summary>
        static readonly Wait Tick = Wait.Seconds(0.1f);
        protected override void OnStart() => StartRoutine(Loop());
        protected override void OnFrame() => Transform.Position += new Vector3(Time.DeltaTime, 0, 0);
        System.Collections.IEnumerator Loop()
        {
            // Takes turns between a timed wait and a plain one-frame wait, so both ways of
            // resuming a routine fall within the measured frames.
            while (true) { yield return Tick; yield return null; }
        }
        /// <summary>
        /// Public because the enclosing class names it with nameof, which can't reach a private
        /// member of a nested class.
        /// </summary>
        public void Ping() { }
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var host = new TestHost();
        host.LoadScene("S", b =>
        {
            for (int i = 0; i < 50; i++)
            {
                var m = b.Create("m" + i).AddComponent<Mover>();
                m.InvokeRepeating(nameof(Mover.Ping), 0.05f, 0.05f);
            }
        });
        // The starts, the first routine steps and the first repeats happen in these 200 frames,
        // outside the measurement.
        host.Step(200);
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(60)));
    }
}

public class ActivationAllocationTests
{
    sealed class Hooked : Component
    {
        /// <summary>
        /// Counted per instance, so the final check reads the history of a single child.
        /// </summary>
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Switching_objects_off_and_on_allocates_nothing_once_warm()
    {
        using var host = new TestHost();
        var objects = new List<SceneObject>();
        host.LoadScene("S", b =>
        {
            for (int i = 0; i < 20; i++)
            {
                var o = b.Create("o" + i);
                // The hook sits on a child while only the parent is switched, so the change has to
                // travel down the hierarchy to be counted.
                b.Create("child", o.Transform).AddComponent<Hooked>();
                objects.Add(o);
            }
        });
        // One toggle is a full off and on with a frame after each half, so every object ends
        // active, as it began.
        void Toggle()
        {
            foreach (var o in objects) o.SetActive(false);
            host.Step();
            foreach (var o in objects) o.SetActive(true);
            host.Step();
        }
        int toggles = 0;
        // The counter is raised in the loop header and lives outside the lambda, so it covers the
        // warm-up round as well as the measured ones.
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 10; i++, toggles++) Toggle(); }, warmupRounds: 1));
        // The extra one is the enable when the scene was built: after 20 toggles, for example, a
        // child has been enabled 21 times.
        Assert.Equal(toggles + 1, host.Runtime.FindFirst<Hooked>()!.Enables);
    }
}

public class RoutineReuseTests
{
    /// <summary>A walk of a few frames, made once and wound back for every walk, as the creatures' wander is.</summary>
    sealed class Walk : System.Collections.IEnumerator
    {
        int _left;
        public int Steps;
        /// <summary>
        /// Rewinds this same enumerator instead of making a new one, which is what lets a walk
        /// restart without allocating. Steps is left alone and adds up over all walks.
        /// </summary>
        public Walk Again(int frames) { _left = frames; return this; }
        public object? Current => null;
        public bool MoveNext()
        {
            // The test comes before the decrement: Again(3) gives true for 3, 2 and 1, then false
            // at 0. The count is then -1, so further calls go on returning false until Again is
            // called.
            if (_left-- <= 0) return false;
            Steps++;
            return true;
        }
        public void Reset() { }
    }

    sealed class Walker : Component
    {
        public readonly Walk Walk = new();
        public Routine? Last;
        public int Walks;
        protected override void OnFrame()
        {
            // A null or finished Last falls through to a new walk, so the first frame and the
            // frame after an ending take the same path.
            if (Last is { IsRunning: true }) return;
            Walks++;
            // Handing the finished routine back as the second argument offers its object for
            // reuse; on the first walk it is null and a routine has to be made.
            Last = StartRoutine(Walk.Again(3), Last);
        }
    }

    [Fact]
    public void A_finished_routine_handed_back_runs_the_new_body_in_the_same_object_and_a_running_one_is_never_taken()
    {
        using var host = new TestHost();
        Walker w = null!;
        host.LoadScene("S", b => w = b.Create("w").AddComponent<Walker>());
        host.Step();
        var first = w.Last!;
        Assert.True(first.IsRunning);
        // Enough frames for the three-frame walk to end and a second to begin, which the Walks
        // check below confirms; only then does the sameness of the routine object mean anything.
        host.Step(4);
        Assert.Same(first, w.Last);
        Assert.True(w.Walks >= 2);
        Assert.True(w.Last!.IsRunning);

        // still running: a new routine, the old one goes on
        var other = w.StartRoutine(w.Walk.Again(1), w.Last);
        // Last was still running when it was handed in, so it must not be taken over. Both
        // routines now step the same Walk, which Again(1) has rewound, so the checks are made
        // before another frame runs.
        Assert.NotSame(w.Last, other);
        Assert.True(w.Last.IsRunning);

        // stopped with the object: begun again when the object is back
        w.Owner.SetActive(false);
        Assert.False(first.IsRunning);
        w.Owner.SetActive(true);
        // OnFrame now sees a Last that has stopped and hands it back, so the routine object from
        // the first frame is used once more.
        host.Step();
        Assert.Same(first, w.Last);
        Assert.True(first.IsRunning);
        w.StopAllRoutines();
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void A_routine_started_over_and_over_allocates_nothing()
    {
        using var host = new TestHost();
        Walker w = null!;
        host.LoadScene("S", b => w = b.Create("w").AddComponent<Walker>());
        // Gets the first routine made and several walks finished, so that the measured frames hold
        // only restarts.
        host.Step(20);
        int walks = w.Walks;
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(30)));
        // Zero bytes would also come from a walker that had stopped restarting, so the walk count
        // has to have grown during the measurement.
        Assert.True(w.Walks >= walks + 20);
    }
}

public class UnloadAllocationTests
{
    sealed class Hooked : Component
    {
        /// <summary>
        /// Static, because the instances are destroyed by the unload and the totals are wanted
        /// afterwards. They also carry over between scenes, so the test has to reset them.
        /// </summary>
        public static int Disabled, Gone;
        protected override void OnFrame() { }
        protected override void OnDisable() => Disabled++;
        protected override void OnDestroy() => Gone++;
    }

    // What the unload alone allocates: the objects built and settled first, then an empty scene loaded over them.
    static long UnloadAllocation(TestHost host, int objects)
    {
        host.LoadScene($"Big {objects}", b =>
        {
            // Builds groups of ten, so the number of Hooked components equals the argument only
            // when it is a multiple of ten: 200 gives 20 groups and 200 props. The group objects
            // carry no hook and aren't counted.
            for (int i = 0; i < objects; i += 10)
            {
                var group = b.Create("group");
                for (int k = 0; k < 10; k++)
                {
                    var o = b.Create("prop", group.Transform);
                    o.AddComponent<Lanternvale.Engine.Rendering.SpriteRenderer>();
                    o.AddComponent<Hooked>();
                }
            }
        });
        // Lets the new objects start before the counter is read, so their first frames aren't
        // charged to the unload.
        host.Step(2);
        // This counter covers the calling thread only. It is read after the big scene's name
        // string and objects were made, leaving just the load of the empty scene between the two
        // readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.LoadScene("Empty", _ => { });
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Unloading_a_scene_allocates_nothing_for_its_objects_and_runs_every_hook()
    {
        using var host = new TestHost();
        UnloadAllocation(host, 100);   // every path of the unload run once
        // Drops the 100 counted in the warm-up, so the totals below are 200 + 4000 = 4200.
        Hooked.Disabled = Hooked.Gone = 0;
        long small = UnloadAllocation(host, 200);
        long large = UnloadAllocation(host, 4000);
        Assert.Equal(4200, Hooked.Disabled);
        Assert.Equal(4200, Hooked.Gone);
        Assert.Empty(host.Runtime.Objects);
        // the new scene's own record and nothing that grows with what is let go
        Assert.Equal(small, large);
        Assert.InRange(large, 0, 1024);
    }
}
