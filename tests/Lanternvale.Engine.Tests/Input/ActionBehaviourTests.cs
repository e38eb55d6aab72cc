/*
 * Checks how named input actions turn device changes into values, phases and events. Helpers from
 * InputRig write actions and bindings as JSON fragments, which the rig loads into an action set. A
 * test then changes simulated devices, and _rig.Step delivers what was queued and begins a new
 * frame for Triggered. Results are read from the action or from a Recorder, which logs its events
 * in order. The cases run from composites, buttons and pass-through actions to devices, lookups,
 * set lifetime and allocation.
 */
using System.Numerics;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Testing;
using static Lanternvale.Engine.Tests.Input.InputRig;

namespace Lanternvale.Engine.Tests.Input;

public class ActionBehaviourTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no devices or held keys carry
    /// over from one to the next.
    /// </summary>
    private readonly InputRig _rig = new();

    /// <summary>
    /// Loads a map with the given fragments and enables its first action only, so the string should
    /// describe a single action; more bindings may be joined with commas.
    /// </summary>
    private NamedAction One(string action, string bindings)
    {
        var set = _rig.Map(action, bindings);
        var a = set.Maps[0].Actions[0];
        a.Enable();
        return a;
    }

    /// <summary>
    /// Left has two bindings on purpose, so that one part of the composite can be held through two
    /// keys at once.
    /// </summary>
    private NamedAction Wasd(string kind = "2DVector") => One(
        Action("Move", "Value", "Vector2", check: true),
        Composite("Move", kind, ("up", "<Keyboard>/w"), ("down", "<Keyboard>/s"), ("left", "<Keyboard>/a"),
            ("left", "<Keyboard>/leftArrow"), ("right", "<Keyboard>/d")));

    /// <summary>
    /// Each row lists the held keys, separated by spaces, then the expected x and y. Up and right
    /// together would be (1, 1) with length 1.41; scaled to length 1 that is about 0.7071 on both
    /// axes.
    /// </summary>
    public static TheoryData<string, float, float> VectorCases => new()
    {
        { "", 0f, 0f },
        { "<Keyboard>/w", 0f, 1f },
        { "<Keyboard>/a", -1f, 0f },
        { "<Keyboard>/leftArrow", -1f, 0f },               // a second binding on the same part
        { "<Keyboard>/a <Keyboard>/leftArrow", -1f, 0f },  // both bindings of one part count once
        { "<Keyboard>/a <Keyboard>/d", 0f, 0f },           // opposite parts cancel
        { "<Keyboard>/w <Keyboard>/d", MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) }, // diagonal is a unit vector
    };

    [Theory]
    [MemberData(nameof(VectorCases))]
    public void Vector_composite_combines_its_parts(string held, float x, float y)
    {
        var move = Wasd();
        // The empty case gives no keys, so it checks the composite at rest.
        foreach (var key in held.Split(' ', StringSplitOptions.RemoveEmptyEntries)) _rig.Devices.Press(key);
        _rig.Step();

        var v = move.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void A_composite_with_only_left_and_right_reads_zero_vertically()
    {
        // Up and down are missing altogether, not merely released; the missing parts have to count
        // as zero.
        var move = One(Action("Move", "Value", "Vector2", check: true),
            Composite("Move", "Dpad", ("left", "<Keyboard>/a"), ("right", "<Keyboard>/d")));
        _rig.Devices.Press("<Keyboard>/d");
        _rig.Step();
        Assert.Equal(new Vector2(1, 0), move.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData("<Keyboard>/a", -1f)]
    [InlineData("<Keyboard>/d", 1f)]
    [InlineData("<Keyboard>/a <Keyboard>/d", 0f)]
    public void Axis_composite_gives_negative_positive_or_zero(string held, float expected)
    {
        // The one-dimensional form of the cancelling rule: -1 and +1 held together give 0.
        var axis = One(Action("Run", "Value", "Axis", check: true),
            Composite("Run", "1DAxis", ("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d")));
        foreach (var key in held.Split(' ', StringSplitOptions.RemoveEmptyEntries)) _rig.Devices.Press(key);
        _rig.Step();
        Assert.Equal(expected, axis.ReadValue<float>());
    }

    [Fact]
    public void Value_action_starts_performs_on_each_change_and_cancels_at_rest()
    {
        var move = Wasd();
        var rec = new Recorder(move);

        _rig.Devices.Press("<Keyboard>/d");
        _rig.Step();
        Assert.True(move.Triggered);
        // The key is still held, but nothing has changed, so no second event may be logged.
        _rig.Step();
        Assert.False(move.Triggered); // unchanged value: nothing performed this frame
        _rig.Devices.Press("<Keyboard>/w");
        _rig.Step();
        _rig.Devices.Release("<Keyboard>/w");
        // Both releases fall within one frame and are still handled one after the other: letting
        // go of w first gives \"performed <1, 0>\", then letting go of d gives \"canceled <0,
        // 0>\". Looking only at the final state would lose the first of these.
        _rig.Devices.Release("<Keyboard>/d");
        _rig.Step();

        Assert.Equal(new[] { "started <1, 0>", "performed <1, 0>", "performed <0.70710677, 0.70710677>", "performed <1, 0>", "canceled <0, 0>" }, rec.Log);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void Button_triggers_in_the_press_frame_only()
    {
        var jump = One(Action("Jump", "Button", "Button"), Bind("Jump", "<Keyboard>/space"));
        var seen = new List<bool>();
        _rig.Devices.Press("<Keyboard>/space");
        // Triggered holds for the frame of the press alone: the second step, with the key still
        // down, must read false.
        _rig.Step(); seen.Add(jump.Triggered);
        _rig.Step(); seen.Add(jump.Triggered);
        _rig.Devices.Release("<Keyboard>/space");
        _rig.Step(); seen.Add(jump.Triggered);
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step(); seen.Add(jump.Triggered);
        Assert.Equal(new[] { true, false, false, true }, seen);
    }

    [Fact]
    public void A_tap_between_two_frames_still_triggers()
    {
        var jump = One(Action("Jump", "PassThrough", "Button", "Press"), Bind("Jump", "<Keyboard>/space"));
        _rig.Devices.Press("<Keyboard>/space");
        // Released before any step, so at delivery the key is already up: the press still has to
        // trigger while the value reads 0.
        _rig.Devices.Release("<Keyboard>/space");
        _rig.Step();
        Assert.True(jump.Triggered);
        Assert.Equal(0f, jump.ReadValue<float>());
    }

    [Fact]
    public void Press_and_release_interaction_fires_on_press_and_again_on_release()
    {
        // The negative half of the axis counts as a press too, though its value is -1, so the
        // press can't be judged by a plain \"greater than\" test on the signed value.
        var action = One(Action("MoveButton", "Value", "", "Press(behavior=2)", check: true),
            Composite("MoveButton", "1DAxis", ("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d")));
        var rec = new Recorder(action);
        var triggered = new List<bool>();

        _rig.Devices.Press("<Keyboard>/a");
        _rig.Step(); triggered.Add(action.Triggered);
        Assert.Equal(-1f, action.ReadValue<float>());
        _rig.Step(); triggered.Add(action.Triggered);
        _rig.Devices.Release("<Keyboard>/a");
        _rig.Step(); triggered.Add(action.Triggered);
        _rig.Step(); triggered.Add(action.Triggered);

        Assert.Equal(new[] { true, false, true, false }, triggered);
        // With this behavior the release arrives as a second performed event, carrying 0, and no
        // canceled event is logged.
        Assert.Equal(new[] { "started -1", "performed -1", "performed 0" }, rec.Log);
    }

    [Fact]
    public void Press_interaction_on_a_pass_through_fires_once_per_press()
    {
        // The Press interaction changes what a pass-through does on release: it cancels, where one
        // without an interaction performs again.
        var jump = One(Action("Jump", "PassThrough", "Button", "Press"), Bind("Jump", "<Keyboard>/space"));
        var rec = new Recorder(jump);
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(jump.Triggered);
        _rig.Devices.Release("<Keyboard>/space");
        _rig.Step();
        Assert.False(jump.Triggered);
        Assert.Equal(new[] { "started 1", "performed 1", "canceled 0" }, rec.Log);
    }

    [Fact]
    public void Pass_through_button_performs_on_press_and_on_release()
    {
        // Without an interaction, each change of the control performs, the release included, and
        // neither started nor canceled is logged.
        var click = One(Action("Click", "PassThrough", "Button"), Bind("Click", "<Mouse>/leftButton"));
        var rec = new Recorder(click);

        _rig.Devices.Press("<Mouse>/leftButton");
        _rig.Step();
        Assert.True(click.Triggered);
        Assert.Equal(1f, click.ReadValue<float>());
        _rig.Step();
        Assert.False(click.Triggered);
        _rig.Devices.Release("<Mouse>/leftButton");
        _rig.Step();
        Assert.True(click.Triggered);
        Assert.Equal(0f, click.ReadValue<float>());
        Assert.Equal(new[] { "performed 1", "performed 0" }, rec.Log);
    }

    [Fact]
    public void Pass_through_follows_whichever_control_changed_last()
    {
        var point = One(Action("TouchScreen", "PassThrough", "Vector2"),
            Bind("TouchScreen", "<Touchscreen>/position") + "," + Bind("TouchScreen", "<Mouse>/position"));
        _rig.Devices.Touch(0, new Vector2(10, 20));
        _rig.Step();
        Assert.Equal(new Vector2(10, 20), point.ReadValue<Vector2>());
        // The finger is still down at (10, 20), yet the mouse takes over because it changed last;
        // the next finger move takes the value back.
        _rig.Devices.Set("<Mouse>/position", new Vector2(300, 5));
        _rig.Step();
        Assert.Equal(new Vector2(300, 5), point.ReadValue<Vector2>());
        _rig.Devices.Touch(0, new Vector2(11, 22));
        _rig.Step();
        Assert.Equal(new Vector2(11, 22), point.ReadValue<Vector2>());
    }

    [Fact]
    public void An_action_disabled_mid_press_reads_zero_and_cancels()
    {
        var move = Wasd();
        var rec = new Recorder(move);
        _rig.Devices.Press("<Keyboard>/a");
        _rig.Step();
        Assert.Equal(new Vector2(-1, 0), move.ReadValue<Vector2>());

        // The cancel comes from Disable itself, without a step, so the value, the phase and the
        // log can all be checked straight away.
        move.Disable();

        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.False(move.Triggered);
        Assert.False(move.IsPressed());
        Assert.Equal(ActionPhase.Disabled, move.Phase);
        Assert.Equal("canceled <0, 0>", rec.Log[^1]);
        // The key is still physically held here; a disabled action must not pick it up again.
        _rig.Step();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void Re_enabled_while_held_a_value_action_picks_the_press_up_but_a_button_waits_for_a_new_press()
    {
        var set = _rig.Map(
            Action("Move", "Value", "Vector2", check: true) + "," + Action("Jump", "Button", "Button"),
            Composite("Move", "2DVector", ("left", "<Keyboard>/a"), ("right", "<Keyboard>/d")) + "," + Bind("Jump", "<Keyboard>/space"));
        var move = set.FindAction("Move")!;
        var jump = set.FindAction("Jump")!;
        _rig.Devices.Press("<Keyboard>/a");
        _rig.Devices.Press("<Keyboard>/space");
        // Uses up both presses while the actions are disabled, so after Enable the keys are merely
        // held and no fresh press is waiting.
        _rig.Step();

        set.Enable();
        Assert.Equal(new Vector2(-1, 0), move.ReadValue<Vector2>()); // readable at once
        _rig.Step();
        Assert.True(move.Triggered);   // initial state check
        Assert.False(jump.Triggered);  // a held button is not a press
        _rig.Devices.Release("<Keyboard>/space");
        // The release needs a frame of its own here, so the press in the next frame is plainly a
        // new one.
        _rig.Step();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(jump.Triggered);
    }

    [Fact]
    public void Initial_state_check_on_a_pass_through_reports_the_current_position()
    {
        _rig.Devices.Set("<Mouse>/position", new Vector2(40, 50));
        // Delivers the mouse position before the actions exist, so the later step brings no change
        // and only the initial state check can trigger.
        _rig.Step();
        // The two actions differ only in that check; the second has the same binding and must stay
        // quiet until the mouse moves.
        var point = One(Action("Point", "PassThrough", "Vector2", check: true), Bind("Point", "<Mouse>/position"));
        var plain = One(Action("Point", "PassThrough", "Vector2"), Bind("Point", "<Mouse>/position"));
        _rig.Step();
        Assert.True(point.Triggered);
        Assert.False(plain.Triggered);
        Assert.Equal(new Vector2(40, 50), point.ReadValue<Vector2>());
    }

    /// <summary>
    /// Each row is a raw stick x and the expected output. Small values drop to 0, values near the
    /// rim rise to 1, and the range between is stretched, so 0.525 comes out as 0.5. The sign is
    /// kept, as -1 stays -1.
    /// </summary>
    public static TheoryData<float, float, float> StickCases => new()
    {
        { 0.1f, 0f, 0f },       // resting drift is ignored
        { 0f, 0f, 0f },
        { 0.525f, 0.5f, 0f },   // the live range is stretched to 0..1
        { 0.95f, 1f, 0f },      // near the rim counts as full
        { -1f, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(StickCases))]
    public void Sticks_have_a_radial_deadzone(float raw, float x, float y)
    {
        var look = One(Action("Look", "Value", "Vector2", check: true), Bind("Look", "<Gamepad>/leftStick"));
        _rig.Devices.Set("<Gamepad>/leftStick", new Vector2(raw, 0));
        _rig.Step();
        var v = look.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void Stick_directions_act_as_buttons_past_half_way()
    {
        var move = One(Action("Move", "Value", "Vector2", check: true),
            Composite("Move", "Dpad", ("left", "<Gamepad>/leftStick/left"), ("right", "<Gamepad>/leftStick/right")));
        // A push of 0.3 isn't enough to count as a pressed direction, so the composite stays at
        // zero.
        _rig.Devices.Set("<Gamepad>/leftStick", new Vector2(0.3f, 0));
        _rig.Step();
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        // Past the threshold the direction is simply on: the result is 1, not 0.8, and the slight
        // upward 0.1 adds nothing.
        _rig.Devices.Set("<Gamepad>/leftStick", new Vector2(0.8f, 0.1f));
        _rig.Step();
        Assert.Equal(new Vector2(1, 0), move.ReadValue<Vector2>());
    }

    [Fact]
    public void Unplugging_a_gamepad_mid_press_cancels_its_action_and_a_new_one_works()
    {
        var fire = One(Action("Fire", "Button", "Button"), Bind("Fire", "<Gamepad>/buttonSouth"));
        var rec = new Recorder(fire);
        _rig.Devices.Press("<Gamepad>/buttonSouth");
        _rig.Step();
        Assert.True(fire.IsPressed());

        // The pad goes away with the button still down, so no release will ever arrive; the
        // disconnect has to end the press.
        _rig.Devices.Disconnect("Gamepad");
        _rig.Step();
        Assert.False(fire.IsPressed());
        Assert.Equal("canceled 0", rec.Log[^1]);

        // The action isn't enabled or bound again by the test: the same path must find the new pad
        // on its own.
        _rig.System.Devices.AddGamepad();
        _rig.Devices.Press("<Gamepad>/buttonSouth");
        _rig.Step();
        Assert.True(fire.Triggered);
    }

    [Fact]
    public void Usage_paths_reach_the_keyboard_and_the_gamepad()
    {
        // The path names a usage in braces instead of a control, and the star accepts any device,
        // so one binding reaches both Enter and the pad's south button.
        var submit = One(Action("Submit", "Button", "Button"), Bind("Submit", "*/{Submit}"));
        _rig.Devices.Press("<Keyboard>/enter");
        _rig.Step();
        Assert.True(submit.Triggered);
        _rig.Devices.Release("<Keyboard>/enter");
        // The key goes up and the pad button goes down in the same frame, which has to count as a
        // new press.
        _rig.Devices.Press("<Gamepad>/buttonSouth");
        _rig.Step();
        Assert.True(submit.Triggered);
    }

    [Fact]
    public void Wildcard_touch_paths_follow_every_finger()
    {
        var click = One(Action("Click", "PassThrough", "Button"), Bind("Click", "<Touchscreen>/touch*/press"));
        _rig.Devices.Touch(0, new Vector2(1, 1));
        _rig.Step();
        Assert.True(click.Triggered);
        _rig.Devices.Touch(3, new Vector2(5, 5));
        // Finger 3 is already down when finger 0 lifts, so the screen as a whole stays pressed
        // while the primary position moves to the finger that is left.
        _rig.Devices.Lift(0);
        _rig.Step();
        Assert.True(click.Triggered);
        Assert.Equal(new Vector2(5, 5), _rig.System.Devices.Touchscreen!.Position.Value); // the remaining finger is primary
        Assert.True(_rig.System.Devices.Touchscreen.Press.IsPressed);
    }

    [Theory]
    [InlineData("<XRController>/trigger")]
    [InlineData("<Keyboard>/noSuchKey")]
    [InlineData("<Keyboard>/#(a)")]
    [InlineData("garbage")]
    [InlineData("")]
    public void Bindings_to_unknown_controls_stay_inert(string path)
    {
        // The unknown path comes first, so this also shows that it doesn't stop the later binding
        // from working. The single control found is the a key.
        var a = One(Action("A", "Button", "Button"), Bind("A", path) + "," + Bind("A", "<Keyboard>/a"));
        _rig.Devices.Press("<Keyboard>/a");
        _rig.Step();
        Assert.True(a.Triggered);
        Assert.Single(a.Controls);
    }

    [Fact]
    public void Mouse_delta_lasts_one_frame()
    {
        // The path names the general pointer device, and the mouse is found through it.
        var look = One(Action("Look", "Value", "Vector2", check: true), Bind("Look", "<Pointer>/delta"));
        _rig.Devices.Set("<Mouse>/delta", new Vector2(4, -2));
        _rig.Step();
        Assert.Equal(new Vector2(4, -2), look.ReadValue<Vector2>());
        // Nothing was set to zero by the test: a delta is movement within one frame, so the next
        // step has to clear it.
        _rig.Step();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
    }

    [Fact]
    public void Binding_mask_keeps_only_the_chosen_group()
    {
        // The second group list starts with a separator, as saved lists may, and must still match
        // the mask \"Gamepad\".
        var set = _rig.Map(Action("Fire", "Button", "Button"),
            Bind("Fire", "<Keyboard>/space", "Keyboard&Mouse") + "," + Bind("Fire", "<Gamepad>/buttonSouth", ";Gamepad"));
        var fire = set.FindAction("Fire")!;
        set.BindingMask = ActionBinding.MaskByGroup("Gamepad");
        set.Enable();

        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.False(fire.Triggered);
        _rig.Devices.Press("<Gamepad>/buttonSouth");
        _rig.Step();
        Assert.True(fire.Triggered);

        set.BindingMask = null;
        // Space has been down since before the mask was lifted, so both controls are released for
        // a frame to make the next press a new one.
        _rig.Devices.Release("<Keyboard>/space");
        _rig.Devices.Release("<Gamepad>/buttonSouth");
        _rig.Step();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(fire.Triggered);
    }

    [Fact]
    public void Device_list_keeps_a_set_to_its_own_gamepad()
    {
        var first = _rig.System.Devices.AddGamepad();
        var second = _rig.System.Devices.AddGamepad();
        var set = _rig.Map(Action("Fire", "Button", "Button"), Bind("Fire", "<Gamepad>/buttonSouth"));
        // The binding alone would match either pad; the device list narrows it to the second.
        set.Devices = new InputDevice[] { second };
        set.Enable();
        var fire = set.FindAction("Fire")!;

        // A path that begins with a slash and the device's own name picks out one pad, where
        // <Gamepad> would leave open which is meant.
        _rig.Devices.Press("/" + first.Name + "/buttonSouth");
        _rig.Step();
        Assert.False(fire.Triggered);
        _rig.Devices.Press("/" + second.Name + "/buttonSouth");
        _rig.Step();
        Assert.True(fire.Triggered);
    }

    [Fact]
    public void Enabling_one_action_a_map_or_the_whole_set()
    {
        var set = _rig.Load("""
            { "name": "S", "maps": [
              { "name": "A", "actions": [ { "name": "X", "type": "Button" }, { "name": "Y", "type": "Button" } ] },
              { "name": "B", "actions": [ { "name": "Z", "type": "Button" } ] } ] }
            """);
        var (x, y, z) = (set.FindAction("A/X")!, set.FindAction("A/Y")!, set.FindAction("B/Z")!);

        x.Enable();
        Assert.Equal((true, false, false), (x.IsEnabled, y.IsEnabled, z.IsEnabled));
        // A map counts as enabled as soon as one of its actions is, although Y is still off.
        Assert.True(set.Maps[0].IsEnabled);
        Assert.False(set.Maps[1].IsEnabled);
        set.Maps[1].Enable();
        Assert.Equal((true, false, true), (x.IsEnabled, y.IsEnabled, z.IsEnabled));
        set.Enable();
        Assert.True(y.IsEnabled);
        set.Maps[0].Disable();
        Assert.Equal((false, false, true), (x.IsEnabled, y.IsEnabled, z.IsEnabled));
        set.Disable();
        Assert.False(set.IsEnabled);
        // The system's own count must return to zero too, so no action stays registered once its
        // set is off.
        Assert.Equal(0, _rig.System.EnabledActionCount);
    }

    [Fact]
    public void Lookups_by_name_map_and_id_bindings_and_membership()
    {
        // Both maps have an action called Move, so a bare name is ambiguous and the lookups below
        // must settle which one is meant.
        var set = _rig.Load("""
            { "name": "S", "maps": [
              { "name": "A", "id": "11111111-1111-1111-1111-111111111111",
                "actions": [ { "name": "Move", "id": "aaaaaaaa-0000-0000-0000-000000000001", "type": "Value" } ],
                "bindings": [ { "path": "<Keyboard>/w", "groups": "Keyboard", "action": "Move" } ] },
              { "name": "B",
                "actions": [ { "name": "Move", "type": "Value" }, { "name": "Fire", "type": "Button" } ],
                "bindings": [ { "path": "<Gamepad>/leftStick", "groups": "Gamepad", "action": "Move" },
                              { "path": "<Gamepad>/buttonSouth", "groups": "Gamepad", "action": "Fire" } ] } ],
              "controlSchemes": [ { "name": "Pad", "bindingGroup": "Gamepad", "devices": [ { "devicePath": "<Gamepad>" } ] } ] }
            """);
        var other = _rig.Map(Action("Move", "Value"), "");

        // Letter case is ignored, and a name found in several maps gives the one from the first
        // map; \"B/Move\" is how to reach the other.
        Assert.Same(set.Maps[0].Actions[0], set.FindAction("move"));
        Assert.Same(set.Maps[1].Actions[0], set.FindAction("B/Move"));
        Assert.Same(set.Maps[0].Actions[0], set.FindAction("{aaaaaaaa-0000-0000-0000-000000000001}"));
        Assert.Null(set.FindAction("Nope"));
        Assert.Throws<ArgumentException>(() => set.FindAction("Nope", throwIfNotFound: true));

        // The index counts within the action's own bindings, not the map's: this path is second in
        // map B but the only one of Fire, so it is 0 and the sum is 1. Group and path must both
        // match.
        Assert.Equal(1, set.FindBinding(ActionBinding.MaskByGroup("Gamepad") with { Path = "<Gamepad>/buttonSouth" }, out _) + 1);
        Assert.Equal(0, set.FindBinding(new ActionBinding { Path = "<Gamepad>/buttonSouth" }, out var action));
        Assert.Same(set.FindAction("B/Fire"), action);
        // No match gives -1 and also sets the out action to null, clearing the Fire left there by
        // the call before.
        Assert.Equal(-1, set.FindBinding(ActionBinding.MaskByGroup("Touch"), out action));
        Assert.Null(action);

        Assert.True(set.Contains(set.FindAction("B/Fire")!));
        // Belonging is a matter of the object, not the name: the other set's action is called Move
        // as well and still isn't in this one.
        Assert.False(set.Contains(other.FindAction("Move")!));
        Assert.Equal(new[] { "A/Move", "B/Move", "B/Fire" }, set.Select(a => a.ToString()));
        Assert.Equal(3, set.Bindings.Count);
        Assert.Equal(0, set.FindControlSchemeIndex("Pad"));
        // Compares two answers instead of expecting a fixed one, so it holds whether or not the
        // rig has a gamepad.
        Assert.True(set.ControlSchemes[0].IsSatisfiedBy(_rig.System.Devices.All) == (_rig.System.Devices.Gamepads.Count > 0));
    }

    [Fact]
    public void Two_sets_from_one_definition_are_independent()
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON can stand as they are.
        var def = ActionSetDefinition.Parse($$"""{ "maps": [ { "name": "M", "actions": [ {{Action("Jump", "Button")}} ], "bindings": [ {{Bind("Jump", "<Keyboard>/space")}} ] } ] }""");
        var a = ActionSet.Create(def, _rig.System).FindAction("Jump")!;
        var b = ActionSet.Create(def, _rig.System).FindAction("Jump")!;
        // Only the first copy is enabled; if the two shared state through the definition, b would
        // show it.
        a.Enable();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(a.Triggered);
        Assert.False(b.Triggered);
        Assert.False(b.IsEnabled);
    }

    [Fact]
    public void An_action_list_switches_its_actions_of_two_sets_and_leaves_the_rest_alone()
    {
        var one = _rig.Map(Action("A", "Button") + "," + Action("B", "Button"),
            Bind("A", "<Keyboard>/space") + "," + Bind("B", "<Keyboard>/x"));
        var two = _rig.Map(Action("A", "Button"), Bind("A", "<Keyboard>/enter"));
        // Takes one action from each set and leaves B of the first out, though B's key is pressed
        // below as well.
        var reads = new ActionList(one.FindAction("A")!, two.FindAction("A")!);

        reads.Enable();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Devices.Press("<Keyboard>/enter");
        _rig.Devices.Press("<Keyboard>/x");
        _rig.Step();
        Assert.True(one.FindAction("A")!.Triggered);
        Assert.True(two.FindAction("A")!.Triggered);
        Assert.False(one.FindAction("B")!.IsEnabled);

        reads.Disable();
        Assert.False(one.FindAction("A")!.IsEnabled);
        Assert.False(two.FindAction("A")!.IsEnabled);
        // Moves on to a frame with the keys still held, to show that the disabled actions don't
        // trigger again.
        _rig.Step();
        Assert.False(one.FindAction("A")!.Triggered);
    }

    [Fact]
    public void A_disposed_set_is_disabled_and_refuses_to_enable()
    {
        var set = _rig.Map(Action("Jump", "Button"), Bind("Jump", "<Keyboard>/space"));
        set.Enable();
        set.Dispose();
        Assert.False(set.IsEnabled);
        Assert.Throws<ObjectDisposedException>(() => set.Enable());
        // Looking up an action still works after Dispose; it is enabling it that is refused, so a
        // kept reference to an action is no way around the set.
        Assert.Throws<ObjectDisposedException>(() => set.FindAction("Jump")!.Enable());
    }

    [Fact]
    public void Handlers_may_disable_actions_while_input_is_delivered()
    {
        var set = _rig.Map(Action("A", "Button") + "," + Action("B", "Button"),
            Bind("A", "<Keyboard>/space") + "," + Bind("B", "<Keyboard>/space"));
        var a = set.FindAction("A")!;
        var b = set.FindAction("B")!;
        set.Enable();
        // Both actions listen to the same key, so b is switched off in the middle of delivery. The
        // result doesn't depend on which is served first, since disabling also clears Triggered.
        a.Performed += _ => b.Disable();
        _rig.Devices.Press("<Keyboard>/space");
        _rig.Step();
        Assert.True(a.Triggered);
        Assert.False(b.Triggered);
    }

    [Fact]
    public void Processors_apply_to_binding_values()
    {
        // Processors run from left to right: (3, 4) has only y inverted, giving (3, -4), and
        // doubling then gives (6, -8).
        var a = One(Action("Look", "Value", "Vector2", check: true),
            Bind("Look", "<Mouse>/delta", processors: "invertVector2(invertX=false),scaleVector2(x=2,y=2)"));
        _rig.Devices.Set("<Mouse>/delta", new Vector2(3, 4));
        _rig.Step();
        Assert.Equal(new Vector2(6, -8), a.ReadValue<Vector2>());
    }

    [Fact]
    public void Values_read_as_several_types_without_boxing_and_refuse_others()
    {
        var move = Wasd();
        _rig.Devices.Press("<Keyboard>/d");
        _rig.Step();
        Assert.Equal(1f, move.ReadValue<float>());
        // A two-dimensional value read as Vector3 gets a z of zero; a type with no such
        // conversion, like int, throws instead of returning a default.
        Assert.Equal(new Vector3(1, 0, 0), move.ReadValue<Vector3>());
        Assert.Throws<NotSupportedException>(() => move.ReadValue<int>());
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var set = _rig.Map(
            Action("Move", "Value", "Vector2", check: true) + "," + Action("Jump", "PassThrough", "Button", "Press") + "," +
            Action("Point", "PassThrough", "Vector2", check: true) + "," + Action("Fire", "Button", "Button"),
            Composite("Move", "2DVector", ("left", "<Keyboard>/a"), ("right", "<Keyboard>/d")) + "," +
            Bind("Jump", "<Keyboard>/space") + "," + Bind("Point", "<Mouse>/position") + "," + Bind("Fire", "<Gamepad>/buttonSouth") + "," +
            Bind("Move", "<Gamepad>/leftStick"));
        set.Enable();
        int performed = 0;
        set.FindAction("Jump")!.Performed += _ => performed++;
        var move = set.FindAction("Move")!;

        void Frame(int i)
        {
            // Space and a are pressed on even frames and released on odd ones, so every frame
            // brings changes and the zero can't come from idle input.
            if (i % 2 == 0) { _rig.Devices.Press("<Keyboard>/space"); _rig.Devices.Press("<Keyboard>/a"); }
            else { _rig.Devices.Release("<Keyboard>/space"); _rig.Devices.Release("<Keyboard>/a"); }
            _rig.Devices.Set("<Mouse>/position", new Vector2(i, i));
            // The stick follows a rhythm of three frames against the keys' two, so Move meets its
            // two sources in changing combinations.
            _rig.Devices.Set("<Gamepad>/leftStick", new Vector2(i % 3 == 0 ? 1 : 0, 0));
            _rig.Devices.Set("<Mouse>/delta", new Vector2(i % 2, 0));
            _rig.Step();
            _ = move.ReadValue<Vector2>();
        }

        int frame = 0;
        for (; frame < 50; frame++) Frame(frame);
        // The 50 frames above were the warm-up, so none is asked for here. The end is worked out
        // anew at the start of a round, and frame runs on, so the alternation of press and release
        // isn't broken.
        long allocated = Allocations.SteadyState(() => { for (int end = frame + 50; frame < end; frame++) Frame(frame); }, warmupRounds: 0);

        Assert.Equal(0, allocated);
        // Jump performs on the press and not on the release, so an even number of frames gives
        // half as many events: 100 frames would give 50. This also proves that input really
        // arrived while memory was measured.
        Assert.Equal(frame / 2, performed);     // a press every other frame
    }
}
