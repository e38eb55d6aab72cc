namespace Lanternvale.Engine.Input;

/// <summary>
/// The actions a component reads, named once: switched on in its enable hook and off in its disable
/// hook, from one or more action sets.
/// </summary>
public sealed class ActionList
{
    readonly NamedAction[] _actions;

    public ActionList(params NamedAction[] actions) => _actions = actions;

    public IReadOnlyList<NamedAction> Actions => _actions;

    public void Enable()
    {
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in _actions) a.Disable();
    }
}
