using Lanternvale.Engine;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;

namespace Lanternvale.Scenes;

/// <summary>
/// What every playable level gets on top of what its placers make: the scene change, culling of
/// far objects, its place's music with the surviving menu, and the player shell.
/// </summary>
public static class GameScenes
{
    /// <summary>
    /// Builds a level with its place's music and stands the player shell on its spawn point;
    /// <paramref name="culling"/> off only for comparisons.
    /// </summary>
    /// <remarks>
    /// The transition comes first, so it is there for every level. A shell that survived from the
    /// scene before carries on instead of a new one: the new one would only remove itself.
    /// </remarks>
    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, LevelMap map, Template playerShell,
        bool culling = true, Sound.GameAudio? audio = null, Templates.SceneChange? sceneChange = null)
    {
        sceneChange?.Place(b);
        var built = LevelBuilder.Build(b, content, map);
        if (culling) Culling.Apply(built);
        if (audio != null)
        {
            // The surviving menu comes with every scene, so a game started in any of them has its
            // volumes; the one from an earlier scene stays and this one removes itself.
            MainMenuCanvas.Build(b.Runtime, audio);
            audio.AddTo(b, Sound.GameAudio.TrackFor(b.Scene.Name));
        }
        if (b.Runtime.Find<PlayerContainer>() == null)
            b.Instantiate(playerShell, Templates.PlayerShell.AtFeet(built.SpawnPosition));
        return built;
    }
}
