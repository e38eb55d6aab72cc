namespace Lanternvale.Levels;

/// <summary>The player's spawn ("spawn", exactly one per map): an empty object at the cell's bottom centre.</summary>
public sealed class SpawnPlacer : ILevelPlacer
{
    public const string ObjectName = "Player Spawn";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[] { LegendKind.Plain("spawn", TileKind.Spawn) };

    public void Place(LevelContext level)
    {
        var spawn = level.Builder.Create(ObjectName);
        spawn.Transform.Position = LevelContext.BottomCentre(level.Map.Spawn.X, level.Map.Spawn.Y);
        level.PlayerSpawn = spawn;
    }
}
