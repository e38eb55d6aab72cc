using System.Numerics;
using Lanternvale.Templates;

namespace Lanternvale.Levels;

/// <summary>
/// A tutorial board ("tutorial name"): a notice board standing on the cell's bottom edge with an
/// area in front of it, showing the named tutorial's pages (<see cref="TutorialBoards"/>).
/// </summary>
public sealed class TutorialPlacer : ILevelPlacer
{
    public const string Kind = "tutorial";
    public const string Sprite = "notice_board";
    public static readonly Vector2 AreaSize = new(3f, 2.5f);

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count == 1 ? null : "needs the name of the tutorial on the board."),
    };

    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind))
            if (!TutorialBoards.Tutorials.ContainsKey(entry.Args[0]))
                throw LevelCheck.Fault(map, entry, $"there is no tutorial called '{entry.Args[0]}'.");
    }

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var board = level.Stand("Tutorial Board " + e.Args[0], x, y, GameLayers.Interaction, level.Root.Transform);
            level.Picture(board, PropPlacer.Sheet, Sprite, GameLayers.Sorting.BehindTiles, GameLayers.Sorting.Default);
            LevelContext.Area(board, AreaSize);
            TutorialBoards.SetUp(board, e.Args[0]);
        }
    }
}
