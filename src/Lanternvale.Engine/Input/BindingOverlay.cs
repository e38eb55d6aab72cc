namespace Lanternvale.Engine.Input;

/// <summary>
/// Bindings laid over the definitions at run time, for every action set of one input system: extra
/// bindings (defaults a definition lacks) and overrides (a binding's control replaced, as a player
/// rebinds). Definitions stay as authored; sets pick the changes up at the next update.
/// </summary>
public sealed class BindingOverlay
{
    /// <summary>An extra binding: <see cref="Action"/> is "Map/Action" of the set named <see cref="Set"/>.</summary>
    public readonly record struct Extra(string Set, string Action, string Path, string Groups);

    /// <summary>The binding of <see cref="Action"/> to <see cref="From"/> reads <see cref="To"/> instead.</summary>
    public readonly record struct Override(string Set, string Action, string From, string To);

    private readonly InputSystem _system;
    private readonly List<Extra> _extras = new();
    private readonly List<Override> _overrides = new();

    internal BindingOverlay(InputSystem system) => _system = system;

    /// <summary>Bumped by every change; actions rebuild their bindings when it moves.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Extra> Extras => _extras;
    public IReadOnlyList<Override> Overrides => _overrides;

    /// <summary>Adds a binding to one action of every set named <paramref name="set"/>.</summary>
    public void Add(string set, string action, string path, string groups = "")
    {
        CheckPath(path);
        var extra = new Extra(set, action, path, groups ?? "");
        if (_extras.Contains(extra)) return;
        _extras.Add(extra);
        Changed();
    }

    /// <summary>
    /// Makes the binding of <paramref name="action"/> to <paramref name="from"/> (authored or extra) read
    /// <paramref name="to"/>. Overriding to the original path removes the override.
    /// </summary>
    public void SetOverride(string set, string action, string from, string to)
    {
        CheckPath(from);
        CheckPath(to);
        int i = FindOverride(set, action, from);
        if (i >= 0) _overrides.RemoveAt(i);
        if (!string.Equals(from, to, StringComparison.OrdinalIgnoreCase)) _overrides.Add(new Override(set, action, from, to));
        Changed();
    }

    public void ClearOverrides()
    {
        if (_overrides.Count == 0) return;
        _overrides.Clear();
        Changed();
    }

    /// <summary>The binding path that reads <paramref name="current"/> now: the overridden original, or itself.</summary>
    public string OriginalOf(string set, string action, string current)
    {
        foreach (var o in _overrides)
            if (o.Set == set && o.Action == action && string.Equals(o.To, current, StringComparison.OrdinalIgnoreCase)) return o.From;
        return current;
    }

    /// <summary>The path <paramref name="from"/> reads as for this action, after overrides.</summary>
    public string Resolve(string set, string action, string from)
    {
        int i = FindOverride(set, action, from);
        return i >= 0 ? _overrides[i].To : from;
    }

    internal bool Touches(string set)
    {
        foreach (var e in _extras) if (e.Set == set) return true;
        foreach (var o in _overrides) if (o.Set == set) return true;
        return false;
    }

    private int FindOverride(string set, string action, string from)
    {
        for (int i = 0; i < _overrides.Count; i++)
        {
            var o = _overrides[i];
            if (o.Set == set && o.Action == action && string.Equals(o.From, from, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    /// <summary>Whether <paramref name="path"/> names a control some modelled device has.</summary>
    public static bool Reaches(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (Reached.TryGetValue(path, out bool known)) return known;
        var parsed = ControlPath.Parse(path);
        bool reaches = false;
        if (parsed.IsValid)
        {
            // One set of reference devices for the process: building it is most of the cost of a check.
            lock (ReferenceGate)
            {
                ReferenceSet ??= ActionSetDefinition.ReferenceDevices();
                ReferenceFound.Clear();
                parsed.Match(ReferenceSet.Devices.All, null, ReferenceFound);
                reaches = ReferenceFound.Count > 0;
            }
        }
        // Paths also come from a player's stored rebinds; keep the memory of them bounded.
        if (Reached.Count < MaxRemembered) Reached[path] = reaches;
        return reaches;
    }

    private const int MaxRemembered = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> Reached = new(StringComparer.Ordinal);
    private static readonly object ReferenceGate = new();
    private static InputSystem? ReferenceSet;
    private static readonly List<InputControl> ReferenceFound = new();

    private static void CheckPath(string path)
    {
        if (!Reaches(path)) throw new ArgumentException($"\"{path}\" names no control.", nameof(path));
    }

    private void Changed()
    {
        Version++;
        _system.MarkBindingsDirty();
    }
}
