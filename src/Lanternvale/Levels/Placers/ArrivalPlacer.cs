namespace Lanternvale.Levels;

/// <summary>Named arrival points ("arrival name"): where doors and towers of other scenes set the player down.</summary>
public sealed class ArrivalPlacer : ILevelPlacer
{
    public const string Kind = "arrival";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 1 ? null : "needs one name."),
    };

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
            level.Builder.Create("Arrival " + e.Args[0]).Transform.Position = LevelContext.BottomCentre(x, y);
    }
}
