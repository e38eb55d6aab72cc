/*
 * Checks how components find one another at run time: Runtime.Find, the Found field that remembers
 * its result, and the one surviving place that a type can claim across scene loads. The helpers
 * are created straight on the runtime after an empty scene is loaded, then put on record, switched
 * off or destroyed to set up each situation. Several tests depend on the difference between
 * DestroyNow, which acts at once, and Destroy or Load, which wait for the next Step. The last test
 * covers which actions change Runtime.Current.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

sealed class Helper : Component
{
    /// <summary>
    /// Tells helpers of the same type apart in the table of cases; it is set after the component
    /// has been added.
    /// </summary>
    public string Label = "";
}

/// <summary>Claims the one surviving place of its type when created, as the game's managers do.</summary>
sealed class Keeper : Component
{
    public string Label = "";
    public bool Holds;
    /// <summary>
    /// The claim is made while AddComponent runs, before the scene builder sets Label, so its
    /// outcome can't depend on the label.
    /// </summary>
    protected override void OnCreate() => Holds = Runtime.ClaimSurvivor(this);
}

/// <summary>Reaches a helper through a field, as a component keeps a collaborator.</summary>
sealed class Reacher : Component
{
    /// <summary>
    /// Starts out unassigned and holds what Get found, which Held shows without a search. A test
    /// also assigns to it from outside.
    /// </summary>
    public Found<Helper> helper;
    public Helper? Reach() => helper.Get(Runtime);
}

public class CollaboratorTests
{
    static Helper Make(TestHost host, string label, bool active = true)
    {
        var obj = host.Runtime.CreateObject(label);
        // Switched off before the component is added, so an inactive helper has never been on an
        // active object.
        if (!active) obj.SetActive(false);
        var helper = obj.AddComponent<Helper>();
        helper.Label = label;
        return helper;
    }

    /// <summary>
    /// Each row is a scene in a small notation and the label expected, with - for nothing. In \"*~a
    /// b\" the recorded helper wins though it is inactive, while in \"a *x:b\" the recorded one is
    /// destroyed and the search falls back to a.
    /// </summary>
    public static TheoryData<string, string> FindCases => new()
    {
        // what stands in the scene (first to last; * on record, ~ inactive, x destroyed) → what is found
        { "a b *c", "c" },
        { "a b", "a" },
        { "x:a b", "b" },
        { "~a b", "b" },
        { "*~a b", "a" },
        { "~a", "-" },
        { "a *x:b", "a" },
        { "x:a *x:b", "-" },
        { "", "-" },
    };

    [Theory]
    [MemberData(nameof(FindCases))]
    public void Find_hands_out_the_live_one_on_record_else_the_first_live_active_one_else_none(string scene, string expected)
    {
        using var host = new TestHost();
        host.LoadScene("Room", _ => { });
        // Words are created from left to right, which sets what counts as first. The empty scene
        // gives no words at all, so nothing is created.
        foreach (var word in scene.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Strips the marks to leave the label: \"*x:b\" loses its star, then \"x:\", and
            // becomes b; \"*~a\" loses both leading signs at once.
            var label = word.TrimStart('*', '~').Replace("x:", "");
            var helper = Make(host, label, active: !word.Contains('~'));
            // Recorded before it is destroyed, so the \"*x:\" rows leave the record to deal with a
            // helper that has since gone.
            if (word.StartsWith('*')) host.Runtime.Instances.Set(helper);
            if (word.Contains("x:")) host.Runtime.DestroyNow(helper.Owner);
        }
        Assert.Equal(expected, host.Runtime.Find<Helper>()?.Label ?? "-");
    }

    [Fact]
    public void An_object_destroyed_at_the_end_of_the_frame_is_found_until_then()
    {
        using var host = new TestHost();
        host.LoadScene("Room", _ => { });
        var helper = Make(host, "a");
        host.Runtime.Instances.Set(helper);
        // Destroy only marks the object for the end of the frame, so with no Step in between the
        // lookup still has to return it.
        host.Runtime.Destroy(helper.Owner);
        Assert.Same(helper, host.Runtime.Find<Helper>());
        host.Step();
        Assert.Null(host.Runtime.Find<Helper>());
    }

    [Fact]
    public void A_found_field_keeps_its_collaborator_and_looks_again_only_once_it_is_gone()
    {
        using var host = new TestHost();
        host.LoadScene("Room", _ => { });
        var reacher = host.Runtime.CreateObject("Reacher").AddComponent<Reacher>();
        // Finding nothing isn't remembered as an answer: the next call searches again and gets the
        // helper made in between.
        Assert.Null(reacher.Reach());

        var first = Make(host, "first");
        Assert.Same(first, reacher.Reach());

        // another on record does not replace a live one held
        var second = Make(host, "second");
        // Find would now prefer second, so getting first back shows that the field answers from
        // what it holds.
        host.Runtime.Instances.Set(second);
        Assert.Same(first, reacher.Reach());
        Assert.Same(first, reacher.helper.Held);

        host.Runtime.Destroy(first.Owner);
        host.Step();
        // Held turns null by itself once the object is destroyed; only the Reach below searches
        // and fills the field again.
        Assert.Null(reacher.helper.Held);   // gone, and not looked for
        Assert.Same(second, reacher.Reach());
        Assert.Same(second, reacher.helper.Held);
    }

    [Fact]
    public void A_found_field_is_set_like_a_plain_field_and_a_set_one_wins_while_it_lives()
    {
        using var host = new TestHost();
        host.LoadScene("Room", _ => { });
        var onRecord = Make(host, "on record");
        host.Runtime.Instances.Set(onRecord);
        var authored = Make(host, "authored");
        var reacher = host.Runtime.CreateObject("Reacher").AddComponent<Reacher>();
        // A plain helper converts to the field's type. It beats the one on record, which a search
        // would have chosen.
        reacher.helper = authored;
        Assert.Same(authored, reacher.Reach());
        // Null empties the field rather than fixing the answer to nothing, so the next Reach goes
        // back to searching.
        reacher.helper = null;
        Assert.Same(onRecord, reacher.Reach());
    }

    [Fact]
    public void The_first_claimant_survives_loads_and_later_ones_remove_themselves()
    {
        using var host = new TestHost();
        // Both scenes create a Keeper of their own, so whichever loads second brings in a rival
        // for the place.
        foreach (var name in new[] { "One", "Two" })
            host.Runtime.Scenes.Register(name, b => b.Create(name + " Keeper").AddComponent<Keeper>().Label = name);

        host.Runtime.Scenes.LoadNow("One");
        var first = host.Runtime.Find<Keeper>()!;
        Assert.True(first.Holds);

        // Load only asks for the scene and the Step after it carries it out, unlike LoadNow above.
        host.Runtime.Scenes.Load("Two");
        host.Step();
        var second = host.Runtime.FindByName("Two Keeper")!.GetComponent<Keeper>()!;
        Assert.False(second.Holds);
        Assert.Same(first, host.Runtime.Find<Keeper>());
        // The loser is still there in the frame of the load, which is how it could be fetched by
        // name; it takes one more frame for it to be gone.
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // The label One shows that the keeper left is the very one from the scene already
        // unloaded.
        Assert.Equal(new[] { "One" }, host.Runtime.FindAll<Keeper>().Select(k => k.Label));

        // once the survivor is gone, the next claimant takes its place
        host.Runtime.DestroyNow(first.Owner);
        host.Runtime.Scenes.Load("Two");
        host.Step();
        var third = host.Runtime.Find<Keeper>()!;
        Assert.True(third.Holds);
        Assert.Equal("Two", third.Label);
        host.Runtime.Scenes.Load("One");
        // Two frames are needed: one for the load that brings in the rival, one for the rival to
        // remove itself.
        host.Step(2);
        Assert.Same(third, host.Runtime.Find<Keeper>());
        Assert.Single(host.Runtime.FindAll<Keeper>());
    }

    [Fact]
    public void Only_a_host_a_frame_and_a_load_make_a_runtime_current()
    {
        using var a = new TestHost();
        a.Runtime.Scenes.Register("Room", _ => { });
        var template = new Template("Thing", r => r.CreateObject("Thing"));
        // Made after a, so creating this host takes over as current; the checks that follow start
        // from there.
        using var b = new TestHost();
        Assert.Same(b.Runtime, Runtime.Current);   // the host

        // Creating and shutting down a bare runtime, batching, and both forms of Instantiate are
        // all done away from b, and none of them may move Current.
        var scratch = new Runtime();
        using (a.Runtime.Batch()) a.Runtime.CreateObject("Built").AddComponent<Helper>();
        a.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        a.Runtime.Instantiate(template, a.Runtime.CreateObject("Parent").Transform);
        scratch.Shutdown();
        Assert.Same(b.Runtime, Runtime.Current);

        a.Step();   // a frame
        Assert.Same(a.Runtime, Runtime.Current);
        b.Runtime.Scenes.Register("Room", _ => { });
        b.Runtime.Scenes.LoadNow("Room");   // a load
        Assert.Same(b.Runtime, Runtime.Current);
        a.Runtime.MakeCurrent();   // a host again
        Assert.Same(a.Runtime, Runtime.Current);
    }
}
