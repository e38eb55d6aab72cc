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

    /// <summary>Registers the scenes; returns the player shell's template for scenes built elsewhere (benchmarks).</summary>
    public static Template Register(Runtime runtime, ContentLibrary? content = null)
    {
        content ??= ContentLibrary.Default;
        GameLayers.Apply(runtime);
        var data = GameData.Load(content);
        var animations = HeroAnimations.Load(runtime, content);
        var shell = PlayerShell.Create(content, animations, data);

        runtime.Scenes.Register(StartMenuScene.Name, b => StartMenuScene.Build(b, content));
        runtime.Scenes.Register(ForestScene.Name, b => GameScenes.Build(b, (sb, o) => ForestScene.Build(sb, content, o), shell));
        runtime.Scenes.Register(ForestCampScene.Name, b => GameScenes.Build(b, (sb, o) => ForestCampScene.Build(sb, content, o), shell));
        return shell;
    }
}
