using System.Numerics;

namespace Lanternvale.Levels;

/// <summary>A line of text in the world ("caption words…"), centred on its cell, behind the player.</summary>
public sealed class CaptionPlacer : ILevelPlacer
{
    public const int Order = 20;

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind("caption", TileKind.Marker, args => args.Count > 0 ? null : "needs the words to show."),
    };

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf("caption"))
            WorldTexts.Create(level, "Caption", string.Join(' ', e.Args), new Vector3(x + 0.5f, y + 0.5f, 0f), 0.6f,
                GameLayers.Sorting.Default, Order);
    }
}
