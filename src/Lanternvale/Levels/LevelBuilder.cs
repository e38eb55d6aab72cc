using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>The two crates. The value is the crate's pull mode.</summary>
public enum CrateMode
{
    /// <summary>Iron-banded: it may fall, but slides sideways only while it is held.</summary>
    Heavy = 0,
    /// <summary>Wooden: heavy to shove while free, light while it is held.</summary>
    Light = 1,
}

/// <summary>Authored values and hooks for the parts of a level that other code completes.</summary>
public sealed class LevelOptions
{
    /// <summary>Called for every crate after its body, collider and (disabled) joint are on it.</summary>
    public Action<SceneObject, CrateMode>? SetUpCrate { get; init; }

    /// <summary>Called once with the "Save Zone" object and whether the scene is a safe zone.</summary>
    public Action<SceneObject, bool>? SetUpSaveZone { get; init; }

    /// <summary>Called with the "Backdrop" object (the parent of the layers).</summary>
    public Action<SceneObject>? SetUpBackdrop { get; init; }

    /// <summary>Called for every backdrop layer with the share of the camera's movement it should follow.</summary>
    public Action<SceneObject, float>? SetUpBackdropLayer { get; init; }

    /// <summary>Called for every item lying in the level, with the asset name of its item, once its sprite, body and box are on it.</summary>
    public Action<SceneObject, string>? SetUpPickup { get; init; }

    /// <summary>Called for every enemy spawner, with its spawn group's asset name and its spawn points (left to right).</summary>
    public Action<SceneObject, string, Transform[]>? SetUpSpawner { get; init; }

    /// <summary>Called for every tutorial board, with the tutorial's name, once its sprite and area are on it.</summary>
    public Action<SceneObject, string>? SetUpTutorial { get; init; }

    /// <summary>Called with the main camera once its follow and confiner are on it.</summary>
    public Action<SceneObject>? SetUpCamera { get; init; }

    /// <summary>How much of a ledge tile, from its top, the ledge marker covers.</summary>
    public float LedgeMarkerHeight { get; init; } = 1f;

    /// <summary>
    /// How far the ledge marker rises into the air over the top of the wall, so a player whose hands
    /// are already past the corner still catches it; up to where the wall probe loses the wall.
    /// </summary>
    public float LedgeMarkerReach { get; init; } = 0.9f;

    /// <summary>Thickness of the wall faces and markers laid inside the stone.</summary>
    public float FaceThickness { get; init; } = 0.1f;

    public float HeavyCrateMass { get; init; } = 8f;
    public float LightCrateMass { get; init; } = 2f;
}

/// <summary>What the builder made, for the scene code that completes the level and for tests.</summary>
public sealed class BuiltLevel
{
    public required LevelMap Map { get; init; }
    public required SceneObject Level { get; init; }
    public required SceneObject PlayerSpawn { get; init; }
    public required SceneObject SaveZone { get; init; }
    public required SceneObject CameraObject { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCamera Follow { get; init; }
    public required CameraConfiner Confiner { get; init; }
    public required BoxCollider CameraBounds { get; init; }
    public required IReadOnlyList<SceneObject> Crates { get; init; }
    /// <summary>The decor props (bushes, rocks, signs, lanterns, the campfire), each with its glow below it.</summary>
    public required IReadOnlyList<SceneObject> Props { get; init; }
    /// <summary>The solid, wall, marker, ceiling, bar and plank colliders.</summary>
    public required IReadOnlyList<BoxCollider> Colliders { get; init; }
    /// <summary>Sprite renderers drawing the tiles (each may repeat its sprite over a rectangle).</summary>
    public required int TileRenderers { get; init; }
    /// <summary>Everything the placers made, for placers and scene code that need more than the above.</summary>
    public required LevelContext Context { get; init; }

    /// <summary>Where the player's feet go.</summary>
    public Vector3 SpawnPosition => PlayerSpawn.Transform.Position;
}

/// <summary>Places the objects of one or more legend kinds, or one part every level gets (the camera).</summary>
/// <remarks>A new kind is one file under <c>Levels/Placers</c> and one line in <see cref="LevelBuilder.Placers"/>.</remarks>
public interface ILevelPlacer
{
    /// <summary>The legend kinds this placer reads; none for a part that every level gets.</summary>
    IReadOnlyList<LegendKind> Kinds { get; }

    void Place(LevelContext level);
}

/// <summary>What the placers share while a level is built: the inputs and what earlier placers made.</summary>
public sealed class LevelContext
{
    internal LevelContext(SceneBuilder builder, ContentLibrary content, LevelMap map, LevelOptions options, SceneObject root)
    {
        Builder = builder;
        Content = content;
        Map = map;
        Options = options;
        Root = root;
    }

    public SceneBuilder Builder { get; }
    public ContentLibrary Content { get; }
    public LevelMap Map { get; }
    public LevelOptions Options { get; }
    /// <summary>The "Level" object: tiles, colliders and props go under it.</summary>
    public SceneObject Root { get; }

    public List<BoxCollider> Colliders { get; } = new();
    public List<SceneObject> Crates { get; } = new();
    public List<SceneObject> Props { get; } = new();
    /// <summary>Other things that stand in the level and may be switched off far from the view (pickups, later trees and enemies).</summary>
    public List<SceneObject> Standing { get; } = new();
    public int TileRenderers { get; set; }
    public SceneObject? PlayerSpawn { get; set; }
    public SceneObject? SaveZone { get; set; }
    public SceneObject? CameraObject { get; set; }
    public Camera? Camera { get; set; }
    public FollowCamera? Follow { get; set; }
    public CameraConfiner? Confiner { get; set; }
    public BoxCollider? CameraBounds { get; set; }

    /// <summary>The world position of a cell's bottom centre.</summary>
    public static Vector3 BottomCentre(int x, int y) => new(x + 0.5f, y, 0f);
}

/// <summary>
/// Turns a parsed map into scene objects by handing it to each placer in turn: terrain (tile sprites
/// and merged colliders with their markers), props, crates, the spawn point, the safe-zone flag,
/// the backdrop and the camera.
/// </summary>
public static class LevelBuilder
{
    const float OutsideMargin = 12f;

    /// <summary>In placing order; the camera comes last, so it can start on the spawn inside the bounds.</summary>
    public static readonly IReadOnlyList<ILevelPlacer> Placers = new ILevelPlacer[]
    {
        new TerrainPlacer(),
        new PropPlacer(),
        new JumpStonePlacer(),
        new CaptionPlacer(),
        new ReturnPlacer(),
        new CourseExitPlacer(),
        new CratePlacer(),
        new PickupPlacer(),
        new TreePlacer(),
        new InteractionPlacer(),
        new SpawnerPlacer(),
        new TutorialPlacer(),
        new TownsfolkPlacer(),
        new PrologueTriggerPlacer(),
        new SpawnPlacer(),
        new SaveZonePlacer(),
        new BackdropPlacer(),
        new ArrivalPlacer(),
        new DoorPlacer(),
        new TowerPlacer(),
        new TradePlacer(),
        new CameraZonePlacer(),
        new CameraPlacer(),
    };

    /// <summary>Every legend kind a level file may use, by name.</summary>
    public static readonly IReadOnlyDictionary<string, LegendKind> LegendKinds = CollectKinds();

    static Dictionary<string, LegendKind> CollectKinds()
    {
        var kinds = new Dictionary<string, LegendKind>(StringComparer.Ordinal);
        foreach (var placer in Placers)
            foreach (var kind in placer.Kinds)
                if (!kinds.TryAdd(kind.Name, kind))
                    throw new InvalidOperationException($"Two level placers read the legend kind '{kind.Name}'.");
        return kinds;
    }

    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, LevelMap map, LevelOptions? options = null)
    {
        options ??= new LevelOptions();
        var level = new LevelContext(b, content, map, options, b.Create("Level"));
        foreach (var placer in Placers) placer.Place(level);
        // a body that falls or is flung this far out of the map is gone for good: the simulation drops it
        b.Runtime.Physics.SetLevelBounds(new Vector2(-OutsideMargin, -OutsideMargin),
            new Vector2(map.Width + OutsideMargin, map.Height + OutsideMargin * 4f));

        return new BuiltLevel
        {
            Map = map,
            Level = level.Root,
            PlayerSpawn = level.PlayerSpawn!,
            SaveZone = level.SaveZone!,
            CameraObject = level.CameraObject!,
            Camera = level.Camera!,
            Follow = level.Follow!,
            Confiner = level.Confiner!,
            CameraBounds = level.CameraBounds!,
            Crates = level.Crates,
            Props = level.Props,
            Colliders = level.Colliders,
            TileRenderers = level.TileRenderers,
            Context = level,
        };
    }

    /// <summary>The sprite a cell shows, or null for cells drawn otherwise (empty, props, crates, the spawn).</summary>
    public static string? TileSprite(LevelMap map, int x, int y) => TerrainPlacer.TileSprite(map, x, y);
}
