using Lanternvale.Engine;
using Lanternvale.Game.Player;
using Lanternvale.Game.World;
using Lanternvale.Levels;
using Lanternvale.Game.Scenes;
using System.Numerics;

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

    /// <summary>
    /// Builds a level with the transition and stands the player shell on its spawn point. A shell
    /// that survived from the scene before carries on instead: a second one would only remove itself.
    /// </summary>
    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, string mapFile, Template playerShell, Template sceneChange)
    {
        b.Instantiate(sceneChange, Vector3.Zero);
        var map = LevelFiles.Get(content, mapFile);
        InteriorBackdrop.Place(b, content, map);
        var built = LevelBuilder.Build(b, content, map, Options);
        DoorPlacer.Place(b, content, map);
        TowerPlacer.Place(b, content, map);
        CameraZonePlacer.Place(b, map);
        if (PlayerContainer.Surviving(b.Runtime) == null)
            b.Instantiate(playerShell, Templates.PlayerShell.AtFeet(built.SpawnPosition));
        return built;
    }
}
