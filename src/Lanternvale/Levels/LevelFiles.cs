namespace Lanternvale.Levels;

/// <summary>Level maps under the content folder, parsed once each.</summary>
public static class LevelFiles
{
    static readonly Dictionary<string, LevelMap> Cache = new(StringComparer.Ordinal);

    public static string PathOf(ContentLibrary content, string file) => Path.Combine(content.Root, "levels", file);

    /// <summary>The file a scene's map is looked for in when no level draws it: the name without spaces ("ForestCamp.txt").</summary>
    public static string ExpectedFile(string scene) => scene.Replace(" ", "", StringComparison.Ordinal) + ".txt";

    /// <summary>
    /// Every map of the levels folder, by file name: the scenes they draw are registered from their
    /// headers. Two maps drawing one scene stop start-up naming the second file.
    /// </summary>
    public static List<LevelMap> All(ContentLibrary content)
    {
        // Read once per library: the start's checks and every door and tower ask for the whole set.
        var known = Listed.GetValue(content, _ => new Listing());
        lock (known)
        {
            known.Maps ??= ReadAll(content);
            return new List<LevelMap>(known.Maps);
        }
    }

    sealed class Listing
    {
        public LevelMap[]? Maps;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ContentLibrary, Listing> Listed = new();

    static LevelMap[] ReadAll(ContentLibrary content)
    {
        var folder = Path.Combine(content.Root, "levels");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.txt") : Array.Empty<string>();
        Array.Sort(files, StringComparer.Ordinal);
        var maps = new List<LevelMap>();
        var byScene = new Dictionary<string, LevelMap>(StringComparer.Ordinal);
        foreach (var path in files)
        {
            var map = Get(content, Path.GetFileName(path));
            if (byScene.TryGetValue(map.Scene, out var other))
                throw new Engine.Data.ContentException(map.File, "scene", $"'{map.Scene}' is drawn by {other.File} already; a scene has one map.");
            byScene[map.Scene] = map;
            maps.Add(map);
        }
        return maps.ToArray();
    }

    /// <summary>The parsed map; a missing file or a bad line stops with a content error. What the map names is checked by the placers.</summary>
    public static LevelMap Get(ContentLibrary content, string file)
    {
        var path = PathOf(content, file);
        lock (Cache)
        {
            if (!Cache.TryGetValue(path, out var map))
            {
                map = LevelMap.Load(path);
                Cache[path] = map;
            }
            return map;
        }
    }
}
