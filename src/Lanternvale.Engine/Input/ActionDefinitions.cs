using System.Globalization;

namespace Lanternvale.Engine.Input;

/// <summary>How an action turns control changes into started, performed and canceled.</summary>
public enum ActionType
{
    /// <summary>A continuous value; checks the controls' state when enabled.</summary>
    Value,
    /// <summary>Fires on press.</summary>
    Button,
    /// <summary>Passes every change of every bound control through.</summary>
    PassThrough,
}

/// <summary>The parsed, immutable form of an action set text. Parse once, build many sets from it.</summary>
public sealed class ActionSetDefinition
{
    IReadOnlyList<UnresolvedBinding>? _unresolved;

    internal ActionSetDefinition(string name, IReadOnlyList<ActionMapDefinition> maps, IReadOnlyList<ControlScheme> schemes, string document)
    {
        Name = name;
        Maps = maps;
        ControlSchemes = schemes;
        Document = document;
    }

    public string Name { get; }
    /// <summary>The file or resource the text came from, for messages.</summary>
    public string Document { get; }
    public IReadOnlyList<ActionMapDefinition> Maps { get; }
    public IReadOnlyList<ControlScheme> ControlSchemes { get; }

    /// <summary>
    /// Bindings whose path reaches no control of any device this input system models (a typo such as
    /// "&lt;Keyboard/space"): they stay inert, so the loader reports them.
    /// </summary>
    public IReadOnlyList<UnresolvedBinding> UnresolvedBindings => _unresolved ??= FindUnresolved();

    // Devices the definitions may bind that a desktop game has no model of: known, deliberately inert.
    static readonly HashSet<string> UnmodelledLayouts = new(StringComparer.OrdinalIgnoreCase) { "XRController", "XRHMD", "TrackedDevice" };

    /// <summary>One device of every kind, so a path resolves when any real device could satisfy it.</summary>
    internal static InputSystem ReferenceDevices()
    {
        var reference = new InputSystem();
        reference.Devices.AddGamepad();
        reference.Devices.AddJoystick();
        reference.Devices.AddJoystick(android: true);
        reference.Devices.AddTouchscreen();
        reference.Devices.AddPen();
        reference.Update(0);
        return reference;
    }

    List<UnresolvedBinding> FindUnresolved()
    {
        var reference = ReferenceDevices();
        var found = new List<InputControl>();
        var unresolved = new List<UnresolvedBinding>();
        foreach (var map in Maps)
            foreach (var binding in map.Parsed)
            {
                if (binding.Path is not { } path) continue;   // a composite: its parts carry the paths
                if (path.DeviceLayout is { } layout && UnmodelledLayouts.Contains(layout)) continue;
                found.Clear();
                path.Match(reference.Devices.All, null, found);
                if (found.Count > 0) continue;
                string action = binding.ActionIndex >= 0 ? map.Actions[binding.ActionIndex].Name : binding.Data.Action ?? "";
                unresolved.Add(new UnresolvedBinding(Document, map.Name, action, path.Text));
            }
        return unresolved;
    }

    /// <summary>Parses a definition text; throws <see cref="ActionDefinitionException"/> saying what is wrong and where.</summary>
    public static ActionSetDefinition Parse(string text, string? documentName = null) =>
        ActionDefinitionParser.Parse(text, documentName ?? "action definition");
}

/// <summary>A binding whose path names no device or control the input system knows.</summary>
public sealed record UnresolvedBinding(string Document, string Map, string Action, string Path)
{
    public string Message =>
        $"{Document}: map \"{Map}\", action \"{Action}\": the path \"{Path}\" names no device or control the input system knows; the binding does nothing.";
}

public sealed class ActionMapDefinition
{
    internal ActionMapDefinition(string name, string id, IReadOnlyList<ActionDefinition> actions,
        IReadOnlyList<ActionBinding> bindings, ParsedBinding[] parsed)
    {
        Name = name;
        Id = id;
        Actions = actions;
        Bindings = bindings;
        Parsed = parsed;
    }

    public string Name { get; }
    public string Id { get; }
    public IReadOnlyList<ActionDefinition> Actions { get; }

    /// <summary>Every binding of the map in file order, composites followed by their parts.</summary>
    public IReadOnlyList<ActionBinding> Bindings { get; }

    internal ParsedBinding[] Parsed { get; }
}

public sealed class ActionDefinition
{
    internal ActionDefinition(string name, string id, ActionType type, string expectedControlType,
        string processors, string interactions, bool initialStateCheck,
        NameAndParameters[] parsedProcessors, NameAndParameters[] parsedInteractions)
    {
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Processors = processors;
        Interactions = interactions;
        InitialStateCheck = initialStateCheck;
        ParsedProcessors = parsedProcessors;
        ParsedInteractions = parsedInteractions;
    }

    public string Name { get; }
    public string Id { get; }
    public ActionType Type { get; }

    /// <summary>"Vector2", "Button", "Vector3", "Quaternion", "Axis" or empty when none is given.</summary>
    public string ExpectedControlType { get; }

    public string Processors { get; }
    public string Interactions { get; }
    public bool InitialStateCheck { get; }

    internal NameAndParameters[] ParsedProcessors { get; }
    internal NameAndParameters[] ParsedInteractions { get; }
}

/// <summary>
/// A binding as written in the definition. As a binding mask, a field left null matches anything and
/// <see cref="Groups"/> matches a binding that belongs to any of the listed groups.
/// </summary>
public readonly record struct ActionBinding
{
    public string? Name { get; init; }
    public string? Id { get; init; }
    public string? Path { get; init; }
    public string? Interactions { get; init; }
    public string? Processors { get; init; }

    /// <summary>Binding groups separated by ';' (an empty entry is the empty group).</summary>
    public string? Groups { get; init; }

    /// <summary>The action's name (or id) the binding feeds.</summary>
    public string? Action { get; init; }

    public bool IsComposite { get; init; }
    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that lets through the bindings of one group, e.g. "Gamepad".</summary>
    public static ActionBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>A mask that lets through the bindings of any of the groups.</summary>
    public static ActionBinding MaskByGroups(params string[] groups) => new() { Groups = string.Join(';', groups) };

    /// <summary>Whether this, taken as a mask, lets <paramref name="binding"/> through.</summary>
    public bool Matches(in ActionBinding binding)
    {
        if (Name is not null && !Eq(Name, binding.Name)) return false;
        if (Id is not null && !Eq(Id, binding.Id)) return false;
        if (Path is not null && !Eq(Path, binding.Path)) return false;
        if (Action is not null && !Eq(Action, binding.Action)) return false;
        if (Groups is not null && !AnyGroupShared(Groups, binding.Groups ?? "")) return false;
        return true;
    }

    /// <summary>Whether the binding belongs to the group (exact, case-insensitive).</summary>
    public bool InGroup(string group) => AnyGroupShared(group, Groups ?? "");

    private static bool Eq(string a, string? b) => string.Equals(a, b ?? "", StringComparison.OrdinalIgnoreCase);

    private static bool AnyGroupShared(string wanted, string have)
    {
        foreach (var w in wanted.AsSpan().Split(';'))
        {
            var want = wanted.AsSpan()[w].Trim();
            if (want.Length == 0) continue;
            foreach (var h in have.AsSpan().Split(';'))
                if (want.Equals(have.AsSpan()[h].Trim(), StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    public override string ToString() =>
        IsComposite ? $"{Name} (composite {Path}) -> {Action}" : $"{(IsPartOfComposite ? Name + ": " : "")}{Path} [{Groups}] -> {Action}";
}

/// <summary>A control scheme: a named binding group and the devices it needs.</summary>
public sealed class ControlScheme
{
    public ControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> devices)
    {
        Name = name;
        BindingGroup = bindingGroup;
        Devices = devices;
    }

    public string Name { get; }
    public string BindingGroup { get; }
    public IReadOnlyList<DeviceRequirement> Devices { get; }

    /// <summary>A mask that keeps only this scheme's bindings.</summary>
    public ActionBinding Mask => ActionBinding.MaskByGroup(BindingGroup);

    /// <summary>Whether the connected devices satisfy every required device of the scheme.</summary>
    public bool IsSatisfiedBy(IReadOnlyList<InputDevice> devices)
    {
        bool orGroupOk = false, inOrGroup = false;
        for (int i = 0; i < Devices.Count; i++)
        {
            var req = Devices[i];
            bool found = false;
            var path = ControlPath.Parse(req.ControlPath);
            foreach (var d in devices)
                if (d.IsConnected && path.MatchesDevice(d)) { found = true; break; }
            bool nextIsOr = i + 1 < Devices.Count && Devices[i + 1].IsOr;
            if (req.IsOr || nextIsOr)
            {
                // A run of alternatives: one of them is enough.
                inOrGroup = true;
                orGroupOk |= found;
                if (!nextIsOr)
                {
                    if (!orGroupOk) return false;
                    inOrGroup = false;
                    orGroupOk = false;
                }
                continue;
            }
            if (!found && !req.IsOptional) return false;
        }
        return !inOrGroup || orGroupOk;
    }

    public override string ToString() => Name;
}

/// <summary>One device a control scheme asks for, e.g. "&lt;Keyboard&gt;".</summary>
public readonly record struct DeviceRequirement(string ControlPath, bool IsOptional = false, bool IsOr = false);

/// <summary>An interaction or processor entry such as "Press(behavior=2)".</summary>
internal sealed record NameAndParameters(string Name, (string Name, float Value)[] Parameters)
{
    public float Get(string name, float fallback)
    {
        foreach (var (n, v) in Parameters)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return v;
        return fallback;
    }

    /// <summary>Parses "A,B(x=1,y=true)". Throws <see cref="FormatException"/> with a reason.</summary>
    public static NameAndParameters[] ParseList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<NameAndParameters>();
        var result = new List<NameAndParameters>();
        int i = 0;
        string s = text;
        while (true)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            int start = i;
            while (i < s.Length && s[i] != '(' && s[i] != ',') i++;
            string name = s[start..i].Trim();
            if (name.Length == 0) throw new FormatException($"an entry without a name in \"{text}\"");
            foreach (char c in name)
                if (!char.IsLetterOrDigit(c) && c != '_' && c != ' ')
                    throw new FormatException($"'{c}' is not allowed in the name \"{name}\" in \"{text}\"");
            var pars = new List<(string, float)>();
            if (i < s.Length && s[i] == '(')
            {
                int close = s.IndexOf(')', i);
                if (close < 0) throw new FormatException($"missing ')' after \"{name}(\" in \"{text}\"");
                string inner = s[(i + 1)..close];
                if (inner.Contains('(')) throw new FormatException($"unexpected '(' inside the parameters of \"{name}\" in \"{text}\"");
                if (inner.Trim().Length > 0)
                {
                    foreach (var part in inner.Split(','))
                    {
                        int eq = part.IndexOf('=');
                        if (eq <= 0) throw new FormatException($"parameter \"{part.Trim()}\" of \"{name}\" is not name=value in \"{text}\"");
                        string pn = part[..eq].Trim();
                        string pv = part[(eq + 1)..].Trim();
                        float value;
                        if (string.Equals(pv, "true", StringComparison.OrdinalIgnoreCase)) value = 1f;
                        else if (string.Equals(pv, "false", StringComparison.OrdinalIgnoreCase)) value = 0f;
                        else if (!float.TryParse(pv, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
                            throw new FormatException($"parameter \"{pn}\" of \"{name}\" must be a number or true/false, found \"{pv}\" in \"{text}\"");
                        pars.Add((pn, value));
                    }
                }
                i = close + 1;
                while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            }
            result.Add(new NameAndParameters(name, pars.ToArray()));
            if (i >= s.Length) break;
            if (s[i] != ',') throw new FormatException($"expected ',' after \"{name}\" in \"{text}\"");
            i++;
        }
        return result.ToArray();
    }
}

/// <summary>What the parser learned about one binding beyond its text.</summary>
internal sealed class ParsedBinding
{
    public required ActionBinding Data { get; init; }
    public required int ActionIndex { get; init; }          // -1: feeds no action
    public ControlPath? Path { get; init; }                 // null for composites
    public CompositeKind Composite { get; init; }           // for composites
    public NameAndParameters? CompositeParameters { get; init; }
    public PartKind Part { get; init; }                     // for parts
    public required NameAndParameters[] Interactions { get; init; }
    public required NameAndParameters[] Processors { get; init; }
}

internal enum CompositeKind { None, Unknown, Vector2D, Axis1D }

internal enum PartKind { None, Unknown, Up, Down, Left, Right, Negative, Positive }
