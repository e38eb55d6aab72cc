using System.Numerics;
using Lanternvale.Engine.Data;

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
        foreach (var (x, y, e) in map.CellsOf("arrival"))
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

    /// <summary>Stops start-up with the file and the line of a way that leads nowhere, or a malformed camera zone.</summary>
    public static void Check(ContentLibrary content)
    {
        foreach (var map in LevelFiles.All(content))
        {
            foreach (var entry in map.Legend.Values)
            {
                string where = "line " + entry.Line;
                if (entry.Name is "door" or "exit") CheckWay(content, map, where, SplitWay(entry.Args));
                else if (entry.Name == "tower")
                    foreach (var way in TowerPlacer.Destinations(entry.Args)) CheckWay(content, map, where, way);
            }
            foreach (var d in map.Directives)
                if (d.Keyword == CameraZonePlacer.Keyword) CameraZonePlacer.Parse(map, d);
        }
    }

    static void CheckWay(ContentLibrary content, LevelMap map, string where, (string Arrival, string Scene) way)
    {
        if (MapOf(content, way.Scene) == null)
            throw new ContentException(map.File, where, $"leads to \"{way.Scene}\", which no level file draws.");
        if (ArrivalFeet(content, way.Scene, way.Arrival) == null)
            throw new ContentException(map.File, where, $"\"{way.Scene}\" has no arrival point \"{way.Arrival}\" (an 'arrival' legend entry, or 'spawn').");
    }
}
