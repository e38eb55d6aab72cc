using System.Numerics;
using Lanternvale.Engine;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// What the journey's keyboard keys are on a device: the script names keys, a device maps each to its own
/// control (a stick direction is written as the whole stick).
/// </summary>
public class JourneyControls(string name, IReadOnlyDictionary<string, string> paths)
{
    public string Name { get; } = name;

    public static readonly JourneyControls Keyboard = new("keyboard", new Dictionary<string, string>());

    public static readonly JourneyControls Gamepad = new("gamepad", new Dictionary<string, string>
    {
        ["d"] = "<Gamepad>/leftStick",
        ["w"] = "<Gamepad>/dpad/up",
        ["s"] = "<Gamepad>/dpad/down",
        ["space"] = "<Gamepad>/buttonSouth",
        ["leftShift"] = "<Gamepad>/buttonEast",
        ["x"] = "<Gamepad>/buttonWest",
    });

    /// <summary>A key's control on this device; a full control path ("&lt;Mouse&gt;/leftButton") stands for itself.</summary>
    public string PathOf(string key) =>
        key.StartsWith('<') ? key : paths.TryGetValue(key, out var p) ? p : "<Keyboard>/" + key;

    public static readonly JourneyControls Touch = new TouchJourneyControls();

    public virtual void Press(Runtime runtime, string key)
    {
        var devices = runtime.Input.Virtual;
        string path = PathOf(key);
        if (path.EndsWith("Stick", StringComparison.Ordinal)) devices.Set(path, new Vector2(1, 0));
        else devices.Press(path);
    }

    public virtual void Release(Runtime runtime, string key)
    {
        var devices = runtime.Input.Virtual;
        string path = PathOf(key);
        if (path.EndsWith("Stick", StringComparison.Ordinal)) devices.Set(path, Vector2.Zero);
        else devices.Release(path);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The journey on the on-screen controls: one finger on the pad (pushed right, up or down), one finger
/// per button, so running and jumping happen at once.
/// </summary>
sealed class TouchJourneyControls() : JourneyControls("touch", new Dictionary<string, string>())
{
    static readonly Dictionary<string, (int Finger, string Button)> Keys = new()
    {
        ["d"] = (0, "right"), ["w"] = (0, "up"), ["s"] = (0, "down"),
        ["space"] = (1, "Jump"), ["leftShift"] = (2, "Slide"), ["x"] = (3, "Act"),
    };

    public override void Press(Runtime runtime, string key)
    {
        var (finger, target) = Keys[key];
        var controls = runtime.FindFirst<Lanternvale.Game.Input.TouchControls>()!;
        runtime.Input.Virtual.Touch(finger, Where(controls, target));
    }

    public override void Release(Runtime runtime, string key) => runtime.Input.Virtual.Lift(Keys[key].Finger);

    static Vector2 Where(Lanternvale.Game.Input.TouchControls controls, string target)
    {
        var pad = controls.pad.ScreenRect;
        var centre = new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f);
        switch (target)
        {
            case "right": return centre + new Vector2(pad.Width / 2f - 1f, 0f);
            case "up": return centre - new Vector2(0f, pad.Height / 2f - 1f);
            case "down": return centre + new Vector2(0f, pad.Height / 2f - 1f);
        }
        foreach (var b in controls.buttons)
            if (b.Owner.Name == target)
                return new Vector2(b.ScreenRect.X + b.ScreenRect.Width / 2f, b.ScreenRect.Y + b.ScreenRect.Height / 2f);
        throw new ArgumentException("no on-screen button " + target);
    }
}
