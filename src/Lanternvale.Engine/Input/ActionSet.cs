using System.Collections;

namespace Lanternvale.Engine.Input;

/// <summary>A named group of actions, enabled and disabled together or one by one.</summary>
public sealed class ActionMap : IEnumerable<NamedAction>
{
    private readonly NamedAction[] _actions;
    private readonly ActionBinding[] _bindings;

    internal ActionMap(ActionSet set, ActionMapDefinition def)
    {
        Set = set;
        Name = def.Name;
        Id = def.Id;
        _bindings = def.Bindings.ToArray();
        _actions = new NamedAction[def.Actions.Count];
        for (int i = 0; i < _actions.Length; i++) _actions[i] = new NamedAction(this, def.Actions[i], def, i);
    }

    public string Name { get; }
    public string Id { get; }
    public ActionSet Set { get; }
    public IReadOnlyList<NamedAction> Actions => _actions;

    /// <summary>Every binding of the map in definition order.</summary>
    public IReadOnlyList<ActionBinding> Bindings => _bindings;

    /// <summary>True while any action of the map is enabled.</summary>
    public bool IsEnabled
    {
        get
        {
            foreach (var a in _actions) if (a.IsEnabled) return true;
            return false;
        }
    }

    public void Enable()
    {
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in _actions) a.Disable();
    }

    /// <summary>An action of this map by name or id (case-insensitive).</summary>
    public NamedAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var a in _actions)
            if (ActionDefinitionParser.IsNamed(a.Name, a.Id, nameOrId)) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action \"{nameOrId}\" in map \"{Name}\".", nameof(nameOrId));
        return null;
    }

    public IEnumerator<NamedAction> GetEnumerator() => ((IEnumerable<NamedAction>)_actions).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    public override string ToString() => Name;
}

/// <summary>
/// A private set of action maps built from a definition, attached to one input system. Each wrapper
/// instance owns its own set, so enabling an action in one leaves every other set alone.
/// </summary>
public sealed class ActionSet : IEnumerable<NamedAction>, IDisposable
{
    private readonly ActionMap[] _maps;
    private readonly ControlScheme[] _schemes;
    private ActionBinding? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;
    private bool _disposed;

    private ActionSet(ActionSetDefinition def, InputSystem system)
    {
        Definition = def;
        System = system;
        Name = def.Name;
        _schemes = def.ControlSchemes.ToArray();
        _maps = new ActionMap[def.Maps.Count];
        for (int i = 0; i < _maps.Length; i++) _maps[i] = new ActionMap(this, def.Maps[i]);
    }

    /// <summary>Builds a new set from a parsed definition, attached to <paramref name="system"/> (default: the current one).</summary>
    public static ActionSet Create(ActionSetDefinition definition, InputSystem? system = null) =>
        new(definition ?? throw new ArgumentNullException(nameof(definition)), system ?? InputSystem.Current);

    /// <summary>Parses a definition text and builds a set from it.</summary>
    public static ActionSet FromJson(string text, string? documentName = null, InputSystem? system = null) =>
        Create(ActionSetDefinition.Parse(text, documentName), system);

    public ActionSetDefinition Definition { get; }
    public InputSystem System { get; }
    public string Name { get; }
    public IReadOnlyList<ActionMap> Maps => _maps;
    public IReadOnlyList<ControlScheme> ControlSchemes => _schemes;
    internal int ConfigVersion { get; private set; }

    /// <summary>When set, only bindings the mask lets through are active (see <see cref="ActionBinding.Matches"/>).</summary>
    public ActionBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            Reconfigure();
        }
    }

    /// <summary>When set, bindings only use these devices.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value?.ToArray();
            Reconfigure();
        }
    }

    /// <summary>Every binding of every map, map by map.</summary>
    public IReadOnlyList<ActionBinding> Bindings
    {
        get
        {
            var all = new List<ActionBinding>();
            foreach (var m in _maps) all.AddRange(m.Bindings);
            return all;
        }
    }

    public bool IsEnabled
    {
        get
        {
            foreach (var m in _maps) if (m.IsEnabled) return true;
            return false;
        }
    }

    public bool IsDisposed => _disposed;

    public void Enable()
    {
        ThrowIfDisposed();
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    public bool Contains(NamedAction action) => action is not null && action.Set == this;

    public ActionMap? FindMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var m in _maps)
            if (ActionDefinitionParser.IsNamed(m.Name, m.Id, nameOrId)) return m;
        if (throwIfNotFound) throw new ArgumentException($"No map \"{nameOrId}\" in action set \"{Name}\".", nameof(nameOrId));
        return null;
    }

    /// <summary>
    /// An action by "Map/Action", by name (the first map that has it) or by id.
    /// </summary>
    public NamedAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        int slash = actionNameOrId.IndexOf('/');
        if (slash > 0)
        {
            var map = FindMap(actionNameOrId[..slash]);
            var hit = map?.FindAction(actionNameOrId[(slash + 1)..]);
            if (hit is not null) return hit;
        }
        else
        {
            foreach (var m in _maps)
            {
                var hit = m.FindAction(actionNameOrId);
                if (hit is not null) return hit;
            }
        }
        if (throwIfNotFound) throw new ArgumentException($"No action \"{actionNameOrId}\" in action set \"{Name}\".", nameof(actionNameOrId));
        return null;
    }

    /// <summary>
    /// The first binding, over all actions in order, that <paramref name="bindingMask"/> lets through;
    /// returns its index in that action's <see cref="NamedAction.Bindings"/>, or -1 (and null) when none does.
    /// </summary>
    public int FindBinding(ActionBinding bindingMask, out NamedAction? action)
    {
        foreach (var m in _maps)
            foreach (var a in m.Actions)
                for (int i = 0; i < a.Bindings.Count; i++)
                    if (bindingMask.Matches(a.Bindings[i]))
                    {
                        action = a;
                        return i;
                    }
        action = null;
        return -1;
    }

    /// <summary>The index of the control scheme with this name, or -1.</summary>
    public int FindControlSchemeIndex(string name)
    {
        for (int i = 0; i < _schemes.Length; i++)
            if (string.Equals(_schemes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public ControlScheme? FindControlScheme(string name)
    {
        int i = FindControlSchemeIndex(name);
        return i < 0 ? null : _schemes[i];
    }

    /// <summary>Disables every action and detaches the set; it cannot be enabled again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Disable();
        _disposed = true;
    }

    public IEnumerator<NamedAction> GetEnumerator()
    {
        foreach (var m in _maps)
            foreach (var a in m.Actions)
                yield return a;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(ActionSet), $"The action set \"{Name}\" was disposed.");
    }

    private void Reconfigure()
    {
        ConfigVersion++;
        System.MarkBindingsDirty();
    }

    public override string ToString() => Name;
}
