/*
 * Checks how the engine's physics and frame passes behave when components and scenes change. Small
 * components write a label and a hook name into one journal per test, so a single list shows who
 * ticked and in what order. Scene builds such a host and steps it once to get the start hooks out
 * of the way; a test then changes things, from outside or through a Meddler in mid-frame, steps
 * again and compares. The later tests use TestHost directly and look at cameras, scene roots,
 * routines and collider positions instead.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

/// <summary>Ticks reach exactly the components that take them, in creation order, whatever happens mid-frame.</summary>
public class TickListTests
{
    /// <summary>
    /// Journal is null until a test assigns it, and a hook that calls Note before then throws. Set
    /// it right after adding the component.
    /// </summary>
    public abstract class Journaled : Component
    {
        public List<string> Journal = null!;
        public string Label = "";
        protected void Note(string hook) => Journal.Add(Label + ":" + hook);
    }

    public sealed class FrameOnly : Journaled { protected override void OnFrame() => Note("frame"); }
    public sealed class PhysicsOnly : Journaled { protected override void OnPhysicsTick() => Note("physics"); }
    public class Both : Journaled
    {
        protected override void OnFrame() => Note("frame");
        protected override void OnPhysicsTick() => Note("physics");
    }
    /// <summary>
    /// Overrides nothing itself, so it ticks only if overrides inherited from a base class count
    /// too.
    /// </summary>
    public sealed class InheritsBoth : Both { }
    /// <summary>
    /// Takes neither tick, and its start note is cleared by Scene, so an entry under its label in a
    /// later step means a wrong call.
    /// </summary>
    public sealed class Quiet : Journaled { protected override void OnStart() => Note("start"); }

    /// <summary>Runs an action from its frame tick once, on the frame it is armed.</summary>
    public sealed class Meddler : Journaled
    {
        public Action<Meddler>? Once;
        protected override void OnFrame()
        {
            Note("frame");
            // The field is emptied before the call, so the action runs on one frame only and could
            // arm a new one without losing it. Noting first puts m:frame ahead of anything the
            // action causes.
            var act = Once;
            Once = null;
            act?.Invoke(this);
        }
    }

    /// <summary>
    /// Creates one object per pair, in the order given, with one component of that type; the tests
    /// rely on this order as the tick order. Labels must differ, as a repeated one would replace
    /// the earlier dictionary entry. The caller disposes the host.
    /// </summary>
    static (TestHost Host, List<string> Journal, Dictionary<string, Journaled> ByLabel) Scene(params (string Label, Type Type)[] parts)
    {
        var host = new TestHost();
        var journal = new List<string>();
        var byLabel = new Dictionary<string, Journaled>();
        host.LoadScene("S", b =>
        {
            foreach (var (label, type) in parts)
            {
                var c = (Journaled)b.Create(label).AddComponent(type);
                c.Label = label;
                c.Journal = journal;
                byLabel[label] = c;
            }
        });
        host.Step();   // starts
        journal.Clear();
        return (host, journal, byLabel);
    }

    [Fact]
    public void Each_hook_reaches_the_types_that_override_it_in_creation_order()
    {
        var (host, journal, _) = Scene(("a", typeof(FrameOnly)), ("b", typeof(Quiet)), ("c", typeof(PhysicsOnly)),
            ("d", typeof(InheritsBoth)), ("e", typeof(Both)));
        // The physics pass covers the whole list before the frame pass begins, so d and e show up
        // once in each half. b is absent because it overrides neither tick hook.
        host.Step();
        Assert.Equal(new[] { "c:physics", "d:physics", "e:physics", "a:frame", "d:frame", "e:frame" }, journal);
        host.Dispose();
    }

    public static TheoryData<string, string[]> MidFrameCases => new()
    {
        // a later component switched off by an earlier one misses this frame's tick
        { "disable later", new[] { "m:frame" } },
        // an earlier one switched back on has already been passed this frame
        { "enable earlier", new[] { "m:frame", "late:frame" } },
        // one switched on later in the list, started before, ticks in the same frame
        { "enable later", new[] { "m:frame", "late:frame" } },
        // destroyed at once: disable and destroy hooks, no tick
        { "destroy later", new[] { "m:frame" } },
        // added mid-frame: started and ticked from the next frame on
        { "add", new[] { "m:frame" } },
    };

    [Theory]
    [MemberData(nameof(MidFrameCases))]
    public void Changes_made_by_a_tick_take_effect_in_list_order(string change, string[] expected)
    {
        var (host, journal, parts) = Scene(("early", typeof(FrameOnly)), ("m", typeof(Meddler)), ("late", typeof(FrameOnly)));
        var meddler = (Meddler)parts["m"];
        parts["early"].Enabled = false;   // the list is early, m, late; only m and late tick unless a case changes that
        if (change == "enable later") parts["late"].Enabled = false;
        journal.Clear();
        FrameOnly? added = null;
        // Runs inside m's frame tick, between the turns of early and late, so each case changes an
        // entry that the pass has already gone by or has yet to reach.
        meddler.Once = m =>
        {
            switch (change)
            {
                case "disable later": parts["late"].Enabled = false; break;
                case "enable earlier": parts["early"].Enabled = true; break;
                case "enable later": parts["late"].Enabled = true; break;
                case "destroy later": host.Runtime.DestroyNow(parts["late"].Owner); break;
                case "add":
                    // Switching late off keeps it out of both expected lists, which leaves just m
                    // and the new component to compare.
                    parts["late"].Enabled = false;
                    added = m.Owner.AddComponent<FrameOnly>();
                    added.Label = "added";
                    added.Journal = journal;
                    break;
            }
        };
        host.Step();
        Assert.Equal(expected, journal.Where(l => l.EndsWith(":frame")));

        // Once is spent by now, so this step shows the lasting result of the change.
        journal.Clear();
        host.Step();
        if (change == "add") Assert.Equal(new[] { "m:frame", "added:frame" }, journal);
        if (change == "destroy later") Assert.Equal(new[] { "m:frame" }, journal);
        host.Dispose();
    }

    [Fact]
    public void A_tick_that_destroys_itself_and_others_leaves_the_rest_of_the_pass_intact()
    {
        // Only b and c take physics ticks, and those run before a's frame tick asks for the
        // destruction. Object c stays in place for the rest of that frame, hence c:frame in the
        // first list; the second list has neither a nor c.
        var (host, journal, parts) = Scene(("a", typeof(Meddler)), ("b", typeof(Both)), ("c", typeof(Both)), ("d", typeof(FrameOnly)));
        ((Meddler)parts["a"]).Once = m =>
        {
            host.Runtime.Destroy(m);          // its own component, at once
            host.Runtime.Destroy(parts["c"].Owner);   // at the end of the frame
        };
        host.Step();
        Assert.Equal(new[] { "b:physics", "c:physics", "a:frame", "b:frame", "c:frame", "d:frame" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "b:physics", "b:frame", "d:frame" }, journal);
        Assert.Null(host.Runtime.FindByName("c"));
        Assert.DoesNotContain(host.Runtime.Objects, o => o.Name == "c");
        host.Dispose();
    }

    [Fact]
    public void Main_camera_follows_tags_activity_and_destruction()
    {
        using var host = new TestHost();
        Camera plain = null!, tagged = null!;
        host.LoadScene("S", b =>
        {
            plain = b.Create("plain").AddComponent<Camera>();
            tagged = b.Create("tagged").AddComponent<Camera>();
        });
        Assert.Same(plain, host.Runtime.MainCamera);   // none tagged: the first active one
        tagged.Owner.Tag = Tags.MainCamera;
        Assert.Same(tagged, host.Runtime.MainCamera);
        tagged.Enabled = false;
        Assert.Same(plain, host.Runtime.MainCamera);
        tagged.Enabled = true;
        // Plain drops out by being inactive and tagged by being destroyed. Destroying an object
        // takes effect at the end of the frame, so a step must pass before no camera is left.
        plain.Owner.SetActive(false);
        host.Runtime.Destroy(tagged.Owner);
        host.Step();
        Assert.Null(host.Runtime.MainCamera);
        var late = host.Runtime.CreateObject("late").AddComponent<Camera>();
        Assert.Same(late, host.Runtime.MainCamera);
    }

    [Fact]
    public void Unloading_a_large_scene_removes_every_object_and_ends_every_routine()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.LoadScene("Big", b =>
        {
            // Builds 200 roots with 20 children each. Only the first child of a group carries a
            // Counter, which gives 200 counters among 200 * 21 = 4200 objects.
            for (int g = 0; g < 200; g++)
            {
                var group = b.Create("group" + g);
                for (int i = 0; i < 20; i++)
                {
                    var o = b.Create("item", group.Transform);
                    if (i == 0) o.AddComponent<Counter>();
                }
            }
        });
        host.Step();
        // Collected before the next load, because the checks need the counters and routines after
        // the runtime has let go of them.
        var counters = host.Runtime.FindAll<Counter>();
        var routines = counters.Select(c => c.StartRoutine(c.EveryFrame())).ToList();
        host.Step();
        Assert.Equal(200 * 21, host.Runtime.Objects.Count);

        host.LoadScene("Small", b => b.Create("only"));
        Assert.Equal(new[] { "only" }, host.Runtime.Objects.Select(o => o.Name));
        Assert.Equal(new[] { "only" }, host.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.All(routines, r => Assert.False(r.IsRunning));
        Assert.All(counters, c => Assert.True(c.IsDestroyed));
        host.Step();
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void Destroyed_roots_leave_the_scene_and_survivors_keep_their_place()
    {
        using var host = new TestHost();
        host.LoadScene("S", b =>
        {
            for (int i = 0; i < 5; i++) b.Create("r" + i);
        });
        var scene = host.Runtime.Scenes.ActiveScene;
        // Three ways out of the root list: r1 goes at the end of the frame, r3 at once, and r4
        // moves to the survivors. r0 and r2 must close up in their old order.
        host.Runtime.Destroy(host.Runtime.FindByName("r1"));
        host.Runtime.DestroyNow(host.Runtime.FindByName("r3")!);
        host.Runtime.KeepAcrossLoads(host.Runtime.FindByName("r4")!);
        host.Step();
        Assert.Equal(new[] { "r0", "r2" }, scene.RootObjects.Select(o => o.Name));
        Assert.Equal(new[] { "r4" }, host.Runtime.Scenes.Survivors.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Only_moved_placements_reach_the_physics_world_and_every_kind_of_move_does()
    {
        using var host = new TestHost();
        SceneObject holder = null!, child = null!, wall = null!, crate = null!;
        host.LoadScene("P", b =>
        {
            var r = b.Runtime;
            holder = r.CreateObject("holder");                      // no collider of its own
            child = r.CreateObject("child", holder.Transform);
            child.AddComponent<BoxCollider>();
            wall = r.CreateObject("wall");
            wall.AddComponent<BoxCollider>();
            wall.Transform.Position = new Vector3(10, 0, 0);
            crate = r.CreateObject("crate");
            crate.Transform.Position = new Vector3(20, 0, 0);
            // With no gravity the body stays where it is put, which the exact comparison with (20,
            // -4) below depends on.
            crate.AddComponent<PhysicsBody>().GravityScale = 0f;
            crate.AddComponent<BoxCollider>();
        });
        // Lets the physics world take in the starting placements, so the checks below are about
        // later moves and not the first setup.
        host.Step();
        var physics = host.Runtime.Physics;

        holder.Transform.Position = new Vector3(0, 5, 0);           // a parent move carries the child's collider
        wall.Transform.LocalScale = new Vector3(3, 1, 1);           // a scale change reshapes it
        crate.Transform.Position = new Vector3(20, -4, 0);          // a body is teleported
        host.Step();
        // The child sits at its parent's origin, so the parent's move takes its box to (0, 5) and
        // must leave the old spot at zero empty.
        Assert.Equal("child", physics.ColliderAt(new Vector2(0, 5))?.Owner.Name);
        Assert.Null(physics.ColliderAt(Vector2.Zero));
        // The point is 1.2 right of the wall's centre at 10. A box one unit wide would reach 0.5
        // that way, and 1.5 once its X scale is 3.
        Assert.Equal("wall", physics.ColliderAt(new Vector2(11.2f, 0))?.Owner.Name);
        Assert.Equal("crate", physics.ColliderAt(new Vector2(20, -4))?.Owner.Name);
        Assert.Equal(new Vector2(20, -4), crate.GetComponent<PhysicsBody>()!.Position);

        // a collider switched off and on again, then moved, still follows
        var box = child.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        host.Step();
        box.Enabled = true;
        // The holder is still at (0, 5), so a local offset of 3 puts the box at world (3, 5).
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal("child", physics.ColliderAt(new Vector2(3, 5))?.Owner.Name);
    }
}
