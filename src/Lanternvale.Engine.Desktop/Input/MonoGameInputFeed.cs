using Lanternvale.Engine.Desktop.Host;
using Lanternvale.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;
using NVector4 = System.Numerics.Vector4;

namespace Lanternvale.Engine.Desktop.Input;

/// <summary>
/// Feeds MonoGame's keyboard, mouse, gamepads, joysticks and touch panel into the engine's device
/// model. The desktop host calls <see cref="Poll"/> once per frame, before the runtime's frame. It
/// writes through the same queue as the virtual devices, and only what changed.
/// </summary>
public sealed class MonoGameInputFeed : IDisposable
{
    private const int MaxPads = 4;

    private static readonly (Keys Key, string Name)[] KeyMap = BuildKeyMap();

    private readonly GameWindow? _window;
    private readonly GamepadDevice?[] _pads = new GamepadDevice?[MaxPads];
    private readonly JoystickDevice?[] _sticks = new JoystickDevice?[MaxPads];
    private readonly bool[] _stickIsPad = new bool[MaxPads];
    private readonly bool[] _stickChecked = new bool[MaxPads];
    private readonly int[] _fingerIds = new int[TouchscreenDevice.MaxTouches];
    private readonly bool[] _fingerSeen = new bool[TouchscreenDevice.MaxTouches];
    private readonly Queue<char> _typed = new();
    private ButtonControl?[]? _keys;
    private InputSystem? _keysFor;
    private JoystickState _joystickState;
    private NVector2 _lastMouse;
    private int _lastWheel, _lastHWheel;
    private bool _mouseSeen;
    private bool _enterHeldBack;

    /// <param name="window">The game window: mouse positions are relative to it and typed text comes from it.</param>
    public MonoGameInputFeed(GameWindow? window)
    {
        _window = window;
        Array.Fill(_fingerIds, -1);
        if (_window is not null) _window.TextInput += OnTextInput;
    }

    /// <summary>Reads every device once and queues the changes for the coming update.</summary>
    public void Poll(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        FeedKeyboard(input, Keyboard.GetState());
        FeedMouse(input, ReadMouse());
        for (int i = 0; i < MaxPads; i++)
        {
            var state = GamePad.GetState(i, GamePadDeadZone.None);
            string? name = null;
            var family = PadFamily.Generic;
            if (state.IsConnected && _pads[i] is null)
            {
                var caps = GamePad.GetCapabilities(i);
                name = caps.DisplayName;
                family = FamilyOf(SdlNative.TypeOf(caps.Identifier));
            }
            FeedGamepad(input, i, state, name, family);
            ApplyRumble(i);
        }
        if (Joystick.IsSupported) PollJoysticks(input);
        var touchCaps = TouchPanel.GetCapabilities();
        if (touchCaps.IsConnected || input.Devices.Touchscreen is not null) FeedTouches(input, TouchPanel.GetState());
        while (_typed.Count > 0) input.Devices.QueueText(_typed.Dequeue());
    }

    /// <summary>
    /// The framework reads the desktop-wide pointer, which the window library on X11 refreshes only on an input
    /// device's raw events: a pointer that is warped (desktop automation, some remote and accessibility tools)
    /// is left behind until the next button event, so a stack pressed on never followed it. Over the window,
    /// the position and buttons its own events left are taken instead: they follow every move.
    /// </summary>
    private MouseState ReadMouse()
    {
        if (_window is null) return Mouse.GetState();
        var state = Mouse.GetState(_window);
        if (!SdlNative.WindowMouse(_window.Handle, out int x, out int y, out uint buttons)) return state;
        return new MouseState(x, y, state.ScrollWheelValue, Held(buttons, 0), Held(buttons, 1), Held(buttons, 2),
            Held(buttons, 3), Held(buttons, 4), state.HorizontalScrollWheelValue);
    }

    private static ButtonState Held(uint buttons, int bit) => (buttons & (1u << bit)) != 0 ? ButtonState.Pressed : ButtonState.Released;

    public void FeedKeyboard(InputSystem input, KeyboardState state)
    {
        if (_keys is null || _keysFor != input)
        {
            _keys = new ButtonControl?[KeyMap.Length];
            for (int i = 0; i < KeyMap.Length; i++) _keys[i] = input.Devices.Keyboard.GetKey(KeyMap[i].Name);
            _keysFor = input;
        }
        // Alt+Enter belongs to the window (fullscreen): from the moment the chord closes until Enter
        // is let go, Enter stays up for the game, so no button is pressed and no field submitted.
        bool enter = state.IsKeyDown(Keys.Enter);
        if (!enter) _enterHeldBack = false;
        else if (state.IsKeyDown(Keys.LeftAlt) || state.IsKeyDown(Keys.RightAlt)) _enterHeldBack = true;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var key = _keys[i];
            if (key is null) continue;
            var k = KeyMap[i].Key;
            WriteButton(input, key, state.IsKeyDown(k) && !(_enterHeldBack && k == Keys.Enter));
        }
    }

    /// <summary>True while Enter is held as part of the Alt+Enter chord and kept from the game.</summary>
    public bool EnterHeldBack => _enterHeldBack;

    /// <summary>Where the game's picture starts in the window: pointer positions are given from there.</summary>
    public NVector2 PointerOrigin { get; set; }

    /// <summary>Position in window pixels (origin top left, y down), delta since the last poll, wheel change (120 per notch).</summary>
    public void FeedMouse(InputSystem input, MouseState state)
    {
        var mouse = input.Devices.Mouse;
        var pos = new NVector2(state.X, state.Y) - PointerOrigin;
        var delta = _mouseSeen ? pos - _lastMouse : NVector2.Zero;
        var scroll = _mouseSeen
            ? new NVector2(state.HorizontalScrollWheelValue - _lastHWheel, state.ScrollWheelValue - _lastWheel)
            : NVector2.Zero;
        _mouseSeen = true;
        _lastMouse = pos;
        _lastWheel = state.ScrollWheelValue;
        _lastHWheel = state.HorizontalScrollWheelValue;

        WriteVector(input, mouse.Position, pos);
        // Deltas are written every frame, zero included, so a mouse moving steadily keeps its delta.
        input.Devices.Queue(mouse.Delta, new NVector4(delta, 0f, 0f));
        input.Devices.Queue(mouse.Scroll, new NVector4(scroll, 0f, 0f));
        WriteButton(input, mouse.LeftButton, state.LeftButton == ButtonState.Pressed);
        WriteButton(input, mouse.RightButton, state.RightButton == ButtonState.Pressed);
        WriteButton(input, mouse.MiddleButton, state.MiddleButton == ButtonState.Pressed);
        WriteButton(input, mouse.BackButton, state.XButton1 == ButtonState.Pressed);
        WriteButton(input, mouse.ForwardButton, state.XButton2 == ButtonState.Pressed);
    }

    /// <summary>
    /// Sets a slot's motors (slot, heavy motor, light motor; false when the pad cannot): the framework's
    /// vibration call, replaceable to see what is asked of the device.
    /// </summary>
    public Func<int, float, float, bool> SetVibration { get; set; } = (slot, low, high) => GamePad.SetVibration(slot, low, high);

    /// <summary>Hands a pad's motors what the engine asks of them, when that changed.</summary>
    public void ApplyRumble(int slot)
    {
        var motors = _pads[slot] is { IsConnected: true } pad ? pad.Motors : (0f, 0f);
        if (motors == _motors[slot]) return;
        _motors[slot] = motors;
        SetVibration(slot, motors.Item1, motors.Item2);
    }

    readonly (float, float)[] _motors = new (float, float)[MaxPads];

    /// <summary>The family of buttons a kind of controller SDL names has.</summary>
    public static PadFamily FamilyOf(SdlNative.ControllerType type) => type switch
    {
        SdlNative.ControllerType.Xbox360 or SdlNative.ControllerType.XboxOne => PadFamily.Xbox,
        SdlNative.ControllerType.PS3 or SdlNative.ControllerType.PS4 or SdlNative.ControllerType.PS5 => PadFamily.PlayStation,
        SdlNative.ControllerType.SwitchPro or SdlNative.ControllerType.SwitchJoyConLeft or SdlNative.ControllerType.SwitchJoyConRight
            or SdlNative.ControllerType.SwitchJoyConPair => PadFamily.Nintendo,
        _ => PadFamily.Generic,
    };

    /// <summary>One player slot: connects, feeds or disconnects its gamepad. Read with no deadzone: the engine applies its own.</summary>
    public void FeedGamepad(InputSystem input, int slot, GamePadState state, string? displayName = null, PadFamily family = PadFamily.Generic)
    {
        var pad = _pads[slot];
        if (!state.IsConnected)
        {
            if (pad is not null)
            {
                input.Devices.Remove(pad);
                _pads[slot] = null;
            }
            return;
        }
        if (pad is null || pad.System != input || !pad.IsConnected)
        {
            pad = input.Devices.AddGamepad(displayName);
            pad.Slot = slot;
            pad.Family = family;
            _pads[slot] = pad;
        }

        var sticks = state.ThumbSticks;
        WriteVector(input, pad.LeftStick, new NVector2(sticks.Left.X, sticks.Left.Y));
        WriteVector(input, pad.RightStick, new NVector2(sticks.Right.X, sticks.Right.Y));
        WriteAnalog(input, pad.LeftTrigger, state.Triggers.Left);
        WriteAnalog(input, pad.RightTrigger, state.Triggers.Right);
        var b = state.Buttons;
        WriteButton(input, pad.ButtonSouth, b.A == ButtonState.Pressed);
        WriteButton(input, pad.ButtonEast, b.B == ButtonState.Pressed);
        WriteButton(input, pad.ButtonWest, b.X == ButtonState.Pressed);
        WriteButton(input, pad.ButtonNorth, b.Y == ButtonState.Pressed);
        WriteButton(input, pad.LeftShoulder, b.LeftShoulder == ButtonState.Pressed);
        WriteButton(input, pad.RightShoulder, b.RightShoulder == ButtonState.Pressed);
        WriteButton(input, pad.Start, b.Start == ButtonState.Pressed);
        WriteButton(input, pad.Select, b.Back == ButtonState.Pressed);
        WriteButton(input, pad.LeftStickPress, b.LeftStick == ButtonState.Pressed);
        WriteButton(input, pad.RightStickPress, b.RightStick == ButtonState.Pressed);
        var d = state.DPad;
        WriteButton(input, pad.Dpad.Up, d.Up == ButtonState.Pressed);
        WriteButton(input, pad.Dpad.Down, d.Down == ButtonState.Pressed);
        WriteButton(input, pad.Dpad.Left, d.Left == ButtonState.Pressed);
        WriteButton(input, pad.Dpad.Right, d.Right == ButtonState.Pressed);
    }

    /// <summary>Fingers by MonoGame id, mapped to the screen's finger slots for as long as they stay down.</summary>
    public void FeedTouches(InputSystem input, TouchCollection touches)
    {
        var screen = input.Devices.AddTouchscreen();
        Array.Clear(_fingerSeen);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.State == TouchLocationState.Invalid) continue;
            int slot = SlotOf(t.Id, allocate: t.State != TouchLocationState.Released);
            if (slot < 0) continue;
            _fingerSeen[slot] = true;
            var pos = new NVector2(t.Position.X, t.Position.Y) - PointerOrigin;
            if (t.State == TouchLocationState.Released)
            {
                screen.WriteTouch(slot, false, pos, input.Devices);
                _fingerIds[slot] = -1;
            }
            else screen.WriteTouch(slot, true, pos, input.Devices);
        }
        // A finger that vanished without a release event is lifted where it was.
        for (int slot = 0; slot < _fingerIds.Length; slot++)
        {
            if (_fingerIds[slot] < 0 || _fingerSeen[slot]) continue;
            screen.WriteTouch(slot, false, screen.QueuedPosition(slot), input.Devices);
            _fingerIds[slot] = -1;
        }
    }

    public void Dispose()
    {
        if (_window is not null) _window.TextInput -= OnTextInput;
    }

    private void PollJoysticks(InputSystem input)
    {
        int last = Math.Min(Joystick.LastConnectedIndex, MaxPads - 1);
        for (int i = 0; i < MaxPads; i++)
        {
            bool connected = false;
            if (i <= last) connected = ReadJoystick(i);
            if (!connected)
            {
                _stickChecked[i] = false;
                if (_sticks[i] is { } gone) { input.Devices.Remove(gone); _sticks[i] = null; }
                continue;
            }
            if (!_stickChecked[i])
            {
                // Pads also show up as joysticks; they are fed as gamepads already.
                JoystickCapabilities caps;
                try { caps = Joystick.GetCapabilities(i); }
                catch (Exception e) when (e is NullReferenceException or KeyNotFoundException) { continue; }
                _stickIsPad[i] = caps.IsGamepad;
                _stickChecked[i] = true;
                if (!caps.IsGamepad)
                {
                    var js = input.Devices.AddJoystick(displayName: caps.DisplayName);
                    js.Slot = i;
                    _sticks[i] = js;
                }
            }
            if (_stickIsPad[i] || _sticks[i] is not { } stick) continue;
            var axes = _joystickState.Axes;
            float x = axes.Length > 0 ? axes[0] / 32767f : 0f;
            float y = axes.Length > 1 ? -axes[1] / 32767f : 0f; // joystick y grows downwards
            WriteVector(input, stick.Stick, new NVector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f)));
            var buttons = _joystickState.Buttons;
            WriteButton(input, stick.Trigger, buttons.Length > 0 && buttons[0] == ButtonState.Pressed);
            var hats = _joystickState.Hats;
            if (hats.Length > 0)
            {
                var h = hats[0];
                WriteButton(input, stick.Hat.Up, h.Up == ButtonState.Pressed);
                WriteButton(input, stick.Hat.Down, h.Down == ButtonState.Pressed);
                WriteButton(input, stick.Hat.Left, h.Left == ButtonState.Pressed);
                WriteButton(input, stick.Hat.Right, h.Right == ButtonState.Pressed);
            }
        }
    }

    /// <summary>
    /// Reads joystick <paramref name="index"/>; false when it is not connected. The framework's joystick list
    /// can name an index whose device went between two of its updates (a pad unplugged, or one that came and
    /// went at once): reading it then throws inside the framework, which is a joystick not there, not a crash.
    /// </summary>
    private bool ReadJoystick(int index)
    {
        try
        {
            Joystick.GetState(ref _joystickState, index);
            return _joystickState.IsConnected;
        }
        catch (Exception e) when (e is NullReferenceException or KeyNotFoundException)
        {
            return false;
        }
    }

    private int SlotOf(int id, bool allocate)
    {
        for (int i = 0; i < _fingerIds.Length; i++) if (_fingerIds[i] == id) return i;
        if (!allocate) return -1;
        for (int i = 0; i < _fingerIds.Length; i++)
            if (_fingerIds[i] < 0) { _fingerIds[i] = id; return i; }
        return -1; // more fingers than slots: the extra ones are ignored
    }

    private static bool IsAltDown()
    {
        var k = Keyboard.GetState();
        return k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Backspace and Enter travel with the text so fields see them in typing order (and with key repeat).
        char c = e.Character;
        if (c == '\r' && IsAltDown()) return;   // the fullscreen chord types nothing
        if (!char.IsControl(c) || c == '\b' || c == '\r') _typed.Enqueue(c);
    }

    // Only changes of the physical reading are written, so a control driven through the virtual
    // devices (scripted play, automation) keeps its value until the real device moves.
    private readonly Dictionary<InputControl, NVector4> _physical = new();

    private void WriteButton(InputSystem input, ButtonControl control, bool down) =>
        WriteAnalog(input, control, down ? 1f : 0f);

    private void WriteAnalog(InputSystem input, ButtonControl control, float value) =>
        WriteChange(input, control, new NVector4(value, 0f, 0f, 0f));

    private void WriteVector(InputSystem input, Vector2Control control, NVector2 value) =>
        WriteChange(input, control, new NVector4(value, 0f, 0f));

    private void WriteChange(InputSystem input, InputControl control, NVector4 value)
    {
        if (_physical.TryGetValue(control, out var last) && last == value) return;
        _physical[control] = value;
        input.Devices.Queue(control, value);
    }

    private static (Keys, string)[] BuildKeyMap()
    {
        var map = new List<(Keys, string)>();
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, ((char)('a' + i)).ToString()));
        for (int i = 0; i < 10; i++) map.Add((Keys.D0 + i, ((char)('0' + i)).ToString()));
        for (int i = 0; i < 10; i++) map.Add((Keys.NumPad0 + i, "numpad" + i));
        for (int i = 0; i < 12; i++) map.Add((Keys.F1 + i, "f" + (i + 1)));
        map.AddRange(new (Keys, string)[]
        {
            (Keys.Space, "space"), (Keys.Enter, "enter"), (Keys.Tab, "tab"), (Keys.OemTilde, "backquote"),
            (Keys.OemQuotes, "quote"), (Keys.OemSemicolon, "semicolon"), (Keys.OemComma, "comma"),
            (Keys.OemPeriod, "period"), (Keys.OemQuestion, "slash"), (Keys.OemPipe, "backslash"),
            (Keys.OemOpenBrackets, "leftBracket"), (Keys.OemCloseBrackets, "rightBracket"),
            (Keys.OemMinus, "minus"), (Keys.OemPlus, "equals"),
            (Keys.LeftShift, "leftShift"), (Keys.RightShift, "rightShift"), (Keys.LeftAlt, "leftAlt"),
            (Keys.RightAlt, "rightAlt"), (Keys.LeftControl, "leftCtrl"), (Keys.RightControl, "rightCtrl"),
            (Keys.LeftWindows, "leftMeta"), (Keys.RightWindows, "rightMeta"), (Keys.Apps, "contextMenu"),
            (Keys.Escape, "escape"), (Keys.Left, "leftArrow"), (Keys.Right, "rightArrow"), (Keys.Up, "upArrow"),
            (Keys.Down, "downArrow"), (Keys.Back, "backspace"), (Keys.PageDown, "pageDown"), (Keys.PageUp, "pageUp"),
            (Keys.Home, "home"), (Keys.End, "end"), (Keys.Insert, "insert"), (Keys.Delete, "delete"),
            (Keys.CapsLock, "capsLock"), (Keys.NumLock, "numLock"), (Keys.PrintScreen, "printScreen"),
            (Keys.Scroll, "scrollLock"), (Keys.Pause, "pause"), (Keys.Divide, "numpadDivide"),
            (Keys.Multiply, "numpadMultiply"), (Keys.Add, "numpadPlus"), (Keys.Subtract, "numpadMinus"),
            (Keys.Decimal, "numpadPeriod"),
        });
        return map.ToArray();
    }
}
