using System.Numerics;

namespace Lanternvale.Engine.Input;

/// <summary>
/// The device state model: which devices are connected and what their controls read. The desktop
/// backend and the virtual devices both write here through the same queue; writes take effect at the
/// next <see cref="InputSystem.Update"/>, in the order they were made.
/// </summary>
public sealed class InputDevices
{
    private readonly InputSystem _system;
    private readonly List<InputDevice> _devices = new();
    private readonly List<GamepadDevice> _gamepads = new();
    private readonly List<JoystickDevice> _joysticks = new();
    private readonly List<InputControl> _resettable = new();
    private readonly List<PendingWrite> _queue = new();
    private readonly List<InputControl> _changed = new();
    private ActionWatch[] _scratch = new ActionWatch[16];
    private long _dispatchSerial;

    internal InputDevices(InputSystem system)
    {
        _system = system;
        Keyboard = new KeyboardDevice(system, "Keyboard");
        Mouse = new MouseDevice(system, "Mouse");
        Attach(Keyboard);
        Attach(Mouse);
    }

    /// <summary>Always connected.</summary>
    public KeyboardDevice Keyboard { get; }

    /// <summary>Always connected.</summary>
    public MouseDevice Mouse { get; }

    /// <summary>The touch screen, when one is connected.</summary>
    public TouchscreenDevice? Touchscreen { get; private set; }

    /// <summary>The pen, when one is connected.</summary>
    public PenDevice? Pen { get; private set; }

    public IReadOnlyList<GamepadDevice> Gamepads => _gamepads;
    public IReadOnlyList<JoystickDevice> Joysticks => _joysticks;

    /// <summary>Every connected device, in the order they connected.</summary>
    public IReadOnlyList<InputDevice> All => _devices;

    /// <summary>Changes whenever a device connects or disconnects.</summary>
    public int Version { get; private set; }

    /// <summary>Raised when a device connects (true) or disconnects (false).</summary>
    public event Action<InputDevice, bool>? DeviceChanged;

    /// <summary>The device whose control was last actuated (pressed, pushed, moved), or null before any.</summary>
    public InputDevice? LastUsed { get; private set; }

    /// <summary>The gamepad whose control was last actuated, while it stays connected.</summary>
    public GamepadDevice? ActiveGamepad { get; private set; }

    /// <summary>
    /// With several gamepads connected, bindings to gamepads reach only <see cref="ActiveGamepad"/> (all of
    /// them until one is used): the pad picked up last plays, a pad lying on the sofa does not.
    /// </summary>
    public bool FollowLastUsedGamepad
    {
        get => _followLastUsed;
        set
        {
            if (_followLastUsed == value) return;
            _followLastUsed = value;
            Version++;
        }
    }

    private bool _followLastUsed;
    private readonly List<InputDevice> _reachable = new();
    private int _reachableVersion = -1;

    /// <summary>The devices bindings reach: every connected one, less the gamepads <see cref="FollowLastUsedGamepad"/> leaves out.</summary>
    public IReadOnlyList<InputDevice> Reachable
    {
        get
        {
            if (_reachableVersion == Version) return _reachable;
            _reachableVersion = Version;
            _reachable.Clear();
            bool one = _followLastUsed && ActiveGamepad is not null && _gamepads.Count > 1;
            foreach (var d in _devices)
                if (!one || d is not GamepadDevice || d == ActiveGamepad) _reachable.Add(d);
            return _reachable;
        }
    }

    public GamepadDevice AddGamepad(string? displayName = null)
    {
        var pad = new GamepadDevice(_system, UniqueName("Gamepad")) { DisplayName = displayName };
        _gamepads.Add(pad);
        Attach(pad);
        return pad;
    }

    public JoystickDevice AddJoystick(bool android = false, string? displayName = null)
    {
        var stick = new JoystickDevice(_system, UniqueName(android ? "AndroidJoystick" : "Joystick"), android) { DisplayName = displayName };
        _joysticks.Add(stick);
        Attach(stick);
        return stick;
    }

    /// <summary>Connects the touch screen (or returns the one already connected).</summary>
    public TouchscreenDevice AddTouchscreen()
    {
        if (Touchscreen is { } existing) return existing;
        Touchscreen = new TouchscreenDevice(_system, UniqueName("Touchscreen"));
        Attach(Touchscreen);
        return Touchscreen;
    }

    /// <summary>Connects the pen (or returns the one already connected).</summary>
    public PenDevice AddPen()
    {
        if (Pen is { } existing) return existing;
        Pen = new PenDevice(_system, UniqueName("Pen"));
        Attach(Pen);
        return Pen;
    }

    /// <summary>
    /// Disconnects a device. Actions it was driving see it gone at the next update (a held stick
    /// cancels its action). The keyboard and mouse stay connected.
    /// </summary>
    public void Remove(InputDevice device)
    {
        if (device == Keyboard || device == Mouse)
            throw new ArgumentException("The keyboard and the mouse are always connected.", nameof(device));
        int index = _devices.IndexOf(device);
        if (index < 0) return;
        _devices.RemoveAt(index);
        device.IsConnected = false;
        if (LastUsed == device) LastUsed = null;
        if (ActiveGamepad == device) ActiveGamepad = null;
        if (device is GamepadDevice pad) _gamepads.Remove(pad);
        if (device is JoystickDevice joy) _joysticks.Remove(joy);
        if (device == Touchscreen) Touchscreen = null;
        if (device == Pen) Pen = null;
        foreach (var c in device.AllControls)
            if (c.ResetsEachFrame) _resettable.Remove(c);
        Version++;
        Tap?.Removed(device, index);
        DeviceChanged?.Invoke(device, false);
    }

    /// <summary>A connected device by name ("Gamepad2") or the first of a layout ("Gamepad").</summary>
    public InputDevice? Find(string nameOrLayout)
    {
        foreach (var d in _devices)
            if (string.Equals(d.Name, nameOrLayout, StringComparison.OrdinalIgnoreCase)) return d;
        foreach (var d in _devices)
            if (d.IsLayout(nameOrLayout)) return d;
        return null;
    }

    /// <summary>Adds every connected control that a binding path matches to <paramref name="results"/>.</summary>
    public void FindControls(string path, List<InputControl> results) => ControlPath.Parse(path).Match(_devices, null, results);

    /// <summary>The first connected control a binding path matches, or null.</summary>
    public InputControl? FindControl(string path)
    {
        var list = new List<InputControl>();
        FindControls(path, list);
        return list.Count > 0 ? list[0] : null;
    }

    // ---- the write queue, shared by every feed ----

    /// <summary>Queues a new value for a control (x for buttons and axes).</summary>
    internal void Queue(InputControl control, in Vector4 value)
    {
        control.WrittenSinceUpdate = true;
        _queue.Add(new PendingWrite(control, value, '\0'));
        Tap?.Wrote(control, value);
    }

    internal void QueueText(char c)
    {
        _queue.Add(new PendingWrite(null, default, c));
        Tap?.Typed(c);
    }

    /// <summary>Hears every device change as it is made (a replay's recorder).</summary>
    internal IDeviceTap? Tap { get; set; }

    /// <summary>Where a connected device stands in <see cref="All"/>, or -1.</summary>
    internal int IndexOf(InputDevice device) => _devices.IndexOf(device);

    internal void MarkChanged(InputControl control) => _changed.Add(control);

    /// <summary>Applies the frame's writes and tells the actions that watch changed controls.</summary>
    internal void Process()
    {
        Keyboard.ClearTyped();
        // A delta nobody wrote this frame means no movement this frame.
        for (int i = 0; i < _resettable.Count; i++)
        {
            var c = _resettable[i];
            if (!c.WrittenSinceUpdate && c.IsActuated) Apply(c, Vector4.Zero);
        }
    }

    internal void Drain()
    {
        // Writes made by handlers during the drain land in this same update, after the ones before them.
        for (int i = 0; i < _queue.Count; i++)
        {
            var w = _queue[i];
            if (w.Control is null) Keyboard.AppendTyped(w.Text);
            else Apply(w.Control, w.Value);
        }
        _queue.Clear();
        for (int i = 0; i < _resettable.Count; i++) _resettable[i].WrittenSinceUpdate = false;
    }

    private void Apply(InputControl control, in Vector4 value)
    {
        _changed.Clear();
        control.Write(value, this);
        if (_changed.Count == 0) return;
        long serial = ++_dispatchSerial;
        // Every owner is written before anyone is told, so a d-pad moving from right to up never
        // shows a stop in between.
        for (int i = 0; i < _changed.Count; i++)
        {
            var owner = _changed[i];
            Dispatch(owner, serial);
            var deps = owner.Dependents;
            for (int d = 0; d < deps.Count; d++) Dispatch(deps[d], serial);
        }
    }

    private void Dispatch(InputControl control, long serial)
    {
        if (control.LastDispatchSerial == serial) return;
        control.LastDispatchSerial = serial;
        control.LastChangedUpdate = _system.UpdateCount;
        if (control.IsActuated)
        {
            LastUsed = control.Device;
            if (control.Device is GamepadDevice pad && pad != ActiveGamepad)
            {
                ActiveGamepad = pad;
                // the bindings move over to this pad at the end of the drain
                if (_followLastUsed && _gamepads.Count > 1) Version++;
            }
        }
        if (control is ButtonControl b)
        {
            bool pressed = b.IsPressed;
            if (pressed && !b.LastPressed) b.PressedUpdate = _system.UpdateCount;
            else if (!pressed && b.LastPressed) b.ReleasedUpdate = _system.UpdateCount;
            b.LastPressed = pressed;
        }
        int n = control.Watchers.Count;
        if (n == 0) return;
        // Handlers may enable or disable actions, which edits the watcher list: walk a copy.
        if (_scratch.Length < n) _scratch = new ActionWatch[Math.Max(n, _scratch.Length * 2)];
        control.Watchers.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var w = _scratch[i];
            _scratch[i] = default;
            w.Action.OnControlChanged(w.Slot, control);
        }
    }

    private void Attach(InputDevice device)
    {
        device.IsConnected = true;
        _devices.Add(device);
        foreach (var c in device.AllControls)
            if (c.ResetsEachFrame) _resettable.Add(c);
        Version++;
        if (device == Keyboard || device == Mouse) return;
        Tap?.Attached(device);
        DeviceChanged?.Invoke(device, true);
    }

    private string UniqueName(string layout)
    {
        for (int n = 1; ; n++)
        {
            string name = n == 1 ? layout : layout + n;
            bool taken = false;
            foreach (var d in _devices)
                if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)) { taken = true; break; }
            if (!taken) return name;
        }
    }

    private readonly record struct PendingWrite(InputControl? Control, Vector4 Value, char Text);
}

/// <summary>What a recorder hears of the devices: every write, typed character, connection and removal, as made.</summary>
internal interface IDeviceTap
{
    void Wrote(InputControl control, in Vector4 value);
    void Typed(char c);
    void Attached(InputDevice device);
    void Removed(InputDevice device, int index);
}

/// <summary>An action slot listening to a control.</summary>
internal readonly record struct ActionWatch(NamedAction Action, int Slot);
