/*
 * Gives typed access to the five action maps and two control schemes of one embedded definition.
 * The definition is parsed on first use and shared, while each instance resolves its own maps and
 * actions by name in the constructor and keeps them in readonly fields. Every map has a view
 * struct that reads those fields, switches the map on or off and manages receivers, and an
 * interface that a receiver implements. Receiver lists and cached scheme indexes belong to the
 * wrapper, so the short-lived views share them. MouseController shows the direct route: it enables
 * one action and reads its value each frame.
 */
using Lanternvale.Engine.Input;

namespace Lanternvale.Game.Input;

/// <summary>
/// The play controls: maps "Controller", "UI", "Switch Weapon", "Inventory" and "Cursor", and the
/// control schemes "Keyboard&amp;Mouse" and "Gamepad". Every reader creates its own instance, so
/// enabling or disabling an action here leaves every other instance alone.
/// </summary>
public sealed class PlayerInputController : ActionWrapper
{
    /// <summary>
    /// Names the manifest resource that EmbeddedDefinitions.Load reads. A mismatch throws on the
    /// first use of Definition, which the constructor evaluates before the base constructor runs,
    /// so no instance gets built. The Lazy stores that exception and throws it again on later
    /// attempts.
    /// </summary>
    internal const string DefinitionResource = "Lanternvale.Game.input.PlayerInputController.inputactions";

    // Parsed once per process; every instance builds its own private set from it.
    private static readonly Lazy<ActionSetDefinition> s_Definition = new(() => EmbeddedDefinitions.Load(DefinitionResource));

    /// <summary>The parsed definition text, shared by every instance.</summary>
    public static ActionSetDefinition Definition => s_Definition.Value;

    /// <summary>Builds a private action set attached to <see cref="InputSystem.Current"/>.</summary>
    public PlayerInputController() : this(InputSystem.Current) { }

    /// <summary>Builds a private action set attached to <paramref name="system"/>.</summary>
    public PlayerInputController(InputSystem system) : base(Definition, system)
    {
        // Each block finds its map first and then searches only within that map. This matters
        // because names repeat: "Move" is looked up in both "Controller" and "Cursor", and
        // "ScrollWheel" in both "Controller" and "UI". Asking for a missing name to throw brings a
        // mismatch with the definition to light while the wrapper is being built.
        m_Controller = asset.FindMap("Controller", throwIfNotFound: true)!;
        m_Controller_Move = m_Controller.FindAction("Move", throwIfNotFound: true)!;
        m_Controller_MoveVertical = m_Controller.FindAction("MoveVertical", throwIfNotFound: true)!;
        m_Controller_Move2 = m_Controller.FindAction("Move2", throwIfNotFound: true)!;
        m_Controller_Look = m_Controller.FindAction("Look", throwIfNotFound: true)!;
        m_Controller_MoveButton = m_Controller.FindAction("MoveButton", throwIfNotFound: true)!;
        // GamepadDefaults.Bindings also names this action, as "Controller/Jump". A rename in the
        // definition has to be made both here and there, or the pad's buttonSouth binding no
        // longer points at it. The same holds for "Controller/Ability1" on the next line.
        m_Controller_Jump = m_Controller.FindAction("Jump", throwIfNotFound: true)!;
        m_Controller_Ability1 = m_Controller.FindAction("Ability1", throwIfNotFound: true)!;
        m_Controller_Shoot = m_Controller.FindAction("Shoot", throwIfNotFound: true)!;
        m_Controller_Attack = m_Controller.FindAction("Attack", throwIfNotFound: true)!;
        m_Controller_Switch = m_Controller.FindAction("Switch", throwIfNotFound: true)!;
        m_Controller_Crouch = m_Controller.FindAction("Crouch", throwIfNotFound: true)!;
        m_Controller_ScrollWheel = m_Controller.FindAction("ScrollWheel", throwIfNotFound: true)!;
        // GamepadDefaults lists "Controller/Use" twice, once for rightTrigger and once for
        // buttonNorth, so two pad controls are laid over this single action. Readers of Use need
        // not know which of them was pressed.
        m_Controller_Use = m_Controller.FindAction("Use", throwIfNotFound: true)!;

        // This is the "UI" map of this definition, separate from the map of the same name in
        // LobbyInteractions. Enabling one does not enable the other, and their sets of actions
        // differ.
        m_UI = asset.FindMap("UI", throwIfNotFound: true)!;
        m_UI_Navigate = m_UI.FindAction("Navigate", throwIfNotFound: true)!;
        m_UI_Submit = m_UI.FindAction("Submit", throwIfNotFound: true)!;
        m_UI_Cancel = m_UI.FindAction("Cancel", throwIfNotFound: true)!;
        m_UI_Point = m_UI.FindAction("Point", throwIfNotFound: true)!;
        m_UI_Click = m_UI.FindAction("Click", throwIfNotFound: true)!;
        m_UI_ScrollWheel = m_UI.FindAction("ScrollWheel", throwIfNotFound: true)!;
        m_UI_MiddleClick = m_UI.FindAction("MiddleClick", throwIfNotFound: true)!;
        // Found in the "UI" map although the pad table treats it as a play control:
        // GamepadDefaults joins buttonWest to "UI/Interact". Code that enables only the
        // "Controller" map therefore does not enable this action.
        m_UI_Interact = m_UI.FindAction("Interact", throwIfNotFound: true)!;
        m_UI_TrackedDevicePosition = m_UI.FindAction("TrackedDevicePosition", throwIfNotFound: true)!;
        m_UI_TrackedDeviceOrientation = m_UI.FindAction("TrackedDeviceOrientation", throwIfNotFound: true)!;
        m_UI_TouchScreen = m_UI.FindAction("TouchScreen", throwIfNotFound: true)!;

        // The map name contains a space, which the C# names drop. The string has to keep it, since
        // it is the key searched for in the definition.
        m_SwitchWeapon = asset.FindMap("Switch Weapon", throwIfNotFound: true)!;
        m_SwitchWeapon_Katana = m_SwitchWeapon.FindAction("Katana", throwIfNotFound: true)!;
        m_SwitchWeapon_Punch = m_SwitchWeapon.FindAction("Punch", throwIfNotFound: true)!;
        m_SwitchWeapon_Handgun = m_SwitchWeapon.FindAction("Handgun", throwIfNotFound: true)!;

        m_Inventory = asset.FindMap("Inventory", throwIfNotFound: true)!;
        // Also addressed as "Inventory/PlayerStat" by GamepadDefaults, which joins the pad's
        // select button to it.
        m_Inventory_PlayerStat = m_Inventory.FindAction("PlayerStat", throwIfNotFound: true)!;
        // An action that shares its map's name. The field name repeats the word for that reason:
        // the first part is the map and the second the action.
        m_Inventory_Inventory = m_Inventory.FindAction("Inventory", throwIfNotFound: true)!;
        m_Inventory_Setting = m_Inventory.FindAction("Setting", throwIfNotFound: true)!;
        // The slot and item actions are written with a space in the definition, as in "Slot 1",
        // and without one in C#, as in Slot1. Five slots are looked up by separate names, so a
        // sixth needs its own field, property, interface method and handler lines.
        m_Inventory_Slot1 = m_Inventory.FindAction("Slot 1", throwIfNotFound: true)!;
        m_Inventory_Slot2 = m_Inventory.FindAction("Slot 2", throwIfNotFound: true)!;
        m_Inventory_Slot3 = m_Inventory.FindAction("Slot 3", throwIfNotFound: true)!;
        m_Inventory_Slot4 = m_Inventory.FindAction("Slot 4", throwIfNotFound: true)!;
        m_Inventory_Slot5 = m_Inventory.FindAction("Slot 5", throwIfNotFound: true)!;
        m_Inventory_Item1 = m_Inventory.FindAction("Item 1", throwIfNotFound: true)!;
        // GamepadDefaults uses these two names with their spaces, as "Inventory/Switch Right" and
        // "Inventory/Switch Left", for the right and left shoulder buttons. Keep the strings in
        // step with that table.
        m_Inventory_SwitchRight = m_Inventory.FindAction("Switch Right", throwIfNotFound: true)!;
        m_Inventory_SwitchLeft = m_Inventory.FindAction("Switch Left", throwIfNotFound: true)!;

        m_Cursor = asset.FindMap("Cursor", throwIfNotFound: true)!;
        // MouseController reads this action as a Vector2 and scales it by speed and frame time, so
        // its bindings have to yield a two-axis value. It is a different object from the
        // "Controller" map's Move.
        m_Cursor_Move = m_Cursor.FindAction("Move", throwIfNotFound: true)!;
    }

    // Controller
    private readonly ActionMap m_Controller;
    /// <summary>
    /// Records who is attached to the "Controller" actions. A receiver should be in this list
    /// exactly while its handlers are attached; the methods of ControllerActions keep the two in
    /// step. The list also holds a strong reference, so a receiver stays reachable through this
    /// wrapper until it is removed or replaced.
    /// </summary>
    internal readonly List<IControllerActions> m_ControllerActionsCallbackInterfaces = new();
    /// <summary>
    /// Assigned once in the constructor. Both the view's properties and the handler methods use
    /// these references, so what a caller reads and what a receiver listens to are the same action
    /// object.
    /// </summary>
    private readonly NamedAction m_Controller_Move;
    private readonly NamedAction m_Controller_MoveVertical;
    private readonly NamedAction m_Controller_Move2;
    private readonly NamedAction m_Controller_Look;
    private readonly NamedAction m_Controller_MoveButton;
    private readonly NamedAction m_Controller_Jump;
    private readonly NamedAction m_Controller_Ability1;
    private readonly NamedAction m_Controller_Shoot;
    private readonly NamedAction m_Controller_Attack;
    private readonly NamedAction m_Controller_Switch;
    private readonly NamedAction m_Controller_Crouch;
    private readonly NamedAction m_Controller_ScrollWheel;
    private readonly NamedAction m_Controller_Use;

    /// <summary>The map "Controller".</summary>
    public ControllerActions Controller => new(this);

    /// <summary>A view of the map "Controller": its actions by name, enabling and callback receivers.</summary>
    public readonly struct ControllerActions
    {
        /// <summary>
        /// Keeping only a reference makes the view cheap to create on each read of the Controller
        /// property, and lets calls on a temporary view have lasting effect, because the state they
        /// change is in the wrapper.
        /// </summary>
        private readonly PlayerInputController m_Wrapper;

        /// <summary>
        /// Normally called by the Controller property. A default(ControllerActions) value never
        /// passes through here, so its wrapper is null and its members throw
        /// NullReferenceException.
        /// </summary>
        public ControllerActions(PlayerInputController wrapper) => m_Wrapper = wrapper;

        /// <summary>
        /// The properties forward to actions already resolved by the constructor, so polling one
        /// each frame involves no search by name.
        /// </summary>
        public NamedAction Move => m_Wrapper.m_Controller_Move;
        public NamedAction MoveVertical => m_Wrapper.m_Controller_MoveVertical;
        public NamedAction Move2 => m_Wrapper.m_Controller_Move2;
        public NamedAction Look => m_Wrapper.m_Controller_Look;
        public NamedAction MoveButton => m_Wrapper.m_Controller_MoveButton;
        public NamedAction Jump => m_Wrapper.m_Controller_Jump;
        public NamedAction Ability1 => m_Wrapper.m_Controller_Ability1;
        public NamedAction Shoot => m_Wrapper.m_Controller_Shoot;
        public NamedAction Attack => m_Wrapper.m_Controller_Attack;
        public NamedAction Switch => m_Wrapper.m_Controller_Switch;
        public NamedAction Crouch => m_Wrapper.m_Controller_Crouch;
        public NamedAction ScrollWheel => m_Wrapper.m_Controller_ScrollWheel;
        public NamedAction Use => m_Wrapper.m_Controller_Use;

        /// <summary>
        /// Gives access to the ActionMap itself for calls the view does not offer. It belongs to
        /// this wrapper instance, so what is done to it does not reach the "Controller" map of
        /// another instance.
        /// </summary>
        public ActionMap Get() => m_Wrapper.m_Controller;

        /// <summary>
        /// Switches the "Controller" map alone. The other four maps have their own Enable, so a
        /// reader that needs both movement and Interact has to enable something in "UI" as well.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().IsEnabled;

        /// <summary>
        /// Allows a view to stand in for its ActionMap in an assignment or argument. The conversion
        /// is implicit and returns the wrapper's map, not a copy.
        /// </summary>
        public static implicit operator ActionMap(ControllerActions set) => set.Get();

        /// <summary>Registers a receiver once; a missing or already registered one is ignored.</summary>
        public void AddCallbacks(IControllerActions? instance)
        {
            // A null receiver has no methods to attach, and a listed one would be called twice per
            // event if attached again. Returning early for both makes repeated calls harmless. The
            // test relies on the list alone, so clearing the list without detaching handlers would
            // defeat it.
            if (instance == null || m_Wrapper.m_ControllerActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_ControllerActionsCallbackInterfaces.Add(instance);
            // Every action sends its three phases to one receiver method, giving 39 attachments
            // for the 13 actions. A press and its release can thus both reach OnJump, and a
            // receiver that should act only once has to check the phase in the context.
            m_Wrapper.m_Controller_Move.Started += instance.OnMove;
            m_Wrapper.m_Controller_Move.Performed += instance.OnMove;
            m_Wrapper.m_Controller_Move.Canceled += instance.OnMove;
            m_Wrapper.m_Controller_MoveVertical.Started += instance.OnMoveVertical;
            m_Wrapper.m_Controller_MoveVertical.Performed += instance.OnMoveVertical;
            m_Wrapper.m_Controller_MoveVertical.Canceled += instance.OnMoveVertical;
            m_Wrapper.m_Controller_Move2.Started += instance.OnMove2;
            m_Wrapper.m_Controller_Move2.Performed += instance.OnMove2;
            m_Wrapper.m_Controller_Move2.Canceled += instance.OnMove2;
            m_Wrapper.m_Controller_Look.Started += instance.OnLook;
            m_Wrapper.m_Controller_Look.Performed += instance.OnLook;
            m_Wrapper.m_Controller_Look.Canceled += instance.OnLook;
            m_Wrapper.m_Controller_MoveButton.Started += instance.OnMoveButton;
            m_Wrapper.m_Controller_MoveButton.Performed += instance.OnMoveButton;
            m_Wrapper.m_Controller_MoveButton.Canceled += instance.OnMoveButton;
            m_Wrapper.m_Controller_Jump.Started += instance.OnJump;
            m_Wrapper.m_Controller_Jump.Performed += instance.OnJump;
            m_Wrapper.m_Controller_Jump.Canceled += instance.OnJump;
            m_Wrapper.m_Controller_Ability1.Started += instance.OnAbility1;
            m_Wrapper.m_Controller_Ability1.Performed += instance.OnAbility1;
            m_Wrapper.m_Controller_Ability1.Canceled += instance.OnAbility1;
            m_Wrapper.m_Controller_Shoot.Started += instance.OnShoot;
            m_Wrapper.m_Controller_Shoot.Performed += instance.OnShoot;
            m_Wrapper.m_Controller_Shoot.Canceled += instance.OnShoot;
            m_Wrapper.m_Controller_Attack.Started += instance.OnAttack;
            m_Wrapper.m_Controller_Attack.Performed += instance.OnAttack;
            m_Wrapper.m_Controller_Attack.Canceled += instance.OnAttack;
            m_Wrapper.m_Controller_Switch.Started += instance.OnSwitch;
            m_Wrapper.m_Controller_Switch.Performed += instance.OnSwitch;
            m_Wrapper.m_Controller_Switch.Canceled += instance.OnSwitch;
            m_Wrapper.m_Controller_Crouch.Started += instance.OnCrouch;
            m_Wrapper.m_Controller_Crouch.Performed += instance.OnCrouch;
            m_Wrapper.m_Controller_Crouch.Canceled += instance.OnCrouch;
            m_Wrapper.m_Controller_ScrollWheel.Started += instance.OnScrollWheel;
            m_Wrapper.m_Controller_ScrollWheel.Performed += instance.OnScrollWheel;
            m_Wrapper.m_Controller_ScrollWheel.Canceled += instance.OnScrollWheel;
            m_Wrapper.m_Controller_Use.Started += instance.OnUse;
            m_Wrapper.m_Controller_Use.Performed += instance.OnUse;
            m_Wrapper.m_Controller_Use.Canceled += instance.OnUse;
        }

        /// <summary>
        /// The counterpart of AddCallbacks without the list handling. It is private because calling
        /// it alone would leave the receiver listed but deaf, and AddCallbacks would then refuse to
        /// attach it again.
        /// </summary>
        private void UnregisterCallbacks(IControllerActions instance)
        {
            // No delegates are stored at registration. A new delegate for the same receiver and
            // method compares equal to the earlier one, and that is enough for the removal to find
            // it. Keep this block line for line in step with AddCallbacks.
            m_Wrapper.m_Controller_Move.Started -= instance.OnMove;
            m_Wrapper.m_Controller_Move.Performed -= instance.OnMove;
            m_Wrapper.m_Controller_Move.Canceled -= instance.OnMove;
            m_Wrapper.m_Controller_MoveVertical.Started -= instance.OnMoveVertical;
            m_Wrapper.m_Controller_MoveVertical.Performed -= instance.OnMoveVertical;
            m_Wrapper.m_Controller_MoveVertical.Canceled -= instance.OnMoveVertical;
            m_Wrapper.m_Controller_Move2.Started -= instance.OnMove2;
            m_Wrapper.m_Controller_Move2.Performed -= instance.OnMove2;
            m_Wrapper.m_Controller_Move2.Canceled -= instance.OnMove2;
            m_Wrapper.m_Controller_Look.Started -= instance.OnLook;
            m_Wrapper.m_Controller_Look.Performed -= instance.OnLook;
            m_Wrapper.m_Controller_Look.Canceled -= instance.OnLook;
            m_Wrapper.m_Controller_MoveButton.Started -= instance.OnMoveButton;
            m_Wrapper.m_Controller_MoveButton.Performed -= instance.OnMoveButton;
            m_Wrapper.m_Controller_MoveButton.Canceled -= instance.OnMoveButton;
            m_Wrapper.m_Controller_Jump.Started -= instance.OnJump;
            m_Wrapper.m_Controller_Jump.Performed -= instance.OnJump;
            m_Wrapper.m_Controller_Jump.Canceled -= instance.OnJump;
            m_Wrapper.m_Controller_Ability1.Started -= instance.OnAbility1;
            m_Wrapper.m_Controller_Ability1.Performed -= instance.OnAbility1;
            m_Wrapper.m_Controller_Ability1.Canceled -= instance.OnAbility1;
            m_Wrapper.m_Controller_Shoot.Started -= instance.OnShoot;
            m_Wrapper.m_Controller_Shoot.Performed -= instance.OnShoot;
            m_Wrapper.m_Controller_Shoot.Canceled -= instance.OnShoot;
            m_Wrapper.m_Controller_Attack.Started -= instance.OnAttack;
            m_Wrapper.m_Controller_Attack.Performed -= instance.OnAttack;
            m_Wrapper.m_Controller_Attack.Canceled -= instance.OnAttack;
            m_Wrapper.m_Controller_Switch.Started -= instance.OnSwitch;
            m_Wrapper.m_Controller_Switch.Performed -= instance.OnSwitch;
            m_Wrapper.m_Controller_Switch.Canceled -= instance.OnSwitch;
            m_Wrapper.m_Controller_Crouch.Started -= instance.OnCrouch;
            m_Wrapper.m_Controller_Crouch.Performed -= instance.OnCrouch;
            m_Wrapper.m_Controller_Crouch.Canceled -= instance.OnCrouch;
            m_Wrapper.m_Controller_ScrollWheel.Started -= instance.OnScrollWheel;
            m_Wrapper.m_Controller_ScrollWheel.Performed -= instance.OnScrollWheel;
            m_Wrapper.m_Controller_ScrollWheel.Canceled -= instance.OnScrollWheel;
            m_Wrapper.m_Controller_Use.Started -= instance.OnUse;
            m_Wrapper.m_Controller_Use.Performed -= instance.OnUse;
            m_Wrapper.m_Controller_Use.Canceled -= instance.OnUse;
        }

        /// <summary>Unregisters a receiver, only if it was registered.</summary>
        public void RemoveCallbacks(IControllerActions? instance)
        {
            // The order of the two tests avoids searching for null, and the result of Remove
            // decides whether there are handlers to detach. Removing a receiver twice therefore
            // does nothing the second time.
            if (instance != null && m_Wrapper.m_ControllerActionsCallbackInterfaces.Remove(instance))
                UnregisterCallbacks(instance);
        }

        /// <summary>Afterwards exactly this receiver (or none, for a missing one) is registered.</summary>
        public void SetCallbacks(IControllerActions? instance)
        {
            // Enumerating is allowed here because UnregisterCallbacks changes only the actions.
            // Receivers added earlier through AddCallbacks are dropped too, so use AddCallbacks
            // when several are meant to listen side by side.
            foreach (var item in m_Wrapper.m_ControllerActionsCallbackInterfaces)
                UnregisterCallbacks(item);
            // Emptied only after the loop, which needs the entries to know whom to detach, and
            // before the add, which would skip a receiver that is still listed.
            m_Wrapper.m_ControllerActionsCallbackInterfaces.Clear();
            // With null this returns at the guard in AddCallbacks, leaving the list empty and no
            // receiver attached. That makes SetCallbacks(null) the way to drop every registered
            // receiver of this map.
            AddCallbacks(instance);
        }
    }

    // UI
    private readonly ActionMap m_UI;
    /// <summary>
    /// Separate from the "Controller" list, so an object that implements both interfaces has to be
    /// registered and removed once for each map. The type is this class's own IUIActions, not the
    /// one nested in LobbyInteractions.
    /// </summary>
    internal readonly List<IUIActions> m_UIActionsCallbackInterfaces = new();
    private readonly NamedAction m_UI_Navigate;
    private readonly NamedAction m_UI_Submit;
    private readonly NamedAction m_UI_Cancel;
    private readonly NamedAction m_UI_Point;
    private readonly NamedAction m_UI_Click;
    private readonly NamedAction m_UI_ScrollWheel;
    private readonly NamedAction m_UI_MiddleClick;
    private readonly NamedAction m_UI_Interact;
    private readonly NamedAction m_UI_TrackedDevicePosition;
    private readonly NamedAction m_UI_TrackedDeviceOrientation;
    private readonly NamedAction m_UI_TouchScreen;

    /// <summary>The map "UI".</summary>
    public UIActions UI => new(this);

    /// <summary>A view of the map "UI": its actions by name, enabling and callback receivers.</summary>
    public readonly struct UIActions
    {
        /// <summary>
        /// Points back at the owning instance. Two views taken from the same wrapper therefore see
        /// one another's registrations, while views from different wrappers do not.
        /// </summary>
        private readonly PlayerInputController m_Wrapper;

        public UIActions(PlayerInputController wrapper) => m_Wrapper = wrapper;

        /// <summary>
        /// These are the actions of this wrapper's private set. Enabling Navigate here has no
        /// effect on the Navigate action held by another instance or by LobbyInteractions.
        /// </summary>
        public NamedAction Navigate => m_Wrapper.m_UI_Navigate;
        public NamedAction Submit => m_Wrapper.m_UI_Submit;
        public NamedAction Cancel => m_Wrapper.m_UI_Cancel;
        public NamedAction Point => m_Wrapper.m_UI_Point;
        public NamedAction Click => m_Wrapper.m_UI_Click;
        public NamedAction ScrollWheel => m_Wrapper.m_UI_ScrollWheel;
        public NamedAction MiddleClick => m_Wrapper.m_UI_MiddleClick;
        public NamedAction Interact => m_Wrapper.m_UI_Interact;
        public NamedAction TrackedDevicePosition => m_Wrapper.m_UI_TrackedDevicePosition;
        public NamedAction TrackedDeviceOrientation => m_Wrapper.m_UI_TrackedDeviceOrientation;
        public NamedAction TouchScreen => m_Wrapper.m_UI_TouchScreen;

        public ActionMap Get() => m_Wrapper.m_UI;

        /// <summary>
        /// Covers the 11 actions of this map together, pointer and navigation actions as well as
        /// Interact. A reader interested in just one can call Enable on that action.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().IsEnabled;

        public static implicit operator ActionMap(UIActions set) => set.Get();

        /// <summary>Registers a receiver once; a missing or already registered one is ignored.</summary>
        public void AddCallbacks(IUIActions? instance)
        {
            // Registration is decided per wrapper. The same receiver can be added to two
            // PlayerInputController instances, and it then gets calls from both, since each has
            // its own list and its own actions.
            if (instance == null || m_Wrapper.m_UIActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_UIActionsCallbackInterfaces.Add(instance);
            // Started, Performed and Canceled share a handler, so value actions such as Navigate
            // or Point report both changes and their end through one method. Skipping Canceled
            // here would leave a receiver that stores the value with no notice that the input
            // stopped.
            m_Wrapper.m_UI_Navigate.Started += instance.OnNavigate;
            m_Wrapper.m_UI_Navigate.Performed += instance.OnNavigate;
            m_Wrapper.m_UI_Navigate.Canceled += instance.OnNavigate;
            m_Wrapper.m_UI_Submit.Started += instance.OnSubmit;
            m_Wrapper.m_UI_Submit.Performed += instance.OnSubmit;
            m_Wrapper.m_UI_Submit.Canceled += instance.OnSubmit;
            m_Wrapper.m_UI_Cancel.Started += instance.OnCancel;
            m_Wrapper.m_UI_Cancel.Performed += instance.OnCancel;
            m_Wrapper.m_UI_Cancel.Canceled += instance.OnCancel;
            m_Wrapper.m_UI_Point.Started += instance.OnPoint;
            m_Wrapper.m_UI_Point.Performed += instance.OnPoint;
            m_Wrapper.m_UI_Point.Canceled += instance.OnPoint;
            m_Wrapper.m_UI_Click.Started += instance.OnClick;
            m_Wrapper.m_UI_Click.Performed += instance.OnClick;
            m_Wrapper.m_UI_Click.Canceled += instance.OnClick;
            m_Wrapper.m_UI_ScrollWheel.Started += instance.OnScrollWheel;
            m_Wrapper.m_UI_ScrollWheel.Performed += instance.OnScrollWheel;
            m_Wrapper.m_UI_ScrollWheel.Canceled += instance.OnScrollWheel;
            m_Wrapper.m_UI_MiddleClick.Started += instance.OnMiddleClick;
            m_Wrapper.m_UI_MiddleClick.Performed += instance.OnMiddleClick;
            m_Wrapper.m_UI_MiddleClick.Canceled += instance.OnMiddleClick;
            m_Wrapper.m_UI_Interact.Started += instance.OnInteract;
            m_Wrapper.m_UI_Interact.Performed += instance.OnInteract;
            m_Wrapper.m_UI_Interact.Canceled += instance.OnInteract;
            m_Wrapper.m_UI_TrackedDevicePosition.Started += instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Performed += instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Canceled += instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Started += instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Performed += instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Canceled += instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TouchScreen.Started += instance.OnTouchScreen;
            m_Wrapper.m_UI_TouchScreen.Performed += instance.OnTouchScreen;
            m_Wrapper.m_UI_TouchScreen.Canceled += instance.OnTouchScreen;
        }

        /// <summary>
        /// Expects a receiver that was attached by AddCallbacks. Both callers take it from the
        /// list, or have just removed it from there, before they get here.
        /// </summary>
        private void UnregisterCallbacks(IUIActions instance)
        {
            // Removes the 33 attachments made for the 11 actions. When an action is added to this
            // map, its three lines belong here as well as in AddCallbacks; otherwise a removed
            // receiver would keep hearing that action and stay referenced by it.
            m_Wrapper.m_UI_Navigate.Started -= instance.OnNavigate;
            m_Wrapper.m_UI_Navigate.Performed -= instance.OnNavigate;
            m_Wrapper.m_UI_Navigate.Canceled -= instance.OnNavigate;
            m_Wrapper.m_UI_Submit.Started -= instance.OnSubmit;
            m_Wrapper.m_UI_Submit.Performed -= instance.OnSubmit;
            m_Wrapper.m_UI_Submit.Canceled -= instance.OnSubmit;
            m_Wrapper.m_UI_Cancel.Started -= instance.OnCancel;
            m_Wrapper.m_UI_Cancel.Performed -= instance.OnCancel;
            m_Wrapper.m_UI_Cancel.Canceled -= instance.OnCancel;
            m_Wrapper.m_UI_Point.Started -= instance.OnPoint;
            m_Wrapper.m_UI_Point.Performed -= instance.OnPoint;
            m_Wrapper.m_UI_Point.Canceled -= instance.OnPoint;
            m_Wrapper.m_UI_Click.Started -= instance.OnClick;
            m_Wrapper.m_UI_Click.Performed -= instance.OnClick;
            m_Wrapper.m_UI_Click.Canceled -= instance.OnClick;
            m_Wrapper.m_UI_ScrollWheel.Started -= instance.OnScrollWheel;
            m_Wrapper.m_UI_ScrollWheel.Performed -= instance.OnScrollWheel;
            m_Wrapper.m_UI_ScrollWheel.Canceled -= instance.OnScrollWheel;
            m_Wrapper.m_UI_MiddleClick.Started -= instance.OnMiddleClick;
            m_Wrapper.m_UI_MiddleClick.Performed -= instance.OnMiddleClick;
            m_Wrapper.m_UI_MiddleClick.Canceled -= instance.OnMiddleClick;
            m_Wrapper.m_UI_Interact.Started -= instance.OnInteract;
            m_Wrapper.m_UI_Interact.Performed -= instance.OnInteract;
            m_Wrapper.m_UI_Interact.Canceled -= instance.OnInteract;
            m_Wrapper.m_UI_TrackedDevicePosition.Started -= instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Performed -= instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Canceled -= instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Started -= instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Performed -= instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Canceled -= instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TouchScreen.Started -= instance.OnTouchScreen;
            m_Wrapper.m_UI_TouchScreen.Performed -= instance.OnTouchScreen;
            m_Wrapper.m_UI_TouchScreen.Canceled -= instance.OnTouchScreen;
        }

        /// <summary>Unregisters a receiver, only if it was registered.</summary>
        public void RemoveCallbacks(IUIActions? instance)
        {
            // A receiver that goes away before its wrapper should be passed here first, since both
            // the list and the attached delegates keep it alive and keep calling it.
            if (instance != null && m_Wrapper.m_UIActionsCallbackInterfaces.Remove(instance))
                UnregisterCallbacks(instance);
        }

        /// <summary>Afterwards exactly this receiver (or none, for a missing one) is registered.</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            // Detaches every receiver before the new one is added. Passing the receiver that is
            // already registered is fine: it is detached, the list is cleared, and it is attached
            // afresh with one handler per phase.
            foreach (var item in m_Wrapper.m_UIActionsCallbackInterfaces)
                UnregisterCallbacks(item);
            // Clearing matters even when the new receiver differs from the old ones. Entries left
            // behind would have no handlers, and a later AddCallbacks for one of them would return
            // without attaching it.
            m_Wrapper.m_UIActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    // Switch Weapon
    private readonly ActionMap m_SwitchWeapon;
    /// <summary>
    /// Internal, so other code in the assembly can reach it, but entries should change only through
    /// the view's methods. Adding to the list directly attaches no handlers and blocks a later
    /// AddCallbacks for that receiver.
    /// </summary>
    internal readonly List<ISwitchWeaponActions> m_SwitchWeaponActionsCallbackInterfaces = new();
    private readonly NamedAction m_SwitchWeapon_Katana;
    private readonly NamedAction m_SwitchWeapon_Punch;
    private readonly NamedAction m_SwitchWeapon_Handgun;

    /// <summary>The map "Switch Weapon".</summary>
    public SwitchWeaponActions SwitchWeapon => new(this);

    /// <summary>A view of the map "Switch Weapon": its actions by name, enabling and callback receivers.</summary>
    public readonly struct SwitchWeaponActions
    {
        /// <summary>
        /// Set once, when the SwitchWeapon property builds the view. The view stays valid as long
        /// as it is kept, because the wrapper's map and action fields never change after
        /// construction.
        /// </summary>
        private readonly PlayerInputController m_Wrapper;

        public SwitchWeaponActions(PlayerInputController wrapper) => m_Wrapper = wrapper;

        /// <summary>
        /// Each weapon has its own action, so a reader learns which one was chosen from the action
        /// or method involved and not from a value. Another weapon means a new action throughout
        /// this class and in the definition.
        /// </summary>
        public NamedAction Katana => m_Wrapper.m_SwitchWeapon_Katana;
        public NamedAction Punch => m_Wrapper.m_SwitchWeapon_Punch;
        public NamedAction Handgun => m_Wrapper.m_SwitchWeapon_Handgun;

        public ActionMap Get() => m_Wrapper.m_SwitchWeapon;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().IsEnabled;

        public static implicit operator ActionMap(SwitchWeaponActions set) => set.Get();

        /// <summary>Registers a receiver once; a missing or already registered one is ignored.</summary>
        public void AddCallbacks(ISwitchWeaponActions? instance)
        {
            // The list has no lock, and neither has the attaching that follows. Calls that add,
            // remove or replace receivers of one wrapper should not overlap on different threads.
            if (instance == null || m_Wrapper.m_SwitchWeaponActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_SwitchWeaponActionsCallbackInterfaces.Add(instance);
            // Three actions with three phases each make nine attachments. Choosing the katana can
            // call OnKatana for more than one phase, so a receiver that swaps weapons should react
            // to just one of them.
            m_Wrapper.m_SwitchWeapon_Katana.Started += instance.OnKatana;
            m_Wrapper.m_SwitchWeapon_Katana.Performed += instance.OnKatana;
            m_Wrapper.m_SwitchWeapon_Katana.Canceled += instance.OnKatana;
            m_Wrapper.m_SwitchWeapon_Punch.Started += instance.OnPunch;
            m_Wrapper.m_SwitchWeapon_Punch.Performed += instance.OnPunch;
            m_Wrapper.m_SwitchWeapon_Punch.Canceled += instance.OnPunch;
            m_Wrapper.m_SwitchWeapon_Handgun.Started += instance.OnHandgun;
            m_Wrapper.m_SwitchWeapon_Handgun.Performed += instance.OnHandgun;
            m_Wrapper.m_SwitchWeapon_Handgun.Canceled += instance.OnHandgun;
        }

        /// <summary>
        /// Undoes the nine attachments of AddCallbacks. Removing a handler that is not attached has
        /// no effect, but the callers still check the list so that it and the actions stay in
        /// agreement.
        /// </summary>
        private void UnregisterCallbacks(ISwitchWeaponActions instance)
        {
            m_Wrapper.m_SwitchWeapon_Katana.Started -= instance.OnKatana;
            m_Wrapper.m_SwitchWeapon_Katana.Performed -= instance.OnKatana;
            m_Wrapper.m_SwitchWeapon_Katana.Canceled -= instance.OnKatana;
            m_Wrapper.m_SwitchWeapon_Punch.Started -= instance.OnPunch;
            m_Wrapper.m_SwitchWeapon_Punch.Performed -= instance.OnPunch;
            m_Wrapper.m_SwitchWeapon_Punch.Canceled -= instance.OnPunch;
            m_Wrapper.m_SwitchWeapon_Handgun.Started -= instance.OnHandgun;
            m_Wrapper.m_SwitchWeapon_Handgun.Performed -= instance.OnHandgun;
            m_Wrapper.m_SwitchWeapon_Handgun.Canceled -= instance.OnHandgun;
        }

        /// <summary>Unregisters a receiver, only if it was registered.</summary>
        public void RemoveCallbacks(ISwitchWeaponActions? instance)
        {
            // The entry leaves the list before the handlers are detached. Both steps happen in the
            // same call, so afterwards the receiver is free to be added again.
            if (instance != null && m_Wrapper.m_SwitchWeaponActionsCallbackInterfaces.Remove(instance))
                UnregisterCallbacks(instance);
        }

        /// <summary>Afterwards exactly this receiver (or none, for a missing one) is registered.</summary>
        public void SetCallbacks(ISwitchWeaponActions? instance)
        {
            // If A and B are registered, SetCallbacks(C) detaches nine handlers from each of them
            // here, empties the list below and then attaches nine for C, which is left as the only
            // entry.
            foreach (var item in m_Wrapper.m_SwitchWeaponActionsCallbackInterfaces)
                UnregisterCallbacks(item);
            m_Wrapper.m_SwitchWeaponActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    // Inventory
    private readonly ActionMap m_Inventory;
    /// <summary>
    /// Receivers of the "Inventory" map, in the order they were added. Each appears at most once,
    /// because AddCallbacks checks before adding.
    /// </summary>
    internal readonly List<IInventoryActions> m_InventoryActionsCallbackInterfaces = new();
    private readonly NamedAction m_Inventory_PlayerStat;
    private readonly NamedAction m_Inventory_Inventory;
    private readonly NamedAction m_Inventory_Setting;
    private readonly NamedAction m_Inventory_Slot1;
    private readonly NamedAction m_Inventory_Slot2;
    private readonly NamedAction m_Inventory_Slot3;
    private readonly NamedAction m_Inventory_Slot4;
    private readonly NamedAction m_Inventory_Slot5;
    private readonly NamedAction m_Inventory_Item1;
    private readonly NamedAction m_Inventory_SwitchRight;
    private readonly NamedAction m_Inventory_SwitchLeft;

    /// <summary>The map "Inventory".</summary>
    public InventoryActions Inventory => new(this);

    /// <summary>A view of the map "Inventory": its actions by name, enabling and callback receivers.</summary>
    public readonly struct InventoryActions
    {
        /// <summary>
        /// The view keeps no copy of the actions or of the enabled state, so there is nothing in it
        /// that can go stale when the map is switched through another view.
        /// </summary>
        private readonly PlayerInputController m_Wrapper;

        public InventoryActions(PlayerInputController wrapper) => m_Wrapper = wrapper;

        public NamedAction PlayerStat => m_Wrapper.m_Inventory_PlayerStat;
        /// <summary>
        /// Inside this struct the name means the action, while on the wrapper it means the whole
        /// map. Callers reach the action as controller.Inventory.Inventory, and enabling it that
        /// way does not ask for the map's other actions to be enabled.
        /// </summary>
        public NamedAction Inventory => m_Wrapper.m_Inventory_Inventory;
        public NamedAction Setting => m_Wrapper.m_Inventory_Setting;
        /// <summary>
        /// The slots are five separate actions with no index. Code that wants a slot number has to
        /// derive it from which property it read or which receiver method was called.
        /// </summary>
        public NamedAction Slot1 => m_Wrapper.m_Inventory_Slot1;
        public NamedAction Slot2 => m_Wrapper.m_Inventory_Slot2;
        public NamedAction Slot3 => m_Wrapper.m_Inventory_Slot3;
        public NamedAction Slot4 => m_Wrapper.m_Inventory_Slot4;
        public NamedAction Slot5 => m_Wrapper.m_Inventory_Slot5;
        public NamedAction Item1 => m_Wrapper.m_Inventory_Item1;
        public NamedAction SwitchRight => m_Wrapper.m_Inventory_SwitchRight;
        public NamedAction SwitchLeft => m_Wrapper.m_Inventory_SwitchLeft;

        public ActionMap Get() => m_Wrapper.m_Inventory;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().IsEnabled;

        public static implicit operator ActionMap(InventoryActions set) => set.Get();

        /// <summary>Registers a receiver once; a missing or already registered one is ignored.</summary>
        public void AddCallbacks(IInventoryActions? instance)
        {
            // Listing and attaching follow each other with no early exit between them. Whoever
            // passes this guard is both recorded and connected to all 11 actions of the map.
            if (instance == null || m_Wrapper.m_InventoryActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_InventoryActionsCallbackInterfaces.Add(instance);
            // With 11 actions this attaches 33 handlers. For toggles such as opening the
            // inventory, acting on every call would switch back and forth within one press, so the
            // receiver has to pick a phase.
            m_Wrapper.m_Inventory_PlayerStat.Started += instance.OnPlayerStat;
            m_Wrapper.m_Inventory_PlayerStat.Performed += instance.OnPlayerStat;
            m_Wrapper.m_Inventory_PlayerStat.Canceled += instance.OnPlayerStat;
            m_Wrapper.m_Inventory_Inventory.Started += instance.OnInventory;
            m_Wrapper.m_Inventory_Inventory.Performed += instance.OnInventory;
            m_Wrapper.m_Inventory_Inventory.Canceled += instance.OnInventory;
            m_Wrapper.m_Inventory_Setting.Started += instance.OnSetting;
            m_Wrapper.m_Inventory_Setting.Performed += instance.OnSetting;
            m_Wrapper.m_Inventory_Setting.Canceled += instance.OnSetting;
            m_Wrapper.m_Inventory_Slot1.Started += instance.OnSlot1;
            m_Wrapper.m_Inventory_Slot1.Performed += instance.OnSlot1;
            m_Wrapper.m_Inventory_Slot1.Canceled += instance.OnSlot1;
            m_Wrapper.m_Inventory_Slot2.Started += instance.OnSlot2;
            m_Wrapper.m_Inventory_Slot2.Performed += instance.OnSlot2;
            m_Wrapper.m_Inventory_Slot2.Canceled += instance.OnSlot2;
            m_Wrapper.m_Inventory_Slot3.Started += instance.OnSlot3;
            m_Wrapper.m_Inventory_Slot3.Performed += instance.OnSlot3;
            m_Wrapper.m_Inventory_Slot3.Canceled += instance.OnSlot3;
            m_Wrapper.m_Inventory_Slot4.Started += instance.OnSlot4;
            m_Wrapper.m_Inventory_Slot4.Performed += instance.OnSlot4;
            m_Wrapper.m_Inventory_Slot4.Canceled += instance.OnSlot4;
            m_Wrapper.m_Inventory_Slot5.Started += instance.OnSlot5;
            m_Wrapper.m_Inventory_Slot5.Performed += instance.OnSlot5;
            m_Wrapper.m_Inventory_Slot5.Canceled += instance.OnSlot5;
            m_Wrapper.m_Inventory_Item1.Started += instance.OnItem1;
            m_Wrapper.m_Inventory_Item1.Performed += instance.OnItem1;
            m_Wrapper.m_Inventory_Item1.Canceled += instance.OnItem1;
            m_Wrapper.m_Inventory_SwitchRight.Started += instance.OnSwitchRight;
            m_Wrapper.m_Inventory_SwitchRight.Performed += instance.OnSwitchRight;
            m_Wrapper.m_Inventory_SwitchRight.Canceled += instance.OnSwitchRight;
            m_Wrapper.m_Inventory_SwitchLeft.Started += instance.OnSwitchLeft;
            m_Wrapper.m_Inventory_SwitchLeft.Performed += instance.OnSwitchLeft;
            m_Wrapper.m_Inventory_SwitchLeft.Canceled += instance.OnSwitchLeft;
        }

        /// <summary>
        /// Used for one receiver by RemoveCallbacks and for each in turn by SetCallbacks. It must
        /// stay free of changes to the list, or the loop in SetCallbacks would throw on its next
        /// step.
        /// </summary>
        private void UnregisterCallbacks(IInventoryActions instance)
        {
            // Pairs with the attaching lines by action, phase and method. A removal that names a
            // different method than was added fails silently, because taking away an unknown
            // delegate is not an error.
            m_Wrapper.m_Inventory_PlayerStat.Started -= instance.OnPlayerStat;
            m_Wrapper.m_Inventory_PlayerStat.Performed -= instance.OnPlayerStat;
            m_Wrapper.m_Inventory_PlayerStat.Canceled -= instance.OnPlayerStat;
            m_Wrapper.m_Inventory_Inventory.Started -= instance.OnInventory;
            m_Wrapper.m_Inventory_Inventory.Performed -= instance.OnInventory;
            m_Wrapper.m_Inventory_Inventory.Canceled -= instance.OnInventory;
            m_Wrapper.m_Inventory_Setting.Started -= instance.OnSetting;
            m_Wrapper.m_Inventory_Setting.Performed -= instance.OnSetting;
            m_Wrapper.m_Inventory_Setting.Canceled -= instance.OnSetting;
            m_Wrapper.m_Inventory_Slot1.Started -= instance.OnSlot1;
            m_Wrapper.m_Inventory_Slot1.Performed -= instance.OnSlot1;
            m_Wrapper.m_Inventory_Slot1.Canceled -= instance.OnSlot1;
            m_Wrapper.m_Inventory_Slot2.Started -= instance.OnSlot2;
            m_Wrapper.m_Inventory_Slot2.Performed -= instance.OnSlot2;
            m_Wrapper.m_Inventory_Slot2.Canceled -= instance.OnSlot2;
            m_Wrapper.m_Inventory_Slot3.Started -= instance.OnSlot3;
            m_Wrapper.m_Inventory_Slot3.Performed -= instance.OnSlot3;
            m_Wrapper.m_Inventory_Slot3.Canceled -= instance.OnSlot3;
            m_Wrapper.m_Inventory_Slot4.Started -= instance.OnSlot4;
            m_Wrapper.m_Inventory_Slot4.Performed -= instance.OnSlot4;
            m_Wrapper.m_Inventory_Slot4.Canceled -= instance.OnSlot4;
            m_Wrapper.m_Inventory_Slot5.Started -= instance.OnSlot5;
            m_Wrapper.m_Inventory_Slot5.Performed -= instance.OnSlot5;
            m_Wrapper.m_Inventory_Slot5.Canceled -= instance.OnSlot5;
            m_Wrapper.m_Inventory_Item1.Started -= instance.OnItem1;
            m_Wrapper.m_Inventory_Item1.Performed -= instance.OnItem1;
            m_Wrapper.m_Inventory_Item1.Canceled -= instance.OnItem1;
            m_Wrapper.m_Inventory_SwitchRight.Started -= instance.OnSwitchRight;
            m_Wrapper.m_Inventory_SwitchRight.Performed -= instance.OnSwitchRight;
            m_Wrapper.m_Inventory_SwitchRight.Canceled -= instance.OnSwitchRight;
            m_Wrapper.m_Inventory_SwitchLeft.Started -= instance.OnSwitchLeft;
            m_Wrapper.m_Inventory_SwitchLeft.Performed -= instance.OnSwitchLeft;
            m_Wrapper.m_Inventory_SwitchLeft.Canceled -= instance.OnSwitchLeft;
        }

        /// <summary>Unregisters a receiver, only if it was registered.</summary>
        public void RemoveCallbacks(IInventoryActions? instance)
        {
            // An object that was never added makes Remove return false, so callers can use this
            // during teardown without tracking whether they registered.
            if (instance != null && m_Wrapper.m_InventoryActionsCallbackInterfaces.Remove(instance))
                UnregisterCallbacks(instance);
        }

        /// <summary>Afterwards exactly this receiver (or none, for a missing one) is registered.</summary>
        public void SetCallbacks(IInventoryActions? instance)
        {
            // On an empty list this loop does nothing, and the call then amounts to a plain
            // AddCallbacks.
            foreach (var item in m_Wrapper.m_InventoryActionsCallbackInterfaces)
                UnregisterCallbacks(item);
            m_Wrapper.m_InventoryActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    // Cursor
    private readonly ActionMap m_Cursor;
    /// <summary>
    /// Tracks receivers only. MouseController reads the Move action directly each frame and never
    /// appears here.
    /// </summary>
    internal readonly List<ICursorActions> m_CursorActionsCallbackInterfaces = new();
    private readonly NamedAction m_Cursor_Move;

    /// <summary>The map "Cursor".</summary>
    public CursorActions Cursor => new(this);

    /// <summary>A view of the map "Cursor": its actions by name, enabling and callback receivers.</summary>
    public readonly struct CursorActions
    {
        /// <summary>
        /// MouseController reaches its Move action through a new view in OnEnable, OnDisable and
        /// OnFrame. All three get the same action because they go through the same wrapper.
        /// </summary>
        private readonly PlayerInputController m_Wrapper;

        public CursorActions(PlayerInputController wrapper) => m_Wrapper = wrapper;

        /// <summary>
        /// Can be switched by itself: MouseController enables and disables this action and not the
        /// map. A value read from it is the current input, which that class treats as no movement
        /// when it is zero.
        /// </summary>
        public NamedAction Move => m_Wrapper.m_Cursor_Move;

        public ActionMap Get() => m_Wrapper.m_Cursor;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().IsEnabled;

        public static implicit operator ActionMap(CursorActions set) => set.Get();

        /// <summary>Registers a receiver once; a missing or already registered one is ignored.</summary>
        public void AddCallbacks(ICursorActions? instance)
        {
            // The same guard as for the other maps, but against this map's own list. Being
            // registered for "Controller" does not count as being registered here.
            if (instance == null || m_Wrapper.m_CursorActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_CursorActionsCallbackInterfaces.Add(instance);
            // Only one action exists in this map, so a receiver gets three attachments. Adding an
            // action to "Cursor" means extending this block and the one in UnregisterCallbacks
            // together.
            m_Wrapper.m_Cursor_Move.Started += instance.OnMove;
            m_Wrapper.m_Cursor_Move.Performed += instance.OnMove;
            m_Wrapper.m_Cursor_Move.Canceled += instance.OnMove;
        }

        /// <summary>
        /// Leaves the receiver's handlers on the "Controller" map's Move untouched, even if one
        /// object listens to both, because the two are different action objects.
        /// </summary>
        private void UnregisterCallbacks(ICursorActions instance)
        {
            m_Wrapper.m_Cursor_Move.Started -= instance.OnMove;
            m_Wrapper.m_Cursor_Move.Performed -= instance.OnMove;
            m_Wrapper.m_Cursor_Move.Canceled -= instance.OnMove;
        }

        /// <summary>Unregisters a receiver, only if it was registered.</summary>
        public void RemoveCallbacks(ICursorActions? instance)
        {
            if (instance != null && m_Wrapper.m_CursorActionsCallbackInterfaces.Remove(instance))
                UnregisterCallbacks(instance);
        }

        /// <summary>Afterwards exactly this receiver (or none, for a missing one) is registered.</summary>
        public void SetCallbacks(ICursorActions? instance)
        {
            // For example, with A registered, SetCallbacks(B) takes A's three handlers away here,
            // clears the list and attaches three for B. With SetCallbacks(null) the last step adds
            // nothing.
            foreach (var item in m_Wrapper.m_CursorActionsCallbackInterfaces)
                UnregisterCallbacks(item);
            m_Wrapper.m_CursorActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>
    /// The value -1 means not looked up yet; it cannot be mistaken for a position, since list
    /// positions start at 0. Each instance has its own cache, because the index refers to its own
    /// asset.
    /// </summary>
    internal int m_KeyboardMouseSchemeIndex = -1;

    /// <summary>The control scheme "Keyboard&Mouse"; looked up on first use, then taken from the cached index.</summary>
    public ControlScheme KeyboardMouseScheme
    {
        get
        {
            // The string is the scheme's name in the definition, including the ampersand, which
            // the property name leaves out. If the scheme stands at position 1, the first read
            // stores 1 and later reads skip the search.
            if (m_KeyboardMouseSchemeIndex == -1) m_KeyboardMouseSchemeIndex = asset.FindControlSchemeIndex("Keyboard&Mouse");
            // Only the position is cached, and the scheme is fetched anew on each read. This
            // depends on the schemes keeping their order after the first lookup.
            return asset.ControlSchemes[m_KeyboardMouseSchemeIndex];
        }
    }

    /// <summary>
    /// Kept apart from the keyboard index so that each scheme is searched for only when it is first
    /// asked for.
    /// </summary>
    internal int m_GamepadSchemeIndex = -1;

    /// <summary>The control scheme "Gamepad"; looked up on first use, then taken from the cached index.</summary>
    public ControlScheme GamepadScheme
    {
        get
        {
            // The name must match the scheme in the definition. GamepadDefaults passes the same
            // word, "Gamepad", as the last argument when it adds its bindings, so keep the two in
            // step.
            if (m_GamepadSchemeIndex == -1) m_GamepadSchemeIndex = asset.FindControlSchemeIndex("Gamepad");
            return asset.ControlSchemes[m_GamepadSchemeIndex];
        }
    }

    /// <summary>Receives started, performed and canceled of every action of "Controller".</summary>
    public interface IControllerActions
    {
        /// <summary>
        /// ICursorActions declares a method with the same signature. A class that implements both
        /// interfaces with one public OnMove gets the calls of both maps in it; explicit interface
        /// implementations keep them apart.
        /// </summary>
        void OnMove(ActionContext context);
        void OnMoveVertical(ActionContext context);
        void OnMove2(ActionContext context);
        void OnLook(ActionContext context);
        void OnMoveButton(ActionContext context);
        void OnJump(ActionContext context);
        void OnAbility1(ActionContext context);
        void OnShoot(ActionContext context);
        void OnAttack(ActionContext context);
        void OnSwitch(ActionContext context);
        void OnCrouch(ActionContext context);
        /// <summary>
        /// Also declared by IUIActions below, so a receiver of both maps faces the same choice
        /// between one shared method and two explicit ones.
        /// </summary>
        void OnScrollWheel(ActionContext context);
        void OnUse(ActionContext context);
    }

    /// <summary>Receives started, performed and canceled of every action of "UI".</summary>
    public interface IUIActions
    {
        /// <summary>
        /// Distinct from LobbyInteractions.IUIActions, even though many methods match. This one has
        /// OnInteract and OnTouchScreen, the other has OnRightClick, OnReset, OnNext and OnPreveus.
        /// A class meant for both wrappers must implement both interfaces.
        /// </summary>
        void OnNavigate(ActionContext context);
        void OnSubmit(ActionContext context);
        void OnCancel(ActionContext context);
        void OnPoint(ActionContext context);
        void OnClick(ActionContext context);
        void OnScrollWheel(ActionContext context);
        void OnMiddleClick(ActionContext context);
        void OnInteract(ActionContext context);
        void OnTrackedDevicePosition(ActionContext context);
        void OnTrackedDeviceOrientation(ActionContext context);
        void OnTouchScreen(ActionContext context);
    }

    /// <summary>Receives started, performed and canceled of every action of "Switch Weapon".</summary>
    public interface ISwitchWeaponActions
    {
        /// <summary>
        /// A receiver has to supply all three methods, and each is called for every phase of its
        /// action. An empty body is enough for a weapon it does not care about.
        /// </summary>
        void OnKatana(ActionContext context);
        void OnPunch(ActionContext context);
        void OnHandgun(ActionContext context);
    }

    /// <summary>Receives started, performed and canceled of every action of "Inventory".</summary>
    public interface IInventoryActions
    {
        /// <summary>
        /// Method names follow the C# form of the action names, without spaces: "Slot 1" arrives at
        /// OnSlot1 and "Switch Right" at OnSwitchRight. The link is made by the lines in
        /// AddCallbacks, not by the name.
        /// </summary>
        void OnPlayerStat(ActionContext context);
        void OnInventory(ActionContext context);
        void OnSetting(ActionContext context);
        void OnSlot1(ActionContext context);
        void OnSlot2(ActionContext context);
        void OnSlot3(ActionContext context);
        void OnSlot4(ActionContext context);
        void OnSlot5(ActionContext context);
        void OnItem1(ActionContext context);
        void OnSwitchRight(ActionContext context);
        void OnSwitchLeft(ActionContext context);
    }

    /// <summary>Receives started, performed and canceled of every action of "Cursor".</summary>
    public interface ICursorActions
    {
        /// <summary>
        /// Receives the cursor action's changes as calls, an alternative to reading its value every
        /// frame. The handler runs once per phase event, so movement that depends on elapsed time
        /// still needs a per-frame step.
        /// </summary>
        void OnMove(ActionContext context);
    }
}
