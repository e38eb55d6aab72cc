using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// The finish of the practice course ("finish"): one trigger over each run of its cells, laid over the
/// top of the last stone wall, that stops the course's clock.
/// </summary>
public sealed class FinishPlacer : ILevelPlacer
{
    public const string Kind = "finish";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[] { LegendKind.Plain(Kind, TileKind.Marker) };

    public void Place(LevelContext level)
    {
        var map = level.Map;
        foreach (var r in TileRects.Merge(map.Width, map.Height, (x, y) => map.EntryAt(x, y)?.Name == Kind))
        {
            var obj = level.Builder.Create("Course Finish", level.Root.Transform);
            obj.Layer = GameLayers.Interaction;
            obj.Transform.Position = new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
            var area = obj.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector2(r.Width, r.Height);
            obj.AddComponent<CourseFinish>();
        }
    }
}
