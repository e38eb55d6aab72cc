using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>The "Save Zone" object every level has, with the flag of the header's "safe-zone".</summary>
public sealed class SaveZonePlacer : ILevelPlacer
{
    public IReadOnlyList<LegendKind> Kinds { get; } = Array.Empty<LegendKind>();

    public void Place(LevelContext level)
    {
        var saveZone = level.Builder.Create("Save Zone");
        saveZone.AddComponent<SaveZone>().saveZone = level.Map.SafeZone;
        level.SaveZone = saveZone;
    }
}
