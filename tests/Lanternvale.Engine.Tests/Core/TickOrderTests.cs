/*
 * Checks the order in which components tick, and what a destroy from inside a tick leaves behind.
 * OrderProbe and its subclasses write to one list that the test hands out, while their attributes
 * say which component must be present or must tick earlier. Destroyer counts its own frame ticks
 * and destroys its target on a chosen one, so a test can compare the state just before and just
 * after that frame.
 */
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

/// <summary>Writes its label into a shared list on every tick.</summary>
public class OrderProbe : Component
{
    /// <summary>
    /// While this is null the ticks go unrecorded, so a probe can exist before the test gives it a
    /// list.
    /// </summary>
    public List<string>? Ticks;
    public string Label = "";

    protected override void OnFrame() => Ticks?.Add(Label + ":frame");
    protected override void OnPhysicsTick() => Ticks?.Add(Label + ":physics");
}

public class Writer : OrderProbe { }

[Requires(typeof(Writer))]
[TicksAfter(typeof(Writer))]
public class Reader : OrderProbe { }

/// <summary>
/// Has the ordering rule without the requirement, so adding it brings no Writer along. That lets a
/// test add the two the wrong way round.
/// </summary>
[TicksAfter(typeof(Writer))]
public class LooseReader : OrderProbe { }

/// <summary>Destroys its target (an object or a component) from inside its frame tick, on one chosen frame.</summary>
public class Destroyer : Component
{
    public SceneObject? TargetObject;
    public Component? TargetComponent;
    public int AtFrame;
    int _frames;

    protected override void OnFrame()
    {
        // The count is raised before the comparison, so AtFrame 3 acts in the third tick and not
        // again in the fourth. The default 0 is already passed at the first tick.
        if (++_frames != AtFrame) return;
        if (TargetObject != null) Runtime.Destroy(TargetObject);
        if (TargetComponent != null) Runtime.Destroy(TargetComponent);
    }
}

public class TickOrderTests
{
    [Fact]
    public void Ticks_follow_joining_order_across_objects_and_required_components_join_first()
    {
        using var host = new TestHost();
        var ticks = new List<string>();
        host.LoadScene("Order", b =>
        {
            var first = b.Create("First");
            first.AddComponent<OrderProbe>().Label = "first";
            var second = b.Create("Second");
            var reader = second.AddComponent<Reader>();   // brings its writer first
            reader.Label = "reader";
            second.GetComponent<Writer>()!.Label = "writer";
            var third = b.Create("Third");
            third.AddComponent<OrderProbe>().Label = "third";
            // Handed out last and through Components, so that the list also reaches the Writer
            // that came along with the Reader.
            foreach (var p in new[] { first, second, third }.SelectMany(o => o.Components).OfType<OrderProbe>()) p.Ticks = ticks;
        });
        host.Step();
        ticks.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "first:physics", "writer:physics", "reader:physics", "third:physics",
            "first:frame", "writer:frame", "reader:frame", "third:frame",
        }, ticks);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_component_that_must_tick_after_one_added_later_is_reported()
    {
        using var host = new TestHost();
        host.LoadScene("Wrong way round", b =>
        {
            var o = b.Create("Player");
            o.AddComponent<LooseReader>();
            o.AddComponent<Writer>();
        });
        var line = Assert.Single(host.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error);
        Assert.Contains("LooseReader ticks after Writer", line.Message);
        Assert.Contains("\"Player\"", line.Message);
    }

    public static TheoryData<float, bool> DestroyCases => new()
    {
        { 1f, true }, { 0f, true }, { 1f, false }, { 0f, false },
    };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void A_destroy_called_from_a_frame_tick_is_gone_at_the_end_of_that_frame(float timeScale, bool wholeObject)
    {
        using var host = new TestHost();
        SceneObject target = null!;
        Probe probe = null!;
        host.LoadScene("Destroy", b =>
        {
            var destroyer = b.Create("Destroyer").AddComponent<Destroyer>();
            target = b.Create("Target");
            probe = target.AddComponent<Probe>();
            probe.Label = "target";
            // Two steps must leave the target alive and the third must destroy it, which is why
            // the checks below sit on either side of a single Step.
            destroyer.AtFrame = 3;
            if (wholeObject) destroyer.TargetObject = target;
            else destroyer.TargetComponent = probe;
        });
        host.Time.TimeScale = timeScale;
        host.Step(2);
        Assert.False(probe.IsDestroyed);
        host.Step();
        Assert.True(probe.IsDestroyed);
        Assert.Contains("target:destroy", probe.Journal);
        Assert.Null(host.Runtime.FindFirst<Probe>(includeInactive: true));
        // The flag doubles as the expected result: destroying only the component must leave its
        // object alive and findable by name.
        Assert.Equal(wholeObject, target.IsDestroyed);
        Assert.Equal(wholeObject, host.Runtime.FindByName("Target") == null);
        int frames = probe.Journal.Count(j => j == "target:frame");
        host.Step(3);
        Assert.Equal(frames, probe.Journal.Count(j => j == "target:frame"));
    }
}
