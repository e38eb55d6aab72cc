using System.Numerics;

namespace Lanternvale.Levels;

/// <summary>
/// The arrival points that doors, exits and towers lead to, looked up in the level of the scene
/// they name. A way names a point of another level, so the whole world is checked together at
/// start-up.
/// </summary>
public static class WorldLevels
{
    /// <summary>The arrival name that means the level's player spawn.</summary>
    public const string SpawnArrival = "spawn";

    public static LevelMap? MapOf(ContentLibrary content, string scene)
    {
        foreach (var map in LevelFiles.All(content))
            if (map.Scene == scene) return map;
        return null;
    }

    /// <summary>Where a player arriving at the named point of a scene stands (feet), or null when there is no such point.</summary>
    public static Vector3? ArrivalFeet(ContentLibrary content, string scene, string arrival)
    {
        var map = MapOf(content, scene);
        if (map == null) return null;
        if (arrival == SpawnArrival) return LevelContext.BottomCentre(map.Spawn.X, map.Spawn.Y);
        foreach (var (x, y, e) in map.CellsOf(ArrivalPlacer.Kind))
            if (e.Args[0] == arrival) return LevelContext.BottomCentre(x, y);
        return null;
    }

    /// <summary>"arrival scene name…" of a door, an exit or a tower destination.</summary>
    public static (string Arrival, string Scene) SplitWay(IReadOnlyList<string> words) =>
        words.Count == 0 ? ("", "") : (words[0], string.Join(' ', Skip(words)));

    static IEnumerable<string> Skip(IReadOnlyList<string> words)
    {
        for (int i = 1; i < words.Count; i++) yield return words[i];
    }

    /// <summary>Stops start-up with the file and the line of a way (a door's, an exit's, a tower destination's) that leads nowhere.</summary>
    public static void CheckWay(LevelCheck world, LevelMap map, LegendEntry entry, (string Arrival, string Scene) way)
    {
        if (MapOf(world.Content, way.Scene) == null)
            throw LevelCheck.FaultOnLine(map, entry, $"leads to \"{way.Scene}\", which no level file draws.");
        if (ArrivalFeet(world.Content, way.Scene, way.Arrival) == null)
            throw LevelCheck.FaultOnLine(map, entry, $"\"{way.Scene}\" has no arrival point \"{way.Arrival}\" (an '{ArrivalPlacer.Kind}' legend entry, or '{SpawnArrival}').");
    }
}
