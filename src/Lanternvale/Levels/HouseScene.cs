namespace Lanternvale.Levels;

/// <summary>The home: a room with a door out to the village; Play and the respawn lead here.</summary>
public static class HouseScene
{
    public const string Name = "House";
    public const string MapFile = "House.txt";
}
