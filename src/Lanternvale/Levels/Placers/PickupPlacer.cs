using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>
/// Items lying in the world ("pickup ItemAssetName"): a small body resting on the cell's bottom edge
/// that the player collects by touching it; the scene gives it its item.
/// </summary>
public sealed class PickupPlacer : ILevelPlacer
{
    public const string Kind = "pickup";
    public const float Size = 0.6f;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 1 ? null : "needs the asset name of the item lying there."),
    };

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var parent = b.Create("Pickups", level.Root.Transform);
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var obj = b.Create("Pickup " + e.Args[0], parent.Transform);
            obj.Layer = GameLayers.Pickup;
            obj.Transform.Position = LevelContext.BottomCentre(x, y) + new Vector3(0f, Size / 2, 0f);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.SortingLayerName = GameLayers.Sorting.Default;
            sr.SortingOrder = GameLayers.Sorting.Crates;
            var body = obj.AddComponent<PhysicsBody>();
            body.Mass = 0.2f;
            body.FreezeRotation = true;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector2(Size, Size);
            level.Options.SetUpPickup?.Invoke(obj, e.Args[0]);
            level.Standing.Add(obj);
        }
    }
}
