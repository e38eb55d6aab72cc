using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Levels;

/// <summary>
/// Items lying in the world ("pickup ItemAssetName"): a small body resting on the cell's bottom edge
/// that the player collects by touching it, showing the item it gives.
/// </summary>
public sealed class PickupPlacer : ILevelPlacer
{
    public const string Kind = "pickup";
    public const float Size = 0.6f;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 1 ? null : "needs the asset name of the item lying there."),
    };

    // A pickup of an item nobody authored would lie in the level giving nothing.
    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind)) world.Asset<ItemSO>(map, entry, entry.Args[0], "item", "items");
    }

    /// <summary>
    /// The look and body of an item lying in the world, level or dropped, on the pickup layer: light, and
    /// never rolling. Its box and its <see cref="Item"/> come after.
    /// </summary>
    public static (SpriteRenderer Sprite, PhysicsBody Body) LyingItem(SceneObject obj)
    {
        obj.Layer = GameLayers.Pickup;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SortingLayerName = GameLayers.Sorting.Default;
        sprite.SortingOrder = GameLayers.Sorting.Crates;
        var body = obj.AddComponent<PhysicsBody>();
        body.Mass = 0.2f;
        body.FreezeRotation = true;
        return (sprite, body);
    }

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var parent = b.Create("Pickups", level.Root.Transform);
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var obj = b.Create("Pickup " + e.Args[0], parent.Transform);
            obj.Transform.Position = LevelContext.BottomCentre(x, y) + new Vector3(0f, Size / 2, 0f);
            var (sr, body) = LyingItem(obj);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector2(Size, Size);
            if (level.Asset<ItemSO>(e.Args[0], obj, "item", "it gives nothing") is { } item)
            {
                sr.Sprite = item.sprite;
                var pickup = obj.AddComponent<Item>();
                pickup.item = item;
                pickup.sprite = sr;
                pickup.rb = body;
                pickup.collider = box;
            }
            level.Standing.Add(obj);
        }
    }
}
