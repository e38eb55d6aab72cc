/*
 * Places beds and calendars as spots the player uses with the interact key. Both kinds go through
 * Point, which makes the object, its area, its handler and the floating prompt, and then Picture,
 * which adds the look. Place finally hooks the action to the handler's eventInteract: saving for a
 * bed, toggling a page for a calendar.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>
/// Interaction points used with the interact key: the bed ("bed": sleep, save, next morning) and the
/// calendar page on the wall ("calendar Month": opens the page, the key again closes it).
/// </summary>
public sealed class InteractionPlacer : ILevelPlacer
{
    public const string Bed = "bed", Calendar = "calendar";
    public const string BedPrompt = "{UI/Interact}: sleep", CalendarPrompt = "{UI/Interact}: read";
    /// <summary>How far up the wall the calendar hangs over its cell.</summary>
    public const float CalendarHeight = 2.2f;

    /// <summary>
    /// The calendar's check for exactly one argument is what lets Place read Args[0] without
    /// testing it.
    /// </summary>
    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        LegendKind.Plain(Bed, TileKind.Marker),
        new LegendKind(Calendar, TileKind.Marker, args => args.Count == 1 ? null : "needs the month's name."),
    };

    public void Place(LevelContext level)
    {
        foreach (var (x, y, _) in level.Map.CellsOf(Bed))
        {
            var (obj, handler) = Point(level, "Bed", x, y, new Vector2(3f, 1.6f), BedPrompt, 2.5f);
            Picture(level, obj, "bed", 0f);
            // Needs an InteractFunction on the object by now, though Point itself adds only the
            // handler.
            handler.eventInteract.AddListener(obj.GetComponent<InteractFunction>()!.Save);
        }
        foreach (var (x, y, e) in level.Map.CellsOf(Calendar))
        {
            // The prompt hangs 1.6 above the picture's own height, at 3.8.
            var (obj, handler) = Point(level, "Calendar", x, y, new Vector2(1.4f, 2f), CalendarPrompt, CalendarHeight + 1.6f);
            Picture(level, obj, "calendar", CalendarHeight);
            var page = Templates.CalendarPage.Build(level.Builder.Runtime, obj.Transform, e.Args[0]);
            // Page and handler belong to this pass of the loop, so each calendar toggles its own
            // page.
            handler.eventInteract.AddListener(() => page.Toggle(handler));
        }
    }

    static (SceneObject, InteractHandler) Point(LevelContext level, string name, int x, int y, Vector2 area, string prompt, float promptHeight)
    {
        var obj = level.Stand(name, x, y, GameLayers.Interaction, level.Root.Transform);
        LevelContext.Area(obj, area);
        var handler = obj.AddComponent<InteractHandler>();
        handler.InteractButton = DoorPlacer.Prompt(level.Builder, obj.Transform, prompt, promptHeight);
        return (obj, handler);
    }

    /// <summary>
    /// The picture sits on a child, so raising it leaves the object and its interaction area at the
    /// cell.
    /// </summary>
    static void Picture(LevelContext level, SceneObject obj, string frame, float height)
    {
        var look = level.Builder.Create("Picture", obj.Transform);
        look.Transform.LocalPosition = new Vector3(0f, height, 0f);
        level.Picture(look, DoorPlacer.Sheet, frame, GameLayers.Sorting.BehindTiles);
    }
}
