using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.Input;

/// <summary>
/// Which picture shows a control: the pad's buttons as the family of the pad in use draws them (a neutral
/// pad's where the family is not known), keys on key caps, the mouse's buttons. The pictures come from the
/// content by name and go into the texts as the characters of <see cref="Engine.UI.InlinePictures"/>; a
/// control without a picture is named in words, as before.
/// </summary>
public sealed class ControlPictures
{
    readonly Runtime _runtime;
    readonly Func<string, Sprite?> _make;
    readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);

    /// <param name="make">The picture of a name (<see cref="NameFor"/>), or null when the content has none.</param>
    public ControlPictures(Runtime runtime, Func<string, Sprite?> make)
    {
        _runtime = runtime;
        _make = make;
    }

    /// <summary>The pictures of a runtime's texts, once the content has put them there.</summary>
    public static ControlPictures? Of(Runtime runtime) => runtime.Find<ControlPictures>();

    public static void Install(Runtime runtime, ControlPictures pictures) => runtime.Instances.Set(pictures);

    /// <summary>The family whose pictures show: the pad in use, or the neutral one.</summary>
    public static PadFamily FamilyOf(Runtime runtime) => runtime.Input.Devices.ActiveGamepad?.Family ?? PadFamily.Generic;

    /// <summary>The text that shows a control: its picture's character, or null when it has no picture.</summary>
    public string? Text(string path, PadFamily family)
    {
        var name = NameFor(path, family);
        if (name == null) return null;
        if (!_texts.TryGetValue(name, out var text))
        {
            var sprite = _make(name);
            text = sprite == null ? null : _runtime.UI.Pictures.Of(sprite, ControlLabels.Name(path)).ToString();
            _texts[name] = text;
        }
        return text;
    }

    static readonly Dictionary<string, string> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["space"] = "SPACE", ["enter"] = "ENTER", ["escape"] = "ESC", ["tab"] = "TAB", ["backspace"] = "BKSP",
        ["leftShift"] = "SHIFT", ["rightShift"] = "SHIFT", ["leftCtrl"] = "CTRL", ["rightCtrl"] = "CTRL",
        ["leftAlt"] = "ALT", ["rightAlt"] = "ALT", ["capsLock"] = "CAPS", ["delete"] = "DEL", ["insert"] = "INS",
        ["home"] = "HOME", ["end"] = "END", ["pageUp"] = "PGUP", ["pageDown"] = "PGDN",
        ["upArrow"] = "↑", ["downArrow"] = "↓", ["leftArrow"] = "←", ["rightArrow"] = "→",
        ["minus"] = "-", ["equals"] = "=", ["comma"] = ",", ["period"] = ".", ["slash"] = "/", ["backslash"] = "\\",
        ["semicolon"] = ";", ["quote"] = "'", ["backquote"] = "`", ["leftBracket"] = "[", ["rightBracket"] = "]",
        ["numpadPlus"] = "N+", ["numpadMinus"] = "N-", ["numpadPeriod"] = "N.", ["numpadDivide"] = "N/",
    };

    static readonly Dictionary<string, string> Pad = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = "south", ["buttonEast"] = "east", ["buttonWest"] = "west", ["buttonNorth"] = "north",
        ["leftShoulder"] = "lb", ["rightShoulder"] = "rb", ["leftTrigger"] = "lt", ["rightTrigger"] = "rt",
    };

    static readonly Dictionary<string, string> Shared = new(StringComparer.OrdinalIgnoreCase)
    {
        ["start"] = "start", ["select"] = "select", ["leftStick"] = "stick_l", ["rightStick"] = "stick_r",
        ["leftStickPress"] = "stick_l3", ["rightStickPress"] = "stick_r3", ["dpad"] = "dpad",
        ["dpad/up"] = "dpad_up", ["dpad/down"] = "dpad_down", ["dpad/left"] = "dpad_left", ["dpad/right"] = "dpad_right",
    };

    static readonly Dictionary<string, string> MouseButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftButton"] = "mouse_left", ["rightButton"] = "mouse_right", ["middleButton"] = "mouse_middle", ["scroll"] = "mouse_middle",
    };

    /// <summary>
    /// The picture's name for a control path: "ps_south", "xbox_lb", "dpad_up", "stick_l", "key_SPACE",
    /// "key_X", "mouse_left"; null for a control no picture shows (a joystick's, a touch screen's).
    /// </summary>
    public static string? NameFor(string path, PadFamily family)
    {
        int close = path.StartsWith('<') ? path.IndexOf('>') : -1;
        if (close < 0 || close + 2 > path.Length) return null;
        var layout = path[1..close];
        var control = path[(close + 2)..];
        switch (layout)
        {
            case "Gamepad":
                if (Pad.TryGetValue(control, out var button)) return Prefix(family) + "_" + button;
                if (Shared.TryGetValue(control, out var shared)) return shared;
                // a stick's direction is shown as the stick
                int inner = control.IndexOf('/');
                return inner > 0 && Shared.TryGetValue(control[..inner], out var whole) && whole.StartsWith("stick", StringComparison.Ordinal) ? whole : null;
            case "Keyboard":
                if (Keys.TryGetValue(control, out var cap)) return "key_" + cap;
                if (control.Length == 1 && char.IsAsciiLetterOrDigit(control[0])) return "key_" + char.ToUpperInvariant(control[0]);
                if (control.StartsWith("numpad", StringComparison.OrdinalIgnoreCase) && control.Length == 7) return "key_N" + control[6];
                if (control.Length is 2 or 3 && (control[0] is 'f' or 'F') && char.IsAsciiDigit(control[1])) return "key_F" + control[1..];
                return null;
            case "Mouse":
                return MouseButtons.TryGetValue(control, out var mouse) ? mouse : null;
            default:
                return null;
        }
    }

    static string Prefix(PadFamily family) => family switch
    {
        PadFamily.Xbox => "xbox",
        PadFamily.PlayStation => "ps",
        PadFamily.Nintendo => "nin",
        _ => "pad",
    };
}
