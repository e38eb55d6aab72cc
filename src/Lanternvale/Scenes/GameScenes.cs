using Lanternvale.Engine;
using Lanternvale.Game.Player;
using Lanternvale.Game.World;
using Lanternvale.Levels;

namespace Lanternvale.Scenes;

/// <summary>What every playable level gets on top of its map: crates, the safe-zone flag and the player shell.</summary>
public static class GameScenes
{
    public const float CrateHeldMass = 2f;
    public const float CrateRestingMass = 60f;

    public static LevelOptions Options => new()
    {
        SetUpCrate = SetUpCrate,
        SetUpSaveZone = (obj, safe) => obj.AddComponent<SaveZone>().saveZone = safe,
    };

    static void SetUpCrate(SceneObject crate, CrateMode mode)
    {
        var pull = crate.AddComponent<ObjectPull>();
        pull.mode = (int)mode;
        // A light crate is easy to move once held and too heavy to shove otherwise; a heavy one is pinned.
        pull.defaultMass = CrateHeldMass;
        pull.imovableMass = CrateRestingMass;
    }

    /// <summary>Builds a level with its audio and stands the player shell on its spawn point.</summary>
    public static BuiltLevel Build(SceneBuilder b, Func<SceneBuilder, LevelOptions, BuiltLevel> level, Template playerShell,
        Sound.GameAudio audio, string track)
    {
        var built = level(b, Options);
        audio.AddTo(b, track);
        b.Instantiate(playerShell, Templates.PlayerShell.AtFeet(built.SpawnPosition));
        return built;
    }
}
