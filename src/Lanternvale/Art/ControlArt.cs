using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Art;

/// <summary>
/// Puts the pictures of controls together from the parts of the buttons sheet, by the names
/// <c>Game.Input.ControlPictures</c> asks for: a pad's face buttons in its family's colours with their
/// letters or symbols ("xbox_south", "ps_east", "nin_west", the neutral "pad_north"), its shoulders and
/// triggers ("ps_lb", "xbox_rt"), sticks, d-pad and middle buttons, key caps as wide as the key's name
/// ("key_SPACE", "key_X", "key_↑") and the mouse's buttons. Each is made once, when first asked for,
/// into an atlas of the content library; a name no part can make is none (the control is named in words).
/// </summary>
public sealed class ControlArt
{
    const int AtlasSize = 128;
    const int GlyphWidth = 3, GlyphHeight = 5;

    static readonly ConditionalWeakTable<ContentLibrary, ControlArt> PerLibrary = new();

    static readonly Color Paint = Color.FromBytes(0xff, 0xff, 0xff);
    static readonly Color Shine = Color.FromBytes(0xd0, 0x7a, 0xb0);
    static readonly Color Ink = Color.FromBytes(0x1b, 0x14, 0x24);
    static readonly Color Light = Color.FromBytes(0xf4, 0xef, 0xe6);
    static readonly Color Lilac = Color.FromBytes(0xa8, 0xa3, 0xc8);
    static readonly Color Slate = Color.FromBytes(0x6c, 0x68, 0x94);
    static readonly Color Night = Color.FromBytes(0x2a, 0x22, 0x38);

    // the faces of each family: south, east, west, north
    static readonly Dictionary<string, (Color Face, string Letter, Color LetterColor)> Faces = new(StringComparer.Ordinal)
    {
        ["xbox_south"] = (Color.FromBytes(0x5a, 0x9a, 0x4e), "A", Light),
        ["xbox_east"] = (Color.FromBytes(0xe0, 0x48, 0x4f), "B", Light),
        ["xbox_west"] = (Color.FromBytes(0x3f, 0x6c, 0xb8), "X", Light),
        ["xbox_north"] = (Color.FromBytes(0xff, 0xd3, 0x6e), "Y", Ink),
        ["nin_south"] = (Night, "B", Light),
        ["nin_east"] = (Night, "A", Light),
        ["nin_west"] = (Night, "Y", Light),
        ["nin_north"] = (Night, "X", Light),
    };

    static readonly Dictionary<string, string> Symbols = new(StringComparer.Ordinal)
    {
        ["ps_south"] = "sym_cross", ["ps_east"] = "sym_circle", ["ps_west"] = "sym_square", ["ps_north"] = "sym_triangle",
    };

    // shoulders and triggers: the part and the words on it, by family
    static readonly Dictionary<string, (string Part, string Words)> Bumpers = new(StringComparer.Ordinal)
    {
        ["xbox_lb"] = ("shoulder", "LB"), ["xbox_rb"] = ("shoulder", "RB"), ["xbox_lt"] = ("trigger", "LT"), ["xbox_rt"] = ("trigger", "RT"),
        ["ps_lb"] = ("shoulder", "L1"), ["ps_rb"] = ("shoulder", "R1"), ["ps_lt"] = ("trigger", "L2"), ["ps_rt"] = ("trigger", "R2"),
        ["nin_lb"] = ("shoulder", "L"), ["nin_rb"] = ("shoulder", "R"), ["nin_lt"] = ("trigger", "ZL"), ["nin_rt"] = ("trigger", "ZR"),
        ["pad_lb"] = ("shoulder", "L1"), ["pad_rb"] = ("shoulder", "R1"), ["pad_lt"] = ("trigger", "L2"), ["pad_rt"] = ("trigger", "R2"),
    };

    static readonly Dictionary<string, (string Part, string Words)> Sticks = new(StringComparer.Ordinal)
    {
        ["stick_l"] = ("stick", "L"), ["stick_r"] = ("stick", "R"), ["stick_l3"] = ("stick", "L3"), ["stick_r3"] = ("stick", "R3"),
    };

    // whole parts that are pictures as they stand, the paint of those that take it
    static readonly Dictionary<string, Color> Whole = new(StringComparer.Ordinal)
    {
        ["pad_south"] = default, ["pad_east"] = default, ["pad_west"] = default, ["pad_north"] = default,
        // a direction's arm lit gold on a darker cross, so it reads at the size of a letter
        ["dpad"] = Lilac, ["dpad_up"] = Slate, ["dpad_down"] = Slate, ["dpad_left"] = Slate, ["dpad_right"] = Slate,
        ["start"] = Lilac, ["select"] = Lilac, ["mouse_left"] = default, ["mouse_right"] = default, ["mouse_middle"] = default,
    };

    static readonly Dictionary<char, string> GlyphNames = new()
    {
        ['↑'] = "up", ['↓'] = "down", ['←'] = "left", ['→'] = "right", ['-'] = "minus", ['+'] = "plus", ['.'] = "dot",
        [','] = "comma", ['/'] = "slash", ['\''] = "quote", ['['] = "lbracket", [']'] = "rbracket", ['='] = "equals",
        [';'] = "semicolon", ['\\'] = "backslash", ['`'] = "backquote",
    };

    readonly PixelArt.Sheet _parts;
    readonly Dictionary<string, Sprite?> _made = new(StringComparer.Ordinal);
    readonly object _gate = new();
    Texture? _atlas;
    int _x, _y, _rowHeight;

    ControlArt(ContentLibrary content) => _parts = content.Sheet(ButtonPictures.Sheet);

    /// <summary>The pictures of a content library, shared by every runtime that draws from it.</summary>
    public static ControlArt For(ContentLibrary content) => PerLibrary.GetValue(content, c => new ControlArt(c));

    /// <summary>The picture of a name, made when first asked for; null when no part makes it.</summary>
    public Sprite? Make(string name)
    {
        lock (_gate)
        {
            if (_made.TryGetValue(name, out var made)) return made;
            var pixels = Draw(name);
            made = pixels == null ? null : Place(name, pixels);
            _made[name] = made;
            return made;
        }
    }

    /// <summary>A picture as rows of colours, or null.</summary>
    Color[,]? Draw(string name)
    {
        if (Faces.TryGetValue(name, out var face))
            return Stamp(Painted("face", face.Face), Words(face.Letter, face.LetterColor), dy: 0);
        if (Symbols.TryGetValue(name, out var symbol))
            return Stamp(Painted("face", Night), Part(symbol), dy: 0);
        if (Bumpers.TryGetValue(name, out var bumper))
            return Stamp(Painted(bumper.Part, Slate), Words(bumper.Words, Light), dy: bumper.Part == "shoulder" ? 1 : 0);
        if (Sticks.TryGetValue(name, out var stick))
            return Beside(Painted(stick.Part, Lilac), Words(stick.Words, Light));
        if (Whole.TryGetValue(name, out var paint))
        {
            var part = name.StartsWith("pad_", StringComparison.Ordinal) ? "diamond_" + name[4..] : name;
            return _parts.Contains(part) ? Painted(part, paint) : null;
        }
        if (name.StartsWith("key_", StringComparison.Ordinal) && name.Length > 4) return Cap(name[4..]);
        return null;
    }

    Color[,] Part(string frame)
    {
        var sprite = _parts[frame];
        var rect = sprite.Rect;
        var px = new Color[rect.Width, rect.Height];
        for (int y = 0; y < rect.Height; y++)
            for (int x = 0; x < rect.Width; x++)
                px[x, y] = sprite.Texture.GetPixel(rect.X + x, rect.Y + y);
        return px;
    }

    // the white of a part takes the paint, its shine the cream of the letters (dark faces keep their paint)
    Color[,] Painted(string frame, Color paint)
    {
        var px = Part(frame);
        if (paint.A <= 0f) return px;
        var shine = paint.R + paint.G + paint.B > 1.2f ? Light : paint;
        for (int y = 0; y < px.GetLength(1); y++)
            for (int x = 0; x < px.GetLength(0); x++)
            {
                if (Same(px[x, y], Paint)) px[x, y] = paint;
                else if (Same(px[x, y], Shine)) px[x, y] = shine;
            }
        return px;
    }

    /// <summary>Words in the sheet's 3 × 5 letters, one pixel apart, in one colour; null when a letter has no glyph.</summary>
    Color[,]? Words(string words, Color color)
    {
        var glyphs = new List<Color[,]>();
        foreach (char c in words)
        {
            var frame = "g_" + (GlyphNames.TryGetValue(c, out var n) ? n : c.ToString());
            if (!_parts.Contains(frame)) return null;
            glyphs.Add(Part(frame));
        }
        if (glyphs.Count == 0) return null;
        int width = glyphs.Count * (GlyphWidth + 1) - 1;
        var px = new Color[width, GlyphHeight];
        for (int g = 0; g < glyphs.Count; g++)
            for (int y = 0; y < GlyphHeight; y++)
                for (int x = 0; x < GlyphWidth; x++)
                    if (glyphs[g][x, y].A > 0f) px[g * (GlyphWidth + 1) + x, y] = color;
        return px;
    }

    // the top layer centred on the base (dy lower), its see-through pixels leaving the base
    static Color[,]? Stamp(Color[,] baseLayer, Color[,]? top, int dy)
    {
        if (top == null) return null;
        int w = baseLayer.GetLength(0), h = baseLayer.GetLength(1);
        int ox = (w - top.GetLength(0)) / 2, oy = (h - top.GetLength(1)) / 2 + dy;
        var px = (Color[,])baseLayer.Clone();
        for (int y = 0; y < top.GetLength(1); y++)
            for (int x = 0; x < top.GetLength(0); x++)
                if (top[x, y].A > 0f && ox + x >= 0 && ox + x < w && oy + y >= 0 && oy + y < h) px[ox + x, oy + y] = top[x, y];
        return px;
    }

    // the words to the right of the picture, in the middle of its height, on a dark rim so they read anywhere
    static Color[,]? Beside(Color[,] picture, Color[,]? words)
    {
        if (words == null) return null;
        int pw = picture.GetLength(0), ph = picture.GetLength(1), ww = words.GetLength(0), wh = words.GetLength(1);
        var px = new Color[pw + 2 + ww, ph];
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
                px[x, y] = picture[x, y];
        int oy = (ph - wh) / 2;
        for (int y = 0; y < wh; y++)
            for (int x = 0; x < ww; x++)
            {
                if (words[x, y].A <= 0f) continue;
                for (int ry = -1; ry <= 1; ry++)
                    for (int rx = -1; rx <= 1; rx++)
                    {
                        int tx = pw + 1 + x + rx, ty = oy + y + ry;
                        if (tx >= pw && tx < px.GetLength(0) && ty >= 0 && ty < ph && px[tx, ty].A <= 0f) px[tx, ty] = Ink;
                    }
            }
        for (int y = 0; y < wh; y++)
            for (int x = 0; x < ww; x++)
                if (words[x, y].A > 0f) px[pw + 1 + x, oy + y] = words[x, y];
        return px;
    }

    /// <summary>A key cap as wide as the key's name, the name written on it in ink.</summary>
    Color[,]? Cap(string label)
    {
        var words = Words(label, Ink);
        if (words == null) return null;
        var left = Part("cap_left");
        var middle = Part("cap_middle");
        var right = Part("cap_right");
        int inner = Math.Max(words.GetLength(0) + 2 - 2, 3);
        int w = left.GetLength(0) + inner + right.GetLength(0), h = left.GetLength(1);
        var cap = new Color[w, h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < left.GetLength(0); x++) cap[x, y] = left[x, y];
            for (int x = 0; x < inner; x++) cap[left.GetLength(0) + x, y] = middle[0, y];
            for (int x = 0; x < right.GetLength(0); x++) cap[w - right.GetLength(0) + x, y] = right[x, y];
        }
        // the face of the cap is rows 2 to 7: the letters sit on it, a pixel above its middle
        return Stamp(cap, words, dy: 0);
    }

    Sprite Place(string name, Color[,] pixels)
    {
        int w = pixels.GetLength(0), h = pixels.GetLength(1);
        if (_atlas != null && _x + w > AtlasSize)
        {
            _x = 0;
            _y += _rowHeight + 1;
            _rowHeight = 0;
        }
        if (_atlas == null || _y + h > AtlasSize)
        {
            _atlas = new Texture("control pictures", AtlasSize, AtlasSize);
            _x = _y = _rowHeight = 0;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (pixels[x, y].A > 0f) _atlas.SetPixel(_x + x, _y + y, pixels[x, y]);
        _atlas.MarkChanged();
        var sprite = new Sprite(name, _atlas, new RectInt(_x, _y, w, h), new Vector2(0.5f, 0.5f), 16f);
        _x += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        return sprite;
    }

    static bool Same(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && a.A > 0.99f;
}
