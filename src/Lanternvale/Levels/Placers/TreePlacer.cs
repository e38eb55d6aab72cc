using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// Fruit trees ("tree TreeAssetName"): a tree standing on the cell with three places in its crown
/// where fruit hangs; a strike shakes the newest one loose.
/// </summary>
public sealed class TreePlacer : ILevelPlacer
{
    public const string Kind = "tree";
    public const string Sheet = "decor", Frame = "fruit_tree";
    /// <summary>Where fruit hangs, from the foot of the trunk.</summary>
    public static readonly Vector2[] FruitPoints = { new(-0.7f, 1.95f), new(0.6f, 2.25f), new(-0.05f, 2.7f) };
    static readonly Vector2 CrownSize = new(2.2f, 1.9f);
    const float CrownBottom = 1.4f;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 1 ? null : "needs the asset name of the tree kind."),
    };

    public void Check(LevelCheck world)
    {
        foreach (var map in world.Maps)
        {
            // the hanging fruit of a kind is one list: two trees of a kind in one scene would take each other's
            var kinds = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (_, _, entry) in map.CellsOf(Kind))
                if (!kinds.Add(entry.Args[0]))
                    throw LevelCheck.Fault(map, entry, $"the tree kind '{entry.Args[0]}' stands twice in one scene; give the second another kind.");
        }
        foreach (var (map, entry) in world.Entries(Kind)) world.Asset<TreeSO>(map, entry, entry.Args[0], "tree kind", "trees");
    }

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var obj = level.Stand("Fruit Tree " + e.Args[0], x, y, GameLayers.Tree, level.Root.Transform);
            level.Picture(obj, Sheet, Frame, GameLayers.Sorting.BehindTiles);
            // the crown is what a strike reaches
            var crown = obj.AddComponent<BoxCollider>();
            crown.IsTrigger = true;
            crown.Size = CrownSize;
            crown.Offset = new Vector2(0f, CrownBottom + CrownSize.Y * 0.5f);
            var points = new Transform?[FruitPoints.Length];
            for (int i = 0; i < points.Length; i++)
            {
                var p = b.Create("Fruit Point " + (i + 1), obj.Transform);
                p.Transform.LocalPosition = new Vector3(FruitPoints[i], 0f);
                points[i] = p.Transform;
            }
            var tree = obj.AddComponent<FruitTree>();
            tree.spawnPoints = points;
            if (level.Asset<TreeSO>(e.Args[0], obj, "tree kind", "it bears nothing") is { } kind) tree.fruitTree = kind;
        }
    }
}
