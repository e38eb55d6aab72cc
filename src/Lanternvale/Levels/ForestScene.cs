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
