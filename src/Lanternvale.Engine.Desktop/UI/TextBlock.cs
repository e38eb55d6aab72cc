using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// A text laid out in lines for one font size and width. Kept with the label and rebuilt only
/// when the text, size, width or font change, so drawing a still label allocates nothing.
/// </summary>
sealed class TextBlock
{
    readonly List<string> _lines = new();
    readonly List<float> _widths = new();
    // where each line begins in the text, so a text shown in part is cut at the right letter
    readonly List<int> _starts = new();
    readonly System.Text.StringBuilder _partial = new();
    string? _text;
    SpriteFontBase? _font;
    float _wrapWidth;

    public IReadOnlyList<string> Lines => _lines;
    public IReadOnlyList<float> Widths => _widths;
    public float LineHeight { get; private set; }
    public Vector2 Size { get; private set; }

    public static TextBlock For(ref object? cache, string text, SpriteFontBase font, float wrapWidth)
    {
        if (cache is not TextBlock block) cache = block = new TextBlock();
        block.Update(text, font, wrapWidth);
        return block;
    }

    void Update(string text, SpriteFontBase font, float wrapWidth)
    {
        if (text == _text && font == _font && wrapWidth == _wrapWidth) return;
        _text = text;
        _font = font;
        _wrapWidth = wrapWidth;
        _lines.Clear();
        _widths.Clear();
        LineHeight = font.LineHeight;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text.Substring(start, i - start).TrimEnd('\r');
            if (wrapWidth > 0) Wrap(line, font, wrapWidth);
            else Add(line, font);
            start = i + 1;
        }
        _starts.Clear();
        int cursor = 0;
        foreach (var line in _lines)
        {
            int at = line.Length == 0 ? -1 : text.IndexOf(line, cursor, StringComparison.Ordinal);
            if (at < 0) at = cursor;
            _starts.Add(at);
            cursor = at + line.Length;
        }
        float w = 0;
        foreach (var lw in _widths) w = MathF.Max(w, lw);
        Size = new Vector2(w, _lines.Count * LineHeight);
    }

    void Add(string line, SpriteFontBase font)
    {
        _lines.Add(line);
        _widths.Add(line.Length == 0 ? 0 : font.MeasureString(line).X);
    }

    // Breaks at spaces; a word wider than the line is broken between letters.
    void Wrap(string line, SpriteFontBase font, float width)
    {
        if (line.Length == 0 || font.MeasureString(line).X <= width) { Add(line, font); return; }
        string current = "";
        foreach (var word in line.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (font.MeasureString(candidate).X <= width) { current = candidate; continue; }
            if (current.Length > 0) Add(current, font);
            current = word;
            while (current.Length > 1 && font.MeasureString(current).X > width)
            {
                int n = current.Length - 1;
                while (n > 1 && font.MeasureString(current[..n]).X > width) n--;
                Add(current[..n], font);
                current = current[n..];
            }
        }
        Add(current, font);
    }

    /// <summary>
    /// Draws the lines placed in a box by an alignment (0 left or top, 1 right or bottom); with
    /// <paramref name="visible"/> at 0 or more only that many letters of the text, each line where the
    /// whole text puts it.
    /// </summary>
    public void Draw(SpriteBatch batch, Vector2 boxTopLeft, Vector2 boxSize, float alignX, float alignY, XnaColor color, int visible = -1)
    {
        float top = boxTopLeft.Y + (boxSize.Y - Size.Y) * alignY;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            int shown = visible < 0 ? line.Length : Math.Clamp(visible - _starts[i], 0, line.Length);
            if (shown == 0) break;
            float x = boxTopLeft.X + (boxSize.X - _widths[i]) * alignX;
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * LineHeight));
            if (shown == line.Length)
            {
                _font!.DrawText(batch, line, at, color);
                continue;
            }
            // the line being typed: its first letters through a reused buffer, no new string per letter
            _partial.Clear();
            _partial.Append(line, 0, shown);
            _font!.DrawText(batch, _partial, at, color);
        }
    }

    /// <summary>The size a text takes in a font, wrapped at <paramref name="wrapWidth"/> (0: no wrapping), as labels draw it.</summary>
    public static Vector2 Measure(string text, SpriteFontBase font, float wrapWidth)
    {
        var block = new TextBlock();
        block.Update(text, font, wrapWidth);
        return block.Size;
    }
}
