using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Render;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;
using Lanternvale.Levels;

namespace Lanternvale.Scenes;

/// <summary>
/// What every playable level gets on top of its map: crates, the safe-zone flag, the parallax
/// backdrop, culling of far objects and the player shell.
/// </summary>
public static class GameScenes
{
    public const float CrateHeldMass = 2f;
    public const float CrateRestingMass = 60f;

    public static LevelOptions Options => new()
    {
        SetUpCrate = SetUpCrate,
        SetUpSaveZone = (obj, safe) => obj.AddComponent<SaveZone>().saveZone = safe,
        SetUpBackdrop = obj => obj.AddComponent<ParallaxBackground>(),
        SetUpBackdropLayer = (obj, factor) => obj.AddComponent<ParallaxLayer>().parallaxFactor = factor,
        SetUpCamera = SetUpCamera,
        SetUpPickup = SetUpPickup,
        SetUpTutorial = Templates.TutorialBoards.SetUp,
        SetUpSpawner = SetUpSpawner,
    };

    // The group comes from the run's data assets; start-up has checked that every level's groups exist.
    static void SetUpSpawner(SceneObject obj, string groupName, Transform[] points)
    {
        var data = obj.Runtime.Instances.Get<DataAssetCatalog>();
        if (data == null || !data.TryGet<SpawnerSO>(groupName, out var group))
        {
            obj.Runtime.Log.Warning($"No spawn group named {groupName} for '{obj.Name}'; it stays empty.");
            return;
        }
        var spawner = obj.AddComponent<Spawner>();
        spawner.enemy = group;
        spawner.spawnPoints = points;
    }

    // The item comes from the run's data assets; start-up has checked that every level's items exist.
    static void SetUpPickup(SceneObject obj, string itemAssetName)
    {
        var data = obj.Runtime.Instances.Get<DataAssetCatalog>();
        if (data == null || !data.TryGet<ItemSO>(itemAssetName, out var item))
        {
            obj.Runtime.Log.Warning($"No item named {itemAssetName} for the pickup '{obj.Name}'; it gives nothing.");
            return;
        }
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Sprite = item.sprite;
        var pickup = obj.AddComponent<Item>();
        pickup.item = item;
        pickup.sprite = sprite;
        pickup.rb = obj.GetComponent<PhysicsBody>();
        pickup.collider = obj.GetComponent<Collider>();
    }

    // After the follow camera, so the layers move in the frame the camera does.
    static void SetUpCamera(SceneObject camera)
    {
        camera.AddComponent<ParallaxCamera>();
        Culling.AddSystem(camera);
    }

    static void SetUpCrate(SceneObject crate, CrateMode mode)
    {
        var pull = crate.AddComponent<ObjectPull>();
        pull.mode = (int)mode;
        // A light crate is easy to move once held and too heavy to shove otherwise; a heavy one is pinned.
        pull.defaultMass = CrateHeldMass;
        pull.imovableMass = CrateRestingMass;
        // Crates fall as briskly as the player does, and their weight on the ground stops them where
        // a shove ends instead of letting them glide out of the player's reach.
        if (crate.GetComponent<PhysicsBody>() is { } body) body.GravityScale = PlayerCharacter.GravityScale;
    }

    /// <summary>
    /// Builds a level with its place's music and stands the player shell on its spawn point;
    /// <paramref name="culling"/> off only for comparisons.
    /// </summary>
    /// <remarks>
    /// The transition comes first, so it is there for every level. A shell that survived from the
    /// scene before carries on instead of a new one: the new one would only remove itself.
    /// </remarks>
    public static BuiltLevel Build(SceneBuilder b, Func<SceneBuilder, LevelOptions, BuiltLevel> level, Template playerShell,
        bool culling = true, Sound.GameAudio? audio = null, Template? sceneChange = null)
    {
        if (sceneChange != null) b.Instantiate(sceneChange, System.Numerics.Vector3.Zero);
        var built = level(b, Options);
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
