/*
 * Turns the text of a sprite sheet into one texture and a sprite for each frame. Load reads the
 * file and hands its text to Parse, which works in two stages: it first sorts the lines into a
 * Palette and a list of Frame rows, then measures the frames, lays them out left to right and
 * colours them through the palette. Colours are looked up only after the last line is read, so a
 * palette section may follow the frames that use it. Faults in the text are raised as
 * ContentException with the file and place; Frame and Palette serve only during parsing, and a
 * Sheet is the result.
 */
using System.Globalization;
using System.Numerics;
using Lanternvale.Engine.Data;

namespace Lanternvale.Engine.Rendering;

/// <summary>
/// Sprites drawn as text: a palette of one-character keys, then frames of equal-width rows.
/// <code>
/// ppu 16
/// pivot 0.5 0
/// palette
/// . transparent
/// k #1b1b2f
/// frame idle_0
/// ..kk..
/// .kkkk.
/// </code>
/// All frames of a file go into one texture, side by side, so a sheet draws in one batch.
/// </summary>
public static class PixelArt
{
    public sealed class Sheet
    {
        public Sheet(Texture texture, IReadOnlyList<Sprite> sprites, string? file = null)
        {
            Texture = texture;
            Sprites = sprites;
            File = file ?? texture.Name;
        }

        public Texture Texture { get; }
        public IReadOnlyList<Sprite> Sprites { get; }
        /// <summary>The file the sheet was read from, for messages.</summary>
        public string File { get; }

        /// <summary>
        /// Scans by exact, case-sensitive name, so a caller can test for an optional frame without
        /// the exception the indexer throws.
        /// </summary>
        public bool Contains(string name)
        {
            foreach (var s in Sprites)
                if (s.Name == name) return true;
            return false;
        }

        /// <summary>The frame of that name; a name the file lacks is a content error naming the file.</summary>
        public Sprite this[string name]
        {
            get
            {
                foreach (var s in Sprites)
                    if (s.Name == name) return s;
                throw new ContentException(File, "frame " + name, "no such frame in the sheet.");
            }
        }
    }

    /// <summary>Reads a sheet file; a missing or unreadable file is a content error naming it.</summary>
    public static Sheet Load(string path) => Parse(ContentFile.ReadAllText(path, "sprite sheet file"), Path.GetFileName(path));

    /// <summary>
    /// Needs no file on disk: the file name serves for error messages and, without its extension,
    /// as the texture's name.
    /// </summary>
    public static Sheet Parse(string text, string fileName)
    {
        // One value for the whole sheet: sprites are built after the last line, so the last ppu
        // line also governs frames above it. A pivot line differs, as each frame takes the pivot
        // in force where it starts.
        float ppu = 16;
        var pivot = new Vector2(0.5f, 0.5f);
        var palette = new Palette();
        var frames = new List<Frame>();
        bool inPalette = false;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Only the end is trimmed, because leading characters of a row count as pixels.
            var raw = lines[i].TrimEnd();
            int lineNo = i + 1;
            string where = "line " + lineNo;
            // Blank lines do not end a frame, and a pixel row cannot begin with '#', since it is
            // skipped here as a comment.
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            var words = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A keyword counts only with the right number of words; otherwise the line falls
            // through to be a palette entry or pixel row. Inside a frame, a lone "ppu" is thus a
            // row three pixels wide.
            switch (words[0])
            {
                case "ppu" when words.Length == 2:
                    if (!float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out ppu) || ppu <= 0)
                        throw new ContentException(fileName, where, $"ppu '{words[1]}' is not a positive number.");
                    continue;
                case "pivot" when words.Length == 3:
                    pivot = new Vector2(ParseFloat(words[1], fileName, where), ParseFloat(words[2], fileName, where));
                    continue;
                case "palette" when words.Length == 1:
                    inPalette = true;
                    continue;
                case "frame" when words.Length >= 2:
                    inPalette = false;
                    // The five-word form, such as "frame idle_0 pivot 0.5 0", overrides the pivot
                    // for this frame alone.
                    var framePivot = words.Length == 5 && words[2] == "pivot"
                        ? new Vector2(ParseFloat(words[3], fileName, where), ParseFloat(words[4], fileName, where))
                        : pivot;
                    // Names must be unique because the sheet's indexer returns the first match,
                    // which would leave a second frame out of reach.
                    foreach (var earlier in frames)
                        if (earlier.Name == words[1])
                            throw new ContentException(fileName, where, $"a second frame named '{words[1]}' (the first is on line {earlier.Line}).");
                    frames.Add(new Frame(words[1], framePivot, lineNo));
                    continue;
            }
            if (inPalette)
            {
                if (words.Length != 2 || words[0].Length != 1)
                    throw new ContentException(fileName, where, "a palette entry is one character and a colour (#RRGGBB, #RRGGBBAA or transparent).");
                uint packed;
                if (words[1] == "transparent") packed = 0;
                else if (Color.TryParseHex(words[1], out var c)) packed = Texture.Pack(c);
                else throw new ContentException(fileName, where, $"colour '{words[1]}' is not #RRGGBB, #RRGGBBAA or transparent.");
                palette.Set(words[0][0], packed);
                continue;
            }
            if (frames.Count == 0) throw new ContentException(fileName, where, $"'{raw}' comes before any frame.");
            frames[^1].Rows.Add(raw);
        }
        if (frames.Count == 0) throw new ContentException(fileName, "", "no frames.");

        int width = 0, height = 0;
        // Checks shapes before the texture is made, and guarantees it a positive size. Two frames
        // 6 wide give a width of 7 + 7 = 14; the height is that of the tallest frame.
        foreach (var f in frames)
        {
            if (f.Rows.Count == 0) throw new ContentException(fileName, "frame " + f.Name, "has no rows.");
            foreach (var row in f.Rows)
                if (row.Length != f.Rows[0].Length)
                    throw new ContentException(fileName, "frame " + f.Name, "rows differ in length.");
            width += f.Rows[0].Length + 1;   // a gap column keeps neighbours from bleeding
            height = Math.Max(height, f.Rows.Count);
        }

        var name = Path.GetFileNameWithoutExtension(fileName);
        var texture = new Texture(name, width, height);
        var sprites = new List<Sprite>();
        int x0 = 0;
        foreach (var f in frames)
        {
            int w = f.Rows[0].Length;
            for (int y = 0; y < f.Rows.Count; y++)
            {
                var row = f.Rows[y];
                for (int x = 0; x < w; x++)
                {
                    if (!palette.TryGet(row[x], out var px))
                        throw new ContentException(fileName, $"frame {f.Name} row {y + 1}", $"'{row[x]}' is not in the palette.");
                    // Text rows and texture rows both run from the top. With a width of 14 and the
                    // second frame at x0 = 7, its pixel x = 2, y = 1 lands at 14 + 7 + 2 = 23. Gap
                    // columns and the space under shorter frames are never written and stay 0,
                    // which is transparent.
                    texture.Pixels[y * width + x0 + x] = px;
                }
            }
            // The rectangle leaves out the gap column and uses the frame's own height.
            sprites.Add(new Sprite(f.Name, texture, new RectInt(x0, 0, w, f.Rows.Count), f.Pivot, ppu));
            x0 += w + 1;
        }
        return new Sheet(texture, sprites, fileName);
    }

    sealed class Frame(string name, Vector2 pivot, int line)
    {
        public string Name { get; } = name;
        public List<string> Rows { get; } = new();
        public Vector2 Pivot { get; } = pivot;
        public int Line { get; } = line;
    }

    // Looked up once per pixel: a table for the usual ASCII keys rather than a hash lookup per pixel,
    // which is most of a sheet's reading time at start-up.
    sealed class Palette
    {
        readonly uint[] _ascii = new uint[128];
        /// <summary>
        /// Tells an undefined key from a transparent one, as both have colour 0 in the table.
        /// </summary>
        readonly bool[] _known = new bool[128];
        /// <summary>
        /// Runs parallel to the colours: a key and its colour share an index, so both arrays must
        /// grow together.
        /// </summary>
        char[] _otherKeys = Array.Empty<char>();
        uint[] _otherColours = Array.Empty<uint>();

        /// <summary>
        /// Setting a key again replaces its colour, for frames already read as well.
        /// </summary>
        public void Set(char key, uint colour)
        {
            if (key < 128)
            {
                _ascii[key] = colour;
                _known[key] = true;
                return;
            }
            int i = Array.IndexOf(_otherKeys, key);
            if (i < 0)
            {
                i = _otherKeys.Length;
                Array.Resize(ref _otherKeys, i + 1);
                Array.Resize(ref _otherColours, i + 1);
                _otherKeys[i] = key;
            }
            _otherColours[i] = colour;
        }

        /// <summary>
        /// The result must be checked, since a missing key also yields colour 0.
        /// </summary>
        public bool TryGet(char key, out uint colour)
        {
            if (key < 128)
            {
                colour = _ascii[key];
                return _known[key];
            }
            int i = Array.IndexOf(_otherKeys, key);
            colour = i < 0 ? 0 : _otherColours[i];
            return i >= 0;
        }
    }

    /// <summary>
    /// The invariant culture makes a sheet read alike on every machine: "0.5" is accepted and "0,5"
    /// refused whatever the locale.
    /// </summary>
    static float ParseFloat(string s, string file, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ContentException(file, where, $"'{s}' is not a number.");
}
