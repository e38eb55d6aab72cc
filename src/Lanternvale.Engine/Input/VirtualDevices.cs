using System.Numerics;

namespace Lanternvale.Engine.Input;

/// <summary>
/// Drives devices by control path, the way a player would: <c>Press("&lt;Keyboard&gt;/space")</c>,
/// <c>Set("&lt;Gamepad&gt;/leftStick", new Vector2(1, 0))</c>. Writes go through the same queue as the
/// desktop backend and take effect at the next update. A device named in a path that is not connected
/// yet (a gamepad, a touch screen, a pen, a joystick) is connected on first use. Usable in tests and
/// for scripted automation of the real game.
/// </summary>
public sealed class VirtualDevices
{
    private readonly InputSystem _system;
    private readonly Dictionary<string, InputControl> _cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<InputControl> _scratch = new();
    private int _cacheVersion = -1;

    internal VirtualDevices(InputSystem system) => _system = system;

    private InputDevices Devices => _system.Devices;

    /// <summary>Presses a button or key fully.</summary>
    public void Press(string path) => Set(path, 1f);

    /// <summary>Releases a button or key.</summary>
    public void Release(string path) => Set(path, 0f);

    /// <summary>Sets a button (0..1) or axis.</summary>
    public void Set(string path, float value)
    {
        var c = Control(path);
        if (c.Kind is not (ControlValueKind.Button or ControlValueKind.Axis))
            throw new ArgumentException($"\"{path}\" is a {c.Kind} control; give it a {c.Kind} value.", nameof(path));
        Devices.Queue(c, new Vector4(value, 0f, 0f, 0f));
    }

    /// <summary>Sets a vector control: a stick, a position, a delta, the scroll wheel, a d-pad.</summary>
    public void Set(string path, Vector2 value)
    {
        var c = Control(path);
        if (c.Kind != ControlValueKind.Vector2)
            throw new ArgumentException($"\"{path}\" is a {c.Kind} control, not a 2D vector.", nameof(path));
        Devices.Queue(c, new Vector4(value, 0f, 0f));
    }

    /// <summary>Puts finger <paramref name="finger"/> down at, or moves it to, a position in window pixels.</summary>
    public void Touch(int finger, Vector2 position)
    {
        CheckFinger(finger);
        Devices.AddTouchscreen().WriteTouch(finger, true, position, Devices);
    }

    /// <summary>Lifts finger <paramref name="finger"/> where it is.</summary>
    public void Lift(int finger)
    {
        CheckFinger(finger);
        var screen = Devices.AddTouchscreen();
        screen.WriteTouch(finger, false, screen.QueuedPosition(finger), Devices);
    }

    /// <summary>Types text into the keyboard's character stream (for text fields).</summary>
    public void Type(string text)
    {
        foreach (char c in text) Devices.QueueText(c);
    }

    /// <summary>Connects a device of a layout ("Gamepad", "Joystick", "AndroidJoystick", "Touchscreen", "Pen").</summary>
    public InputDevice Connect(string layout) => layout.ToLowerInvariant() switch
    {
        "gamepad" => Devices.AddGamepad(),
        "joystick" => Devices.AddJoystick(),
        "androidjoystick" => Devices.AddJoystick(android: true),
        "touchscreen" => Devices.AddTouchscreen(),
        "pen" => Devices.AddPen(),
        "keyboard" => Devices.Keyboard,
        "mouse" or "pointer" => Devices.Mouse,
        _ => throw new ArgumentException($"No virtual device of layout \"{layout}\".", nameof(layout)),
    };

    /// <summary>Disconnects the device with this name, or the first of this layout.</summary>
    public void Disconnect(string nameOrLayout)
    {
        var d = Devices.Find(nameOrLayout) ?? throw new ArgumentException($"No connected device \"{nameOrLayout}\".", nameof(nameOrLayout));
        Devices.Remove(d);
    }

    /// <summary>The control a path names, connecting its device when needed; throws for a path that names nothing.</summary>
    public InputControl Control(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_cacheVersion != Devices.Version)
        {
            _cache.Clear();
            _cacheVersion = Devices.Version;
        }
        if (_cache.TryGetValue(path, out var cached)) return cached;

        var parsed = ControlPath.Parse(path);
        if (!parsed.IsValid) throw new ArgumentException($"\"{path}\" is not a control path this system understands.", nameof(path));
        InputDevice? device = null;
        foreach (var d in Devices.All)
            if (parsed.MatchesDevice(d)) { device = d; break; }
        if (device is null && parsed.DeviceLayout is { } layout)
        {
            try { device = Connect(layout); }
            catch (ArgumentException) { }
        }
        if (device is null) throw new ArgumentException($"No device for \"{path}\".", nameof(path));

        _scratch.Clear();
        parsed.Match(Devices.All, new[] { device }, _scratch);
        if (_scratch.Count == 0) throw new ArgumentException($"{device.Name} has no control \"{path}\".", nameof(path));
        var control = _scratch[0];
        _cacheVersion = Devices.Version;
        _cache[path] = control;
        return control;
    }

    private static void CheckFinger(int finger)
    {
        if (finger < 0 || finger >= TouchscreenDevice.MaxTouches)
            throw new ArgumentOutOfRangeException(nameof(finger), $"Fingers are numbered 0 to {TouchscreenDevice.MaxTouches - 1}.");
    }
}
