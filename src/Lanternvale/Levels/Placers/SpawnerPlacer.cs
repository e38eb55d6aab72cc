using Lanternvale.Engine;
using Lanternvale.Game.Combat;

namespace Lanternvale.Levels;

/// <summary>
/// Enemy spawn points ("spawner SpawnGroupName"): every cell of one legend symbol is a spawn point of
/// one spawner, taken left to right, spawning the group's creatures.
/// </summary>
public sealed class SpawnerPlacer : ILevelPlacer
{
    public const string Kind = "spawner";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 1 ? null : "needs the asset name of the spawn group."),
    };

    // A spawner of a group nobody authored would stand empty without a word.
    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind)) world.Asset<SpawnerSO>(map, entry, entry.Args[0], "spawn group", "spawners");
    }

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        var cells = level.Map.CellsOf(Kind);
        if (cells.Count == 0) return;
        var parent = b.Create("Spawners", level.Root.Transform);
        foreach (var entry in level.Map.Legend.Values)
        {
            if (entry.Name != Kind) continue;
            var points = new List<(int X, int Y)>();
            foreach (var (x, y, e) in cells)
                if (e.Symbol == entry.Symbol) points.Add((x, y));
            if (points.Count == 0) continue;
            points.Sort((a, c) => a.X != c.X ? a.X.CompareTo(c.X) : a.Y.CompareTo(c.Y));
            var spawner = b.Create("Spawner " + entry.Args[0], parent.Transform);
            var transforms = new Transform[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var point = b.Create("Spawn Point " + i, spawner.Transform);
                point.Transform.Position = LevelContext.BottomCentre(points[i].X, points[i].Y);
                transforms[i] = point.Transform;
            }
            if (level.Asset<SpawnerSO>(entry.Args[0], spawner, "spawn group", "it stays empty") is not { } group) continue;
            var spawns = spawner.AddComponent<Spawner>();
            spawns.enemy = group;
            spawns.spawnPoints = transforms;
        }
    }
}
