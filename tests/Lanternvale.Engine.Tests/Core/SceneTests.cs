/*
 * Tests scene loading and templates: when a load takes effect, the order of hooks and
 * notifications, which objects survive, and how a template builds its tree. TwoScenes registers
 * "One" and "Two", each with a single Probe writing to the caller's journal. LoadNow switches
 * scenes before it returns, whereas Load waits for the end of the next Step, so the old scene
 * still gets a last frame.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class SceneTests
{
    static TestHost TwoScenes(List<string> journal)
    {
        var host = new TestHost();
        foreach (var name in new[] { "One", "Two" })
        {
            // Registering does not load anything. The order decides the build index: "One" is 0
            // and "Two" is 1.
            host.Runtime.Scenes.Register(name, b =>
            {
                var p = b.Create(name + "Thing").AddComponent<Probe>();
                p.Label = name;
                p.Journal = journal;
            });
        }
        return host;
    }

    [Fact]
    public void Load_happens_at_the_end_of_the_frame_and_replaces_the_scene()
    {
        var journal = new List<string>();
        var host = TwoScenes(journal);
        host.Runtime.Scenes.LoadNow("One");
        // Gets the start hook of "One" out of the way, so it is missing from the sequence compared
        // below.
        host.Step();
        journal.Clear();

        host.Runtime.Scenes.Load("Two");
        Assert.Equal("One", host.Runtime.Scenes.ActiveScene.Name);
        host.Step();
        Assert.Equal("Two", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "One:physics", "One:frame", "One:disable", "One:destroy", "Two:create", "Two:enable" }, journal);
        Assert.Null(host.Runtime.FindByName("OneThing"));
    }

    [Fact]
    public void Notifications_come_in_subscription_order_after_creation_and_enable_hooks()
    {
        var journal = new List<string>();
        var host = TwoScenes(journal);
        host.Runtime.Scenes.Loaded += (s, _) => journal.Add("first:" + s.Name);
        // Held in a variable because unsubscribing needs an equal delegate; a second lambda with
        // the same text would not match.
        Action<Scene, SceneLoadMode> second = (s, _) => journal.Add("second:" + s.Name);
        host.Runtime.Scenes.Loaded += second;
        host.Runtime.Scenes.Unloaded += s => journal.Add("unloaded:" + s.Name);

        host.Runtime.Scenes.LoadNow("One");
        Assert.Equal(new[] { "One:create", "One:enable", "first:One", "second:One" }, journal);

        journal.Clear();
        host.Runtime.Scenes.Loaded -= second;
        // Loads by build index. No step has run yet, so the start hook of "One" appears first in
        // the list.
        host.Runtime.Scenes.Load(1);
        host.Step();
        Assert.Equal(new[] { "One:start", "One:physics", "One:frame", "One:disable", "One:destroy", "unloaded:One", "Two:create", "Two:enable", "first:Two" }, journal);
    }

    [Fact]
    public void Objects_marked_to_survive_are_carried_across_loads_with_their_children()
    {
        var journal = new List<string>();
        var host = TwoScenes(journal);
        host.Runtime.Scenes.LoadNow("One");
        var keeper = host.Runtime.CreateObject("Keeper");
        var child = host.Runtime.CreateObject("Child", keeper.Transform);
        var counter = child.AddComponent<Counter>();
        host.Runtime.KeepAcrossLoads(child);   // marks the whole tree from its root

        host.Runtime.Scenes.Load("Two");
        host.Step();
        host.Step(2);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(counter, host.Runtime.FindFirst<Counter>());
        // One frame in the step that performs the load and two after it, so the count went on
        // without a reset.
        Assert.Equal(3, counter.Frames);
        Assert.Equal("Survivors", keeper.Scene.Name);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error_line()
    {
        var journal = new List<string>();
        var host = TwoScenes(journal);
        host.Runtime.Scenes.LoadNow("One");
        host.Runtime.Scenes.Load("Nowhere");
        // Index 9 lies beyond the two registered scenes. The step that follows would carry out a
        // wrongly accepted load, which the name check would reveal.
        host.Runtime.Scenes.Load(9);
        host.Step();
        Assert.Equal("One", host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(host.Log.Contains("Nowhere"));
    }

    [Fact]
    public void Template_instantiates_a_fresh_tree_with_fields_set_before_creation()
    {
        var host = new TestHost();
        host.LoadScene("S", _ => { });
        var journal = new List<string>();
        // The delegate runs once per Instantiate and returns the root. Creation hooks wait until
        // it is done; otherwise "create" would be noted before label and journal are set.
        var template = new Template("Dust", rt =>
        {
            var root = rt.CreateObject("Dust");
            var p = root.AddComponent<Probe>();
            p.Label = "dust";
            p.Journal = journal;
            rt.CreateObject("Puff", root.Transform).LocalPositionIs(new Vector3(1, 0, 0));
            return root;
        });
        var parent = host.Runtime.CreateObject("Holder");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var a = host.Runtime.Instantiate(template, new Vector3(2, 3, 0), Quaternion.Identity);
        // The position is in world space even with a parent: under a holder at x = 10 the copy
        // still ends up at (1, 1, 0).
        var b = host.Runtime.Instantiate(template, new Vector3(1, 1, 0), Quaternion.Identity, parent.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(2, 3, 0), a.Transform.Position);
        // The child keeps its local offset of 1 on x, so a root at (2, 3, 0) puts it at (3, 3, 0).
        Assert.Equal(new Vector3(3, 3, 0), a.Transform.GetChild(0).Position);
        Assert.Equal(new Vector3(1, 1, 0), b.Transform.Position);
        Assert.Same(parent.Transform, b.Transform.Parent);
        Assert.Equal(new[] { "dust:create", "dust:enable", "dust:create", "dust:enable" }, journal);
    }
}

static class TestObjectExtensions
{
    /// <summary>
    /// Returns the object so the call can be chained onto CreateObject.
    /// </summary>
    public static SceneObject LocalPositionIs(this SceneObject o, Vector3 p)
    {
        o.Transform.LocalPosition = p;
        return o;
    }
}
