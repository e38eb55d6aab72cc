/*
 * Turns the two JSON tables beside the level maps into records keyed by entry name. Props and
 * Backdrops build a path and hand it to Cached, which reads and parses the file on first use and
 * keeps the table for later calls. Each parser walks an object's properties in file order, gathers
 * values into locals and builds its record once the required fields are known to be there. The
 * small readers at the end check one JSON value each and throw a ContentException, so the dotted
 * field path is passed down with the value.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;

namespace Lanternvale.Levels;

/// <summary>What a prop of the decor sheet does beyond standing there.</summary>
public sealed record PropInfo(string Sprite, string? Animation, Vector2? Glow);

public sealed record UndergrowthInfo(Color Color, float Below);

/// <summary>
/// CoverAbove and Undergrowth are null when the layer leaves them out. Sorting is one of
/// GameLayers.SortingOrder, and Order lies between -10000 and 10000.
/// </summary>
public sealed record BackdropLayerInfo(string Name, string Sprite, string Sorting, int Order, float Follow, float AboveFloor,
    float? CoverAbove, UndergrowthInfo? Undergrowth);

public sealed record BackdropInfo(string Name, string Sheet, IReadOnlyList<BackdropLayerInfo> Layers);

/// <summary>
/// The level data beside the maps: <c>levels/props.json</c> and <c>levels/backdrops.json</c>. A bad
/// file stops start-up with the file and the field.
/// </summary>
public static class LevelData
{
    public const string PropsFile = "props.json";
    public const string BackdropsFile = "backdrops.json";

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Keyed by full path and typed as object because the two tables hold different records. The
    /// cast in Cached relies on a path always being parsed to the same type.
    /// </summary>
    static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The full path finds the file and keys the cache; the bare file name goes into error
    /// messages.
    /// </summary>
    public static IReadOnlyDictionary<string, PropInfo> Props(ContentLibrary content) =>
        Cached(LevelFiles.PathOf(content, PropsFile), text => ParseProps(text, PropsFile));

    public static IReadOnlyDictionary<string, BackdropInfo> Backdrops(ContentLibrary content) =>
        Cached(LevelFiles.PathOf(content, BackdropsFile), text => ParseBackdrops(text, BackdropsFile));

    static T Cached<T>(string path, Func<string, T> parse) where T : class
    {
        // Held through the read and the parse, so threads asking at once wait and then share one
        // table instance.
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var found)) return (T)found;
            // the levels name what these tables hold: a deleted one is a stop, not a world without them
            var parsed = parse(ContentFile.ReadAllText(path, "level data file"));
            // Stored only after a successful parse, so a failed file leaves no entry and the next
            // call reads it again.
            Cache[path] = parsed;
            return parsed;
        }
    }

    // Both files are one object of named entries; read turns one field into its entry.
    static Dictionary<string, T> ParseTable<T>(string text, string file, Func<JsonProperty, T> read)
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        // The document is disposed on return, so read must copy what it needs into strings and
        // numbers and keep no JsonElement.
        using var doc = Open(text, file);
        // A repeated name is parsed each time and the last one wins.
        foreach (var entry in Object(doc.RootElement, file, "")) table[entry.Name] = read(entry);
        return table;
    }

    /// <summary>
    /// The entry's name doubles as the sprite name, and both fields are optional: "lamp": {} gives
    /// a PropInfo with sprite "lamp" and two nulls.
    /// </summary>
    public static Dictionary<string, PropInfo> ParseProps(string text, string file) => ParseTable(text, file, prop =>
    {
        string field = prop.Name;
        string? animation = null;
        Vector2? glow = null;
        foreach (var p in Object(prop.Value, file, field))
        {
            switch (p.Name)
            {
                case "animation": animation = Text(p.Value, file, field + ".animation"); break;
                case "glow": glow = Pair(p.Value, file, field + ".glow"); break;
                default: throw new ContentException(file, field + "." + p.Name, "is not a prop field (animation, glow).");
            }
        }
        return new PropInfo(prop.Name, animation, glow);
    });

    public static Dictionary<string, BackdropInfo> ParseBackdrops(string text, string file) => ParseTable(text, file, entry =>
    {
        string where = entry.Name;
        // A map whose header says "backdrop none" could not be told from one naming such an entry.
        // The comparison is case-sensitive.
        if (entry.Name == "none") throw new ContentException(file, where, "'none' is the header's word for no backdrop.");
        string? sheet = null;
        var layers = new List<BackdropLayerInfo>();
        foreach (var p in Object(entry.Value, file, where))
        {
            switch (p.Name)
            {
                case "sheet": sheet = Text(p.Value, file, where + ".sheet"); break;
                case "layers":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, where + ".layers", "is a list of layers.");
                    int i = 0;
                    // List order follows the file, and the index goes into the field path: a fault
                    // in the second layer of "forest" is reported under forest.layers[1].
                    foreach (var layer in p.Value.EnumerateArray()) layers.Add(ParseLayer(layer, file, $"{where}.layers[{i++}]"));
                    break;
                default: throw new ContentException(file, where + "." + p.Name, "is not a backdrop field (sheet, layers).");
            }
        }
        // Only the sheet is required; an entry without layers gets an empty list.
        if (sheet == null) throw new ContentException(file, where + ".sheet", "is missing.");
        return new BackdropInfo(entry.Name, sheet, layers);
    });

    static BackdropLayerInfo ParseLayer(JsonElement layer, string file, string where)
    {
        string? name = null, sprite = null, sorting = null;
        // Values for a layer that names neither field.
        float follow = 1f;
        int order = 0;
        // Nullable so that a missing aboveFloor, which is an error, differs from a written 0.
        float? aboveFloor = null, coverAbove = null;
        UndergrowthInfo? under = null;
        foreach (var p in Object(layer, file, where))
        {
            string f = where + "." + p.Name;
            switch (p.Name)
            {
                case "name": name = Text(p.Value, file, f); break;
                case "sprite": sprite = Text(p.Value, file, f); break;
                case "sorting":
                    sorting = Text(p.Value, file, f);
                    if (Array.IndexOf(GameLayers.SortingOrder, sorting) < 0)
                        throw new ContentException(file, f, $"'{sorting}' is not a sorting layer ({string.Join(", ", GameLayers.SortingOrder)}).");
                    break;
                case "follow": follow = Number(p.Value, file, f); break;
                case "order":
                    float o = Number(p.Value, file, f);
                    // Accepts 3 and 3.0, rejects 2.5 and 10001. The bound keeps the value where a
                    // float holds whole numbers exactly, so the cast below loses nothing.
                    if (o != MathF.Round(o) || Math.Abs(o) > 10000) throw new ContentException(file, f, "is a whole number.");
                    order = (int)o;
                    break;
                case "aboveFloor": aboveFloor = Number(p.Value, file, f); break;
                case "coverAbove": coverAbove = Number(p.Value, file, f); break;
                case "undergrowth":
                {
                    Color? color = null;
                    float below = 0f;
                    foreach (var u in Object(p.Value, file, f))
                    {
                        if (u.Name == "color") color = Hex(u.Value, file, f + ".color");
                        else if (u.Name == "below") below = Number(u.Value, file, f + ".below");
                        else throw new ContentException(file, f + "." + u.Name, "is not an undergrowth field (color, below).");
                    }
                    // The colour is required while below falls back to 0, so an empty undergrowth
                    // object stops here.
                    under = new UndergrowthInfo(color ?? throw new ContentException(file, f + ".color", "is missing."), below);
                    break;
                }
                default:
                    throw new ContentException(file, f, "is not a layer field (name, sprite, sorting, order, follow, aboveFloor, coverAbove, undergrowth).");
            }
        }
        // Checked after the loop because fields may come in any order; with several missing, the
        // first in this sequence is reported.
        if (name == null) throw new ContentException(file, where + ".name", "is missing.");
        if (sprite == null) throw new ContentException(file, where + ".sprite", "is missing.");
        if (sorting == null) throw new ContentException(file, where + ".sorting", "is missing.");
        if (aboveFloor == null) throw new ContentException(file, where + ".aboveFloor", "is missing.");
        return new BackdropLayerInfo(name, sprite, sorting, order, follow, aboveFloor.Value, coverAbove, under);
    }

    static JsonDocument Open(string text, string file)
    {
        // The field is empty because a syntax error belongs to no entry; the parser's message
        // carries the position.
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e) { throw new ContentException(file, "", "is not valid JSON: " + e.Message); }
    }

    static JsonElement.ObjectEnumerator Object(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new ContentException(file, field, "is an object { … }.");

    /// <summary>
    /// Rejects null, numbers and "", but a text of spaces passes.
    /// </summary>
    static string Text(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : throw new ContentException(file, field, "is a non-empty text.");

    /// <summary>
    /// A quoted "1.5" is rejected. A number too large for a float, such as 1e50, reads as infinity
    /// and fails the finite check.
    /// </summary>
    static float Number(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle()) ? e.GetSingle() : throw new ContentException(file, field, "is a number.");

    static Vector2 Pair(JsonElement e, string file, string field)
    {
        // The length is checked before indexing; a bad element is reported under the pair's own
        // field.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new ContentException(file, field, "is two numbers [x, y].");
        return new Vector2(Number(e[0], file, field), Number(e[1], file, field));
    }

    static Color Hex(JsonElement e, string file, string field)
    {
        var s = Text(e, file, field);
        // Exactly six digits after '#', so "#rgb" fails. "#3c6e28" parses to 0x3c6e28; the shifts
        // and byte casts split it into 60, 110 and 40.
        if (s.Length == 7 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        throw new ContentException(file, field, $"'{s}' is not a colour '#rrggbb'.");
    }
}
