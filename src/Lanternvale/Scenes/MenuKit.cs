using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;

namespace Lanternvale.Scenes;

/// <summary>
/// The menus' look: dusk-violet panels, lantern-orange selection, cream text. Every rectangle is
/// placed by its centre relative to the parent's centre, in canvas units (640 × 360).
/// </summary>
public static class MenuKit
{
    /// <summary>
    /// Static fields are initialised in textual order, and Style further down reads this colour,
    /// Text and ButtonColors. They must stay above it, or Style would take default values.
    /// </summary>
    public static readonly Color PanelColor = Color.FromBytes(0x1d, 0x1b, 0x3a, 0xe8);
    public static readonly Color Text = Color.FromBytes(0xff, 0xf3, 0xc4);
    public static readonly Color DimText = Color.FromBytes(0xc9, 0xb8, 0xd8);
    public static readonly Color Gold = Color.FromBytes(0xff, 0xe0, 0x8a);
    public static readonly Color Track = Color.FromBytes(0x12, 0x10, 0x24);
    public static readonly Color Fill = Color.FromBytes(0xf2, 0xa5, 0x41);
    public static readonly Color FieldBack = Color.FromBytes(0xf4, 0xec, 0xd6);
    public static readonly Color FieldText = Color.FromBytes(0x2a, 0x1b, 0x3d);

    public static readonly ColorStates ButtonColors = new(
        Normal: Color.FromBytes(0x2a, 0x1b, 0x3d, 0xe6),
        Highlighted: Color.FromBytes(0x4a, 0x35, 0x60, 0xf0),
        Pressed: Color.FromBytes(0xe0, 0x8a, 0x2c),
        Selected: Color.FromBytes(0xb8, 0x5c, 0x28, 0xf0),
        Disabled: Color.FromBytes(0x40, 0x40, 0x40, 0xc0));

    /// <summary>A screen-space canvas on the menus' reference size, grown by the smaller side.</summary>
    public static Canvas Canvas(Runtime r, string name, int sortOrder, Transform? parent = null) =>
        AddCanvas(r.CreateObject(name, parent), sortOrder, keepWhole: true);

    /// <summary>
    /// The screen-space canvas every interface is drawn on: the reference size (640 × 360), matched to the
    /// window's height, or with <paramref name="keepWhole"/> grown by the smaller side, so a tall or narrow
    /// window keeps the whole of it in proportion.
    /// </summary>
    public static Canvas AddCanvas(SceneObject obj, int sortOrder, bool keepWhole = false)
    {
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        // never below its authored size: a window narrower than the picture shows less world, not smaller words
        canvas.MinScale = 1f;
        if (keepWhole) canvas.ScaleMode = CanvasScaleMode.ScaleWithSmallerSide;
        else canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle to group controls (shown and hidden together).</summary>
    public static SceneObject Group(Runtime r, string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var obj = r.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), centre, size);
        return obj;
    }

    /// <summary>The kit's look for the menus.</summary>
    public static readonly UiKitStyle Style = new()
    {
        PanelColor = PanelColor,
        TextColor = Text,
        TitleSize = 15f,
        TitleHeight = 20f,
        LabelSize = 13f,
        Padding = 8f,
        ButtonColors = ButtonColors,
    };

    /// <summary>A panel with its title in gold; it takes pointer events so clicks do not fall through.</summary>
    public static UiImage Panel(Runtime r, string name, Transform parent, Vector2 centre, Vector2 size, string title = "")
    {
        var parts = UiKit.Panel(r, parent, name, title, new Vector2(0.5f, 0.5f), centre, size, Style);
        // The title is coloured without a check, so UiKit.Panel has to return a label even for the
        // default empty title; the menu's page panel is built that way.
        parts.Title.Color = Gold;
        return parts.Background;
    }

    public static UiImage Image(Runtime r, string name, Transform parent, Vector2 centre, Vector2 size, Color color, Sprite? sprite = null)
    {
        var obj = r.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), centre, size);
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        // Only a picture keeps its proportions; with no sprite the image is a plain block of
        // colour that has to fill the size it was given.
        image.PreserveAspect = sprite != null;
        // Off by default so that pictures and backings do not take clicks meant for what lies
        // under them; Slider, Toggle and TextField switch it on for their own base image.
        image.ReceivesPointer = false;
        return image;
    }

    public static UiLabel Label(Runtime r, string name, Transform parent, Vector2 centre, Vector2 size, string text,
        float fontSize = 12, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var obj = r.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), centre, size);
        var label = obj.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        // A default parameter must be a compile-time constant, which Text is not, so null stands
        // for the usual cream.
        label.Color = color ?? Text;
        label.ReceivesPointer = false;
        return label;
    }

    /// <summary>The kit's button, placed by its centre, with the interface click.</summary>
    public static UiButton Button(Runtime r, string caption, Transform parent, Vector2 centre, Vector2 size, Action clicked, float fontSize = 13,
        Vector2? anchor = null, string? name = null)
    {
        var parts = UiKit.Button(r, parent, name ?? caption, caption, anchor ?? new Vector2(0.5f, 0.5f), centre, size, Style, clicked);
        parts.Label.FontSize = fontSize;
        parts.Button.Clicked += () => r.Find<SoundManager>()?.PlaySound2D(SoundNames.Ui);
        return parts.Button;
    }

    /// <summary>A 0-to-1 slider: dark track, orange fill, cream handle; arrows move it by a tenth.</summary>
    public static UiSlider Slider(Runtime r, string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var track = Image(r, name, parent, centre, size, Color.White);
        track.ReceivesPointer = true;
        var slider = track.Owner.AddComponent<UiSlider>();
        slider.Colors = new ColorStates(Track, Color.FromBytes(0x2a, 0x22, 0x48), Track, Color.FromBytes(0x3a, 0x2a, 0x52), Track);
        slider.Min = 0f;
        slider.Max = 1f;
        slider.KeyStep = 0.1f;
        // The fill and the handle get areas of their own: the fill's is inset by 2 so the dark
        // track shows as a rim round it, the handle's covers the whole track.
        var fillArea = r.CreateObject("Fill Area", track.Transform).AddComponent<UiRect>().Stretch(2);
        var fill = r.CreateObject("Fill", fillArea.Transform).AddComponent<UiRect>().Stretch();
        var fillImage = fill.Owner.AddComponent<UiImage>();
        fillImage.Color = Fill;
        var handleArea = r.CreateObject("Handle Area", track.Transform).AddComponent<UiRect>().Stretch();
        var handle = r.CreateObject("Handle", handleArea.Transform).AddComponent<UiRect>();
        handle.SizeDelta = new Vector2(6, 6);
        handle.Owner.AddComponent<UiImage>().Color = Text;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    public static UiToggle Toggle(Runtime r, string name, Transform parent, Vector2 centre)
    {
        var box = Image(r, name, parent, centre, new Vector2(16, 16), Color.White);
        box.ReceivesPointer = true;
        var toggle = box.Owner.AddComponent<UiToggle>();
        toggle.Colors = new ColorStates(FieldBack, Color.White, Fill, Gold, Color.FromBytes(0x80, 0x80, 0x80));
        // An 8-unit mark centred in the 16-unit box leaves 4 units of box on each side. Image
        // leaves the mark's pointer events off, so a click on it is left to the box.
        var mark = Image(r, "Check", box.Transform, Vector2.Zero, new Vector2(8, 8), FieldText);
        toggle.Checkmark = mark;
        return toggle;
    }

    public static UiTextField TextField(Runtime r, string name, Transform parent, Vector2 centre, Vector2 size, string placeholder)
    {
        var back = Image(r, name, parent, centre, size, Color.White);
        back.ReceivesPointer = true;
        var field = back.Owner.AddComponent<UiTextField>();
        field.Colors = new ColorStates(FieldBack, Color.White, Color.White, Color.White, Color.FromBytes(0xb0, 0xa8, 0x98));
        var hint = Label(r, "Placeholder", back.Transform, Vector2.Zero, size, placeholder, 12, TextAlign.Left, Color.FromBytes(0x8a, 0x7a, 0x90));
        // Stretch replaces the centred size that Label gave. Hint and typed text get the same
        // inset of 5, so the first letter appears where the placeholder began.
        hint.Rect.Stretch(5);
        var text = Label(r, "Text", back.Transform, Vector2.Zero, size, "", 12, TextAlign.Left, FieldText);
        text.Rect.Stretch(5);
        field.Placeholder = hint;
        field.TextLabel = text;
        return field;
    }

    /// <summary>
    /// The highlight frame: an outline of four thin edges around whatever rectangle it is sized to,
    /// so it shows around a control without covering it.
    /// </summary>
    public static UiImage Frame(Runtime r, Transform parent)
    {
        // The root is transparent and its size is only a starting value: the edges are anchored to
        // its sides, so resizing the root carries them along and nothing has to be rebuilt.
        var root = Image(r, "Highlight Frame", parent, Vector2.Zero, new Vector2(100, 40), Color.Clear);
        const float t = 2f;
        // Top, bottom, left, right. An edge spans its side through the anchors and SizeDelta adds
        // to that span, so (0, 2) on a 100 × 40 frame gives a top edge 100 wide and 2 high.
        Edge(r, root.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, t));
        Edge(r, root.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, t));
        Edge(r, root.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(t, 0));
        Edge(r, root.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(t, 0));
        return root;
    }

    static void Edge(Runtime r, Transform frame, Vector2 anchorMin, Vector2 anchorMax, Vector2 thickness)
    {
        var obj = r.CreateObject("Edge", frame);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // A centred pivot at position zero lays the edge across the border line, 1 unit outside
        // and 1 inside for a thickness of 2.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = thickness;
        rect.AnchoredPosition = Vector2.Zero;
        var image = obj.AddComponent<UiImage>();
        image.Color = Color.FromBytes(0xff, 0xe0, 0x8a);
        image.ReceivesPointer = false;
    }
}
