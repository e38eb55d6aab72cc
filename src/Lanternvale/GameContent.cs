using Lanternvale.Art;
using Lanternvale.Game.Audio;
using Lanternvale.Sound;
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
        var audio = new GameAudio();

        runtime.Scenes.Register(StartMenuScene.Name, b => StartMenuScene.Build(b, content, audio));
        runtime.Scenes.Register(ForestScene.Name, b => GameScenes.Build(b, (sb, o) => ForestScene.Build(sb, content, o), shell, audio, SoundNames.ForestTrack));
        // The camp is a safe zone: it gets the calm home tune rather than the trail's.
        runtime.Scenes.Register(ForestCampScene.Name, b => GameScenes.Build(b, (sb, o) => ForestCampScene.Build(sb, content, o), shell, audio, SoundNames.HouseTrack));
    }
}
