/*
 * Builds one spawner for each legend symbol of the spawner kind that occurs on the map, with a
 * child object for each of its cells. The scene's hook then receives the spawner, the group name
 * and the point transforms.
 */
using Lanternvale.Engine;

namespace Lanternvale.Levels;

/// <summary>
/// Enemy spawn points ("spawner SpawnGroupName"): every cell of one legend symbol is a spawn point of
/// one spawner, taken left to right; the scene gives the spawner its group.
/// </summary>
public sealed class SpawnerPlacer : ILevelPlacer
{
    public const string Kind = "spawner";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 1 ? null : "needs the asset name of the spawn group."),
    };

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var cells = level.Map.CellsOf(Kind);
        // Leaves before the parent is created, so a map without spawners gets no empty "Spawners"
        // object.
        if (cells.Count == 0) return;
        var parent = b.Create("Spawners", level.Root.Transform);
        foreach (var entry in level.Map.Legend.Values)
        {
            if (entry.Name != Kind) continue;
            var points = new List<(int X, int Y)>();
            foreach (var (x, y, e) in cells)
                if (e.Symbol == entry.Symbol) points.Add((x, y));
            if (points.Count == 0) continue;
            // Ties in X go to the lower cell, so (5,1), (2,4), (2,0) become points 0 (2,0), 1
            // (2,4) and 2 (5,1).
            points.Sort((a, c) => a.X != c.X ? a.X.CompareTo(c.X) : a.Y.CompareTo(c.Y));
            var spawner = b.Create("Spawner " + entry.Args[0], parent.Transform);
            var transforms = new Transform[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var point = b.Create("Spawn Point " + i, spawner.Transform);
                point.Transform.Position = LevelContext.BottomCentre(points[i].X, points[i].Y);
                transforms[i] = point.Transform;
            }
            level.Options.SetUpSpawner?.Invoke(spawner, entry.Args[0], transforms);
        }
    }
}
