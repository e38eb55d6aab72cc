using Lanternvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// Collects the window's typed text (with the keyboard layout, dead keys and repeat applied by
/// the system) as interface keystrokes. The interface input takes them once a frame.
/// </summary>
public sealed class DesktopTextInput : IDisposable
{
    readonly GameWindow _window;
    readonly List<TextInputEvent> _pending = new();

    DesktopTextInput(GameWindow window)
    {
        _window = window;
        window.TextInput += OnTextInput;
    }

    public static DesktopTextInput Attach(GameWindow window) => new(window);

    /// <summary>Moves everything typed since the last call into the list.</summary>
    public void TakeInto(List<TextInputEvent> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    void OnTextInput(object? sender, TextInputEventArgs e)
    {
        char c = e.Character;
        if (e.Key == Keys.Back || c == '\b') _pending.Add(TextInputEvent.Backspace);
        else if (e.Key == Keys.Enter || c == '\r' || c == '\n') _pending.Add(TextInputEvent.Enter);
        else if (!char.IsControl(c)) _pending.Add(TextInputEvent.Char(c));
    }

    public void Dispose() => _window.TextInput -= OnTextInput;
}
