using System.Numerics;
using Lanternvale.Engine.Data;

namespace Lanternvale.Levels;

/// <summary>The home: a room with a door out to the village.</summary>
public static class HouseScene
{
    public const string Name = "House";
    public const string MapFile = "House.txt";
}

/// <summary>The village: a safe zone between the house and the forest, with the teleport tower.</summary>
public static class VillageScene
{
    public const string Name = "Village";
    public const string MapFile = "Village.txt";
}

/// <summary>
/// Every level of the world by scene name, and the arrival points that doors and towers lead to.
/// A door names a point of another level, so the whole world is checked together at start-up.
/// </summary>
public static class WorldLevels
{
    /// <summary>The arrival name that means the level's player spawn.</summary>
    public const string SpawnArrival = "spawn";

    public static readonly (string Scene, string File)[] All =
    {
        (HouseScene.Name, HouseScene.MapFile),
        (VillageScene.Name, VillageScene.MapFile),
        (ForestScene.Name, ForestScene.MapFile),
        (ForestCampScene.Name, ForestCampScene.MapFile),
    };

    public static LevelMap? MapOf(ContentLibrary content, string scene)
    {
        foreach (var (name, file) in All)
            if (name == scene) return LevelFiles.Get(content, file);
        return null;
    }

    /// <summary>Where a player arriving at the named point of a scene stands (feet), or null when there is no such point.</summary>
    public static Vector3? ArrivalFeet(ContentLibrary content, string scene, string arrival)
    {
        var map = MapOf(content, scene);
        if (map == null) return null;
        if (arrival == SpawnArrival) return new Vector3(map.Spawn.X + 0.5f, map.Spawn.Y, 0f);
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                var e = map.EntryAt(x, y);
                if (e != null && e.Kind == TileKind.Arrival && e.Argument == arrival) return new Vector3(x + 0.5f, y, 0f);
            }
        return null;
    }

    /// <summary>"arrival scene name" of a door, an exit or a destination line.</summary>
    public static (string Arrival, string Scene) SplitWay(string argument)
    {
        int space = argument.IndexOf(' ');
        return space < 0 ? (argument, "") : (argument[..space], argument[(space + 1)..].Trim());
    }

    /// <summary>Stops start-up with the file and the line of a door, exit or destination that leads nowhere.</summary>
    public static void Check(ContentLibrary content)
    {
        foreach (var (_, file) in All)
        {
            var map = LevelFiles.Get(content, file);
            foreach (var entry in map.Legend.Values)
                if (entry.Kind is TileKind.Door or TileKind.Exit) CheckWay(content, map, $"legend '{entry.Symbol}'", entry.Argument!);
            foreach (var d in map.Directives)
            {
                if (d.Keyword == "destination")
                {
                    if (d.Words.Length < 2) throw new ContentException(map.File, d.Where, "a destination is 'destination <arrival> <scene>'.");
                    CheckWay(content, map, d.Where, string.Join(' ', d.Words));
                }
                else if (d.Keyword == "camera-zone") CameraZonePlacer.Parse(map, d);
            }
        }
    }

    static void CheckWay(ContentLibrary content, LevelMap map, string where, string argument)
    {
        var (arrival, scene) = SplitWay(argument);
        if (MapOf(content, scene) == null)
            throw new ContentException(map.File, where, $"leads to \"{scene}\", which is not a level of the world.");
        if (ArrivalFeet(content, scene, arrival) == null)
            throw new ContentException(map.File, where, $"\"{scene}\" has no arrival point \"{arrival}\" (an 'arrival' legend entry, or 'spawn').");
    }
}
