using Lanternvale.Engine;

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
