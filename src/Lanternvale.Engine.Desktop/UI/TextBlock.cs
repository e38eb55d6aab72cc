using FontStashSharp;
using Lanternvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineSprite = Lanternvale.Engine.Rendering.Sprite;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// A text laid out in lines for one font size and width, with the pictures it holds among its letters
/// (<see cref="InlinePictures"/>) set in their places. Kept with the label and rebuilt only when the text,
/// size, width, font or picture scale change, so drawing a still label allocates nothing.
/// </summary>
sealed class TextBlock
{
    /// <summary>A piece of a line: letters, or one picture, at an offset from the line's start.</summary>
    readonly record struct Piece(string? Text, EngineSprite? Picture, float X, int Start, int Length);

    readonly List<string> _lines = new();
    readonly List<float> _widths = new();
    // where each line begins in the text, so a text shown in part is cut at the right letter
    readonly List<int> _starts = new();
    readonly List<Piece[]?> _pieces = new();
    readonly System.Text.StringBuilder _partial = new();
    string? _text;
    SpriteFontBase? _font;
    float _wrapWidth;
    InlinePictures? _pictures;
    float _pictureScale;

    public IReadOnlyList<string> Lines => _lines;
    public IReadOnlyList<float> Widths => _widths;
    public float LineHeight { get; private set; }
    public Vector2 Size { get; private set; }

    /// <param name="pictures">The pictures the text's picture characters stand for; null: none are drawn.</param>
    /// <param name="pictureScale">Target pixels per pixel of a picture's art (whole numbers are kept).</param>
    public static TextBlock For(ref object? cache, string text, SpriteFontBase font, float wrapWidth,
        InlinePictures? pictures = null, float pictureScale = 1f)
    {
        if (cache is not TextBlock block) cache = block = new TextBlock();
        block.Update(text, font, wrapWidth, pictures, pictureScale);
        return block;
    }

    /// <summary>Whole target pixels per art pixel of a picture.</summary>
    static float Whole(float scale) => MathF.Max(1f, MathF.Round(scale));

    void Update(string text, SpriteFontBase font, float wrapWidth, InlinePictures? pictures, float pictureScale)
    {
        if (text == _text && font == _font && wrapWidth == _wrapWidth && pictures == _pictures && pictureScale == _pictureScale) return;
        _text = text;
        _font = font;
        _wrapWidth = wrapWidth;
        _pictures = pictures;
        _pictureScale = pictureScale;
        _lines.Clear();
        _widths.Clear();
        LineHeight = font.LineHeight;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text.Substring(start, i - start).TrimEnd('\r');
            if (wrapWidth > 0) Wrap(line, wrapWidth);
            else Add(line);
            start = i + 1;
        }
        _starts.Clear();
        _pieces.Clear();
        int cursor = 0;
        foreach (var line in _lines)
        {
            int at = line.Length == 0 ? -1 : text.IndexOf(line, cursor, StringComparison.Ordinal);
            if (at < 0) at = cursor;
            _starts.Add(at);
            cursor = at + line.Length;
            _pieces.Add(Pieces(line));
        }
        float w = 0;
        foreach (var lw in _widths) w = MathF.Max(w, lw);
        Size = new Vector2(w, _lines.Count * LineHeight);
    }

    EngineSprite? PictureOf(char c) => _pictures != null && InlinePictures.IsPicture(c) ? _pictures.Get(c) : null;

    float PictureWidth(EngineSprite picture) => (picture.Rect.Width + 1) * Whole(_pictureScale);

    bool HasPictures(string line)
    {
        if (_pictures == null || _pictures.Count == 0) return false;
        foreach (char c in line)
            if (PictureOf(c) != null) return true;
        return false;
    }

    /// <summary>A line's pieces, or null for a line of letters alone.</summary>
    Piece[]? Pieces(string line)
    {
        if (!HasPictures(line)) return null;
        var pieces = new List<Piece>();
        float x = 0f;
        int run = 0;
        for (int i = 0; i <= line.Length; i++)
        {
            var picture = i < line.Length ? PictureOf(line[i]) : null;
            if (i < line.Length && picture == null) continue;
            if (i > run)
            {
                var letters = line.Substring(run, i - run);
                pieces.Add(new Piece(letters, null, x, run, letters.Length));
                x += _font!.MeasureString(letters).X;
            }
            if (picture != null)
            {
                pieces.Add(new Piece(null, picture, x, i, 1));
                x += PictureWidth(picture);
            }
            run = i + 1;
        }
        return pieces.ToArray();
    }

    float Width(string line)
    {
        if (line.Length == 0) return 0f;
        if (!HasPictures(line)) return _font!.MeasureString(line).X;
        float x = 0f;
        int run = 0;
        for (int i = 0; i <= line.Length; i++)
        {
            var picture = i < line.Length ? PictureOf(line[i]) : null;
            if (i < line.Length && picture == null) continue;
            if (i > run) x += _font!.MeasureString(line.Substring(run, i - run)).X;
            if (picture != null) x += PictureWidth(picture);
            run = i + 1;
        }
        return x;
    }

    void Add(string line)
    {
        _lines.Add(line);
        _widths.Add(Width(line));
    }

    // Breaks at spaces; a word wider than the line is broken between letters.
    void Wrap(string line, float width)
    {
        if (line.Length == 0 || Width(line) <= width) { Add(line); return; }
        string current = "";
        foreach (var word in line.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (Width(candidate) <= width) { current = candidate; continue; }
            if (current.Length > 0) Add(current);
            current = word;
            while (current.Length > 1 && Width(current) > width)
            {
                int n = current.Length - 1;
                while (n > 1 && Width(current[..n]) > width) n--;
                Add(current[..n]);
                current = current[n..];
            }
        }
        Add(current);
    }

    /// <summary>
    /// Draws the lines placed in a box by an alignment (0 left or top, 1 right or bottom); with
    /// <paramref name="visible"/> at 0 or more only that many letters of the text, each line where the
    /// whole text puts it. Pictures are drawn from <paramref name="textures"/>, faded as the letters are;
    /// without it (an outline's pass) they are left out.
    /// </summary>
    public void Draw(SpriteBatch batch, Vector2 boxTopLeft, Vector2 boxSize, float alignX, float alignY, XnaColor color, int visible = -1,
        TextureCache? textures = null)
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
            if (_pieces[i] is { } pieces)
            {
                DrawPieces(batch, pieces, at, color, shown, textures);
                continue;
            }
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

    void DrawPieces(SpriteBatch batch, Piece[] pieces, Vector2 at, XnaColor color, int shown, TextureCache? textures)
    {
        float scale = Whole(_pictureScale);
        foreach (var piece in pieces)
        {
            if (piece.Start >= shown) break;
            var p = new Vector2(at.X + MathF.Round(piece.X), at.Y);
            if (piece.Picture is { } picture)
            {
                if (textures == null) continue;
                var src = new Rectangle(picture.Rect.X, picture.Rect.Y, picture.Rect.Width, picture.Rect.Height);
                // in the middle of the line, on whole pixels; as see-through as the letters
                float y = MathF.Round(at.Y + (LineHeight - src.Height * scale) / 2f);
                var tint = new XnaColor(color.A, color.A, color.A, color.A);
                batch.Draw(textures.Get(picture.Texture), new Vector2(p.X, y), src, tint, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
                continue;
            }
            int n = Math.Min(piece.Length, shown - piece.Start);
            if (n == piece.Length) _font!.DrawText(batch, piece.Text!, p, color);
            else
            {
                _partial.Clear();
                _partial.Append(piece.Text!, 0, n);
                _font!.DrawText(batch, _partial, p, color);
            }
        }
    }

    /// <summary>
    /// The size a text takes in a font, wrapped at <paramref name="wrapWidth"/> (0: no wrapping), as labels
    /// draw it, pictures among its letters included.
    /// </summary>
    public static Vector2 Measure(string text, SpriteFontBase font, float wrapWidth, InlinePictures? pictures = null, float pictureScale = 1f)
    {
        var block = new TextBlock();
        block.Update(text, font, wrapWidth, pictures, pictureScale);
        return block.Size;
    }
}
