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

    /// <summary>Called with the main camera once its follow and confiner are on it.</summary>
    public Action<SceneObject>? SetUpCamera { get; init; }

    /// <summary>How much of a ledge tile, from its top, the ledge marker covers; the null marker covers the rest and the null tiles below.</summary>
    public float LedgeMarkerHeight { get; init; } = 0.5f;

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
    /// <summary>The solid, wall, marker, ceiling, bar and plank colliders.</summary>
    public required IReadOnlyList<BoxCollider> Colliders { get; init; }
    /// <summary>Sprite renderers drawing the tiles (each may repeat its sprite over a rectangle).</summary>
    public required int TileRenderers { get; init; }

    /// <summary>Where the player's feet go.</summary>
    public Vector3 SpawnPosition => PlayerSpawn.Transform.Position;
}

/// <summary>
/// Turns a parsed map into scene objects: tile sprites (edge and corner variants from the
/// neighbours, runs of equal tiles drawn by one repeating renderer), merged colliders on their
/// layers, ledge and null markers, crates, the spawn point, the safe-zone flag holder, the backdrop
/// and the camera with its follow and bounds.
/// </summary>
public static class LevelBuilder
{
    public const string SpawnName = "Player Spawn";
    const string TileSheet = "forest";
    const string PropSheet = "decor";

    // Props that move, by their first frame: the controller that plays them, when it is loaded.
    static readonly Dictionary<string, string> AnimatedProps = new(StringComparer.Ordinal) { ["campfire_0"] = "Campfire" };
    const string BackdropSheet = "forest_bg";

    // where a prop's light hangs, from its pivot
    static readonly Dictionary<string, Vector2> Glows = new()
    {
        ["lantern_post"] = new(0.25f, 2.3f),
        ["campfire_0"] = new(0f, 0.45f),
        ["tent"] = new(0.2f, 0.3f),
    };

    public static BuiltLevel Build(SceneBuilder b, ContentLibrary content, LevelMap map, LevelOptions? options = null)
    {
        options ??= new LevelOptions();
        var colliders = new List<BoxCollider>();

        var level = b.Create("Level");
        int tileRenderers = BuildTiles(b, content, map, level.Transform);
        BuildColliders(b, map, level.Transform, options, colliders);
        BuildProps(b, content, map, level.Transform);
        var crates = BuildCrates(b, content, map, options);

        var spawn = b.Create(SpawnName);
        spawn.Transform.Position = new Vector3(map.Spawn.X + 0.5f, map.Spawn.Y, 0f);

        var saveZone = b.Create("Save Zone");
        options.SetUpSaveZone?.Invoke(saveZone, map.SafeZone);

        var boundsObject = b.Create("Camera Bounds");
        boundsObject.Layer = GameLayers.CameraBounds;
        var bounds = boundsObject.AddComponent<BoxCollider>();
        bounds.IsTrigger = true;
        bounds.Size = new Vector2(map.Width, map.Height);
        bounds.Offset = new Vector2(map.Width * 0.5f, map.Height * 0.5f);

        if (map.Backdrop == "forest") BuildBackdrop(b, content, map, options);

        var cameraObject = b.Create("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.AssetsPixelsPerUnit = 16f;
        camera.Background = Color.FromBytes(0x1d, 0x1b, 0x3a);
        var confiner = cameraObject.AddComponent<CameraConfiner>();
        confiner.BoundingShape = bounds;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.TargetTag = GameLayers.PlayerTag;
        cameraObject.Transform.Position = new Vector3(spawn.Transform.Position2D + follow.Offset, -10f);
        // the picture before the player arrives already respects the bounds
        var start = CameraConfiner.Clamp(cameraObject.Transform.Position2D + new Vector2(follow.LookAhead, 0f), camera.ViewSize,
            Vector2.Zero, new Vector2(map.Width, map.Height));
        follow.Position = start;
        options.SetUpCamera?.Invoke(cameraObject);

        return new BuiltLevel
        {
            Map = map,
            Level = level,
            PlayerSpawn = spawn,
            SaveZone = saveZone,
            CameraObject = cameraObject,
            Camera = camera,
            Follow = follow,
            Confiner = confiner,
            CameraBounds = bounds,
            Crates = crates,
            Colliders = colliders,
            TileRenderers = tileRenderers,
        };
    }

    // ---- tiles ---------------------------------------------------------------------------------

    /// <summary>The sprite a cell shows, or null for cells drawn otherwise (empty, props, crates, the spawn).</summary>
    public static string? TileSprite(LevelMap map, int x, int y)
    {
        var kind = map.KindAt(x, y);
        switch (kind)
        {
            case TileKind.Ground:
            {
                var open = OpenSides(map, x, y);
                if (open.Length > 0) return "ground_" + open;
                if (Deep(map, x, y)) return "ground_deep";
                return Hash(x, y) % 7 == 0 ? "ground_inner_1" : "ground_inner";
            }
            case TileKind.Stone or TileKind.Ledge or TileKind.Null:
            {
                var open = OpenSides(map, x, y);
                return open.Length > 0 ? "stone_" + open : "stone_inner";
            }
            case TileKind.Plank: return "plank_" + RunPart(map, x, y, kind);
            case TileKind.Bar: return "log_" + RunPart(map, x, y, kind);
            case TileKind.Ceiling: return "ceiling_" + RunPart(map, x, y, kind);
            default: return null;
        }
    }

    /// <summary>The sides (n, e, s, w) whose neighbour is not solid; the map's border counts as solid.</summary>
    public static string OpenSides(LevelMap map, int x, int y)
    {
        Span<char> s = stackalloc char[4];
        int n = 0;
        if (Open(map, x, y + 1)) s[n++] = 'n';
        if (Open(map, x + 1, y)) s[n++] = 'e';
        if (Open(map, x, y - 1)) s[n++] = 's';
        if (Open(map, x - 1, y)) s[n++] = 'w';
        return new string(s[..n]);

        static bool Open(LevelMap m, int x, int y) =>
            x >= 0 && y >= 0 && x < m.Width && y < m.Height && !LevelMap.IsSolid(m.KindAt(x, y));
    }

    // earth at least four tiles from any opening is drawn darker, so big banks do not read as flat walls
    static bool Deep(LevelMap map, int x, int y)
    {
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= map.Width || ny >= map.Height) continue;
                if (!map.IsSolidAt(nx, ny)) return false;
            }
        return true;
    }

    static string RunPart(LevelMap map, int x, int y, TileKind kind)
    {
        bool left = map.KindAt(x - 1, y) == kind, right = map.KindAt(x + 1, y) == kind;
        return left && right ? "mid" : left ? "right" : right ? "left" : "single";
    }

    static int Hash(int x, int y) => (int)((uint)(x * 73856093 ^ y * 19349663) % 1000003);

    static int BuildTiles(SceneBuilder b, ContentLibrary content, LevelMap map, Transform parent)
    {
        var tiles = b.Create("Tiles", parent);
        var names = new string?[map.Width * map.Height];
        var distinct = new List<string>();
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                var name = TileSprite(map, x, y);
                names[y * map.Width + x] = name;
                if (name != null && !distinct.Contains(name)) distinct.Add(name);
            }

        int count = 0;
        foreach (var name in distinct)
        {
            var sprite = content.Sprite(TileSheet, name);
            foreach (var r in TileRects.Merge(map.Width, map.Height, (x, y) => names[y * map.Width + x] == name))
            {
                var obj = b.Create(name, tiles.Transform);
                obj.Transform.LocalPosition = new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
                var sr = obj.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                sr.Tiling = new Vector2(r.Width, r.Height);
                sr.SortingLayerName = SortingLayers.Default;
                count++;
            }
        }
        return count;
    }

    // ---- colliders -----------------------------------------------------------------------------

    static void BuildColliders(SceneBuilder b, LevelMap map, Transform parent, LevelOptions o, List<BoxCollider> all)
    {
        int w = map.Width, h = map.Height;

        var ground = Holder(b, "Ground", GameLayers.Ground, parent);
        foreach (var r in TileRects.Merge(w, h, map.IsSolidAt))
            all.Add(AddBox(ground, r.X, r.Y, r.X + r.Width, r.Y + r.Height, trigger: false));
        // logs fill the upper part of their tile and hold the player up like ground
        foreach (var r in TileRects.Merge(w, h, (x, y) => map.KindAt(x, y) == TileKind.Bar))
            all.Add(AddBox(ground, r.X, r.Y + 0.375f, r.X + r.Width, r.Y + r.Height, trigger: false));

        var ceilings = Holder(b, "Ceilings", GameLayers.Ceiling, parent);
        foreach (var r in TileRects.Merge(w, h, (x, y) => map.KindAt(x, y) == TileKind.Ceiling))
            all.Add(AddBox(ceilings, r.X, r.Y + 0.25f, r.X + r.Width, r.Y + r.Height, trigger: false));

        var planks = Holder(b, "Pass-Through", GameLayers.PassThrough, parent);
        foreach (var r in TileRects.Merge(w, h, (x, y) => map.KindAt(x, y) == TileKind.Plank))
            all.Add(AddBox(planks, r.X, r.Y, r.X + r.Width, r.Y + r.Height, trigger: false));

        // the faces of stone: solid and flush with the face, so the wall probe meets them where the stone starts
        var walls = Holder(b, "Walls", GameLayers.Wall, parent);
        float t = o.FaceThickness;
        foreach (bool east in new[] { false, true })
        {
            int dx = east ? 1 : -1;
            bool Face(int x, int y) => LevelMap.IsStone(map.KindAt(x, y)) && !map.IsSolidAt(x + dx, y) && x + dx >= 0 && x + dx < w;
            foreach (var r in TileRects.Merge(w, h, Face))
            {
                float fx = east ? r.X + 1 : r.X;
                all.Add(AddBox(walls, east ? fx - t : fx, r.Y, east ? fx : fx + t, r.Y + r.Height, trigger: false));
            }
        }

        // markers: triggers a hair inside the face, so the player's own contact never reaches them
        var ledges = Holder(b, "Ledges", GameLayers.Ledge, parent);
        var nulls = Holder(b, "Nulls", GameLayers.Null, parent);
        const float inset = 0.02f;
        float ledgeHeight = Math.Clamp(o.LedgeMarkerHeight, 0.05f, 1f);
        foreach (bool east in new[] { false, true })
        {
            int dx = east ? 1 : -1;
            bool OpenFace(int x, int y) => !map.IsSolidAt(x + dx, y) && x + dx >= 0 && x + dx < w;
            float X0(int x) => east ? x + 1 - inset - t : x + inset;
            foreach (var r in TileRects.Merge(w, h, (x, y) => map.KindAt(x, y) == TileKind.Ledge && OpenFace(x, y)))
                all.Add(AddBox(ledges, X0(r.X), r.Y + r.Height - ledgeHeight, X0(r.X) + t, r.Y + r.Height, trigger: true));
            foreach (var r in TileRects.Merge(w, h, (x, y) => map.KindAt(x, y) == TileKind.Null && OpenFace(x, y)))
            {
                // reach up into the lower part of a ledge tile standing on the run
                float top = r.Y + r.Height;
                int above = r.Y + r.Height;
                if (map.KindAt(r.X, above) == TileKind.Ledge && OpenFace(r.X, above)) top += 1f - ledgeHeight;
                all.Add(AddBox(nulls, X0(r.X), r.Y, X0(r.X) + t, top, trigger: true));
            }
        }
    }

    static SceneObject Holder(SceneBuilder b, string name, int layer, Transform parent)
    {
        var obj = b.Create(name, parent);
        obj.Layer = layer;
        return obj;
    }

    static BoxCollider AddBox(SceneObject holder, float x0, float y0, float x1, float y1, bool trigger)
    {
        var box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector2(x1 - x0, y1 - y0);
        box.Offset = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        box.IsTrigger = trigger;
        return box;
    }

    // ---- props, crates, backdrop ---------------------------------------------------------------

    static void BuildProps(SceneBuilder b, ContentLibrary content, LevelMap map, Transform parent)
    {
        var props = b.Create("Props", parent);
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                var e = map.EntryAt(x, y);
                if (e is not { Kind: TileKind.Decor, Sprite: { } name }) continue;
                var obj = b.Create(name, props.Transform);
                obj.Transform.LocalPosition = new Vector3(x + 0.5f, y, 0f);
                var sr = obj.AddComponent<SpriteRenderer>();
                // "sheet/frame" takes a prop from another sheet than the forest props
                int slash = name.IndexOf('/');
                sr.Sprite = slash < 0 ? content.Sprite(PropSheet, name) : content.Sprite(name[..slash], name[(slash + 1)..]);
                sr.SortingLayerName = e.InFront ? "Foreground" : SortingLayers.Default;
                sr.SortingOrder = e.InFront ? 0 : -1;
                if (AnimatedProps.TryGetValue(name, out var controllerName)
                    && b.Runtime.Animation.Library.FindController(controllerName) is { } controller)
                    obj.AddComponent<AnimationStateMachine>().Controller = controller;
                if (Glows.TryGetValue(name, out var at))
                {
                    var glow = b.Create("Glow", obj.Transform);
                    glow.Transform.LocalPosition = new Vector3(at, 0f);
                    var g = glow.AddComponent<SpriteRenderer>();
                    g.Sprite = content.Sprite(PropSheet, "glow");
                    g.SortingLayerName = SortingLayers.Default;
                    g.SortingOrder = 5;
                }
            }
    }

    static List<SceneObject> BuildCrates(SceneBuilder b, ContentLibrary content, LevelMap map, LevelOptions o)
    {
        var crates = new List<SceneObject>();
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                var kind = map.KindAt(x, y);
                if (kind is not (TileKind.CrateHeavy or TileKind.CrateLight)) continue;
                var mode = kind == TileKind.CrateHeavy ? CrateMode.Heavy : CrateMode.Light;
                var crate = b.Create(mode == CrateMode.Heavy ? "Crate (heavy)" : "Crate (light)");
                crate.Tag = GameLayers.PushableTag;
                crate.Layer = GameLayers.Pushable;
                crate.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                var sr = crate.AddComponent<SpriteRenderer>();
                sr.Sprite = content.Sprite(TileSheet, mode == CrateMode.Heavy ? "crate_heavy" : "crate_light");
                sr.SortingOrder = 1;
                var body = crate.AddComponent<PhysicsBody>();
                body.Mass = mode == CrateMode.Heavy ? o.HeavyCrateMass : o.LightCrateMass;
                body.FreezeRotation = true;
                var box = crate.AddComponent<BoxCollider>();
                box.Size = new Vector2(0.98f, 0.98f);
                var joint = crate.AddComponent<FixedJoint>();
                joint.Enabled = false;
                o.SetUpCrate?.Invoke(crate, mode);
                crates.Add(crate);
            }
        return crates;
    }

    static void BuildBackdrop(SceneBuilder b, ContentLibrary content, LevelMap map, LevelOptions o)
    {
        var backdrop = b.Create("Backdrop");
        o.SetUpBackdrop?.Invoke(backdrop);
        // wide enough for the whole map plus a view on each side, whatever share of the camera's movement a layer follows
        float left = -24f, right = map.Width + 24f;
        float floor = map.Spawn.Y;

        var skySprite = content.Sprite(BackdropSheet, "sky");
        var sky = Layer(b, backdrop, "Sky", skySprite, "Background", left, right, -4f, 1f);
        float skyHeight = map.Height + 8f;
        sky.Transform.LocalScale = new Vector3(1f, skyHeight / skySprite.WorldSize.Y, 1f);
        o.SetUpBackdropLayer?.Invoke(sky, 1f);

        var far = Layer(b, backdrop, "Far Trees", content.Sprite(BackdropSheet, "trees_far"), "Far", left, right, floor - 1.5f, 1f);
        o.SetUpBackdropLayer?.Invoke(far, 0.75f);
        var near = Layer(b, backdrop, "Near Trees", content.Sprite(BackdropSheet, "trees_near"), "Middle", left, right, floor - 1f, 1f);
        o.SetUpBackdropLayer?.Invoke(near, 0.5f);

        // the forest floor under the trees, seen down pits and gaps
        var under = b.Create("Undergrowth", near.Transform);
        float depth = floor + 4f;
        under.Transform.LocalPosition = new Vector3(0f, -depth * 0.5f + 0.05f, 0f);
        under.Transform.LocalScale = new Vector3(right - left + 48f, depth, 1f);
        var fill = under.AddComponent<SpriteRenderer>();
        fill.Sprite = Sprite.Square;
        fill.Color = Color.FromBytes(0x15, 0x22, 0x27);
        fill.SortingLayerName = "Middle";
        fill.SortingOrder = -1;
    }

    static SceneObject Layer(SceneBuilder b, SceneObject parent, string name, Sprite sprite, string sorting, float left, float right, float bottom, float scale)
    {
        var obj = b.Create(name, parent.Transform);
        float tileWidth = sprite.WorldSize.X * scale;
        int tiles = Math.Max(1, (int)MathF.Ceiling((right - left) / tileWidth));
        obj.Transform.LocalPosition = new Vector3(left + tiles * tileWidth * 0.5f, bottom, 0f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = sorting;
        sr.Tiling = new Vector2(tiles, 1);
        return obj;
    }
}
