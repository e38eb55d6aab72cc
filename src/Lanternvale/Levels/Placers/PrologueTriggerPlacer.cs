using System.Globalization;
using System.Numerics;
using Lanternvale.Game.Story;

namespace Lanternvale.Levels;

/// <summary>A place where a later prologue part is told ("story N", N from 2 to 5): an area the height of the level's lane.</summary>
public sealed class PrologueTriggerPlacer : ILevelPlacer
{
    public const string Kind = "story";
    public static readonly Vector2 AreaSize = new(1.5f, 4f);

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args =>
            args.Count == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 2 && n <= 5
                ? null : "takes the number of the prologue chapter told there, 2 to 5 (the first starts by itself)."),
    };

    // A place that tells a part needs that part written.
    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind))
            if (!world.Data.TryGet<ConversationData>(Templates.Prologue.PartPrefix + entry.Args[0], out _))
                throw LevelCheck.Fault(map, entry, $"no conversation file {Templates.Prologue.PartPrefix}{entry.Args[0]}.json tells that part.");
    }

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var obj = level.Stand("Prologue Part " + e.Args[0], x, y, GameLayers.Interaction, level.Root.Transform);
            LevelContext.Area(obj, AreaSize);
            obj.AddComponent<PrologueTrigger>().part = int.Parse(e.Args[0], CultureInfo.InvariantCulture);
        }
    }
}
