using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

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

/// <summary>
/// Owns one or more legend kinds (or one part every level gets, the camera) end to end: their syntax,
/// the start-up check of what they name, and the objects and components they place.
/// </summary>
/// <remarks>A new kind is one file under <c>Levels/Placers</c> and one line in <see cref="LevelBuilder.Placers"/>.</remarks>
public interface ILevelPlacer
{
    /// <summary>The legend kinds this placer reads; none for a part that every level gets.</summary>
    IReadOnlyList<LegendKind> Kinds { get; }

    /// <summary>The header lines this placer reads beside the header every level has (<c>camera-zone</c>).</summary>
    IReadOnlyList<string> HeaderWords => [];

    /// <summary>
    /// At start-up, over the whole world: stops with a content error naming the file and the line or
    /// field when something a level names (a data asset, a sprite, another level's arrival point) is missing.
    /// </summary>
    void Check(LevelCheck world) { }

    void Place(LevelContext level);
}

/// <summary>What the placers share while a level is built: the inputs and what earlier placers made.</summary>
public sealed class LevelContext
{
    internal LevelContext(SceneBuilder builder, ContentLibrary content, LevelMap map, SceneObject root)
    {
        Builder = builder;
        Content = content;
        Map = map;
        Root = root;
        Data = builder.Runtime.Find<DataAssetCatalog>();
    }

    public SceneBuilder Builder { get; }
    public ContentLibrary Content { get; }
    public LevelMap Map { get; }
    /// <summary>The run's data assets; none in a level built without the game's content registered.</summary>
    public DataAssetCatalog? Data { get; }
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

    /// <summary>A new object on the layer, its feet on the cell's bottom centre, under the parent (none: the scene's top).</summary>
    public SceneObject Stand(string name, int x, int y, int layer, Transform? parent = null)
    {
        var obj = Builder.Create(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = BottomCentre(x, y);
        return obj;
    }

    /// <summary>The trigger a player walks into to reach the object: its size, its bottom edge at the object's feet.</summary>
    public static BoxCollider Area(SceneObject obj, Vector2 size)
    {
        var area = obj.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = size;
        area.Offset = new Vector2(0f, size.Y * 0.5f);
        return area;
    }

    /// <summary>A frame of a sheet drawn on the object at the order, on the sorting layer (none: the one it has).</summary>
    public SpriteRenderer Picture(SceneObject obj, string sheet, string frame, int order, string? sortingLayer = null)
    {
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Content.Sprite(sheet, frame);
        if (sortingLayer != null) sprite.SortingLayerName = sortingLayer;
        sprite.SortingOrder = order;
        return sprite;
    }

    /// <summary>
    /// The data asset a legend line names. Start-up has checked the names, so only a level built
    /// without the game's data misses it: that is logged, and <paramref name="owner"/> goes without.
    /// </summary>
    public T? Asset<T>(string name, SceneObject owner, string what, string without) where T : DataAsset
    {
        if (Data != null && Data.TryGet<T>(name, out var asset)) return asset;
        owner.Runtime.Log.Warning($"No {what} named {name} for '{owner.Name}'; {without}.");
        return null;
    }
}

/// <summary>
/// What a placer's start-up check reads: every level of the world, the run's content, data assets and
/// animations, and the scenes built in code. Faults are content errors naming the level file and the
/// legend line.
/// </summary>
public sealed class LevelCheck
{
    readonly Runtime _runtime;

    public LevelCheck(Runtime runtime, ContentLibrary content, DataAssetCatalog data)
    {
        _runtime = runtime;
        Content = content;
        Data = data;
        Maps = LevelFiles.All(content);
    }

    public ContentLibrary Content { get; }
    public DataAssetCatalog Data { get; }
    public AnimationLibrary Animations => _runtime.Animation.Library;
    /// <summary>Every level file, in file order.</summary>
    public IReadOnlyList<LevelMap> Maps { get; }

    /// <summary>Every legend line of the kind, level by level, each once however many cells it marks.</summary>
    public IEnumerable<(LevelMap Map, LegendEntry Entry)> Entries(string kind)
    {
        foreach (var map in Maps)
            foreach (var entry in map.Legend.Values)
                if (entry.Name == kind) yield return (map, entry);
    }

    /// <summary>A scene the game has: drawn by a level file or built in code ("Start Menu").</summary>
    public bool SceneExists(string scene) => WorldLevels.MapOf(Content, scene) != null || _runtime.Scenes.Exists(scene);

    /// <summary>A fault of a legend line, named by its character ("legend 'w'").</summary>
    public static ContentException Fault(LevelMap map, LegendEntry entry, string says) =>
        new(map.File, "legend '" + entry.Symbol + "'", says);

    /// <summary>A fault of a legend line, named by its line number ("line 12").</summary>
    public static ContentException FaultOnLine(LevelMap map, LegendEntry entry, string says) =>
        new(map.File, "line " + entry.Line, says);

    /// <summary>Stops unless the run has the data asset a legend line names, of the kind in <c>content/data/folder</c>.</summary>
    public void Asset<T>(LevelMap map, LegendEntry entry, string name, string what, string folder) where T : DataAsset
    {
        if (!Data.TryGet<T>(name, out _))
            throw Fault(map, entry, $"there is no {what} named '{name}' (content/data/{folder}).");
    }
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
        new FinishPlacer(),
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

    /// <summary>The header lines the placers read, beside those every level has.</summary>
    public static readonly IReadOnlyList<string> HeaderWords = CollectHeaderWords();

    static Dictionary<string, LegendKind> CollectKinds()
    {
        var kinds = new Dictionary<string, LegendKind>(StringComparer.Ordinal);
        foreach (var placer in Placers)
            foreach (var kind in placer.Kinds)
                if (!kinds.TryAdd(kind.Name, kind))
                    throw new InvalidOperationException($"Two level placers read the legend kind '{kind.Name}'.");
        return kinds;
    }

    static List<string> CollectHeaderWords()
    {
        var words = new List<string>();
        foreach (var placer in Placers)
            foreach (var word in placer.HeaderWords)
                if (words.Contains(word) || LevelMap.HeaderWords.Contains(word))
                    throw new InvalidOperationException($"The header word '{word}' is read twice.");
                else words.Add(word);
        return words;
    }

    /// <summary>Runs every placer's start-up check over the whole world, in placing order.</summary>
    public static void Check(LevelCheck world)
    {
        foreach (var placer in Placers) placer.Check(world);
    }

    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, LevelMap map)
    {
        var level = new LevelContext(b, content, map, b.Create("Level"));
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
