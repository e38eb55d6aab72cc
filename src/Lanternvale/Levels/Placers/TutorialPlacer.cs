using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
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
        var b = level.Builder;
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var board = b.Create("Tutorial Board " + e.Args[0], level.Root.Transform);
            board.Layer = GameLayers.Interaction;
            board.Transform.Position = LevelContext.BottomCentre(x, y);
            var sr = board.AddComponent<SpriteRenderer>();
            sr.Sprite = level.Content.Sprite(PropPlacer.Sheet, Sprite);
            sr.SortingLayerName = GameLayers.Sorting.Default;
            sr.SortingOrder = GameLayers.Sorting.BehindTiles;
            var area = board.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = AreaSize;
            area.Offset = new Vector2(0f, AreaSize.Y / 2);
            TutorialBoards.SetUp(board, e.Args[0]);
        }
    }
}
