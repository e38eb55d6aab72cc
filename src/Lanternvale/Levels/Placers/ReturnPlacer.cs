using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// Pit floors of the practice course ("return"): one trigger over each run of cells that puts a
/// falling runner back on the spawn.
/// </summary>
public sealed class ReturnPlacer : ILevelPlacer
{
    public IReadOnlyList<LegendKind> Kinds { get; } = new[] { LegendKind.Plain("return", TileKind.Marker) };

    public void Place(LevelContext level)
    {
        var map = level.Map;
        var start = LevelContext.BottomCentre(map.Spawn.X, map.Spawn.Y) + new Vector3(0f, PlayerCharacter.FeetBelowCentre, 0f);
        var holder = level.Builder.Create("Returns", level.Root.Transform);
        holder.Layer = GameLayers.Interaction;
        foreach (var r in TileRects.Merge(map.Width, map.Height, (x, y) => map.EntryAt(x, y)?.Name == "return"))
        {
            var obj = level.Builder.Create("Return to Start", holder.Transform);
            obj.Layer = GameLayers.Interaction;
            obj.Transform.Position = new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
            var area = obj.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector2(r.Width, r.Height);
            obj.AddComponent<ReturnToStart>().destination = start;
        }
    }
}
