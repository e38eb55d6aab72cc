using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Levels;
using Lanternvale.Scenes;
using Lanternvale.Templates;

namespace Lanternvale;

/// <summary>Registers every authored scene with the runtime, in build order.</summary>
public static class GameContent
{
    public const string FirstScene = StartMenuScene.Name;

    public static void Register(Runtime runtime, ContentLibrary? content = null)
    {
        content ??= ContentLibrary.Default;
        GameLayers.Apply(runtime);
        var data = GameData.Load(content);
        var animations = HeroAnimations.Load(runtime, content);
        var shell = PlayerShell.Create(content, animations, data);

        // Read and place everything now: a missing or broken file stops the start, not a later scene change.
        content.LoadAllSheets();
        LevelFiles.Get(content, ForestScene.MapFile);
        LevelFiles.Get(content, ForestCampScene.MapFile);
        ContentCheck.Place(runtime, shell);

        runtime.Scenes.Register(StartMenuScene.Name, b => StartMenuScene.Build(b, content));
        runtime.Scenes.Register(ForestScene.Name, b => GameScenes.Build(b, (sb, o) => ForestScene.Build(sb, content, o), shell));
        runtime.Scenes.Register(ForestCampScene.Name, b => GameScenes.Build(b, (sb, o) => ForestCampScene.Build(sb, content, o), shell));
    }
}
