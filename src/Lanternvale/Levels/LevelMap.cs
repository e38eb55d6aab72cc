using System.Globalization;
using Lanternvale.Engine.Data;

namespace Lanternvale.Levels;

/// <summary>What one character of a level map stands for.</summary>
public enum TileKind
{
    Empty,
    /// <summary>Grass and dirt: solid, on "Ground".</summary>
    Ground,
    /// <summary>Stone: solid like ground, and its open left and right faces can be clung to ("Wall").</summary>
    Stone,
    /// <summary>Stone whose open faces carry the ledge marker: the hand-hold at the top of a climbable wall.</summary>
    Ledge,
    /// <summary>Stone whose open faces carry the null marker, under a ledge tile.</summary>
    Null,
    /// <summary>Wooden planks the player walks through; crates and others stop at them ("PassThrough").</summary>
    Plank,
    /// <summary>A low rocky ceiling ("Ceiling"): the player crouches beneath it.</summary>
    Ceiling,
    /// <summary>A log across a passage, filling the upper part of its tile: slide beneath it.</summary>
    Bar,
    /// <summary>An iron-banded crate that only moves sideways while it is held.</summary>
    CrateHeavy,
    /// <summary>A wooden crate that is heavy to shove and light while it is held.</summary>
    CrateLight,
    /// <summary>Where the player starts: the bottom centre of the cell.</summary>
    Spawn,
    /// <summary>A prop from the decor sheet standing on the cell's bottom edge; the cell is empty.</summary>
    Decor,
    /// <summary>Any other marker (a door, a tower, a pickup…): the cell is empty and a placer reads the entry by its kind name.</summary>
    Marker,
}

/// <summary>A header line the placers read (the camera zones), with where it stands in the file.</summary>
public sealed record LevelDirective(string Keyword, string[] Words, string Where);

/// <summary>
/// A legend kind a placer understands: its name in the level file, the tile kind the cells get and
/// what may follow the name on the legend line.
/// </summary>
/// <param name="Check">Given the words after the kind, the problem with them or null when they are fine.</param>
public sealed record LegendKind(string Name, TileKind Tile, Func<IReadOnlyList<string>, string?> Check)
{
    /// <summary>A kind that takes nothing after its name.</summary>
    public static LegendKind Plain(string name, TileKind tile) =>
        new(name, tile, args => args.Count == 0 ? null : $"kind '{name}' takes nothing after it.");
}

/// <summary>One legend line: a map character, its kind (by name and tile kind), the words after the kind and the line it is on.</summary>
public sealed record LegendEntry(char Symbol, string Name, TileKind Kind, IReadOnlyList<string> Args, int Line = 0)
{
    /// <summary>A prop's sprite: the first word after "decor".</summary>
    public string? Sprite => Kind == TileKind.Decor && Args.Count > 0 ? Args[0] : null;
    /// <summary>A prop drawn in front of the player ("decor bush front").</summary>
    public bool InFront => Kind == TileKind.Decor && Args.Count == 2;
}

/// <summary>
/// A parsed level: the grid of tile kinds and the header values. Cell (x, y) counts x from the
/// left and y from the bottom row up, so cell (x, y) covers the world square [x, x+1] × [y, y+1].
/// </summary>
public sealed class LevelMap
{
    readonly LegendEntry?[] _cells;

    LevelMap(string file, string scene, bool safeZone, string backdrop, int width, int height, LegendEntry?[] cells,
        IReadOnlyDictionary<char, LegendEntry> legend, (int X, int Y) spawn)
    {
        File = file;
        Scene = scene;
        SafeZone = safeZone;
        Backdrop = backdrop;
        Width = width;
        Height = height;
        _cells = cells;
        Legend = legend;
        Spawn = spawn;
    }

    public string File { get; }
    /// <summary>The scene this map is drawn for.</summary>
    public string Scene { get; }
    /// <summary>Whether the scene is a safe zone (slower walk, no weapon wear).</summary>
    public bool SafeZone { get; }
    /// <summary>The backdrop drawn behind the tiles ("forest" or "none").</summary>
    public string Backdrop { get; }
    /// <summary>Who stands on the spawn: "player" (the player shell) or another character the scenes know ("practice").</summary>
    public string Character { get; private init; } = DefaultCharacter;
    public const string DefaultCharacter = "player";
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyDictionary<char, LegendEntry> Legend { get; }
    /// <summary>The spawn cell.</summary>
    public (int X, int Y) Spawn { get; }
    /// <summary>The header lines the placers read ("camera-zone"), in file order.</summary>
    public IReadOnlyList<LevelDirective> Directives { get; private init; } = Array.Empty<LevelDirective>();

    /// <summary>The kind of a cell; outside the map everything is empty.</summary>
    public TileKind KindAt(int x, int y) => EntryAt(x, y)?.Kind ?? TileKind.Empty;

    public LegendEntry? EntryAt(int x, int y) =>
        x < 0 || y < 0 || x >= Width || y >= Height ? null : _cells[y * Width + x];

    /// <summary>Tiles that stop bodies and hold the player up: ground, stone and the marked stone.</summary>
    public static bool IsSolid(TileKind kind) => kind is TileKind.Ground or TileKind.Stone or TileKind.Ledge or TileKind.Null;

    public static bool IsStone(TileKind kind) => kind is TileKind.Stone or TileKind.Ledge or TileKind.Null;

    public bool IsSolidAt(int x, int y) => IsSolid(KindAt(x, y));

    public int Count(TileKind kind)
    {
        int n = 0;
        foreach (var c in _cells)
            if ((c?.Kind ?? TileKind.Empty) == kind) n++;
        return n;
    }

    /// <summary>Every cell whose legend kind has this name, bottom row first, left to right.</summary>
    public List<(int X, int Y, LegendEntry Entry)> CellsOf(string kindName)
    {
        var cells = new List<(int, int, LegendEntry)>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (_cells[y * Width + x] is { } e && e.Name == kindName) cells.Add((x, y, e));
        return cells;
    }

    /// <summary>Reads a level file; a missing or unreadable file is a content error naming it.</summary>
    public static LevelMap Load(string path) => Parse(ContentFile.ReadAllText(path, "level file"), Path.GetFileName(path));

    /// <summary>
    /// Reads a level text:
    /// <code>
    /// scene Forest
    /// safe-zone no
    /// backdrop forest
    /// legend
    /// . empty
    /// # ground
    /// @ spawn
    /// b decor bush
    /// map
    /// ....
    /// .@..
    /// ####
    /// </code>
    /// Lines starting with '#' are comments above the map; below "map" every line is a row. The header
    /// names its scene exactly once; the legend's kinds and the header lines beyond <see cref="HeaderWords"/>
    /// are those of the level placers.
    /// </summary>
    public static LevelMap Parse(string text, string fileName) => Parse(text, fileName, LevelBuilder.LegendKinds, LevelBuilder.HeaderWords);

    /// <summary>The header lines every level may have.</summary>
    public static readonly IReadOnlyList<string> HeaderWords = ["scene", "safe-zone", "backdrop", "character", "legend", "map"];

    public static LevelMap Parse(string text, string fileName, IReadOnlyDictionary<string, LegendKind> kinds, IReadOnlyList<string> placerWords)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string? scene = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool safeZone = false;
        string backdrop = "forest";
        string character = DefaultCharacter;
        var legend = new Dictionary<char, LegendEntry>();
        var directives = new List<LevelDirective>();
        bool inLegend = false;
        int mapStart = -1;

        for (int i = 0; i < lines.Length && mapStart < 0; i++)
        {
            var raw = lines[i].TrimEnd();
            string where = "line " + (i + 1);
            if (raw.Length == 0) continue;
            if (inLegend)
            {
                // a legend line is "<char> <kind> [sprite] [front]"; its character may be '#'
                if (raw == "map") { mapStart = i + 1; break; }
                if (raw.Length < 3 || raw[1] != ' ')
                    throw new ContentException(fileName, where, $"a legend line is one character, a space and a kind, not '{raw}'.");
                var entry = ParseLegend(raw, fileName, where, kinds) with { Line = i + 1 };
                if (!legend.TryAdd(entry.Symbol, entry))
                    throw new ContentException(fileName, where, $"'{entry.Symbol}' is in the legend twice.");
                continue;
            }
            if (raw.StartsWith('#')) continue;
            var words = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] is "scene" or "safe-zone" or "backdrop" or "character" && !seen.Add(words[0]))
                throw new ContentException(fileName, where, $"'{words[0]}' is given twice; the header names it once.");
            switch (words[0])
            {
                case "scene" when words.Length >= 2:
                    scene = raw["scene".Length..].Trim();
                    break;
                case "safe-zone" when words.Length == 2:
                    safeZone = words[1] switch
                    {
                        "yes" => true,
                        "no" => false,
                        _ => throw new ContentException(fileName, where, $"safe-zone is 'yes' or 'no', not '{words[1]}'."),
                    };
                    break;
                case "backdrop" when words.Length == 2:
                    backdrop = words[1];   // a name of the backdrop table, or "none"; checked where the table is read
                    break;
                case "character" when words.Length == 2:
                    character = words[1];   // checked where the scenes are registered
                    break;
                case "legend" when words.Length == 1:
                    inLegend = true;
                    break;
                case "map" when words.Length == 1:
                    mapStart = i + 1;
                    break;
                case var word when Contains(placerWords, word):
                    directives.Add(new LevelDirective(word, words[1..], where));
                    break;
                default:
                    throw new ContentException(fileName, where, $"'{raw}' is not a header line ({Listed(placerWords)}).");
            }
        }
        if (mapStart < 0) throw new ContentException(fileName, "", "has no 'map' line.");
        if (string.IsNullOrEmpty(scene)) throw new ContentException(fileName, "scene", "the header names no scene (a line 'scene <name>').");
        if (legend.Count == 0) throw new ContentException(fileName, "legend", "is missing or empty.");

        // rows: from the map line to the end, trailing blank lines ignored
        int end = lines.Length;
        while (end > mapStart && lines[end - 1].TrimEnd('\r').Length == 0) end--;
        int height = end - mapStart;
        if (height == 0) throw new ContentException(fileName, "line " + (mapStart + 1), "the map has no rows.");
        int width = lines[mapStart].Length;
        if (width == 0) throw new ContentException(fileName, "line " + (mapStart + 1), "the first row of the map is empty.");

        var cells = new LegendEntry?[width * height];
        (int X, int Y)? spawn = null;
        for (int r = 0; r < height; r++)
        {
            var row = lines[mapStart + r];
            int lineNo = mapStart + r + 1;
            if (row.Length != width)
            {
                int col = Math.Min(row.Length, width) + 1;
                throw new ContentException(fileName, $"line {lineNo} column {col}",
                    $"the row is {row.Length} tiles wide; the map's first row is {width}.");
            }
            int y = height - 1 - r;
            for (int x = 0; x < width; x++)
            {
                char ch = row[x];
                if (!legend.TryGetValue(ch, out var entry))
                    throw new ContentException(fileName, $"line {lineNo} column {x + 1}", $"'{ch}' is not in the legend.");
                cells[y * width + x] = entry.Kind == TileKind.Empty ? null : entry;
                if (entry.Kind == TileKind.Spawn)
                {
                    if (spawn != null)
                        throw new ContentException(fileName, $"line {lineNo} column {x + 1}", "a second player spawn; a level has one.");
                    spawn = (x, y);
                }
            }
        }
        if (spawn == null) throw new ContentException(fileName, "map", "has no player spawn (a legend character of kind 'spawn').");
        return new LevelMap(fileName, scene, safeZone, backdrop, width, height, cells, legend, spawn.Value)
        {
            Character = character,
            Directives = directives,
        };
    }

    static bool Contains(IReadOnlyList<string> words, string word)
    {
        foreach (var w in words)
            if (w == word) return true;
        return false;
    }

    // the header words in the order an author writes them: the placers' lines before the legend
    static string Listed(IReadOnlyList<string> placerWords)
    {
        var all = new List<string>(HeaderWords);
        all.InsertRange(all.IndexOf("legend"), placerWords);
        return string.Join(", ", all);
    }

    static LegendEntry ParseLegend(string raw, string file, string where, IReadOnlyDictionary<string, LegendKind> kinds)
    {
        char symbol = raw[0];
        var words = raw[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) throw new ContentException(file, where, $"'{symbol}' has no kind.");
        var name = words[0].ToLower(CultureInfo.InvariantCulture);
        if (!kinds.TryGetValue(name, out var kind))
        {
            var known = new List<string>(kinds.Keys);
            known.Sort(StringComparer.Ordinal);
            throw new ContentException(file, where, $"kind '{words[0]}' is unknown ({string.Join(", ", known)}).");
        }
        var args = words[1..];
        if (kind.Check(args) is { } problem) throw new ContentException(file, where, $"'{symbol} {name}': {problem}");
        return new LegendEntry(symbol, name, kind.Tile, args);
    }
}
