using System.Collections;
using Lanternvale.Engine.Input;

namespace Lanternvale.Game.Input;

/// <summary>
/// What every typed wrapper forwards to the private action set it owns; the wrappers add their
/// maps, actions and callback receivers.
/// </summary>
public abstract class ActionWrapper : IDisposable, IEnumerable<NamedAction>
{
    protected ActionWrapper(ActionSetDefinition definition, InputSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        asset = ActionSet.Create(definition, system);
    }

    /// <summary>The action set this wrapper owns.</summary>
    public ActionSet asset { get; }

    /// <summary>Destroys the action set: its actions are disabled and cannot be enabled again.</summary>
    public void Dispose() => asset.Dispose();

    public ActionBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<ControlScheme> controlSchemes => asset.ControlSchemes;

    public bool Contains(NamedAction action) => asset.Contains(action);

    public IEnumerator<NamedAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public IReadOnlyList<ActionBinding> bindings => asset.Bindings;

    public NamedAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(ActionBinding bindingMask, out NamedAction? action) =>
        asset.FindBinding(bindingMask, out action);
}
