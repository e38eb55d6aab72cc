/*
 * Checks the binding overlay, which belongs to the input system and not to a set, and which adds
 * or replaces binding paths for actions named as "map/action". Tests build sets from the same
 * definition, change the overlay before or after enabling an action, and call Step so the outcome
 * shows in Triggered or the value. The authored bindings are expected to stay as they were, while
 * CollectPaths reports what is really in force.
 */
using System.Numerics;
using Lanternvale.Engine.Input;
using static Lanternvale.Engine.Tests.Input.InputRig;

namespace Lanternvale.Engine.Tests.Input;

public class BindingOverlayTests
{
    private readonly InputRig _rig = new();

    /// <summary>
    /// Each call builds a new set, but the overlay finds its actions by name, so the "M/Jump" and
    /// "M/Move" used below apply to all sets made here.
    /// </summary>
    private ActionSet Jumpy() => _rig.Map(
        Action("Jump", "Button", "Button") + "," + Action("Move", "Value", "Vector2", check: true),
        Bind("Jump", "<Keyboard>/space", "Keyboard&Mouse") + "," +
        Composite("Move", "2DVector", ("left", "<Keyboard>/a"), ("right", "<Keyboard>/d")));

    [Fact]
    public void An_extra_binding_reaches_every_set_made_before_or_after_and_sets_stay_independent()
    {
        var before = Jumpy();
        // Added between the two sets, so the first must take up a binding that arrives after its
        // creation and the second must find one already there.
        _rig.System.Overlay.Add("Test", "M/Jump", "<Gamepad>/buttonSouth", "Gamepad");
        var after = Jumpy();
        var a = before.FindAction("Jump")!;
        var b = after.FindAction("Jump")!;
        a.Enable();
        b.Enable();
        _rig.Step();

        _rig.Devices.Press("<Gamepad>/buttonSouth");
        _rig.Step();
        Assert.True(a.Triggered);
        Assert.True(b.Triggered);

        // the authored binding still works, and disabling one set's action leaves the other alone
        _rig.Devices.Release("<Gamepad>/buttonSouth");
        b.Disable();
        _rig.Step();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(a.Triggered);
        Assert.False(b.Triggered);
        // the authored bindings as read by the wrappers are untouched
        Assert.Single(before.FindAction("Jump")!.Bindings);
    }

    /// <summary>
    /// The override replaces Space and does not merely add K, so Space has to go dead while the
    /// action stays enabled.
    /// </summary>
    [Fact]
    public void An_override_moves_a_binding_at_once_and_clearing_brings_it_back()
    {
        var jump = Jumpy().FindAction("Jump")!;
        jump.Enable();
        _rig.System.Overlay.SetOverride("Test", "M/Jump", "<Keyboard>/space", "<Keyboard>/k");
        _rig.Step();

        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.False(jump.Triggered);
        _rig.Devices.Press("<Keyboard>/k");
        _rig.Step();
        Assert.True(jump.Triggered);

        _rig.Devices.Release("<Keyboard>/k");
        // Space was held through the override, so it is let go before the overrides are cleared;
        // the press that follows is then a new one.
        _rig.Devices.Release("<Keyboard>/space");
        _rig.System.Overlay.ClearOverrides();
        _rig.Step();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(jump.Triggered);
    }

    /// <summary>
    /// D is replaced by L within the composite. Holding L and then A gives 1 - 1 = 0, which shows
    /// that the new key still acts as the right part and not as a separate binding.
    /// </summary>
    [Fact]
    public void Overriding_one_part_of_a_composite_keeps_the_composite()
    {
        var move = Jumpy().FindAction("Move")!;
        move.Enable();
        _rig.System.Overlay.SetOverride("Test", "M/Move", "<Keyboard>/d", "<Keyboard>/l");
        _rig.Devices.Press("<Keyboard>/l");
        _rig.Step();
        Assert.Equal(new Vector2(1, 0), move.ReadValue<Vector2>());
        _rig.Devices.Press("<Keyboard>/a");
        _rig.Step();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    /// <summary>
    /// Space is never released. The action must let go because its control was taken away, or it
    /// would stay pressed with no key left to end it.
    /// </summary>
    [Fact]
    public void Rebinding_a_held_control_away_releases_the_action()
    {
        var jump = Jumpy().FindAction("Jump")!;
        jump.Enable();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(jump.IsPressed());
        _rig.System.Overlay.SetOverride("Test", "M/Jump", "<Keyboard>/space", "<Keyboard>/k");
        _rig.Step();
        Assert.False(jump.IsPressed());
    }

    /// <summary>
    /// Add and SetOverride refuse by throwing, and they must do so before changing anything:
    /// Version is still 0 after both calls.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<Keyboard/space")]
    [InlineData("<Keyboard>/nosuchkey")]
    [InlineData("space")]
    public void A_path_that_names_no_control_is_refused(string path)
    {
        Assert.False(BindingOverlay.Reaches(path));
        Assert.Throws<ArgumentException>(() => _rig.System.Overlay.Add("Test", "M/Jump", path));
        Assert.Throws<ArgumentException>(() => _rig.System.Overlay.SetOverride("Test", "M/Jump", "<Keyboard>/space", path));
        Assert.Equal(0, _rig.System.Overlay.Version);
    }

    /// <summary>
    /// Reaches is static, so parallel callers share whatever it keeps between calls. The list mixes
    /// both answers: a stick has a child "up", but a button has no child "x".
    /// </summary>
    [Fact]
    public void A_path_checked_again_or_from_many_threads_at_once_gets_the_same_answer()
    {
        string[] paths = ["<Gamepad>/buttonSouth", "<Keyboard>/space", "<Keyboard>/nosuchkey", "<Gamepad>/leftStick/up", "<Gamepad>/buttonNorth/x"];
        var first = paths.Select(BindingOverlay.Reaches).ToArray();
        Assert.Equal([true, true, false, true, false], first);
        var together = new bool[64][];
        Parallel.For(0, together.Length, i => together[i] = paths.Select(BindingOverlay.Reaches).ToArray());
        Assert.All(together, answers => Assert.Equal(first, answers));
    }

    [Fact]
    public void The_paths_read_follow_the_overlay()
    {
        var jump = Jumpy().FindAction("Jump")!;
        _rig.System.Overlay.Add("Test", "M/Jump", "<Gamepad>/buttonSouth", "Gamepad");
        _rig.System.Overlay.SetOverride("Test", "M/Jump", "<Keyboard>/space", "<Keyboard>/k");
        var paths = new List<BoundPath>();
        jump.CollectPaths(paths);
        // The overridden binding keeps its place and its group and only changes its path; the
        // added one comes after it.
        Assert.Equal(new[] { new BoundPath("<Keyboard>/k", "Keyboard&Mouse", 0, ""), new BoundPath("<Gamepad>/buttonSouth", "Gamepad", 1, "") }, paths);
    }
}
