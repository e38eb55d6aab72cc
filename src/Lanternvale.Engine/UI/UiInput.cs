using System.Numerics;

namespace Lanternvale.Engine.UI;

public enum MoveDirection { None, Left, Up, Right, Down }

public enum TextInputKind { Character, Backspace, Enter }

/// <summary>One keystroke of typed text: a character, a backspace or an enter.</summary>
public readonly record struct TextInputEvent(TextInputKind Kind, char Character = '\0')
{
    public static TextInputEvent Char(char c) => new(TextInputKind.Character, c);
    public static readonly TextInputEvent Backspace = new(TextInputKind.Backspace);
    public static readonly TextInputEvent Enter = new(TextInputKind.Enter);
}

/// <summary>
/// What the interface reads from the devices each frame. The host wires keyboard, gamepad,
/// mouse and touch to it; tests use <see cref="ManualUiInput"/>.
/// </summary>
public interface IUiInput
{
    /// <summary>Called by the interface once at the start of its frame, before anything is read.</summary>
    void BeginFrame();

    /// <summary>False while no mouse is known and no finger touches the screen.</summary>
    bool PointerPresent { get; }

    /// <summary>Window pixels, origin at the top left, y down.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Mouse left button or the first touch is held.</summary>
    bool PrimaryDown { get; }

    /// <summary>A navigation step this frame (already repeated while a direction is held), or None.</summary>
    MoveDirection NavigationMove { get; }

    bool SubmitPressed { get; }
    bool CancelPressed { get; }

    /// <summary>Keystrokes of typed text this frame, in order.</summary>
    IReadOnlyList<TextInputEvent> TypedText { get; }
}

/// <summary>
/// Input set by hand. Pointer state holds until changed; navigation, submit, cancel and typed
/// text queued before a frame are seen during that frame only.
/// </summary>
public sealed class ManualUiInput : IUiInput
{
    readonly List<TextInputEvent> _queuedText = new();
    readonly List<TextInputEvent> _frameText = new();
    MoveDirection _queuedMove, _frameMove;
    bool _queuedSubmit, _frameSubmit, _queuedCancel, _frameCancel;

    public bool PointerPresent { get; set; }
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryDown { get; set; }

    public MoveDirection NavigationMove => _frameMove;
    public bool SubmitPressed => _frameSubmit;
    public bool CancelPressed => _frameCancel;
    public IReadOnlyList<TextInputEvent> TypedText => _frameText;

    public void BeginFrame()
    {
        _frameMove = _queuedMove;
        _frameSubmit = _queuedSubmit;
        _frameCancel = _queuedCancel;
        _frameText.Clear();
        _frameText.AddRange(_queuedText);
        _queuedMove = MoveDirection.None;
        _queuedSubmit = _queuedCancel = false;
        _queuedText.Clear();
    }

    /// <summary>Puts the pointer (mouse or finger) at window pixels.</summary>
    public void MovePointer(float x, float y)
    {
        PointerPresent = true;
        PointerPosition = new Vector2(x, y);
    }

    public void PressPointer() { PointerPresent = true; PrimaryDown = true; }
    public void ReleasePointer() => PrimaryDown = false;

    /// <summary>Lifts the finger: no pointer until the next move.</summary>
    public void RemovePointer() { PrimaryDown = false; PointerPresent = false; }

    public void Navigate(MoveDirection direction) => _queuedMove = direction;
    public void Submit() => _queuedSubmit = true;
    public void Cancel() => _queuedCancel = true;

    public void Type(string text)
    {
        foreach (char c in text) _queuedText.Add(TextInputEvent.Char(c));
    }

    public void Backspace() => _queuedText.Add(TextInputEvent.Backspace);
    public void Enter() => _queuedText.Add(TextInputEvent.Enter);
}

/// <summary>
/// Turns a held direction (stick, dpad, arrow keys) into navigation steps: one at once, then
/// after a delay one per interval while it stays held. The dominant axis wins.
/// </summary>
public sealed class NavigationRepeat
{
    MoveDirection _held;
    float _timer;

    public float DeadZone { get; set; } = 0.5f;
    public float InitialDelay { get; set; } = 0.4f;
    public float Interval { get; set; } = 0.1f;

    /// <param name="held">The held direction, x right and y up, each from -1 to 1.</param>
    /// <param name="unscaledDelta">Real seconds since the last call.</param>
    public MoveDirection Update(Vector2 held, float unscaledDelta)
    {
        var dir = Classify(held);
        if (dir == MoveDirection.None)
        {
            _held = MoveDirection.None;
            return MoveDirection.None;
        }
        if (dir != _held)
        {
            _held = dir;
            _timer = InitialDelay;
            return dir;
        }
        _timer -= unscaledDelta;
        if (_timer > 0f) return MoveDirection.None;
        _timer += Interval;
        if (_timer <= 0f) _timer = Interval;   // a long hitch gives one step, not a burst
        return dir;
    }

    MoveDirection Classify(Vector2 v)
    {
        float ax = MathF.Abs(v.X), ay = MathF.Abs(v.Y);
        if (MathF.Max(ax, ay) < DeadZone) return MoveDirection.None;
        if (ax >= ay) return v.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return v.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}
