/*
 * Scans the level map for tower cells and builds a scene object on each, with a sprite, a glow, a
 * trigger area, a prompt and a selector window. The destinations come from the header lines of the
 * whole map, so towers in one level offer the same places in the same order. Two components on the
 * tower share the window: the teleport component gets the picture, and the selector component gets
 * the panel and the caption. Callers receive the selector components, and the list is empty if the
 * map has no tower.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Levels;

/// <summary>
/// Teleport towers ("tower" in the legend): the stone tower, its prompt, and the destination
/// selector window with the picture of the chosen place. The destinations are the level's
/// "destination arrival scene" header lines, in order.
/// </summary>
public static class TowerPlacer
{
    /// <summary>
    /// These three are display text only and bind no keys, so a change of controls has to be
    /// repeated here by hand.
    /// </summary>
    public const string TowerPrompt = "X  Travel";
    public const string SelectorTitle = "Teleport Tower";
    public const string SelectorHint = "A / D choose    X travel    S leave";

    public static List<TowerSelector> Place(SceneBuilder b, ContentLibrary content, LevelMap map)
    {
        var towers = new List<TowerSelector>();
        // Scans rows from y = 0 and each row from x = 0, which fixes the order of the returned
        // list.
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
                if (map.KindAt(x, y) == TileKind.Tower) towers.Add(Tower(b, content, map, x, y));
        return towers;
    }

    static TowerSelector Tower(SceneBuilder b, ContentLibrary content, LevelMap map, int x, int y)
    {
        var obj = b.Create("Teleport Tower");
        obj.Layer = GameLayers.Interaction;
        // Half a cell to the right centres the tower on its column, while y stays on the cell's
        // bottom edge: cell (4, 2) gives (4.5, 2).
        obj.Transform.Position = new Vector3(x + 0.5f, y, 0f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = content.Sprite(DoorPlacer.Sheet, "tower");
        sprite.SortingOrder = -2;
        var glow = b.Create("Glow", obj.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 3.4f, 0f);
        var g = glow.AddComponent<SpriteRenderer>();
        g.Sprite = content.Sprite("decor", "glow");
        g.Color = new Color(0.55f, 1f, 1f, 0.8f);
        g.SortingOrder = 5;

        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(2.2f, 2.5f);
        // Half the height of 2.5, so the area starts at the tower's foot and reaches up from there
        // instead of being centred on it.
        box.Offset = new Vector2(0f, 1.25f);

        var teleport = obj.AddComponent<TeleportSystem>();
        var destinations = new List<TeleportPosition>();
        foreach (var d in map.Directives)
        {
            if (d.Keyword != "destination") continue;
            var (arrival, scene) = WorldLevels.SplitWay(string.Join(' ', d.Words));
            var destination = DoorPlacer.Destination(content, scene, arrival);
            // The picture is looked up by scene, not by arrival point, so two destinations in one
            // scene share it: "Old Mill" looks for "view_old_mill". It stays null if the sheet has
            // no such sprite.
            destination.spriteTower = Find(content.Sheet(DoorPlacer.Sheet), ViewOf(scene));
            destinations.Add(destination);
        }
        teleport.teleportPositions = destinations.ToArray();

        var selector = obj.AddComponent<TowerSelector>();
        selector.prompt = DoorPlacer.Prompt(b, obj.Transform, TowerPrompt, 4.6f);
        var (panel, image, caption) = Selector(b, obj.Transform);
        selector.panel = panel;
        selector.caption = caption;
        teleport.image = image;
        return selector;
    }

    /// <summary>
    /// Names must match exactly, including case, which is why view names are lowered first; the
    /// first match wins.
    /// </summary>
    static Sprite? Find(PixelArt.Sheet sheet, string name)
    {
        foreach (var s in sheet.Sprites)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The picture of a destination: "view_" and the scene name in lower case, spaces as '_'.</summary>
    public static string ViewOf(string scene) => "view_" + scene.ToLowerInvariant().Replace(' ', '_');

    static (SceneObject Panel, UiImage Image, UiLabel Caption) Selector(SceneBuilder b, Transform tower)
    {
        var canvasObject = b.Create("Tower Selector", tower);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = 15;

        var frame = Box(canvasObject.Transform, b, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(220, 150), Color.FromBytes(0x14, 0x0f, 0x1f));
        // Four units smaller than the frame each way, so a border of two units shows all round.
        var face = Box(frame.Transform, b, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(216, 146), Color.FromBytes(0x2a, 0x1b, 0x3d, 0xf2));
        Label(b, face.Transform, "Title", SelectorTitle, 12, new Vector2(0, -8), Color.FromBytes(0xf2, 0x9e, 0x4c));

        var picture = b.Create("Picture", face.Transform);
        picture.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(96, 64));
        var image = picture.AddComponent<UiImage>();
        // Fits a picture of another shape into the 96 by 64 area without stretching it.
        image.PreserveAspect = true;
        image.ReceivesPointer = false;

        // Both arrows are one centred label, so the run of spaces sets their distance from the
        // picture; changing the font size moves them too.
        Label(b, face.Transform, "Arrows", "<                              >", 14, new Vector2(0, -46), Color.FromBytes(0xff, 0xd3, 0x6e));
        // Starts empty because the text depends on the chosen destination; the label is returned
        // so the selector can hold it.
        var caption = Label(b, face.Transform, "Destination", "", 12, new Vector2(0, -94), Color.FromBytes(0xff, 0xf3, 0xc4));
        Label(b, face.Transform, "Hint", SelectorHint, 8, new Vector2(0, -120), Color.FromBytes(0xa0, 0x8a, 0x96));
        return (canvasObject, image, caption);
    }

    static SceneObject Box(Transform parent, SceneBuilder b, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color)
    {
        var o = b.Create(name, parent);
        o.AddComponent<UiRect>().Place(anchor, at, size);
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.ReceivesPointer = false;
        return o;
    }

    /// <summary>
    /// Anchored to the middle of the parent's top edge, so a more negative y sits lower. The height
    /// follows the font size: size 12 gives a box 18 high.
    /// </summary>
    static UiLabel Label(SceneBuilder b, Transform parent, string name, string text, float size, Vector2 at, Color color)
    {
        var o = b.Create(name, parent);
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
