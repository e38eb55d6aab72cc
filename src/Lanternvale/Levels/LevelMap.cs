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
    /// <summary>A door to another scene, used with the interact key; the argument is "arrival scene".</summary>
    Door,
    /// <summary>A walk-through way out to another scene, at the level's edge; the argument is "arrival scene".</summary>
    Exit,
    /// <summary>A named point where players coming from elsewhere arrive; the argument is its name.</summary>
    Arrival,
    /// <summary>A teleport tower with the destinations of the header's "destination" lines.</summary>
    Tower,
}

/// <summary>A header line the scene code reads (camera zones, tower destinations), with its line number.</summary>
public sealed record LevelDirective(string Keyword, string[] Words, string Where);

/// <summary>One legend line: a map character, its kind and, for props, the sprite and sorting.</summary>
public sealed record LegendEntry(char Symbol, TileKind Kind, string? Sprite = null, bool InFront = false, string? Argument = null);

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
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyDictionary<char, LegendEntry> Legend { get; }
    /// <summary>The spawn cell.</summary>
    public (int X, int Y) Spawn { get; }
    /// <summary>The "camera-zone" and "destination" header lines, in file order.</summary>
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

    public static LevelMap Load(string path) => Parse(System.IO.File.ReadAllText(path), Path.GetFileName(path));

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
    /// Lines starting with '#' are comments above the map; below "map" every line is a row.
    /// </summary>
    public static LevelMap Parse(string text, string fileName)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string scene = Path.GetFileNameWithoutExtension(fileName);
        bool safeZone = false;
        string backdrop = "forest";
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
                var entry = ParseLegend(raw, fileName, where);
                if (!legend.TryAdd(entry.Symbol, entry))
                    throw new ContentException(fileName, where, $"'{entry.Symbol}' is in the legend twice.");
                continue;
            }
            if (raw.StartsWith('#')) continue;
            var words = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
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
                    if (words[1] is not ("forest" or "house" or "none"))
                        throw new ContentException(fileName, where, $"backdrop '{words[1]}' is unknown (forest, house or none).");
                    backdrop = words[1];
                    break;
                case "camera-zone" or "destination":
                    directives.Add(new LevelDirective(words[0], words[1..], where));
                    break;
                case "legend" when words.Length == 1:
                    inLegend = true;
                    break;
                case "map" when words.Length == 1:
                    mapStart = i + 1;
                    break;
                default:
                    throw new ContentException(fileName, where, $"'{raw}' is not a header line (scene, safe-zone, backdrop, camera-zone, destination, legend, map).");
            }
        }
        if (mapStart < 0) throw new ContentException(fileName, "", "has no 'map' line.");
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
        return new LevelMap(fileName, scene, safeZone, backdrop, width, height, cells, legend, spawn.Value) { Directives = directives };
    }

    static LegendEntry ParseLegend(string raw, string file, string where)
    {
        char symbol = raw[0];
        var words = raw[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) throw new ContentException(file, where, $"'{symbol}' has no kind.");
        TileKind kind = words[0].ToLower(CultureInfo.InvariantCulture) switch
        {
            "empty" => TileKind.Empty,
            "ground" => TileKind.Ground,
            "stone" => TileKind.Stone,
            "ledge" => TileKind.Ledge,
            "null" => TileKind.Null,
            "plank" => TileKind.Plank,
            "ceiling" => TileKind.Ceiling,
            "bar" => TileKind.Bar,
            "crate-heavy" => TileKind.CrateHeavy,
            "crate-light" => TileKind.CrateLight,
            "spawn" => TileKind.Spawn,
            "decor" => TileKind.Decor,
            "door" => TileKind.Door,
            "exit" => TileKind.Exit,
            "arrival" => TileKind.Arrival,
            "tower" => TileKind.Tower,
            _ => throw new ContentException(file, where,
                $"kind '{words[0]}' is unknown (empty, ground, stone, ledge, null, plank, ceiling, bar, crate-heavy, crate-light, spawn, decor, door, exit, arrival, tower)."),
        };
        if (kind is TileKind.Door or TileKind.Exit)
        {
            if (words.Length < 3)
                throw new ContentException(file, where, $"'{symbol} {words[0]}' needs the arrival point's name and then the scene it leads to.");
            return new LegendEntry(symbol, kind, Argument: string.Join(' ', words[1..]));
        }
        if (kind == TileKind.Arrival)
        {
            if (words.Length != 2) throw new ContentException(file, where, $"'{symbol} arrival' needs one name.");
            return new LegendEntry(symbol, kind, Argument: words[1]);
        }
        if (kind == TileKind.Decor)
        {
            if (words.Length < 2 || words.Length > 3 || (words.Length == 3 && words[2] != "front"))
                throw new ContentException(file, where, $"'{symbol} decor' needs a sprite name and may end with 'front'.");
            return new LegendEntry(symbol, kind, words[1], words.Length == 3);
        }
        if (words.Length != 1) throw new ContentException(file, where, $"kind '{words[0]}' takes nothing after it.");
        return new LegendEntry(symbol, kind);
    }
}
