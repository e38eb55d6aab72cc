using System.Numerics;

namespace Lanternvale.Engine.Input;

/// <summary>
/// A connected device: keyboard, mouse, pen, touch screen, gamepad or joystick. Its layout names
/// what it is ("Gamepad"); a device also answers to the layouts it derives from (a mouse is a "Pointer").
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> _all = new();
    private readonly List<InputControl> _top = new();
    private readonly string[] _layouts;

    private protected InputDevice(InputSystem system, string name, params string[] layouts)
    {
        System = system;
        Name = name;
        _layouts = layouts;
    }

    public InputSystem System { get; }

    /// <summary>Unique among connected devices: "Gamepad", "Gamepad2", ...</summary>
    public string Name { get; }

    /// <summary>The most specific layout, e.g. "Mouse".</summary>
    public string Layout => _layouts[0];

    /// <summary>Connected until removed from the device set.</summary>
    public bool IsConnected { get; internal set; }

    /// <summary>Human-readable name reported by the backend (the pad's product name), if any.</summary>
    public string? DisplayName { get; set; }

    /// <summary>The top-level controls.</summary>
    public IReadOnlyList<InputControl> Controls => _top;

    /// <summary>Every control of the device, children included.</summary>
    public IReadOnlyList<InputControl> AllControls => _all;

    /// <summary>Whether the device is of this layout or derives from it (case-insensitive).</summary>
    public bool IsLayout(string layout)
    {
        foreach (var l in _layouts)
            if (string.Equals(l, layout, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A top-level control by name, or null.</summary>
    public InputControl? this[string name]
    {
        get
        {
            foreach (var c in _top)
                if (string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase)) return c;
            return null;
        }
    }

    internal void Register(InputControl control)
    {
        control.IndexInDevice = _all.Count;
        _all.Add(control);
        if (control.Parent is null) _top.Add(control);
    }

    public override string ToString() => Name;
}

/// <summary>The keyboard: one button per key, named as in binding paths ("space", "leftArrow", "a", "1").</summary>
public sealed class KeyboardDevice : InputDevice
{
    /// <summary>Every key the keyboard knows, in a stable order.</summary>
    public static readonly IReadOnlyList<string> KeyNames = BuildKeyNames();

    private readonly Dictionary<string, ButtonControl> _keys = new(StringComparer.OrdinalIgnoreCase);
    private char[] _text = new char[16];
    private int _textLength;

    internal KeyboardDevice(InputSystem system, string name) : base(system, name, "Keyboard")
    {
        foreach (var key in KeyNames)
        {
            string[]? usages = key switch
            {
                "enter" or "numpadEnter" => new[] { "Submit" },
                "escape" => new[] { "Cancel", "Back" },
                _ => null,
            };
            _keys[key] = new ButtonControl(this, null, key, usages);
        }
    }

    /// <summary>A key by name, or null for a name the keyboard does not have.</summary>
    public ButtonControl? GetKey(string name) => _keys.TryGetValue(name, out var k) ? k : null;

    public bool IsPressed(string key) => GetKey(key)?.IsPressed ?? false;

    /// <summary>Characters typed in the current frame, in order (for text fields).</summary>
    public ReadOnlySpan<char> TypedThisFrame => new(_text, 0, _textLength);

    internal void ClearTyped() => _textLength = 0;

    internal void AppendTyped(char c)
    {
        if (_textLength == _text.Length) Array.Resize(ref _text, _text.Length * 2);
        _text[_textLength++] = c;
    }

    private static IReadOnlyList<string> BuildKeyNames()
    {
        var names = new List<string>();
        for (char c = 'a'; c <= 'z'; c++) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        names.AddRange(new[]
        {
            "space", "enter", "tab", "backquote", "quote", "semicolon", "comma", "period", "slash",
            "backslash", "leftBracket", "rightBracket", "minus", "equals",
            "leftShift", "rightShift", "leftAlt", "rightAlt", "leftCtrl", "rightCtrl", "leftMeta", "rightMeta",
            "contextMenu", "escape", "leftArrow", "rightArrow", "upArrow", "downArrow",
            "backspace", "pageDown", "pageUp", "home", "end", "insert", "delete",
            "capsLock", "numLock", "printScreen", "scrollLock", "pause",
            "numpadEnter", "numpadDivide", "numpadMultiply", "numpadPlus", "numpadMinus", "numpadPeriod", "numpadEquals",
        });
        for (int i = 0; i <= 9; i++) names.Add("numpad" + i);
        for (int i = 1; i <= 12; i++) names.Add("f" + i);
        return names;
    }
}

/// <summary>A mouse: position in window pixels (origin top left, y down), per-frame delta and scroll.</summary>
public sealed class MouseDevice : InputDevice
{
    internal MouseDevice(InputSystem system, string name) : base(system, name, "Mouse", "Pointer")
    {
        Position = new Vector2Control(this, null, "position");
        Delta = new Vector2Control(this, null, "delta", resetsEachFrame: true);
        Scroll = new Vector2Control(this, null, "scroll", resetsEachFrame: true);
        LeftButton = new ButtonControl(this, null, "leftButton", new[] { "PrimaryAction" });
        RightButton = new ButtonControl(this, null, "rightButton", new[] { "SecondaryAction" });
        MiddleButton = new ButtonControl(this, null, "middleButton");
        ForwardButton = new ButtonControl(this, null, "forwardButton");
        BackButton = new ButtonControl(this, null, "backButton");
        Press = LeftButton;
    }

    public Vector2Control Position { get; }

    /// <summary>Movement in this frame, in pixels.</summary>
    public Vector2Control Delta { get; }

    /// <summary>Wheel movement in this frame; positive y is away from the player (scroll up), 120 per notch.</summary>
    public Vector2Control Scroll { get; }

    public ButtonControl LeftButton { get; }
    public ButtonControl RightButton { get; }
    public ButtonControl MiddleButton { get; }
    public ButtonControl ForwardButton { get; }
    public ButtonControl BackButton { get; }

    /// <summary>The pointer's main press (the left button).</summary>
    public ButtonControl Press { get; }
}

/// <summary>A pen or stylus.</summary>
public sealed class PenDevice : InputDevice
{
    internal PenDevice(InputSystem system, string name) : base(system, name, "Pen", "Pointer")
    {
        Position = new Vector2Control(this, null, "position");
        Delta = new Vector2Control(this, null, "delta", resetsEachFrame: true);
        Tip = new ButtonControl(this, null, "tip", new[] { "PrimaryAction" });
        Eraser = new ButtonControl(this, null, "eraser");
        Pressure = new AxisControl(this, null, "pressure");
    }

    public Vector2Control Position { get; }
    public Vector2Control Delta { get; }
    public ButtonControl Tip { get; }
    public ButtonControl Eraser { get; }
    public AxisControl Pressure { get; }

    /// <summary>The pointer's main press (the tip).</summary>
    public ButtonControl Press => Tip;
}

/// <summary>
/// A touch screen with up to <see cref="MaxTouches"/> fingers ("touch0" ...). The top-level
/// "position", "delta" and "press" follow the primary finger: the earliest one still down.
/// </summary>
public sealed class TouchscreenDevice : InputDevice
{
    public const int MaxTouches = 10;
    private readonly TouchState[] _touches = new TouchState[MaxTouches];
    private readonly long[] _downOrder = new long[MaxTouches];
    private readonly Vector2[] _queuedPosition = new Vector2[MaxTouches];
    private long _downSerial;

    internal TouchscreenDevice(InputSystem system, string name) : base(system, name, "Touchscreen", "Pointer")
    {
        Position = new Vector2Control(this, null, "position");
        Delta = new Vector2Control(this, null, "delta", resetsEachFrame: true);
        Press = new ButtonControl(this, null, "press", new[] { "PrimaryAction" });
        for (int i = 0; i < MaxTouches; i++)
        {
            var group = new GroupControl(this, null, "touch" + i);
            _touches[i] = new TouchState(
                group,
                new Vector2Control(this, group, "position"),
                new Vector2Control(this, group, "delta", resetsEachFrame: true),
                new ButtonControl(this, group, "press"));
        }
    }

    public Vector2Control Position { get; }
    public Vector2Control Delta { get; }
    public ButtonControl Press { get; }

    /// <summary>The controls of finger <paramref name="index"/>.</summary>
    public TouchState Touch(int index) => _touches[index];

    /// <summary>Writes one finger and, while it is the primary one, the top-level controls.</summary>
    internal void WriteTouch(int index, bool down, Vector2 position, InputDevices sink)
    {
        var t = _touches[index];
        int before = Primary();
        bool wasDown = _downOrder[index] != 0;
        var delta = down && wasDown ? position - _queuedPosition[index] : Vector2.Zero;
        if (down && !wasDown) _downOrder[index] = ++_downSerial;
        if (!down) _downOrder[index] = 0;
        _queuedPosition[index] = position;
        sink.Queue(t.Position, new Vector4(position, 0f, 0f));
        sink.Queue(t.Delta, new Vector4(delta, 0f, 0f));
        sink.Queue(t.Press, new Vector4(down ? 1f : 0f, 0f, 0f, 0f));

        int after = Primary();
        if (after == index)
        {
            sink.Queue(Position, new Vector4(position, 0f, 0f));
            sink.Queue(Delta, new Vector4(before == index ? delta : Vector2.Zero, 0f, 0f));
            sink.Queue(Press, new Vector4(1f, 0f, 0f, 0f));
        }
        else if (after != before)
        {
            if (after < 0)
            {
                sink.Queue(Press, Vector4.Zero);
            }
            else
            {
                // The primary finger lifted: the earliest finger still down takes over.
                sink.Queue(Position, new Vector4(_queuedPosition[after], 0f, 0f));
                sink.Queue(Delta, Vector4.Zero);
                sink.Queue(Press, new Vector4(1f, 0f, 0f, 0f));
            }
        }
    }

    private int Primary()
    {
        int primary = -1;
        for (int i = 0; i < MaxTouches; i++)
            if (_downOrder[i] != 0 && (primary < 0 || _downOrder[i] < _downOrder[primary])) primary = i;
        return primary;
    }

    /// <summary>Where finger <paramref name="index"/> is as far as queued writes go.</summary>
    internal Vector2 QueuedPosition(int index) => _queuedPosition[index];

    /// <summary>The controls of one finger.</summary>
    public readonly record struct TouchState(GroupControl Group, Vector2Control Position, Vector2Control Delta, ButtonControl Press);
}

/// <summary>A gamepad with two sticks (radial deadzone), a d-pad, face, shoulder and trigger buttons.</summary>
public sealed class GamepadDevice : InputDevice
{
    internal GamepadDevice(InputSystem system, string name) : base(system, name, "Gamepad")
    {
        LeftStick = new Vector2Control(this, null, "leftStick", StickDeadzone.Default, usages: new[] { "Primary2DMotion" });
        RightStick = new Vector2Control(this, null, "rightStick", StickDeadzone.Default, usages: new[] { "Secondary2DMotion" });
        Dpad = new DpadControl(this, null, "dpad");
        ButtonSouth = new ButtonControl(this, null, "buttonSouth", new[] { "PrimaryAction", "Submit" });
        ButtonEast = new ButtonControl(this, null, "buttonEast", new[] { "Back", "Cancel" });
        ButtonWest = new ButtonControl(this, null, "buttonWest", new[] { "SecondaryAction" });
        ButtonNorth = new ButtonControl(this, null, "buttonNorth");
        LeftShoulder = new ButtonControl(this, null, "leftShoulder");
        RightShoulder = new ButtonControl(this, null, "rightShoulder");
        LeftTrigger = new ButtonControl(this, null, "leftTrigger");
        RightTrigger = new ButtonControl(this, null, "rightTrigger");
        Start = new ButtonControl(this, null, "start", new[] { "Menu" });
        Select = new ButtonControl(this, null, "select");
        LeftStickPress = new ButtonControl(this, null, "leftStickPress");
        RightStickPress = new ButtonControl(this, null, "rightStickPress");
    }

    /// <summary>Player slot the backend reads this pad from (0..3), or -1 for a virtual pad.</summary>
    public int Slot { get; internal set; } = -1;

    /// <summary>Whose buttons the pad has, as the platform reports it (what its face buttons are called and look like).</summary>
    public PadFamily Family { get; set; }

    double _rumbleUntil;
    float _low, _high;

    /// <summary>
    /// Asks the pad's motors to run at these strengths (0 to 1: the heavy, slow motor and the light, fast
    /// one) for <paramref name="seconds"/> of real time; a stronger ask replaces a weaker one still running.
    /// </summary>
    public void Rumble(float low, float high, float seconds)
    {
        low = Math.Clamp(low, 0f, 1f);
        high = Math.Clamp(high, 0f, 1f);
        if (seconds <= 0f || low <= 0f && high <= 0f) return;
        double now = System.Time;
        var (curLow, curHigh) = MotorsAt(now);
        if (curLow + curHigh > low + high && _rumbleUntil > now + seconds) return;
        _low = low;
        _high = high;
        _rumbleUntil = now + seconds;
        RumbleCount++;
    }

    /// <summary>Stops the motors at once.</summary>
    public void StopRumble() => _rumbleUntil = 0;

    /// <summary>What the motors should do at <paramref name="time"/> (the input system's real time).</summary>
    public (float Low, float High) MotorsAt(double time) => time < _rumbleUntil ? (_low, _high) : (0f, 0f);

    /// <summary>What the motors should do now.</summary>
    public (float Low, float High) Motors => MotorsAt(System.Time);

    /// <summary>How many rumbles have been asked of this pad.</summary>
    public int RumbleCount { get; private set; }

    public Vector2Control LeftStick { get; }
    public Vector2Control RightStick { get; }
    public DpadControl Dpad { get; }
    public ButtonControl ButtonSouth { get; }
    public ButtonControl ButtonEast { get; }
    public ButtonControl ButtonWest { get; }
    public ButtonControl ButtonNorth { get; }
    public ButtonControl LeftShoulder { get; }
    public ButtonControl RightShoulder { get; }
    public ButtonControl LeftTrigger { get; }
    public ButtonControl RightTrigger { get; }
    public ButtonControl Start { get; }
    public ButtonControl Select { get; }
    public ButtonControl LeftStickPress { get; }
    public ButtonControl RightStickPress { get; }
}

/// <summary>
/// Whose face buttons a pad has. South, east, west and north stay the places; the family says what is
/// printed there ("A", a cross, …). <see cref="Generic"/> is a pad the platform could not name.
/// </summary>
public enum PadFamily { Generic, Xbox, PlayStation, Nintendo }

/// <summary>A joystick that is not a gamepad: a stick, a trigger and a hat. "AndroidJoystick" derives from it.</summary>
public sealed class JoystickDevice : InputDevice
{
    internal JoystickDevice(InputSystem system, string name, bool android)
        : base(system, name, android ? new[] { "AndroidJoystick", "Joystick" } : new[] { "Joystick" })
    {
        Stick = new Vector2Control(this, null, "stick", StickDeadzone.Default, usages: new[] { "Primary2DMotion" });
        Trigger = new ButtonControl(this, null, "trigger", new[] { "PrimaryAction", "Submit" });
        Hat = new DpadControl(this, null, "hat");
    }

    /// <summary>Backend joystick index, or -1 for a virtual one.</summary>
    public int Slot { get; internal set; } = -1;

    public Vector2Control Stick { get; }
    public ButtonControl Trigger { get; }
    public DpadControl Hat { get; }
}
