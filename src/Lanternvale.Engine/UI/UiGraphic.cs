using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.UI;

/// <summary>Something an interface element draws in its rectangle.</summary>
[Requires(typeof(UiRect))]
public abstract class UiGraphic : Component
{
    UiRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; a graphic that does not is passed through.</summary>
    public bool ReceivesPointer { get; set; }

    public UiRect Rect => _rect ??= GetComponent<UiRect>()!;

    /// <summary>The tint of the control that uses this graphic (its colour state); white otherwise.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: own colour times the control's state tint.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>The screen canvas this graphic was last laid out in.</summary>
    public Canvas? Canvas { get; internal set; }
}

public enum ImageFill
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>Only the left part, <see cref="UiImage.FillAmount"/> of the width (bars).</summary>
    Horizontal,
}

/// <summary>A sprite (or a flat colour when no sprite is set) stretched over the rectangle.</summary>
public sealed class UiImage : UiGraphic
{
    float _fill = 1f;

    public UiImage() => ReceivesPointer = true;

    public Sprite? Sprite { get; set; }
    public ImageFill Fill { get; set; }
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Keep the sprite's aspect, fitted and centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public static class TextAlignExtensions
{
    /// <summary>Horizontal place: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlign a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical place: 0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(this TextAlign a) => (int)a / 3 * 0.5f;
}

/// <summary>A text label. Headless it only holds its text; the desktop backend draws it with a font.</summary>
public sealed class UiLabel : UiGraphic
{
    string _text = "";
    float _size = 16f;

    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>
    /// How many letters of <see cref="Text"/> are shown, from the start; negative shows them all. A text
    /// typed out letter by letter sets its whole sentence once and moves this, so the layout is built
    /// once per sentence and words never jump to the next line as they appear.
    /// </summary>
    public int VisibleLength { get; set; } = -1;

    /// <summary>The part of the text that is shown (a new string when only a part is: for readers, not ticks).</summary>
    public string ShownText => VisibleLength < 0 || VisibleLength >= _text.Length ? _text : _text[..VisibleLength];

    /// <summary>Shows the whole text, or the first <paramref name="visible"/> letters of it.</summary>
    public void SetText(string text, int visible = -1)
    {
        Text = text;
        VisibleLength = visible;
    }

    /// <summary>Font size (the em height) in canvas units.</summary>
    public float FontSize { get => _size; set => _size = value > 0 && float.IsFinite(value) ? value : _size; }

    public TextAlign Alignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Break lines at word boundaries to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Font file name without extension; null for the default font.</summary>
    public string? FontName { get; set; }

    /// <summary>The backend's cached layout of the text (lines, sizes).</summary>
    internal object? BackendCache;
}
