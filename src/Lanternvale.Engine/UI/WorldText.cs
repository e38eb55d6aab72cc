using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.UI;

/// <summary>
/// Text placed in the world (floating damage numbers, signs), drawn among the sprites by its
/// sorting layer and order, centred on its object's position by default.
/// </summary>
public sealed class WorldText : WorldDrawable
{
    string _text = "";
    float _size = 0.5f;
    int _longestLine, _lines = 1;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            MeasureLines();
            BoundsChanged();
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>A one-pixel rim drawn round the letters so they read on any backdrop; transparent draws none.</summary>
    public Color Outline { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Font size (the em height) in world units.</summary>
    public float FontSize
    {
        get => _size;
        set
        {
            if (!(value > 0 && float.IsFinite(value)) || value == _size) return;
            _size = value;
            BoundsChanged();
        }
    }

    void MeasureLines()
    {
        int longest = 0, lines = 1, run = 0;
        foreach (char ch in _text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        _longestLine = longest;
        _lines = lines;
    }

    /// <summary>
    /// A box sure to hold the text whatever its font and alignment: as wide on each side of the
    /// position as a line of wide letters, as tall as its lines with room to spare.
    /// </summary>
    public override bool TryGetWorldBounds(out System.Numerics.Vector2 min, out System.Numerics.Vector2 max)
    {
        var half = new System.Numerics.Vector2(_size * (_longestLine * 0.75f + 1f), _size * (_lines * 1.5f + 1f));
        WorldDrawList.RectBounds(Transform, -half, half, out min, out max);
        return true;
    }

    /// <summary>Which point of the text block sits on the object's position.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Font file name without extension; null for the default font.</summary>
    public string? FontName { get; set; }

    /// <summary>The backend's cached layout of the text.</summary>
    internal object? BackendCache;
}
