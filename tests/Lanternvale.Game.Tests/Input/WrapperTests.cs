/*
 * Drives the typed input wrappers with virtual devices and checks what their actions, callbacks,
 * schemes and forwarded members report. WrapperTests works on a bare InputSystem and its own
 * clock: a test enables actions, changes a device, calls Step and then reads the result. Triggered
 * speaks for the latest frame, so a check has to follow directly on the Step it is about. The two
 * receiver classes write down callbacks in the order they arrive. WrapperAttachmentTests uses
 * whole TestHosts to show which system a wrapper joins when it is given none.
 */
using System.Numerics;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Tests.Input;

/// <summary>
/// xUnit creates a new instance of the class for each test case, so the devices, the clock and the
/// enabled actions start afresh and no key stays down from one test to the next.
/// </summary>
public class WrapperTests
{
    private readonly InputSystem _input = new();
    private double _time;

    private VirtualDevices Devices => _input.Virtual;

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Update takes the running time in seconds and not the length of the frame, so the
            // clock has to move on before each call.
            _time += 1.0 / 60.0;
            _input.Update(_time);
        }
    }

    /// <summary>
    /// Each call builds a separate wrapper on the same input system. Its actions stay silent until
    /// a test enables them.
    /// </summary>
    private PlayerInputController Player() => new(_input);

    [Fact]
    public void Two_instances_are_independent()
    {
        var a = Player();
        var b = Player();
        a.Controller.Jump.Enable();

        Devices.Press("<Keyboard>/space");
        Step();
        Assert.True(a.Controller.Jump.Triggered);
        Assert.False(b.Controller.Jump.Triggered);

        b.Controller.Jump.Enable();
        a.Controller.Jump.Disable();
        // The key has to be seen up for a frame before it goes down again; while it stays held
        // there is no new press for b to trigger on.
        Devices.Release("<Keyboard>/space");
        Step();
        Devices.Press("<Keyboard>/space");
        Step();
        Assert.False(a.Controller.Jump.Triggered);
        Assert.True(b.Controller.Jump.Triggered);
        Assert.NotSame(a.asset, b.asset);
        Assert.Same(a.asset.Definition, b.asset.Definition); // parsed once, built per instance
    }

    /// <summary>
    /// The paths in a row are separated by spaces and held down together. Opposite directions
    /// cancel out, so a with d reads 0 and not whichever came last.
    /// </summary>
    [Theory]
    [InlineData("", 0f)]
    [InlineData("<Keyboard>/a", -1f)]
    [InlineData("<Keyboard>/leftArrow", -1f)]
    [InlineData("<Keyboard>/d", 1f)]
    [InlineData("<Keyboard>/a <Keyboard>/d", 0f)]
    [InlineData("<Keyboard>/leftArrow <Keyboard>/rightArrow", 0f)]
    [InlineData("<Gamepad>/leftStick/left", -1f)]
    public void Move_reads_left_right_or_nothing(string held, float x)
    {
        var controls = Player();
        controls.Controller.Move.Enable();
        foreach (var path in held.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Devices.Press(path);
        Step();
        Assert.Equal(new Vector2(x, 0), controls.Controller.Move.ReadValue<Vector2>());
    }

    [Fact]
    public void MoveVertical_reads_the_dpad_and_keys()
    {
        var controls = Player();
        controls.Controller.MoveVertical.Enable();
        Devices.Press("<Gamepad>/dpad/down");
        Step();
        Assert.Equal(new Vector2(0, -1), controls.Controller.MoveVertical.ReadValue<Vector2>());
        // The pad is let go first, so that w alone decides the next reading.
        Devices.Release("<Gamepad>/dpad/down");
        Devices.Press("<Keyboard>/w");
        Step();
        Assert.Equal(new Vector2(0, 1), controls.Controller.MoveVertical.ReadValue<Vector2>());
    }

    [Fact]
    public void Move_disabled_mid_press_reads_zero()
    {
        var controls = Player();
        controls.Controller.Move.Enable();
        Devices.Press("<Keyboard>/a");
        Step();
        Assert.Equal(-1f, controls.Controller.Move.ReadValue<Vector2>().X);

        // The key is still held, so the zero below comes from disabling the action and not from a
        // release.
        controls.Controller.Move.Disable();
        Step();
        Assert.Equal(Vector2.Zero, controls.Controller.Move.ReadValue<Vector2>());
        Assert.False(controls.Controller.Move.Triggered);
    }

    [Fact]
    public void MoveButton_triggers_on_press_and_again_on_release()
    {
        var controls = Player();
        var action = controls.Controller.MoveButton;
        action.Enable();
        // Four frames: press, hold, release, rest. The action fires on a change of value in either
        // direction, so Triggered is true in the first and third while the value runs 1, 1, 0, 0.
        var frames = new List<(bool, float)>();

        Devices.Press("<Keyboard>/d");
        Step(); frames.Add((action.Triggered, action.ReadValue<float>()));
        Step(); frames.Add((action.Triggered, action.ReadValue<float>()));
        Devices.Release("<Keyboard>/d");
        Step(); frames.Add((action.Triggered, action.ReadValue<float>()));
        Step(); frames.Add((action.Triggered, action.ReadValue<float>()));

        Assert.Equal(new[] { (true, 1f), (false, 1f), (true, 0f), (false, 0f) }, frames);
    }

    [Fact]
    public void Jump_triggers_once_per_press()
    {
        var controls = Player();
        controls.Controller.Jump.Enable();
        var frames = new List<bool>();
        Devices.Press("<Keyboard>/space");
        Step(); frames.Add(controls.Controller.Jump.Triggered);
        Step(); frames.Add(controls.Controller.Jump.Triggered);
        Devices.Release("<Keyboard>/space");
        Step(); frames.Add(controls.Controller.Jump.Triggered);
        // The frames are press, hold and release. Unlike MoveButton, the jump does not trigger on
        // the release.
        Assert.Equal(new[] { true, false, false }, frames);
    }

    [Fact]
    public void Click_passes_press_and_release_through()
    {
        var controls = Player();
        controls.UI.Click.Enable();
        Devices.Press("<Mouse>/leftButton");
        Step();
        Assert.True(controls.UI.Click.Triggered);
        Assert.Equal(1f, controls.UI.Click.ReadValue<float>());
        // The button is still down but nothing changed, so this frame does not trigger.
        Step();
        Assert.False(controls.UI.Click.Triggered);
        Devices.Release("<Mouse>/leftButton");
        Step();
        Assert.True(controls.UI.Click.Triggered);
        Assert.Equal(0f, controls.UI.Click.ReadValue<float>());
    }

    [Fact]
    public void Submit_answers_enter_once_and_the_gamepad_south_button()
    {
        var controls = Player();
        var receiver = new UiReceiver();
        // The receiver is added for the whole map, but Submit is the one action enabled, so
        // nothing else can show up in its calls.
        controls.UI.AddCallbacks(receiver);
        controls.UI.Submit.Enable();

        Devices.Press("<Keyboard>/enter");
        Step();
        Assert.True(controls.UI.Submit.Triggered);
        // Started and Performed both arrive in the single frame of the press.
        Assert.Equal(new[] { "Submit Started", "Submit Performed" }, receiver.Calls);

        // Enter is let go first, so the second trigger can only come from the gamepad button.
        Devices.Release("<Keyboard>/enter");
        Step();
        Devices.Press("<Gamepad>/buttonSouth");
        Step();
        Assert.True(controls.UI.Submit.Triggered);
    }

    [Fact]
    public void TouchScreen_gives_the_finger_or_the_mouse_position()
    {
        var controls = Player();
        controls.UI.TouchScreen.Enable();
        Devices.Touch(0, new Vector2(120, 340));
        Step();
        Assert.Equal(new Vector2(120, 340), controls.UI.TouchScreen.ReadValue<Vector2>());
        // The touch is not ended before this, so the control that changed last supplies the value.
        Devices.Set("<Mouse>/position", new Vector2(7, 9));
        Step();
        Assert.Equal(new Vector2(7, 9), controls.UI.TouchScreen.ReadValue<Vector2>());
    }

    [Fact]
    public void Hotbar_keys_and_the_scroll_wheel()
    {
        var controls = Player();
        controls.Inventory.Slot3.Enable();
        // Slot5 is enabled as well, so its silence shows that the 3 key is not bound to it, and
        // not that the action was off.
        controls.Inventory.Slot5.Enable();
        controls.Controller.ScrollWheel.Enable();

        Devices.Press("<Keyboard>/3");
        Devices.Set("<Mouse>/scroll", new Vector2(0, 120));
        Step();
        Assert.True(controls.Inventory.Slot3.Triggered);
        Assert.False(controls.Inventory.Slot5.Triggered);
        Assert.Equal(120f, controls.Controller.ScrollWheel.ReadValue<Vector2>().Y);
        // Nothing sets the wheel back to zero here: a scroll value counts for one frame and then
        // drops out by itself.
        Step();
        Assert.Equal(0f, controls.Controller.ScrollWheel.ReadValue<Vector2>().Y); // the wheel stopped
    }

    [Fact]
    public void Cursor_moves_diagonally_at_unit_speed_and_by_gamepad_buttons()
    {
        var controls = Player();
        controls.Cursor.Move.Enable();
        Devices.Press("<Keyboard>/w");
        Devices.Press("<Keyboard>/d");
        Step();
        var v = controls.Cursor.Move.ReadValue<Vector2>();
        // The diagonal is normalised: each axis is about 0.707, where two full axes would give a
        // length of about 1.414.
        Assert.Equal(1f, v.Length(), 5);
        Assert.True(v.X > 0 && v.Y > 0);
        Devices.Release("<Keyboard>/w");
        Devices.Release("<Keyboard>/d");
        Devices.Press("<Gamepad>/buttonNorth");
        Step();
        Assert.Equal(new Vector2(0, 1), controls.Cursor.Move.ReadValue<Vector2>());
    }

    [Fact]
    public void Lobby_turns_pages_with_keys_and_the_dpad()
    {
        var lobby = new LobbyInteractions(_input);
        lobby.UI.Next.Enable();
        lobby.UI.Preveus.Enable();

        // Key and pad go down in the same frame and drive different actions, so both actions must
        // trigger from one Step.
        Devices.Press("<Keyboard>/d");
        Devices.Press("<Gamepad>/dpad/left");
        Step();
        Assert.True(lobby.UI.Next.Triggered);
        Assert.True(lobby.UI.Preveus.Triggered);
        Step();
        Assert.False(lobby.UI.Next.Triggered);
    }

    [Fact]
    public void Lobby_xr_bindings_stay_inert()
    {
        var lobby = new LobbyInteractions(_input);
        // Enables the whole map with the tracked-device actions in it, so the test also shows that
        // enabling them without such a device does not throw.
        lobby.UI.Enable();
        Devices.Press("<Mouse>/rightButton");
        Step();
        // Both actions answer the right mouse button, so one press triggers the two together.
        Assert.True(lobby.UI.Reset.Triggered);
        Assert.True(lobby.UI.RightClick.Triggered);
        // No connected device matches the binding, so the action has no controls and reads as the
        // zero vector.
        Assert.Empty(lobby.UI.TrackedDevicePosition.Controls);
        Assert.Equal(Vector3.Zero, lobby.UI.TrackedDevicePosition.ReadValue<Vector3>());
    }

    // ---- callbacks ----

    private sealed class ControllerReceiver : PlayerInputController.IControllerActions
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Writes entries such as "Jump Started", so a test can compare the whole sequence, with
        /// its order, in one assertion.
        /// </summary>
        private void Add(string name, ActionContext c) => Calls.Add($"{name} {c.Phase}");
        public void OnMove(ActionContext c) => Add("Move", c);
        public void OnMoveVertical(ActionContext c) => Add("MoveVertical", c);
        public void OnMove2(ActionContext c) => Add("Move2", c);
        public void OnLook(ActionContext c) => Add("Look", c);
        public void OnMoveButton(ActionContext c) => Add("MoveButton", c);
        public void OnJump(ActionContext c) => Add("Jump", c);
        public void OnAbility1(ActionContext c) => Add("Ability1", c);
        public void OnShoot(ActionContext c) => Add("Shoot", c);
        public void OnAttack(ActionContext c) => Add("Attack", c);
        public void OnSwitch(ActionContext c) => Add("Switch", c);
        public void OnCrouch(ActionContext c) => Add("Crouch", c);
        public void OnScrollWheel(ActionContext c) => Add("ScrollWheel", c);
        public void OnUse(ActionContext c) => Add("Use", c);
    }

    /// <summary>
    /// The interface has one method per action of the UI map, so an action added to the definition
    /// needs a method here before the tests compile.
    /// </summary>
    private sealed class UiReceiver : PlayerInputController.IUIActions
    {
        public List<string> Calls { get; } = new();
        private void Add(string name, ActionContext c) => Calls.Add($"{name} {c.Phase}");
        public void OnNavigate(ActionContext c) => Add("Navigate", c);
        public void OnSubmit(ActionContext c) => Add("Submit", c);
        public void OnCancel(ActionContext c) => Add("Cancel", c);
        public void OnPoint(ActionContext c) => Add("Point", c);
        public void OnClick(ActionContext c) => Add("Click", c);
        public void OnScrollWheel(ActionContext c) => Add("ScrollWheel", c);
        public void OnMiddleClick(ActionContext c) => Add("MiddleClick", c);
        public void OnInteract(ActionContext c) => Add("Interact", c);
        public void OnTrackedDevicePosition(ActionContext c) => Add("TrackedDevicePosition", c);
        public void OnTrackedDeviceOrientation(ActionContext c) => Add("TrackedDeviceOrientation", c);
        public void OnTouchScreen(ActionContext c) => Add("TouchScreen", c);
    }

    /// <summary>
    /// The map is already enabled, but neither receiver is registered; each test adds the ones it
    /// needs and may drop the second.
    /// </summary>
    private (PlayerInputController, ControllerReceiver, ControllerReceiver) ControllerWithReceivers()
    {
        var controls = Player();
        controls.Controller.Enable();
        return (controls, new ControllerReceiver(), new ControllerReceiver());
    }

    /// <summary>
    /// A full tap over two frames. A registered receiver hears three calls for it: Started and
    /// Performed on the press, Canceled on the release. The counts of 3 in the tests below come
    /// from this.
    /// </summary>
    private void TapSpace()
    {
        Devices.Press("<Keyboard>/space");
        Step();
        Devices.Release("<Keyboard>/space");
        Step();
    }

    [Fact]
    public void A_receiver_hears_started_performed_and_canceled()
    {
        var (controls, r, _) = ControllerWithReceivers();
        controls.Controller.AddCallbacks(r);
        TapSpace();
        Assert.Equal(new[] { "Jump Started", "Jump Performed", "Jump Canceled" }, r.Calls);
    }

    [Fact]
    public void Adding_the_same_receiver_twice_registers_it_once()
    {
        var (controls, r, _) = ControllerWithReceivers();
        controls.Controller.AddCallbacks(r);
        controls.Controller.AddCallbacks(r);
        TapSpace();
        // Registered twice, the receiver would hear six calls for the one tap.
        Assert.Equal(3, r.Calls.Count);
        Assert.Single(controls.m_ControllerActionsCallbackInterfaces);
    }

    [Fact]
    public void Removing_a_receiver_that_was_never_added_does_nothing()
    {
        var (controls, r, stranger) = ControllerWithReceivers();
        controls.Controller.AddCallbacks(r);
        controls.Controller.RemoveCallbacks(stranger);
        // Null is accepted by both calls and changes nothing, so the list still holds the one
        // receiver below.
        controls.Controller.RemoveCallbacks(null);
        controls.Controller.AddCallbacks(null);
        TapSpace();
        Assert.Equal(3, r.Calls.Count);
        Assert.Empty(stranger.Calls);
        Assert.Single(controls.m_ControllerActionsCallbackInterfaces);
    }

    [Fact]
    public void A_removed_receiver_hears_nothing_more()
    {
        var (controls, r, other) = ControllerWithReceivers();
        controls.Controller.AddCallbacks(r);
        controls.Controller.AddCallbacks(other);
        // Two are registered, so the test also shows that removing one leaves the other connected.
        controls.Controller.RemoveCallbacks(r);
        TapSpace();
        Assert.Empty(r.Calls);
        Assert.Equal(3, other.Calls.Count);
    }

    [Fact]
    public void SetCallbacks_leaves_exactly_the_given_receiver()
    {
        var (controls, first, second) = ControllerWithReceivers();
        controls.Controller.AddCallbacks(first);
        // Takes the place of whatever was registered before, so first falls silent without a
        // RemoveCallbacks call.
        controls.Controller.SetCallbacks(second);
        TapSpace();
        Assert.Empty(first.Calls);
        Assert.Equal(3, second.Calls.Count);
    }

    [Fact]
    public void SetCallbacks_with_none_leaves_no_receivers()
    {
        var (controls, first, second) = ControllerWithReceivers();
        controls.Controller.AddCallbacks(first);
        controls.Controller.AddCallbacks(second);
        // Null clears the list here, whereas AddCallbacks(null) leaves it as it was.
        controls.Controller.SetCallbacks(null);
        TapSpace();
        Assert.Empty(first.Calls);
        Assert.Empty(second.Calls);
        Assert.Empty(controls.m_ControllerActionsCallbackInterfaces);
    }

    [Fact]
    public void Receivers_of_one_instance_do_not_hear_another()
    {
        var (a, r, _) = ControllerWithReceivers();
        var b = Player();
        b.Controller.Enable();
        a.Controller.AddCallbacks(r);
        // After these three calls b is the one enabled wrapper when space goes down. Both share
        // the input system, so a call reaching r could only have come through b.
        b.Controller.Disable();
        a.Controller.Disable();
        b.Controller.Enable();
        TapSpace();
        Assert.Empty(r.Calls);
    }

    // ---- schemes and forwarded members ----

    [Fact]
    public void Scheme_accessors_look_up_once_then_use_the_cached_index()
    {
        var controls = Player();
        // The value -1 means not looked up yet. The first read of an accessor replaces it with the
        // scheme's position in the definition: 0 for Keyboard&Mouse, 1 for Gamepad.
        Assert.Equal(-1, controls.m_GamepadSchemeIndex);
        Assert.Equal(-1, controls.m_KeyboardMouseSchemeIndex);

        Assert.Equal("Gamepad", controls.GamepadScheme.Name);
        Assert.Equal(1, controls.m_GamepadSchemeIndex);
        Assert.Equal("Keyboard&Mouse", controls.KeyboardMouseScheme.Name);
        Assert.Equal(0, controls.m_KeyboardMouseSchemeIndex);

        // Once cached, the index alone decides: no second lookup by name.
        controls.m_GamepadSchemeIndex = 0;
        Assert.Equal("Keyboard&Mouse", controls.GamepadScheme.Name);
        Assert.Equal(-1, Player().m_GamepadSchemeIndex); // per instance
    }

    [Fact]
    public void Schemes_list_their_groups_and_devices()
    {
        var controls = Player();
        Assert.Equal(new[] { "Keyboard&Mouse", "Gamepad" }, controls.controlSchemes.Select(s => s.Name));
        Assert.Equal(new[] { "<Keyboard>", "<Mouse>" }, controls.KeyboardMouseScheme.Devices.Select(d => d.ControlPath));
        Assert.All(controls.KeyboardMouseScheme.Devices, d => Assert.False(d.IsOptional));
        // A new system has a keyboard and a mouse but no gamepad, so the second scheme is not
        // satisfied until AddGamepad below.
        Assert.True(controls.KeyboardMouseScheme.IsSatisfiedBy(_input.Devices.All));
        Assert.False(controls.GamepadScheme.IsSatisfiedBy(_input.Devices.All));
        _input.Devices.AddGamepad();
        Assert.True(controls.GamepadScheme.IsSatisfiedBy(_input.Devices.All));
    }

    [Fact]
    public void A_scheme_mask_turns_off_the_other_schemes_bindings()
    {
        var controls = Player();
        controls.bindingMask = controls.GamepadScheme.Mask;
        controls.Controller.Move.Enable();
        Devices.Press("<Keyboard>/a");
        Step();
        Assert.Equal(Vector2.Zero, controls.Controller.Move.ReadValue<Vector2>());
        // The a key is still held, so a reading of exactly (1, 0) shows that its binding adds
        // nothing while the mask is set.
        Devices.Set("<Gamepad>/leftStick", new Vector2(1, 0));
        Step();
        Assert.Equal(new Vector2(1, 0), controls.Controller.Move.ReadValue<Vector2>());
        Assert.Equal("Gamepad", controls.bindingMask!.Value.Groups);
    }

    [Fact]
    public void Devices_list_limits_the_wrapper_to_one_pad()
    {
        var mine = _input.Devices.AddGamepad();
        var theirs = _input.Devices.AddGamepad();
        var controls = Player();
        // The second pad is connected to the same system but left out of the list, so its start
        // button must not reach this wrapper.
        controls.devices = new InputDevice[] { _input.Devices.Keyboard, mine };
        controls.Inventory.Setting.Enable();

        // A path that starts with a device's name picks that one pad, where "<Gamepad>" would name
        // the kind.
        Devices.Press("/" + theirs.Name + "/start");
        Step();
        Assert.False(controls.Inventory.Setting.Triggered);
        Devices.Press("/" + mine.Name + "/start");
        Step();
        Assert.True(controls.Inventory.Setting.Triggered);
        Assert.Equal(2, controls.devices!.Count);
    }

    [Fact]
    public void Forwarded_lookups_and_enumeration()
    {
        var controls = Player();
        // One term per map; 13 and 11 match the methods of the two receivers above. Adding an
        // action to the definition changes this sum.
        Assert.Equal(13 + 11 + 3 + 11 + 1, controls.Count());
        Assert.Equal(controls.bindings.Count, controls.asset.Maps.Sum(m => m.Bindings.Count));
        Assert.Same(controls.Inventory.Slot1, controls.FindAction("Inventory/Slot 1"));
        // Two maps have an action called Move. The bare name finds the one in Controller, so the
        // cursor's needs its map name in front.
        Assert.Same(controls.Controller.Move, controls.FindAction("Move"));
        Assert.Same(controls.Cursor.Move, controls.FindAction("Cursor/Move"));
        Assert.Null(controls.FindAction("Fly"));
        Assert.True(controls.Contains(controls.SwitchWeapon.Katana));
        // The action of another wrapper has the same name and map, yet it is not contained:
        // membership goes by the instance.
        Assert.False(controls.Contains(Player().SwitchWeapon.Katana));

        int index = controls.FindBinding(new ActionBinding { Path = "<Gamepad>/start" }, out var action);
        Assert.Same(controls.Inventory.Setting, action);
        Assert.Equal(1, index);
    }

    [Fact]
    public void Map_views_enable_disable_and_convert_to_their_map()
    {
        var controls = Player();
        Assert.False(controls.SwitchWeapon.enabled);
        controls.SwitchWeapon.Enable();
        Assert.True(controls.SwitchWeapon.enabled);
        Assert.All(controls.SwitchWeapon.Get().Actions, a => Assert.True(a.IsEnabled));
        // The view converts implicitly to the map behind it, whose name keeps the space that the
        // property name has to drop.
        ActionMap map = controls.SwitchWeapon;
        Assert.Equal("Switch Weapon", map.Name);
        controls.SwitchWeapon.Disable();
        Assert.False(controls.SwitchWeapon.enabled);

        controls.Enable();
        Assert.True(controls.Controller.enabled && controls.UI.enabled && controls.Cursor.enabled);
        controls.Disable();
        Assert.False(controls.asset.IsEnabled);
    }

    [Fact]
    public void Dispose_destroys_the_set()
    {
        var controls = Player();
        // An action is enabled first, so the count of 0 at the end shows that Dispose took it out
        // of the system.
        controls.Controller.Jump.Enable();
        controls.Dispose();
        Assert.False(controls.Controller.Jump.IsEnabled);
        Assert.True(controls.asset.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => controls.Enable());
        Assert.Equal(0, _input.EnabledActionCount);
    }
}

public class WrapperAttachmentTests
{
    [Fact]
    public void A_wrapper_made_without_arguments_attaches_to_the_runtime_running_on_the_thread()
    {
        using var first = new TestHost();
        using var second = new TestHost();
        // Stepping a host makes its runtime the current one on this thread. The wrapper made next
        // joins first, and the lobby, made after second has stepped, joins that one.
        first.Step();
        var controls = new PlayerInputController();
        second.Step();
        var lobby = new LobbyInteractions();
        Assert.Same(first.Runtime.Input, controls.asset.System);
        Assert.Same(second.Runtime.Input, lobby.asset.System);

        // The second host ran last, yet this wrapper still answers to the devices of first: its
        // system is settled when it is built.
        controls.UI.Interact.Enable();
        first.Press("<Keyboard>/x");
        first.Step();
        Assert.True(controls.UI.Interact.Triggered);
    }

    [Fact]
    public void A_thread_without_a_runtime_gets_a_clear_error_rather_than_a_shared_system()
    {
        Exception? error = null;
        // The test's own thread may have a current runtime left by an earlier host, while a new
        // thread starts with none.
        var thread = new Thread(() =>
        {
            // The exception is caught inside the thread, since one left unhandled there would end
            // the whole test process instead of failing this test.
            try { _ = new PlayerInputController(); }
            catch (Exception e) { error = e; }
        });
        thread.Start();
        // Waiting for the thread makes sure that error has been written before it is read.
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("No runtime", error!.Message);
    }
}
