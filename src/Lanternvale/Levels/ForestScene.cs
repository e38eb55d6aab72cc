using Lanternvale.Engine;
using Lanternvale.Engine.Data;

namespace Lanternvale.Levels;

/// <summary>The first trail through the forest: every move of the player is needed somewhere along it.</summary>
public static class ForestScene
{
    public const string Name = "Forest";
    public const string MapFile = "Forest.txt";

    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, LevelOptions? options = null) =>
        LevelBuilder.Build(b, content, LevelFiles.Get(content, MapFile), options);
}

/// <summary>A clearing with a tent and a campfire beside the trail; a safe zone.</summary>
public static class ForestCampScene
{
    public const string Name = "Forest Camp";
    public const string MapFile = "ForestCamp.txt";

    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, LevelOptions? options = null) =>
        LevelBuilder.Build(b, content, LevelFiles.Get(content, MapFile), options);
}

/// <summary>Level maps under the content folder, parsed once each.</summary>
public static class LevelFiles
{
    static readonly Dictionary<string, LevelMap> Cache = new(StringComparer.Ordinal);

    public static string PathOf(ContentLibrary content, string file) => Path.Combine(content.Root, "levels", file);

    /// <summary>The parsed map; a missing file, a bad line or a prop sprite the decor sheet lacks stops with a content error.</summary>
    public static LevelMap Get(ContentLibrary content, string file)
    {
        var path = PathOf(content, file);
        lock (Cache)
        {
            if (!Cache.TryGetValue(path, out var map))
            {
                map = LevelMap.Load(path);
                CheckProps(content, map);
                Cache[path] = map;
            }
            return map;
        }
    }

    // A legend naming a sprite the decor sheet lacks would only fail while the scene is being built.
    static void CheckProps(ContentLibrary content, LevelMap map)
    {
        foreach (var entry in map.Legend.Values)
        {
            if (entry is not { Kind: TileKind.Decor, Sprite: { } sprite }) continue;
            var sheet = content.Sheet(LevelBuilder.PropSheet);
            if (!sheet.Contains(sprite))
                throw new ContentException(map.File, "line " + entry.Line, $"no sprite '{sprite}' in the prop sheet {sheet.File}.");
        }
    }
}
