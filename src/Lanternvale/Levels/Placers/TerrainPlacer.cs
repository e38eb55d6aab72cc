using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>
/// The solid world: tile sprites (edge and corner variants from the neighbours, runs of equal tiles
/// drawn by one repeating renderer) and merged colliders on their layers, with the wall faces and the
/// ledge and null markers laid inside the stone.
/// </summary>
public sealed class TerrainPlacer : ILevelPlacer
{
    internal const string TileSheet = "forest";

    /// <summary>How much of a ledge tile, from its top, the ledge marker covers.</summary>
    public const float LedgeMarkerHeight = 1f;

    /// <summary>
    /// How far the ledge marker rises into the air over the top of the wall, so a player whose hands
    /// are already past the corner still catches it; up to where the wall probe loses the wall.
    /// </summary>
    public const float LedgeMarkerReach = 0.9f;

    /// <summary>
    /// Rows the solid ground of the map's bottom row goes on below it, and its top row above it, drawn
    /// only: the camera may show them (more earth under the player, no empty band past the map).
    /// </summary>
    public const int FillBelow = 10, FillAbove = 4;

    /// <summary>Thickness of the wall faces and markers laid inside the stone.</summary>
    public const float FaceThickness = 0.1f;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        LegendKind.Plain("empty", TileKind.Empty),
        LegendKind.Plain("ground", TileKind.Ground),
        LegendKind.Plain("stone", TileKind.Stone),
        LegendKind.Plain("ledge", TileKind.Ledge),
        LegendKind.Plain("null", TileKind.Null),
        LegendKind.Plain("plank", TileKind.Plank),
        LegendKind.Plain("ceiling", TileKind.Ceiling),
        LegendKind.Plain("bar", TileKind.Bar),
    };

    /// <summary>
    /// A step a player walks into and climbs with one jump: the floor cell they stand on (x, y: the
    /// empty cell above the ground), the side the step rises on, and its height in tiles (1 or 2).
    /// </summary>
    public readonly record struct Step(int X, int Y, int Side, int Height)
    {
        /// <summary>The column of the step's face.</summary>
        public int FaceX => X + Side;
        public override string ToString() => $"column {X}, floor {Y}, {Height} up to the {(Side > 0 ? "right" : "left")}";
    }

    /// <summary>Every one- and two-tile step of a map, with head room above the floor and above its top.</summary>
    public static IEnumerable<Step> Steps(LevelMap map)
    {
        for (int y = 1; y < map.Height - 3; y++)
            for (int x = 0; x < map.Width; x++)
            {
                if (!map.IsSolidAt(x, y - 1) || map.IsSolidAt(x, y) || map.IsSolidAt(x, y + 1)) continue;
                foreach (int side in new[] { -1, 1 })
                {
                    int nx = x + side;
                    if (nx < 0 || nx >= map.Width) continue;
                    int h = 0;
                    while (h < 3 && map.IsSolidAt(nx, y + h)) h++;
                    if (h is < 1 or > 2) continue;
                    // room to jump at the foot and to stand on the top
                    bool room = true;
                    for (int k = 2; k <= h + 1; k++) room &= !map.IsSolidAt(x, y + k);
                    for (int k = 0; k < 2; k++) room &= !map.IsSolidAt(nx, y + h + k);
                    if (room) yield return new Step(x, y, side, h);
                }
            }
    }

    /// <summary>
    /// A step's face must be earth, not stone: stone faces are walls, and on the ground flush against a
    /// wall Jump does nothing, so a stone step could not be climbed.
    /// </summary>
    public void Check(LevelCheck world)
    {
        foreach (var map in world.Maps) CheckSteps(map);
    }

    /// <summary>Stops with a content error naming the file and the cell of the first stone step face.</summary>
    public static void CheckSteps(LevelMap map)
    {
            foreach (var step in Steps(map))
                for (int k = 0; k < step.Height; k++)
                    if (LevelMap.IsStone(map.KindAt(step.FaceX, step.Y + k)))
                        throw new ContentException(map.File, $"map row {map.Height - (step.Y + k)}, column {step.FaceX + 1}",
                            $"the face of the {step.Height}-tile step is stone, a wall on which Jump does nothing; make it ground.");
    }

    public void Place(LevelContext level)
    {
        level.TileRenderers = BuildTiles(level.Builder, level.Content, level.Map, level.Root.Transform);
        BuildColliders(level.Builder, level.Map, level.Root.Transform, level.Colliders);
    }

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

    // A cell's picture as a number, so a whole map is sorted into pictures in one pass without
    // building a name per cell: the family above bit 8, the open sides (n 1, e 2, s 4, w 8) or the
    // variant below it. 0 draws nothing.
    const int GroundFamily = 1 << 8, StoneFamily = 2 << 8, PlankFamily = 3 << 8, LogFamily = 4 << 8, CeilingFamily = 5 << 8;
    const int DeepVariant = 16, InnerVariant = 17, InnerAltVariant = 18;
    const int MidPart = 32, RightPart = 33, LeftPart = 34, SinglePart = 35;

    /// <summary>Every cell's picture number, row by row from the bottom; the same pictures <see cref="TileSprite"/> names.</summary>
    public static int[] TileCodes(LevelMap map)
    {
        int w = map.Width, h = map.Height;
        // open cells counted over every rectangle from the corner, for the deep-earth test
        var openBelow = new int[(w + 1) * (h + 1)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                openBelow[(y + 1) * (w + 1) + x + 1] = (map.IsSolidAt(x, y) ? 0 : 1)
                    + openBelow[y * (w + 1) + x + 1] + openBelow[(y + 1) * (w + 1) + x] - openBelow[y * (w + 1) + x];
        bool Deep(int x, int y)
        {
            int x0 = Math.Max(0, x - 3), y0 = Math.Max(0, y - 3), x1 = Math.Min(w, x + 4), y1 = Math.Min(h, y + 4);
            return openBelow[y1 * (w + 1) + x1] - openBelow[y0 * (w + 1) + x1] - openBelow[y1 * (w + 1) + x0] + openBelow[y0 * (w + 1) + x0] == 0;
        }

        var codes = new int[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                codes[y * w + x] = TileCode(map, x, y, Deep);
        return codes;
    }

    static int TileCode(LevelMap map, int x, int y, Func<int, int, bool> deep)
    {
        var kind = map.KindAt(x, y);
        switch (kind)
        {
            case TileKind.Ground:
            {
                int open = OpenMask(map, x, y);
                if (open != 0) return GroundFamily | open;
                if (deep(x, y)) return GroundFamily | DeepVariant;
                return GroundFamily | (Hash(x, y) % 7 == 0 ? InnerAltVariant : InnerVariant);
            }
            case TileKind.Stone or TileKind.Ledge or TileKind.Null:
            {
                int open = OpenMask(map, x, y);
                return StoneFamily | (open != 0 ? open : InnerVariant);
            }
            case TileKind.Plank: return PlankFamily | RunCode(map, x, y, kind);
            case TileKind.Bar: return LogFamily | RunCode(map, x, y, kind);
            case TileKind.Ceiling: return CeilingFamily | RunCode(map, x, y, kind);
            default: return 0;
        }
    }

    static int RunCode(LevelMap map, int x, int y, TileKind kind)
    {
        bool left = map.KindAt(x - 1, y) == kind, right = map.KindAt(x + 1, y) == kind;
        return left && right ? MidPart : left ? RightPart : right ? LeftPart : SinglePart;
    }

    static string TileName(int code)
    {
        int family = code & ~0xff, part = code & 0xff;
        string prefix = family switch
        {
            GroundFamily => "ground_",
            StoneFamily => "stone_",
            PlankFamily => "plank_",
            LogFamily => "log_",
            _ => "ceiling_",
        };
        string rest = part switch
        {
            DeepVariant => "deep",
            InnerVariant => "inner",
            InnerAltVariant => "inner_1",
            MidPart => "mid",
            RightPart => "right",
            LeftPart => "left",
            SinglePart => "single",
            _ => SidesName(part),
        };
        return prefix + rest;
    }

    static string SidesName(int open)
    {
        Span<char> s = stackalloc char[4];
        int n = 0;
        if ((open & 1) != 0) s[n++] = 'n';
        if ((open & 2) != 0) s[n++] = 'e';
        if ((open & 4) != 0) s[n++] = 's';
        if ((open & 8) != 0) s[n++] = 'w';
        return new string(s[..n]);
    }

    static int OpenMask(LevelMap map, int x, int y)
    {
        int open = 0;
        if (Open(map, x, y + 1)) open |= 1;
        if (Open(map, x + 1, y)) open |= 2;
        if (Open(map, x, y - 1)) open |= 4;
        if (Open(map, x - 1, y)) open |= 8;
        return open;

        static bool Open(LevelMap m, int x, int y) =>
            x >= 0 && y >= 0 && x < m.Width && y < m.Height && !LevelMap.IsSolid(m.KindAt(x, y));
    }

    static int BuildTiles(SceneBuilder b, ContentLibrary content, LevelMap map, Transform parent)
    {
        var tiles = b.Create("Tiles", parent);
        var codes = TileCodes(map);
        // pictures in the order they first appear, each with its rectangles bottom row first
        var firstSeen = new Dictionary<int, int>();
        foreach (int code in codes)
            if (code != 0) firstSeen.TryAdd(code, firstSeen.Count);
        var runs = TileRects.Merge(map.Width, map.Height, codes);
        runs.Sort((a, c) => firstSeen[a.Id] != firstSeen[c.Id] ? firstSeen[a.Id].CompareTo(firstSeen[c.Id])
            : a.Rect.Y != c.Rect.Y ? a.Rect.Y.CompareTo(c.Rect.Y) : a.Rect.X.CompareTo(c.Rect.X));

        var names = new Dictionary<int, (string Name, Sprite Sprite)>();
        foreach (var (r, code) in runs)
        {
            if (!names.TryGetValue(code, out var picture))
            {
                var name = TileName(code);
                picture = (name, content.Sprite(TileSheet, name));
                names[code] = picture;
            }
            var obj = b.Create(picture.Name, tiles.Transform);
            obj.Transform.LocalPosition = new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.Sprite = picture.Sprite;
            sr.Tiling = new Vector2(r.Width, r.Height);
            sr.SortingLayerName = GameLayers.Sorting.Default;
        }
        return runs.Count + Fill(b, content, map, tiles.Transform, 0, -FillBelow) + Fill(b, content, map, tiles.Transform, map.Height - 1, map.Height);
    }

    /// <summary>The solid runs of one edge row carried on past the map, one repeating picture a run.</summary>
    static int Fill(SceneBuilder b, ContentLibrary content, LevelMap map, Transform parent, int row, int from)
    {
        int rows = from < 0 ? FillBelow : FillAbove, count = 0;
        for (int x = 0; x < map.Width;)
        {
            var kind = map.KindAt(x, row);
            if (!map.IsSolidAt(x, row)) { x++; continue; }
            bool stone = LevelMap.IsStone(kind);
            int end = x + 1;
            while (end < map.Width && map.IsSolidAt(end, row) && LevelMap.IsStone(map.KindAt(end, row)) == stone) end++;
            var name = stone ? "stone_inner" : "ground_deep";
            var obj = b.Create(name, parent);
            obj.Transform.LocalPosition = new Vector3((x + end) * 0.5f, from + rows * 0.5f, 0f);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.Sprite = content.Sprite(TileSheet, name);
            sr.Tiling = new Vector2(end - x, rows);
            sr.SortingLayerName = GameLayers.Sorting.Default;
            count++;
            x = end;
        }
        return count;
    }

    // ---- colliders -----------------------------------------------------------------------------

    static void BuildColliders(SceneBuilder b, LevelMap map, Transform parent, List<BoxCollider> all)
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
        const float t = FaceThickness;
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
        // The ledge probe (at the hands) and the null probe (lower down the body) both answer over a
        // band of heights more than a tile tall: a climb or a jump at full speed cannot step over it,
        // and the movement then puts the hands on the corner.
        foreach (bool east in new[] { false, true })
        {
            int dx = east ? 1 : -1;
            bool OpenFace(int x, int y) => !map.IsSolidAt(x + dx, y) && x + dx >= 0 && x + dx < w;
            float X0(int x) => east ? x + 1 - inset - t : x + inset;
            foreach (var r in TileRects.Merge(w, h, (x, y) => map.KindAt(x, y) == TileKind.Ledge && OpenFace(x, y)))
                all.Add(AddBox(ledges, X0(r.X), r.Y + r.Height - LedgeMarkerHeight, X0(r.X) + t, r.Y + r.Height + LedgeMarkerReach, trigger: true));
            foreach (var r in TileRects.Merge(w, h, (x, y) => map.KindAt(x, y) == TileKind.Null && OpenFace(x, y)))
            {
                // on up through a ledge tile standing on the run, to the top of the wall
                float top = r.Y + r.Height;
                int above = r.Y + r.Height;
                if (map.KindAt(r.X, above) == TileKind.Ledge && OpenFace(r.X, above)) top += 1f;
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
}
