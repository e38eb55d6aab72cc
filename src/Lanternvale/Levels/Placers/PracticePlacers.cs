/*
 * Four independent placers for the practice course: captions, jump stones, return triggers over
 * pits, and the exit sign. Each declares its legend word with a check on the arguments, and its
 * Place then reads those arguments without checking again, so the check must have passed first.
 * Place creates the trigger objects and hands their components the values they need, such as a
 * jump count, a destination or a scene name. Texts are positioned in map coordinates, even when
 * they are given a parent.
 */
using System.Globalization;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Render;
using Lanternvale.Game.World;

namespace Lanternvale.Levels;

/// <summary>A line of text in the world ("caption words…"), centred on its cell, behind the player.</summary>
public sealed class CaptionPlacer : ILevelPlacer
{
    /// <summary>
    /// Shared with the jump stones' count labels, so changing it moves both in the draw order.
    /// </summary>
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

/// <summary>
/// Jump stones of the practice course ("jump-stone N", N from 0 to 10): a rune stone with its
/// number above and a prompt, storing N jumps for the alternative controller on interact.
/// </summary>
public sealed class JumpStonePlacer : ILevelPlacer
{
    public const string Sprite = "jump_stone";
    public const string Prompt = "{UI/Interact}: store";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind("jump-stone", TileKind.Marker, args =>
            args.Count == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 10
                ? null
                : "takes the number of jumps it stores, 0 to 10."),
    };

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        foreach (var (x, y, e) in level.Map.CellsOf("jump-stone"))
        {
            // The object's name keeps the text as written while the label uses the number: "07"
            // gives "Jump Stone 07" and "7 jumps".
            int n = int.Parse(e.Args[0], CultureInfo.InvariantCulture);
            var obj = b.Create("Jump Stone " + e.Args[0], level.Root.Transform);
            obj.Layer = GameLayers.Interaction;
            obj.Transform.Position = LevelContext.BottomCentre(x, y);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.Sprite = level.Content.Sprite(PropPlacer.Sheet, Sprite);
            sr.SortingLayerName = GameLayers.Sorting.Default;
            sr.SortingOrder = GameLayers.Sorting.BehindTiles;
            var area = obj.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector2(1f, 2f);
            area.Offset = new Vector2(0f, 1f);

            var stone = obj.AddComponent<JumpStone>();
            stone.jumps = n;
            stone.label = WorldTexts.Create(level, "Count", n == 1 ? "1 jump" : n + " jumps", new Vector3(x + 0.5f, y + 1.8f, 0f), 0.5f,
                GameLayers.Sorting.Default, CaptionPlacer.Order, obj.Transform);
            // the prompt draws in front of the player standing at the stone
            stone.prompt = WorldTexts.Create(level, "Prompt", Prompt, new Vector3(x + 0.5f, y + 2.5f, 0f), 0.45f,
                GameLayers.Sorting.Foreground, 0, obj.Transform).Owner;
            // The same string serves as the starting text and as the format, so the two must stay
            // equal.
            stone.prompt.AddComponent<Lanternvale.Game.Input.BindingPrompt>().format = Prompt;
            level.Props.Add(obj);
        }
    }
}

/// <summary>
/// Pit floors of the practice course ("return"): one trigger over each run of cells that puts a
/// falling runner back on the spawn.
/// </summary>
public sealed class ReturnPlacer : ILevelPlacer
{
    public IReadOnlyList<LegendKind> Kinds { get; } = new[] { LegendKind.Plain("return", TileKind.Marker) };

    public void Place(LevelContext level)
    {
        var map = level.Map;
        // Raised from the spawn cell's bottom edge by the distance from feet to centre, because
        // the destination is the player's centre. Without this the runner would come back sunk
        // into the floor.
        var start = LevelContext.BottomCentre(map.Spawn.X, map.Spawn.Y) + new Vector3(0f, Templates.PlayerShell.FeetBelowCentre, 0f);
        var holder = level.Builder.Create("Returns", level.Root.Transform);
        holder.Layer = GameLayers.Interaction;
        // Cells are matched by entry name, since other legend words share the Marker kind; a cell
        // without an entry gives null and does not match.
        foreach (var r in TileRects.Merge(map.Width, map.Height, (x, y) => map.EntryAt(x, y)?.Name == "return"))
        {
            var obj = level.Builder.Create("Return to Start", holder.Transform);
            obj.Layer = GameLayers.Interaction;
            // The object sits at the rectangle's centre, so its box needs no offset: a run at X
            // 10, Y 0, 6 wide and 1 high is centred on (13, 0.5) and covers 10 to 16.
            obj.Transform.Position = new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
            var area = obj.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector2(r.Width, r.Height);
            obj.AddComponent<ReturnToStart>().destination = start;
        }
    }
}

/// <summary>
/// The end of the practice course ("leave Scene Name"): a signpost the runner walks past to leave
/// for that scene, with its name above.
/// </summary>
public sealed class CourseExitPlacer : ILevelPlacer
{
    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind("leave", TileKind.Marker, args => args.Count > 0 ? null : "needs the scene to leave for."),
    };

    public void Place(LevelContext level)
    {
        var b = level.Builder;
        foreach (var (x, y, e) in level.Map.CellsOf("leave"))
        {
            // Scene names may contain spaces, so the words are joined again: "leave Old Mill"
            // leads to "Old Mill".
            var scene = string.Join(' ', e.Args);
            // An unknown scene only logs a warning and the exit is still built; the map's own
            // scene is exempt.
            if (!b.Runtime.Scenes.Exists(scene) && scene != level.Map.Scene)
                b.Runtime.Log.Warning($"{level.Map.File}: the course's exit leads to '{scene}', which is not registered (yet).");
            var obj = b.Create("Exit to " + scene, level.Root.Transform);
            obj.Layer = GameLayers.Interaction;
            obj.Transform.Position = LevelContext.BottomCentre(x, y);
            var area = obj.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector2(1f, 4f);
            area.Offset = new Vector2(0f, 2f);
            obj.AddComponent<CourseExit>().targetScene = scene;
            var sign = b.Create("Sign", obj.Transform);
            sign.Transform.LocalPosition = new Vector3(-1.2f, 0f, 0f);
            var sr = sign.AddComponent<SpriteRenderer>();
            sr.Sprite = level.Content.Sprite(DoorPlacer.Sheet, "exit_sign");
            sr.SortingOrder = GameLayers.Sorting.BehindTiles;
            // x - 0.7 is the cell's centre, x + 0.5, less the sign's 1.2 shift, which keeps the
            // caption above the sign.
            WorldTexts.Create(level, "Caption", scene, new Vector3(x - 0.7f, y + 1.95f, 0f), 0.42f,
                GameLayers.Sorting.Default, GameLayers.Sorting.Glows, obj.Transform);
        }
    }
}
