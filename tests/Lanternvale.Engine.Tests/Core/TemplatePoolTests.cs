/*
 * Checks the pool that keeps objects made from a Template for reuse instead of destroying them.
 * Take gives out a free object or makes one; Return switches it off and keeps it. The tests use a
 * small effect that returns itself after a few frames and counts its hooks, which shows whether an
 * object was reused or built anew. A scene is loaded first in every test, because pooled objects
 * belong to the scene and go with it.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class TemplatePoolTests
{
    /// <summary>Counts its hooks and hands itself back after a few frames, as an effect does.</summary>
    sealed class Puff : Component
    {
        /// <summary>
        /// These live as long as the component, so they run on through reuse: one Create with
        /// several Enables means the same object came back.
        /// </summary>
        public int Creates, Enables, Disables, Starts, Frames;
        protected override void OnCreate() => Creates++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        protected override void OnStart() => Starts++;
        protected override void OnFrame()
        {
            // Frames isn't reset on reuse, so the object returns itself at 3, 6, 9 and so on,
            // three frames after each Take. The call comes from inside its own OnFrame, so the
            // pool has to cope with an object being switched off in the middle of a frame.
            if (++Frames % 3 == 0) Runtime.Pool.Return(Owner);
        }
    }

    /// <summary>
    /// Shared by the tests and used for both Take and Instantiate, so the two ways of making an
    /// object differ only in whether the pool made it.
    /// </summary>
    static readonly Template PuffTemplate = new("Puff", r =>
    {
        var o = r.CreateObject("Puff");
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<Puff>();
        return o;
    });

    [Fact]
    public void A_handed_back_object_is_switched_off_at_once_and_given_out_again_where_asked_through_its_enable_hooks()
    {
        using var host = new TestHost();
        host.LoadScene("S", _ => { });
        var r = host.Runtime;
        var first = r.Pool.Take(PuffTemplate, new Vector3(1, 2, 0));
        var puff = first.GetComponent<Puff>()!;
        // Three frames bring Frames to 3, the point at which the puff hands itself back.
        host.Step(3);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, r.Pool.FreeCount);
        Assert.Equal(1, puff.Disables);

        var again = r.Pool.Take(PuffTemplate, new Vector3(5, 6, 0));
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 6, 0), again.Transform.Position);
        Assert.Equal(0, r.Pool.FreeCount);
        // Reuse goes through enable again, but not through create or start: one, two and one.
        Assert.Equal((1, 2, 1), (puff.Creates, puff.Enables, puff.Starts));
        host.Step();
        // The count goes on from 3 to 4. As 4 isn't a multiple of three, the puff stays out.
        Assert.Equal(4, puff.Frames);
    }

    [Fact]
    public void Only_objects_the_pool_made_go_back_and_one_handed_back_twice_is_kept_once()
    {
        using var host = new TestHost();
        host.LoadScene("S", _ => { });
        var r = host.Runtime;
        var plain = r.Instantiate(PuffTemplate, Vector3.Zero, Quaternion.Identity);
        Assert.False(TemplatePool.Made(plain));
        // False means the pool refused it. The object stays active and is still the caller's to
        // deal with.
        Assert.False(r.Pool.Return(plain));
        Assert.True(plain.ActiveInHierarchy);

        var pooled = r.Pool.Take(PuffTemplate, Vector3.Zero);
        Assert.True(TemplatePool.Made(pooled));
        Assert.True(r.Pool.Return(pooled));
        // The second return also reports true but adds no second entry, as the count of one shows.
        Assert.True(r.Pool.Return(pooled));
        Assert.Equal(1, r.Pool.FreeCount);
        Assert.Same(pooled, r.Pool.Take(PuffTemplate, Vector3.Zero));
        // The pool is empty by now, so this must be a new object; a double entry would have given
        // one object to two users.
        Assert.NotSame(pooled, r.Pool.Take(PuffTemplate, Vector3.Zero));
    }

    [Fact]
    public void Objects_kept_from_an_unloaded_scene_are_never_handed_out()
    {
        using var host = new TestHost();
        host.LoadScene("A", _ => { });
        host.Runtime.Scenes.Register("B", _ => { });
        var r = host.Runtime;
        var old = r.Pool.Take(PuffTemplate, Vector3.Zero);
        r.Pool.Return(old);
        // The kept object belongs to scene A and is destroyed with it while the pool still knows
        // of it, so the next Take must not give it out.
        r.Scenes.LoadNow("B");
        Assert.True(old.IsDestroyed);
        var fresh = r.Pool.Take(PuffTemplate, Vector3.One);
        Assert.NotSame(old, fresh);
        Assert.True(fresh.ActiveInHierarchy);
        // A new object goes into the scene that is active at the time of the Take.
        Assert.Same(r.Scenes.ActiveScene, fresh.Scene);
    }

    [Fact]
    public void Effects_made_and_handed_back_over_and_over_allocate_nothing_once_warm()
    {
        using var host = new TestHost();
        host.LoadScene("S", _ => { });
        var r = host.Runtime;
        int frame = 0;
        void Round()
        {
            for (int i = 0; i < 30; i++, frame++)
            {
                // A puff taken at frame 0 returns during the step of frame 2, after that frame's
                // take, so a second one is needed; from frame 4 on the two take turns. The counter
                // runs on between rounds and keeps this pattern unbroken.
                if (frame % 2 == 0) r.Pool.Take(PuffTemplate, new Vector3(frame % 7, 0, 0));
                host.Step();
            }
        }
        Assert.Equal(0, Allocations.SteadyState(Round));
        // With one puff out and the other back at the end of a round, the free list stays tiny; a
        // growing count would mean that objects were made and not reused.
        Assert.InRange(r.Pool.FreeCount, 1, 3);
    }
}
