/*
 * Runs an input system by hand so that tests decide when time passes. A rig owns one system and
 * its clock; input goes in through the virtual devices, and a step then moves the clock on and
 * calls Update with the new time. The static helpers write JSON fragments for actions, bindings
 * and composites, which Map wraps in a one-map definition and Load parses against the rig's own
 * system. A Recorder subscribes to an action and turns its notifications into strings whose order
 * a test can compare.
 */
using Lanternvale.Engine.Input;

namespace Lanternvale.Engine.Tests.Input;

/// <summary>An input system stepped at 60 frames a second, driven through its virtual devices.</summary>
internal sealed class InputRig
{
    public InputSystem System { get; } = new();
    public VirtualDevices Devices => System.Virtual;
    public double Time { get; private set; }

    public void Step(int frames = 1)
    {
        // A count of zero or less leaves both the clock and the system untouched.
        for (int i = 0; i < frames; i++)
        {
            Time += 1.0 / 60.0;
            System.Update(Time);
        }
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 0.1 s gives 6 frames, while 0.008 s gives 0.48, so no
    /// update runs.
    /// </summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60.0));

    public ActionSet Load(string json) => ActionSet.FromJson(json, "test", System);

    /// <summary>A one-map definition with the given actions and bindings (JSON fragments).</summary>
    public ActionSet Map(string actions, string bindings) =>
        Load($$"""{ "name": "Test", "maps": [ { "name": "M", "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] } ] }""");

    /// <summary>
    /// The arguments are pasted in unescaped, so a quote or backslash in one would break the JSON.
    /// </summary>
    public static string Action(string name, string type, string control = "", string interactions = "", bool check = false) =>
        $$"""{ "name": "{{name}}", "type": "{{type}}", "expectedControlType": "{{control}}", "interactions": "{{interactions}}", "initialStateCheck": {{(check ? "true" : "false")}} }""";

    public static string Bind(string action, string path, string groups = "", string processors = "", string interactions = "") =>
        $$"""{ "name": "", "path": "{{path}}", "groups": "{{groups}}", "action": "{{action}}", "processors": "{{processors}}", "interactions": "{{interactions}}", "isComposite": false, "isPartOfComposite": false }""";

    public static string Composite(string action, string kind, params (string Part, string Path)[] parts)
    {
        // The head entry carries the composite's kind as its path and its parts follow it, joined
        // by commas so that the result fits straight into Map's bindings.
        var list = new List<string>
        {
            $$"""{ "name": "c", "path": "{{kind}}", "action": "{{action}}", "isComposite": true, "isPartOfComposite": false }""",
        };
        foreach (var (part, path) in parts)
            list.Add($$"""{ "name": "{{part}}", "path": "{{path}}", "action": "{{action}}", "isComposite": false, "isPartOfComposite": true }""");
        return string.Join(",", list);
    }
}

/// <summary>Records an action's notifications in order.</summary>
internal sealed class Recorder
{
    public List<string> Log { get; } = new();

    public Recorder(NamedAction action)
    {
        action.Started += c => Log.Add($"started {Fmt(c)}");
        action.Performed += c => Log.Add($"performed {Fmt(c)}");
        action.Canceled += c => Log.Add($"canceled {Fmt(c)}");
    }

    /// <summary>
    /// The value is read while the notification is being raised, so the log keeps what it was at
    /// that moment.
    /// </summary>
    private static string Fmt(ActionContext c) => c.ValueKind switch
    {
        ControlValueKind.Vector2 => c.ReadValue<System.Numerics.Vector2>().ToString(),
        _ => c.ReadValue<float>().ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
