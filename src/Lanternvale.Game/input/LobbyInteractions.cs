/*
 * Gives code typed access to the actions of a definition text built into the assembly. The first
 * use of Definition loads and parses the text; each constructor then passes that shared definition
 * to the base class and looks up its own map and actions by name. The UI property hands out a
 * small view struct that reads those stored objects and signs receivers on and off. The receiver
 * list lives in the wrapper, so separate views of one instance see the same registrations. Actions
 * can be read directly through the view or delivered to an IUIActions receiver.
 */
using Lanternvale.Engine.Input;

namespace Lanternvale.Game.Input;

/// <summary>
/// The content pages' controls: one map "UI" (next and previous page among others). Each reader
/// creates its own instance.
/// </summary>
public sealed class LobbyInteractions : ActionWrapper
{
    /// <summary>
    /// Must equal the manifest resource name exactly, because EmbeddedDefinitions.ReadText throws
    /// InvalidOperationException when no such resource exists. The Lazy below keeps an exception
    /// thrown by its factory, so a wrong name fails again on every later use of Definition in the
    /// process, not just on the first.
    /// </summary>
    internal const string DefinitionResource = "Lanternvale.Game.input.LobbyInteractions.inputactions";

    // Parsed once per process; every instance builds its own private set from it.
    private static readonly Lazy<ActionSetDefinition> s_Definition = new(() => EmbeddedDefinitions.Load(DefinitionResource));

    /// <summary>The parsed definition text, shared by every instance.</summary>
    public static ActionSetDefinition Definition => s_Definition.Value;

    /// <summary>Builds a private action set attached to <see cref="InputSystem.Current"/>.</summary>
    public LobbyInteractions() : this(InputSystem.Current) { }

    /// <summary>Builds a private action set attached to <paramref name="system"/>.</summary>
    public LobbyInteractions(InputSystem system) : base(Definition, system)
    {
        // The base constructor has already run here, so asset can be searched. The map comes first
        // because the action lookups below are made on it. A name missing from the definition is
        // meant to fail here, at construction, instead of leaving a null to be met later; the
        // exclamation mark only quiets the nullable check and tests nothing.
        m_UI = asset.FindMap("UI", throwIfNotFound: true)!;
        m_UI_Navigate = m_UI.FindAction("Navigate", throwIfNotFound: true)!;
        m_UI_Submit = m_UI.FindAction("Submit", throwIfNotFound: true)!;
        m_UI_Cancel = m_UI.FindAction("Cancel", throwIfNotFound: true)!;
        m_UI_Point = m_UI.FindAction("Point", throwIfNotFound: true)!;
        m_UI_Click = m_UI.FindAction("Click", throwIfNotFound: true)!;
        m_UI_ScrollWheel = m_UI.FindAction("ScrollWheel", throwIfNotFound: true)!;
        m_UI_MiddleClick = m_UI.FindAction("MiddleClick", throwIfNotFound: true)!;
        m_UI_RightClick = m_UI.FindAction("RightClick", throwIfNotFound: true)!;
        m_UI_TrackedDevicePosition = m_UI.FindAction("TrackedDevicePosition", throwIfNotFound: true)!;
        m_UI_TrackedDeviceOrientation = m_UI.FindAction("TrackedDeviceOrientation", throwIfNotFound: true)!;
        m_UI_Reset = m_UI.FindAction("Reset", throwIfNotFound: true)!;
        m_UI_Next = m_UI.FindAction("Next", throwIfNotFound: true)!;
        // The spelling "Preveus" is a lookup key, not just a label. Changing it here without
        // changing the action's name in the definition text would make this lookup fail and stop
        // the wrapper from being built.
        m_UI_Preveus = m_UI.FindAction("Preveus", throwIfNotFound: true)!;
    }

    // UI
    private readonly ActionMap m_UI;
    /// <summary>
    /// Holds the receivers whose handlers are attached to the actions below. It sits on the wrapper
    /// because the UI property makes a new view struct on each read, and a list kept there would be
    /// lost. The list and the actions must change together: a receiver listed without handlers gets
    /// no events and cannot be added again.
    /// </summary>
    internal readonly List<IUIActions> m_UIActionsCallbackInterfaces = new();
    /// <summary>
    /// These references are resolved once in the constructor and are readonly, so reading an action
    /// through the view costs no search by name and gives the same object for the life of the
    /// wrapper.
    /// </summary>
    private readonly NamedAction m_UI_Navigate;
    private readonly NamedAction m_UI_Submit;
    private readonly NamedAction m_UI_Cancel;
    private readonly NamedAction m_UI_Point;
    private readonly NamedAction m_UI_Click;
    private readonly NamedAction m_UI_ScrollWheel;
    private readonly NamedAction m_UI_MiddleClick;
    private readonly NamedAction m_UI_RightClick;
    private readonly NamedAction m_UI_TrackedDevicePosition;
    private readonly NamedAction m_UI_TrackedDeviceOrientation;
    private readonly NamedAction m_UI_Reset;
    private readonly NamedAction m_UI_Next;
    private readonly NamedAction m_UI_Preveus;

    /// <summary>The map "UI".</summary>
    public UIActions UI => new(this);

    /// <summary>A view of the map "UI": its actions by name, enabling and callback receivers.</summary>
    public readonly struct UIActions
    {
        /// <summary>
        /// The view's only state. Copying the struct copies this reference, so every copy works on
        /// the same map, actions and receiver list.
        /// </summary>
        private readonly LobbyInteractions m_Wrapper;

        /// <summary>
        /// A view needs a wrapper to be usable. One made with default(UIActions) skips this
        /// constructor, holds null here and throws NullReferenceException on its first member
        /// access.
        /// </summary>
        public UIActions(LobbyInteractions wrapper) => m_Wrapper = wrapper;

        public NamedAction Navigate => m_Wrapper.m_UI_Navigate;
        public NamedAction Submit => m_Wrapper.m_UI_Submit;
        public NamedAction Cancel => m_Wrapper.m_UI_Cancel;
        public NamedAction Point => m_Wrapper.m_UI_Point;
        public NamedAction Click => m_Wrapper.m_UI_Click;
        public NamedAction ScrollWheel => m_Wrapper.m_UI_ScrollWheel;
        public NamedAction MiddleClick => m_Wrapper.m_UI_MiddleClick;
        public NamedAction RightClick => m_Wrapper.m_UI_RightClick;
        public NamedAction TrackedDevicePosition => m_Wrapper.m_UI_TrackedDevicePosition;
        public NamedAction TrackedDeviceOrientation => m_Wrapper.m_UI_TrackedDeviceOrientation;
        public NamedAction Reset => m_Wrapper.m_UI_Reset;
        public NamedAction Next => m_Wrapper.m_UI_Next;
        public NamedAction Preveus => m_Wrapper.m_UI_Preveus;

        /// <summary>
        /// Returns the wrapper's own map object, so changes made through it are seen by every view
        /// of this instance.
        /// </summary>
        public ActionMap Get() => m_Wrapper.m_UI;

        /// <summary>
        /// Acts on the whole map. To switch a single action, call Enable on that action instead, as
        /// MouseController does with the Move action of its own wrapper.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().IsEnabled;

        /// <summary>
        /// Lets a view be passed where an ActionMap is expected. It goes through Get, so the result
        /// is the same map object.
        /// </summary>
        public static implicit operator ActionMap(UIActions set) => set.Get();

        /// <summary>Registers a receiver once; a missing or already registered one is ignored.</summary>
        public void AddCallbacks(IUIActions? instance)
        {
            // The Contains test guards against double delivery: attaching the same handler twice
            // would call the receiver twice for one event. It compares with the type's default
            // equality, so a receiver class that overrides Equals can be taken for one already
            // listed.
            if (instance == null || m_Wrapper.m_UIActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_UIActionsCallbackInterfaces.Add(instance);
            // The same method is attached to all three phases, so a receiver gets one call per
            // phase and has to tell them apart from the context. With 13 actions this makes 39
            // attachments for each receiver.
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
            m_Wrapper.m_UI_RightClick.Started += instance.OnRightClick;
            m_Wrapper.m_UI_RightClick.Performed += instance.OnRightClick;
            m_Wrapper.m_UI_RightClick.Canceled += instance.OnRightClick;
            m_Wrapper.m_UI_TrackedDevicePosition.Started += instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Performed += instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Canceled += instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Started += instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Performed += instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Canceled += instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_Reset.Started += instance.OnReset;
            m_Wrapper.m_UI_Reset.Performed += instance.OnReset;
            m_Wrapper.m_UI_Reset.Canceled += instance.OnReset;
            m_Wrapper.m_UI_Next.Started += instance.OnNext;
            m_Wrapper.m_UI_Next.Performed += instance.OnNext;
            m_Wrapper.m_UI_Next.Canceled += instance.OnNext;
            m_Wrapper.m_UI_Preveus.Started += instance.OnPreveus;
            m_Wrapper.m_UI_Preveus.Performed += instance.OnPreveus;
            m_Wrapper.m_UI_Preveus.Canceled += instance.OnPreveus;
        }

        /// <summary>
        /// Only detaches handlers and leaves the list alone, which lets SetCallbacks call it while
        /// looping over that list. Its callers are responsible for the list entry.
        /// </summary>
        private void UnregisterCallbacks(IUIActions instance)
        {
            // Each removal works because a delegate built from the same receiver and method equals
            // the one that was added. The lines must mirror AddCallbacks; a pair missing here
            // would leave a removed receiver still being called for that phase.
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
            m_Wrapper.m_UI_RightClick.Started -= instance.OnRightClick;
            m_Wrapper.m_UI_RightClick.Performed -= instance.OnRightClick;
            m_Wrapper.m_UI_RightClick.Canceled -= instance.OnRightClick;
            m_Wrapper.m_UI_TrackedDevicePosition.Started -= instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Performed -= instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDevicePosition.Canceled -= instance.OnTrackedDevicePosition;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Started -= instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Performed -= instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_TrackedDeviceOrientation.Canceled -= instance.OnTrackedDeviceOrientation;
            m_Wrapper.m_UI_Reset.Started -= instance.OnReset;
            m_Wrapper.m_UI_Reset.Performed -= instance.OnReset;
            m_Wrapper.m_UI_Reset.Canceled -= instance.OnReset;
            m_Wrapper.m_UI_Next.Started -= instance.OnNext;
            m_Wrapper.m_UI_Next.Performed -= instance.OnNext;
            m_Wrapper.m_UI_Next.Canceled -= instance.OnNext;
            m_Wrapper.m_UI_Preveus.Started -= instance.OnPreveus;
            m_Wrapper.m_UI_Preveus.Performed -= instance.OnPreveus;
            m_Wrapper.m_UI_Preveus.Canceled -= instance.OnPreveus;
        }

        /// <summary>Unregisters a receiver, only if it was registered.</summary>
        public void RemoveCallbacks(IUIActions? instance)
        {
            // Remove both tests and updates the list: it returns false for a receiver that is not
            // listed, and nothing is then detached.
            if (instance != null && m_Wrapper.m_UIActionsCallbackInterfaces.Remove(instance))
                UnregisterCallbacks(instance);
        }

        /// <summary>Afterwards exactly this receiver (or none, for a missing one) is registered.</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            // Calling RemoveCallbacks in this loop would change the list during enumeration and
            // make the next step throw, so handlers are detached first and the list is emptied
            // afterwards.
            foreach (var item in m_Wrapper.m_UIActionsCallbackInterfaces)
                UnregisterCallbacks(item);
            // Must come before AddCallbacks. If receiver A were still listed when SetCallbacks(A)
            // reached the add step, Contains would return true and A would end with no handlers at
            // all.
            m_Wrapper.m_UIActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>Receives started, performed and canceled of every action of "UI".</summary>
    public interface IUIActions
    {
        /// <summary>
        /// A new action needs a method here and matching lines in the fields, constructor, view,
        /// AddCallbacks and UnregisterCallbacks.
        /// </summary>
        void OnNavigate(ActionContext context);
        void OnSubmit(ActionContext context);
        void OnCancel(ActionContext context);
        void OnPoint(ActionContext context);
        void OnClick(ActionContext context);
        void OnScrollWheel(ActionContext context);
        void OnMiddleClick(ActionContext context);
        void OnRightClick(ActionContext context);
        void OnTrackedDevicePosition(ActionContext context);
        void OnTrackedDeviceOrientation(ActionContext context);
        void OnReset(ActionContext context);
        void OnNext(ActionContext context);
        void OnPreveus(ActionContext context);
    }
}
