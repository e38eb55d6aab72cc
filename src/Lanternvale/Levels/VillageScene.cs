namespace Lanternvale.Levels;

/// <summary>The village: a safe zone between the house and the forest, with the teleport tower.</summary>
public static class VillageScene
{
    public const string Name = "Village";
    public const string MapFile = "Village.txt";
}
