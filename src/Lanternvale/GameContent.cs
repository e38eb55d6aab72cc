using Lanternvale.Engine;
using Lanternvale.Scenes;

namespace Lanternvale;

/// <summary>Registers every authored scene with the runtime, in build order.</summary>
public static class GameContent
{
    public const string FirstScene = StartMenuScene.Name;

    public static void Register(Runtime runtime, ContentLibrary? content = null)
    {
        content ??= ContentLibrary.Default;
        runtime.Scenes.Register(StartMenuScene.Name, b => StartMenuScene.Build(b, content));
    }
}
