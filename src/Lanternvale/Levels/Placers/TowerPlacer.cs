/*
 * Builds a teleport tower for each "tower" cell: a picture with a glow, an area to interact in,
 * and a selector window created along with it. Destinations turns the legend words into pairs of
 * arrival point and scene, and the argument test, Check and the building step all read the words
 * through it, so a change of syntax belongs there. The argument test judges only the form of the
 * words, Check takes each pair to the world's levels, and Place builds without testing again. On
 * the finished object TeleportSystem holds the destinations and TowerSelector the prompt and
 * window.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Levels;

/// <summary>
/// Teleport towers ("tower arrival scene; arrival scene; …"): the stone tower, its prompt, and the
/// destination selector window with the picture of the chosen place. The destinations are listed
/// after the kind, separated by ';', each an arrival point and the scene it is in.
/// </summary>
public sealed class TowerPlacer : ILevelPlacer
{
    public const string TowerPrompt = "{UI/Interact}: travel";
    public const string SelectorTitle = "Teleport Tower";
    public const string SelectorHint = "A / D choose    {UI/Interact} travel    S leave";
    public const string SelectorPadHint = "Stick choose    {UI/Interact} travel    down: leave";
    public const string SelectorTouchHint = "Pad choose    {UI/Interact} travel    down: leave";

    public const string Kind = "tower";

    public IReadOnlyList<LegendKind> Kinds { get; } = new[]
    {
        new LegendKind(Kind, TileKind.Marker, args =>
        {
            // The answer is null when the words are accepted, otherwise the text of the complaint.
            var ways = Destinations(args);
            if (ways.Count == 0) return "needs at least one destination: an arrival point and a scene.";
            foreach (var (arrival, scene) in ways)
                if (arrival.Length == 0 || scene.Length == 0) return "each destination is an arrival point and a scene, separated from the next by ';'.";
            return null;
        }),
    };

    /// <summary>The destinations of a tower's legend words.</summary>
    public static List<(string Arrival, string Scene)> Destinations(IReadOnlyList<string> args)
    {
        var ways = new List<(string, string)>();
        // The words are joined before splitting because a ';' may cling to a word or stand alone.
        // The words "gate", "Old", "Wood;", "pier", "Bay" become "gate Old Wood" and "pier Bay".
        // Empty pieces are dropped, so a closing ';' adds no destination and a lone ';' gives an
        // empty list.
        foreach (var part in string.Join(' ', args).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            ways.Add(WorldLevels.SplitWay(part.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        return ways;
    }

    public void Check(LevelCheck world)
    {
        foreach (var (map, entry) in world.Entries(Kind))
            foreach (var way in Destinations(entry.Args)) WorldLevels.CheckWay(world, map, entry, way);
    }

    public void Place(LevelContext level)
    {
        foreach (var (x, y, e) in level.Map.CellsOf(Kind)) Tower(level, x, y, e);
    }

    static void Tower(LevelContext level, int x, int y, LegendEntry e)
    {
        var b = level.Builder;
        var content = level.Content;
        var obj = level.Stand("Teleport Tower", x, y, GameLayers.Interaction);
        level.Picture(obj, DoorPlacer.Sheet, "tower", GameLayers.Sorting.BehindTiles - 1);
        var glow = b.Create("Glow", obj.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 3.4f, 0f);
        var g = glow.AddComponent<SpriteRenderer>();
        g.Sprite = content.Sprite(PropPlacer.Sheet, "glow");
        g.Color = new Color(0.55f, 1f, 1f, 0.8f);
        g.SortingOrder = GameLayers.Sorting.Glows;

        LevelContext.Area(obj, new Vector2(2.2f, 2.5f));

        var teleport = obj.AddComponent<TeleportSystem>();
        var destinations = new List<TeleportPosition>();
        var pictures = content.Sheet(DoorPlacer.Sheet);
        foreach (var (arrival, scene) in Destinations(e.Args))
        {
            var destination = DoorPlacer.Destination(content, scene, arrival);
            // A scene called "Old Wood" looks for "view_old_wood" in the door sheet. Asking
            // Contains first lets a scene without a picture remain a destination, with null for
            // its sprite.
            destination.spriteTower = pictures.Contains(ViewOf(scene)) ? pictures[ViewOf(scene)] : null;
            destinations.Add(destination);
        }
        teleport.teleportPositions = destinations.ToArray();

        var selector = obj.AddComponent<TowerSelector>();
        selector.prompt = DoorPlacer.Prompt(b, obj.Transform, TowerPrompt, 5.3f);
        // Two components share this one window: the selector gets the panel and caption, the
        // teleport system the image.
        var (panel, image, caption) = Selector(b, obj.Transform);
        selector.panel = panel;
        selector.caption = caption;
        teleport.image = image;
    }

    /// <summary>The picture of a destination: "view_" and the scene name in lower case, spaces as '_'.</summary>
    public static string ViewOf(string scene) => "view_" + scene.ToLowerInvariant().Replace(' ', '_');

    /// <summary>
    /// The panel handed back is the whole canvas object, not just the frame inside it.
    /// </summary>
    static (SceneObject Panel, UiImage Image, UiLabel Caption) Selector(SceneBuilder b, Transform tower)
    {
        var canvasObject = b.Create("Tower Selector", tower);
        var canvas = MenuKit.AddCanvas(canvasObject, 15);
        // the frame, lifted over the middle, whole at a bigger interface size
        canvas.Room = new Vector2(230, 200);

        // Lifted by 20 with half its height 75, the frame reaches 95 above the middle, inside the
        // 100 that half of the canvas room allows. Enlarging or raising it means enlarging the
        // room too.
        var frame = Box(b, canvasObject.Transform, "Frame", new Vector2(0, 20), new Vector2(220, 150), Color.FromBytes(0x14, 0x0f, 0x1f));
        // Four units smaller than the frame both ways and centred on it, so a border of 2 shows
        // all round.
        var face = Box(b, frame.Transform, "Face", Vector2.Zero, new Vector2(216, 146), Color.FromBytes(0x2a, 0x1b, 0x3d, 0xf2));
        Label(b, face.Transform, "Title", SelectorTitle, 12, new Vector2(0, -8), Color.FromBytes(0xf2, 0x9e, 0x4c));

        var picture = b.Create("Picture", face.Transform);
        // The offsets follow on from each other: the title's -8 less its height of 18 gives -26
        // here, and 64 more gives -90, just short of the caption's -94. A changed height moves
        // what comes after it.
        picture.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(96, 64));
        var image = picture.AddComponent<UiImage>();
        image.PreserveAspect = true;
        image.ReceivesPointer = false;

        // Both arrows are one centred label, and the run of spaces holds them apart around the
        // picture, so the gap changes with the font size.
        Label(b, face.Transform, "Arrows", "<                              >", 14, new Vector2(0, -46), Color.FromBytes(0xff, 0xd3, 0x6e));
        var caption = Label(b, face.Transform, "Destination", "", 12, new Vector2(0, -94), Color.FromBytes(0xff, 0xf3, 0xc4));
        var hint = Label(b, face.Transform, "Hint", SelectorHint, 8, new Vector2(0, -120), Color.FromBytes(0xa0, 0x8a, 0x96));
        Lanternvale.Game.Input.BindingPrompt.On(hint.Owner, SelectorHint, SelectorPadHint, SelectorTouchHint);
        return (canvasObject, image, caption);
    }

    static SceneObject Box(SceneBuilder b, Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var o = b.Create(name, parent);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), at, size);
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.ReceivesPointer = false;
        return o;
    }

    static UiLabel Label(SceneBuilder b, Transform parent, string name, string text, float size, Vector2 at, Color color)
    {
        var o = b.Create(name, parent);
        // The anchor is the parent's top centre, unlike Box, which uses the middle, so offsets
        // downward are negative. The width of 210 fits the 216 of the face.
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), at, new Vector2(210, size + 6));
        var label = o.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlign.Center;
        label.ReceivesPointer = false;
        return label;
    }
}
