using System.Diagnostics;
using Lanternvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// Interface input straight from the devices: mouse and first touch for the pointer; arrow keys,
/// the first gamepad's dpad and left stick for navigation (with repeat); Enter or the south
/// button to submit; Escape or the east button to cancel; typed text from the window.
/// A ready source for the host until it feeds the interface from its own device layer.
/// </summary>
public sealed class DesktopUiInput : IUiInput, IDisposable
{
    readonly GameWindow _window;
    readonly DesktopTextInput _text;
    readonly List<TextInputEvent> _typed = new();
    readonly NavigationRepeat _repeat = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    KeyboardState _prevKeys;
    GamePadState _prevPad;
    double _lastTime;
    bool _touching;
    Vector2 _lastTouch;

    public DesktopUiInput(GameWindow window)
    {
        _window = window;
        _text = DesktopTextInput.Attach(window);
    }

    public bool PointerPresent { get; private set; }
    public System.Numerics.Vector2 PointerPosition { get; private set; }
    public bool PrimaryDown { get; private set; }
    public MoveDirection NavigationMove { get; private set; }
    public bool SubmitPressed { get; private set; }
    public bool CancelPressed { get; private set; }
    public IReadOnlyList<TextInputEvent> TypedText => _typed;

    public void BeginFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = (float)(now - _lastTime);
        _lastTime = now;

        ReadPointer();

        var keys = Keyboard.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        var held = System.Numerics.Vector2.Zero;
        if (keys.IsKeyDown(Keys.Left)) held.X -= 1;
        if (keys.IsKeyDown(Keys.Right)) held.X += 1;
        if (keys.IsKeyDown(Keys.Up)) held.Y += 1;
        if (keys.IsKeyDown(Keys.Down)) held.Y -= 1;
        if (pad.IsConnected)
        {
            if (pad.DPad.Left == ButtonState.Pressed) held.X -= 1;
            if (pad.DPad.Right == ButtonState.Pressed) held.X += 1;
            if (pad.DPad.Up == ButtonState.Pressed) held.Y += 1;
            if (pad.DPad.Down == ButtonState.Pressed) held.Y -= 1;
            var stick = pad.ThumbSticks.Left;
            if (MathF.Abs(stick.X) > MathF.Abs(held.X)) held.X = stick.X;
            if (MathF.Abs(stick.Y) > MathF.Abs(held.Y)) held.Y = stick.Y;
        }
        NavigationMove = _repeat.Update(held, dt);

        SubmitPressed = Pressed(keys, Keys.Enter) || Pressed(pad, Buttons.A);
        CancelPressed = Pressed(keys, Keys.Escape) || Pressed(pad, Buttons.B);
        _prevKeys = keys;
        _prevPad = pad;

        _typed.Clear();
        _text.TakeInto(_typed);
    }

    void ReadPointer()
    {
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            _lastTouch = t.Position;
            _touching = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            PointerPresent = true;
            PointerPosition = new System.Numerics.Vector2(t.Position.X, t.Position.Y);
            PrimaryDown = _touching;
            return;
        }
        if (_touching)
        {
            // The touch ended without a released sample: release where it was.
            _touching = false;
            PointerPresent = true;
            PointerPosition = new System.Numerics.Vector2(_lastTouch.X, _lastTouch.Y);
            PrimaryDown = false;
            return;
        }
        var mouse = Mouse.GetState(_window);
        var bounds = _window.ClientBounds;
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < bounds.Width && mouse.Y < bounds.Height;
        bool down = mouse.LeftButton == ButtonState.Pressed;
        PointerPresent = inside || (down && PrimaryDown);   // a drag may leave the window and come back
        PointerPosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        PrimaryDown = PointerPresent && down;
    }

    bool Pressed(KeyboardState now, Keys key) => now.IsKeyDown(key) && !_prevKeys.IsKeyDown(key);
    bool Pressed(GamePadState now, Buttons button) => now.IsConnected && now.IsButtonDown(button) && !_prevPad.IsButtonDown(button);

    public void Dispose() => _text.Dispose();
}
