using System.Text;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Input;

/// <summary>Which kind of control the player is holding, for the prompts.</summary>
public enum ControlDevice { Keyboard, Gamepad, Touch }

/// <summary>
/// Names of controls as the prompts show them, taken from the bindings the actions really read, for the
/// device the player last used.
/// </summary>
public static class ControlLabels
{
    /// <summary>The on-screen button each touch-played action is on, by "Map/Action".</summary>
    public static readonly IReadOnlyDictionary<string, string> TouchButtons = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Controller/Move"] = "Pad",
        ["Controller/MoveVertical"] = "Pad",
        ["Controller/Jump"] = "Jump",
        ["Controller/Ability1"] = "Slide",
        ["UI/Interact"] = "Act",
        ["Controller/Use"] = "Use",
    };

    static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["space"] = "Space", ["leftShift"] = "Left Shift", ["rightShift"] = "Right Shift", ["escape"] = "Esc",
        ["enter"] = "Enter", ["tab"] = "Tab", ["backspace"] = "Backspace",
        ["leftArrow"] = "Left", ["rightArrow"] = "Right", ["upArrow"] = "Up", ["downArrow"] = "Down",
        ["leftCtrl"] = "Left Ctrl", ["rightCtrl"] = "Right Ctrl", ["leftAlt"] = "Left Alt", ["rightAlt"] = "Right Alt",
        ["leftButton"] = "Left Click", ["rightButton"] = "Right Click", ["middleButton"] = "Middle Click", ["scroll"] = "Wheel",
        ["buttonSouth"] = "(A)", ["buttonEast"] = "(B)", ["buttonWest"] = "(X)", ["buttonNorth"] = "(Y)",
        ["leftShoulder"] = "LB", ["rightShoulder"] = "RB", ["leftTrigger"] = "LT", ["rightTrigger"] = "RT",
        ["start"] = "Start", ["select"] = "Select", ["dpad"] = "D-pad", ["leftStick"] = "Left Stick", ["rightStick"] = "Right Stick",
        ["leftStickPress"] = "L3", ["rightStickPress"] = "R3",
    };

    /// <summary>
    /// The device the prompts speak of: the one last used; before any input, or with the mouse in touch
    /// play (the mouse drives the on-screen controls then), the stored choice of input mode decides.
    /// </summary>
    public static ControlDevice Current(Runtime runtime)
    {
        bool touchMode = TouchMode(runtime);
        return runtime.Input.Devices.LastUsed switch
        {
            GamepadDevice { DisplayName: TouchControls.PadName } => ControlDevice.Touch,
            GamepadDevice or JoystickDevice => ControlDevice.Gamepad,
            TouchscreenDevice => ControlDevice.Touch,
            KeyboardDevice => ControlDevice.Keyboard,
            _ => touchMode ? ControlDevice.Touch : ControlDevice.Keyboard,
        };
    }

    /// <summary>The player chose to play on the touch screen.</summary>
    public static bool TouchMode(Runtime runtime) =>
        runtime.Prefs.GetInt(PrefKeys.HasChosen) == 1 && runtime.Prefs.GetInt(PrefKeys.Touchscreen) == 1
        && runtime.Prefs.GetInt(PrefKeys.Gamepad) != 1;

    /// <summary>Whether <paramref name="path"/> is a control of that kind of device.</summary>
    public static bool IsOf(string path, ControlDevice device)
    {
        int close = path.StartsWith('<') ? path.IndexOf('>') : -1;
        var layout = close > 1 ? path.AsSpan(1, close - 1) : ReadOnlySpan<char>.Empty;
        return device switch
        {
            ControlDevice.Keyboard => layout.SequenceEqual("Keyboard") || layout.SequenceEqual("Mouse") || layout.SequenceEqual("Pointer"),
            ControlDevice.Gamepad => layout.SequenceEqual("Gamepad"),
            _ => layout.SequenceEqual("Touchscreen"),
        };
    }

    /// <summary>The shown name of one control: "<Keyboard>/x" is "X", "<Gamepad>/buttonSouth" is "(A)".</summary>
    public static string Name(string path)
    {
        int slash = path.IndexOf('/');
        string rest = slash >= 0 ? path[(slash + 1)..] : path;
        // a stick's or d-pad's direction is shown as the stick or the pad itself
        int inner = rest.IndexOf('/');
        if (inner > 0 && Names.ContainsKey(rest[..inner])) rest = rest[..inner];
        if (Names.TryGetValue(rest, out var name)) return name;
        if (rest.Length == 1) return rest.ToUpperInvariant();
        if (rest.StartsWith("numpad", StringComparison.OrdinalIgnoreCase)) return "Num " + rest[6..];
        return Spaced(rest);
    }

    /// <summary>
    /// What to press for an action on a device: its first binding of that device, or for a composite its
    /// first control of each part ("A / D"); "" when nothing of that device is bound.
    /// </summary>
    /// <param name="pictures">Pictures to show the controls with (of <paramref name="family"/>, for a pad); null: names.</param>
    public static string For(NamedAction action, ControlDevice device, List<BoundPath> scratch,
        ControlPictures? pictures = null, PadFamily family = PadFamily.Generic)
    {
        if (device == ControlDevice.Touch)
            return TouchButtons.TryGetValue(action.Map.Name + "/" + action.Name, out var button) ? "[" + button + "]" : "";
        scratch.Clear();
        action.CollectPaths(scratch);
        int slot = -1;
        var parts = new List<string>();
        var labels = new List<string>();
        foreach (var p in scratch)
        {
            if (!IsOf(p.Path, device)) continue;
            if (slot >= 0 && p.Slot != slot) break;
            slot = p.Slot;
            if (p.Part.Length > 0 && parts.Contains(p.Part)) continue;
            parts.Add(p.Part);
            string label = Shown(p.Path, pictures, family);
            if (!labels.Contains(label)) labels.Add(label);
            if (p.Part.Length == 0) break;
        }
        return string.Join(" / ", labels);
    }

    /// <summary>A control as shown: its picture where there is one, else its name.</summary>
    public static string Shown(string path, ControlPictures? pictures, PadFamily family) =>
        pictures?.Text(path, family) ?? Name(path);

    /// <summary>
    /// Fills a text's "{Map/Action}" marks with what to press on <paramref name="device"/>, and its
    /// "{&lt;Gamepad&gt;/buttonSouth}" marks with that very control; a mark naming no action of the set is left
    /// as written, so the slip shows.
    /// </summary>
    public static string Format(ActionWrapper actions, string format, ControlDevice device, List<BoundPath> scratch,
        ControlPictures? pictures = null, PadFamily family = PadFamily.Generic)
    {
        if (format.IndexOf('{') < 0) return format;
        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            int open = format.IndexOf('{', i);
            int close = open < 0 ? -1 : format.IndexOf('}', open + 1);
            if (open < 0 || close < 0) { sb.Append(format, i, format.Length - i); break; }
            sb.Append(format, i, open - i);
            string name = format.Substring(open + 1, close - open - 1);
            var action = name.StartsWith('<') ? null : actions.FindAction(name);
            if (name.StartsWith('<') && name.Contains('>')) sb.Append(Shown(name, pictures, family));
            else if (action is null) sb.Append(format, open, close - open + 1);
            else
            {
                string label = For(action, device, scratch, pictures, family);
                sb.Append(label.Length > 0 ? label : "?");
            }
            i = close + 1;
        }
        return sb.ToString();
    }

    static string Spaced(string camel)
    {
        var sb = new StringBuilder(camel.Length + 4);
        for (int i = 0; i < camel.Length; i++)
        {
            char c = camel[i];
            if (i == 0) sb.Append(char.ToUpperInvariant(c));
            else
            {
                if (char.IsUpper(c)) sb.Append(' ');
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}
