using Lanternvale.Engine;

namespace Lanternvale.Levels;

/// <summary>A clearing with a tent and a campfire beside the trail; a safe zone.</summary>
public static class ForestCampScene
{
    public const string Name = "Forest Camp";
    public const string MapFile = "ForestCamp.txt";

    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, LevelOptions? options = null) =>
        LevelBuilder.Build(b, content, LevelFiles.Get(content, MapFile), options);
}
