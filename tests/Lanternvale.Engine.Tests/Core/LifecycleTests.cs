/*
 * Pins down the order in which the engine calls component hooks, from creation through frames to
 * destruction and quitting, and how destroying, activation and lookups behave. Probes write their
 * hooks into a journal list; a test clears it, triggers one change and compares the exact sequence
 * that follows. Loading a scene runs creation and enable hooks before it returns, while start,
 * physics and frame hooks need a Step of the host.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The probes share one journal, which is what makes the order between objects visible; they
    /// are created in the order of the labels.
    /// </summary>
    static (TestHost host, List<string> journal) SceneWithProbes(params string[] labels)
    {
        var host = new TestHost();
        var journal = new List<string>();
        host.LoadScene("S", b =>
        {
            foreach (var label in labels)
            {
                var p = b.Create(label).AddComponent<Probe>();
                p.Label = label;          // fields set by the builder are in place before creation hooks
                p.Journal = journal;
            }
        });
        return (host, journal);
    }

    [Fact]
    public void Scene_runs_every_creation_hook_before_any_enable_and_starts_before_the_first_frame()
    {
        var (host, journal) = SceneWithProbes("a", "b");
        Assert.Equal(new[] { "a:create", "b:create", "a:enable", "b:enable" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a:start", "b:start", "a:physics", "b:physics", "a:frame", "b:frame" }, journal);
    }

    [Fact]
    public void Disabled_component_gets_no_ticks_and_starts_only_when_enabled()
    {
        var (host, journal) = SceneWithProbes("a");
        var probe = host.Runtime.FindFirst<Probe>()!;
        // Loading has already created and enabled the probe. Switching it off before the first
        // step means its start hook is still owed.
        probe.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain("a:frame", journal);
        Assert.DoesNotContain("a:start", journal);

        journal.Clear();
        // Enabling notes its hook at once; the owed start then comes in the next step, ahead of
        // physics and frame.
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a:enable", "a:start", "a:physics", "a:frame" }, journal);
    }

    [Fact]
    public void Inactive_object_is_created_when_first_activated()
    {
        var host = new TestHost();
        var journal = new List<string>();
        SceneObject? child = null;
        host.LoadScene("S", b =>
        {
            var parent = b.Create("parent");
            // Set before the child exists, so the child is born under an inactive parent and its
            // creation hook is held back.
            parent.SetActive(false);
            child = b.Create("child", parent.Transform);
            var p = child.AddComponent<Probe>();
            p.Label = "c";
            p.Journal = journal;
        });
        Assert.Empty(journal);
        Assert.False(child!.ActiveInHierarchy);
        // ActiveSelf is the object's own switch, while ActiveInHierarchy also takes its parents
        // into account.
        Assert.True(child.ActiveSelf);

        // The hooks run inside SetActive: the journal is compared without a step in between.
        child.Transform.Parent!.Owner.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:enable" }, journal);

        journal.Clear();
        child.Transform.Parent!.Owner.SetActive(false);
        Assert.Equal(new[] { "c:disable" }, journal);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_counts_as_missing()
    {
        var (host, journal) = SceneWithProbes("a");
        var obj = host.Runtime.FindByName("a")!;
        host.Step();
        journal.Clear();

        // Only requests the removal; the object still gets its physics and frame hooks in the
        // coming step, then disable and destroy.
        host.Runtime.Destroy(obj);
        Assert.True(obj.Exists());            // still there until the frame ends
        host.Step();
        Assert.Equal(new[] { "a:physics", "a:frame", "a:disable", "a:destroy" }, journal);
        Assert.False(obj.Exists());
        Assert.Null(host.Runtime.FindFirst<Probe>());

        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_after_a_delay_uses_scaled_time()
    {
        var (host, _) = SceneWithProbes("a");
        var obj = host.Runtime.FindByName("a")!;
        host.Runtime.Destroy(obj, 0.5f);
        host.Time.TimeScale = 0;
        // Two seconds of steps at scale 0 add nothing to the 0.5 second delay.
        host.StepSeconds(2);
        Assert.True(obj.Exists());
        host.Time.TimeScale = 1;
        // 0.45 scaled seconds fall short of the delay, and the 0.1 added below makes 0.55, past
        // it.
        host.StepSeconds(0.45f);
        Assert.True(obj.Exists());
        host.StepSeconds(0.1f);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var host = new TestHost();
        SceneObject? parent = null, child = null;
        host.LoadScene("S", b =>
        {
            parent = b.Create("p");
            child = b.Create("c", parent.Transform);
            child.AddComponent<Counter>();
        });
        host.Runtime.Destroy(parent);
        host.Step();
        Assert.True(child!.IsDestroyed);
        // Inactive objects are included, so a child that was merely switched off would be found
        // and fail the test.
        Assert.Null(host.Runtime.FindFirst<Counter>(includeInactive: true));
    }

    [Fact]
    public void Quit_runs_every_quit_hook_then_writes_pending_preferences()
    {
        // The persistent store gives Prefs a file path, which the test needs to open the
        // preferences a second time.
        using var host = new TestHost(persistentStore: true);
        var journal = new List<string>();
        host.LoadScene("S", b =>
        {
            var p = b.Create("a").AddComponent<Probe>();
            p.Label = "a";
            p.Journal = journal;
        });
        host.Step();
        host.Prefs.SetInt("Level", 4);
        // Nothing in the test saves the value explicitly, so the reopened store can see 4 only if
        // shutdown wrote it.
        host.Runtime.Shutdown();
        Assert.Contains("a:quit", journal);

        var reopened = Lanternvale.Engine.Prefs.PreferenceStore.Open(host.Prefs.Path!, host.Log);
        Assert.Equal(4, reopened.GetInt("Level"));
    }

    [Fact]
    public void Required_components_are_added_first()
    {
        var host = new TestHost();
        var obj = host.Runtime.CreateObject("o");
        var needy = obj.AddComponent<Needy>();
        // Needed beside the next check, which would also pass if both sides were null.
        Assert.NotNull(obj.GetComponent<Counter>());
        Assert.Same(obj.GetComponent<Counter>(), needy.CounterAtCreate);
    }

    [Requires(typeof(Counter))]
    public class Needy : Component
    {
        public Counter? CounterAtCreate;
        /// <summary>
        /// Runs within AddComponent here, and finds the Counter only if that was added beforehand.
        /// </summary>
        protected override void OnCreate() => CounterAtCreate = GetComponent<Counter>();
    }

    [Fact]
    public void Lookups_find_by_type_in_children_and_by_tag_skipping_inactive()
    {
        var host = new TestHost();
        host.LoadScene("S", b =>
        {
            var root = b.Create("root");
            var hidden = b.Create("hidden", root.Transform);
            hidden.AddComponent<Counter>();
            hidden.Tag = "Player";
            // The hidden object is first in line and has the same tag and component, so a lookup
            // that forgot to skip inactive ones would return it instead of "shown".
            hidden.SetActive(false);
            var shown = b.Create("shown", root.Transform);
            shown.AddComponent<Counter>();
            shown.Tag = "Player";
        });
        var root = host.Runtime.FindByName("root")!;
        Assert.Equal("shown", root.GetComponentInChildren<Counter>()!.Name);
        Assert.Equal("hidden", root.GetComponentInChildren<Counter>(includeInactive: true)!.Name);
        Assert.Equal("shown", host.Runtime.FindWithTag("Player")!.Name);
        Assert.Single(host.Runtime.FindAll<Counter>());
        Assert.Equal(2, host.Runtime.FindAll<Counter>(includeInactive: true).Count);
        // Child indexes count inactive siblings: "hidden" is 0, "shown" is 1.
        Assert.Equal("shown", root.Transform.GetChild(1).Owner.Name);
    }
}
