using System.Numerics;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// The end of the practice course ("leave Scene Name"): a signpost the runner walks past to leave
/// for that scene, with its name above.
/// </summary>
public sealed class CourseExitPlacer : ILevelPlacer
{
    public const string Kind = "leave";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args => args.Count > 0 ? null : "needs the scene to leave for."),
    };

    // an exit to a scene the game lacks would end the course in a failed load
    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind))
            if (!world.SceneExists(SceneOf(entry)))
                throw LevelCheck.FaultOnLine(map, entry, $"leaves for \"{SceneOf(entry)}\", which is not a scene of the game.");
    }

    static string SceneOf(LegendEntry entry) => string.Join(' ', entry.Args);

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        foreach (var (x, y, e) in level.Map.CellsOf(Kind))
        {
            var scene = SceneOf(e);
            var obj = level.Stand("Exit to " + scene, x, y, GameLayers.Interaction, level.Root.Transform);
            LevelContext.Area(obj, new Vector2(1f, 4f));
            obj.AddComponent<CourseExit>().targetScene = scene;
            var sign = b.Create("Sign", obj.Transform);
            sign.Transform.LocalPosition = new Vector3(-1.2f, 0f, 0f);
            level.Picture(sign, DoorPlacer.Sheet, "exit_sign", GameLayers.Sorting.BehindTiles);
            WorldTexts.Create(level, "Caption", scene, new Vector3(x - 0.7f, y + 1.95f, 0f), WorldTexts.LabelSize,
                GameLayers.Sorting.Default, GameLayers.Sorting.Glows, obj.Transform);
        }
    }
}
