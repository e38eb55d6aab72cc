using Lanternvale.Engine;
using Lanternvale.Levels;
using Lanternvale.Scenes;

namespace Lanternvale;

/// <summary>Registers every authored scene with the runtime, in build order.</summary>
public static class GameContent
{
    public const string FirstScene = StartMenuScene.Name;

    public static void Register(Runtime runtime, ContentLibrary? content = null)
    {
        content ??= ContentLibrary.Default;
        GameLayers.Apply(runtime);
        runtime.Scenes.Register(StartMenuScene.Name, b => StartMenuScene.Build(b, content));
        runtime.Scenes.Register(ForestScene.Name, b => ForestScene.Build(b, content));
        runtime.Scenes.Register(ForestCampScene.Name, b => ForestCampScene.Build(b, content));
    }
}
