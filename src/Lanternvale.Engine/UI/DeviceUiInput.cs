using System.Numerics;
using Lanternvale.Engine.Input;

namespace Lanternvale.Engine.UI;

/// <summary>
/// The interface's input read from the input system's devices, so the window and the virtual
/// devices of tests drive menus alike: mouse or first touch for the pointer; arrow keys, the
/// gamepads' dpads and left sticks for navigation; Enter or a south button to submit; Escape or
/// an east button to cancel; the keyboard's typed text ('\b' is backspace, '\r' is enter).
/// </summary>
public sealed class DeviceUiInput : IUiInput
{
    readonly InputSystem _input;
    readonly Func<float> _unscaledDelta;
    readonly NavigationRepeat _repeat = new();
    readonly List<TextInputEvent> _typed = new();
    Vector2 _lastTouch;
    bool _touchSeen;

    public DeviceUiInput(InputSystem input, Func<float> unscaledDelta)
    {
        _input = input;
        _unscaledDelta = unscaledDelta;
    }

    public bool PointerPresent { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryDown { get; private set; }
    public MoveDirection NavigationMove { get; private set; }
    public bool SubmitPressed { get; private set; }
    public bool CancelPressed { get; private set; }
    public IReadOnlyList<TextInputEvent> TypedText => _typed;

    public void BeginFrame()
    {
        var devices = _input.Devices;
        var keyboard = devices.Keyboard;
        var mouse = devices.Mouse;

        // A finger on the screen wins over the mouse; after the lift the pointer stays where it was
        // for one frame so the release lands on what was touched.
        var touch = devices.Touchscreen;
        if (touch != null && touch.Press.IsPressed)
        {
            _lastTouch = touch.Position.Value;
            _touchSeen = true;
            PointerPresent = true;
            PointerPosition = _lastTouch;
            PrimaryDown = true;
        }
        else if (_touchSeen)
        {
            _touchSeen = false;
            PointerPresent = true;
            PointerPosition = _lastTouch;
            PrimaryDown = false;
        }
        else
        {
            PointerPresent = true;
            PointerPosition = mouse.Position.Value;
            PrimaryDown = mouse.LeftButton.IsPressed;
        }

        var held = Vector2.Zero;
        if (keyboard.IsPressed("leftArrow")) held.X -= 1;
        if (keyboard.IsPressed("rightArrow")) held.X += 1;
        if (keyboard.IsPressed("upArrow")) held.Y += 1;
        if (keyboard.IsPressed("downArrow")) held.Y -= 1;
        bool submit = Pressed(keyboard.GetKey("enter")) || Pressed(keyboard.GetKey("numpadEnter"));
        bool cancel = Pressed(keyboard.GetKey("escape"));
        var pads = devices.Gamepads;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            held = Stronger(held, pad.Dpad.Value);
            held = Stronger(held, pad.LeftStick.Value);
            submit |= pad.ButtonSouth.WasPressedThisFrame;
            cancel |= pad.ButtonEast.WasPressedThisFrame;
        }
        NavigationMove = _repeat.Update(held, _unscaledDelta());
        SubmitPressed = submit;
        CancelPressed = cancel;

        _typed.Clear();
        foreach (char c in keyboard.TypedThisFrame)
        {
            if (c == '\b') _typed.Add(TextInputEvent.Backspace);
            else if (c == '\r' || c == '\n') _typed.Add(TextInputEvent.Enter);
            else if (!char.IsControl(c)) _typed.Add(TextInputEvent.Char(c));
        }
    }

    static bool Pressed(ButtonControl? key) => key != null && key.WasPressedThisFrame;

    static Vector2 Stronger(Vector2 a, Vector2 b) => new(
        MathF.Abs(b.X) > MathF.Abs(a.X) ? b.X : a.X,
        MathF.Abs(b.Y) > MathF.Abs(a.Y) ? b.Y : a.Y);
}
