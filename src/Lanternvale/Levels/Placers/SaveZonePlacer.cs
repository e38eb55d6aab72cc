namespace Lanternvale.Levels;

/// <summary>The "Save Zone" object every level has; the scene puts the flag on it from the header's "safe-zone".</summary>
public sealed class SaveZonePlacer : ILevelPlacer
{
    public IReadOnlyList<LegendKind> Kinds { get; } = Array.Empty<LegendKind>();

    public void Place(LevelContext level)
    {
        var saveZone = level.Builder.Create("Save Zone");
        level.Options.SetUpSaveZone?.Invoke(saveZone, level.Map.SafeZone);
        level.SaveZone = saveZone;
    }
}
