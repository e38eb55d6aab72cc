/*
 * Prepares a run: Register loads the data assets and animations, makes the player shell and the
 * screen cover from them, and registers the scenes last. Each scene gets its own build delegate;
 * all share one scene change, and the levels also share one shell. A missing cover controller
 * throws before any scene is registered.
 */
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
        var cover = runtime.Animation.Library.FindController(SceneChange.ControllerName)
            ?? throw new Engine.Data.ContentException(Path.Combine(HeroAnimations.Folder(content), SceneChange.ControllerName + ".json"), "",
                "missing: the screen cover of every scene change needs this file");
        var sceneChange = SceneChange.Create(cover);

        runtime.Scenes.Register(StartMenuScene.Name, b => StartMenuScene.Build(b, content, sceneChange));
        WorldLevels.Check(content);
        // Scene and file are new variables on each pass, so each delegate keeps its own level
        // file.
        foreach (var (scene, file) in WorldLevels.All)
            runtime.Scenes.Register(scene, b => GameScenes.Build(b, content, file, shell, sceneChange));
    }
}
