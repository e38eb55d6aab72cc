using System.Numerics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.UI;

/// <summary>The look the kit's widgets share; the content fills it from its sprites and palette.</summary>
public sealed class UiKitStyle
{
    /// <summary>Frame behind a bar's fill; none draws a flat tint, as for the others.</summary>
    public Sprite? BarFrame { get; init; }
    public Sprite? SlotFrame { get; init; }
    /// <summary>Behind buttons and tabs, tinted by the state colours.</summary>
    public Sprite? ButtonFrame { get; init; }
    public Sprite? PanelSprite { get; init; }
    public Color PanelColor { get; init; } = new(0.1f, 0.08f, 0.14f, 0.85f);
    public Color SlotColor { get; init; } = Color.White;
    public Color TextColor { get; init; } = Color.White;
    public float TitleSize { get; init; } = 12f;
    public float LabelSize { get; init; } = 10f;
    /// <summary>Height of a panel's title row.</summary>
    public float TitleHeight { get; init; } = 18f;
    /// <summary>Inset of a panel's title and content, of a slot's picture.</summary>
    public float Padding { get; init; } = 6f;
    public ColorStates ButtonColors { get; init; } = ColorStates.Default;
    /// <summary>The mark under the open tab.</summary>
    public Color TabMarkColor { get; init; } = new(1f, 0.85f, 0.45f);
    public string? FontName { get; init; }
}

/// <summary>
/// The interface pieces panels share, built from the toolkit's rects, images, labels and controls:
/// a read-out bar, a panel with a title, an item slot, a labelled button and a tab strip. Each
/// builder makes the object under a parent, placed like <see cref="UiRect.Place"/>, and hands back
/// its parts for the caller to wire.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0f, 1f);

    public sealed record BarParts(UiRect Rect, UiImage Frame, UiSlider Slider, UiImage Fill);
    public sealed record PanelParts(UiRect Rect, UiImage Background, UiLabel Title, UiRect Content);
    public sealed record SlotParts(UiRect Rect, UiImage Background, UiImage Picture, UiLabel Count);
    public sealed record ButtonParts(UiRect Rect, UiButton Button, UiImage Background, UiLabel Label);
    public sealed record TabParts(UiRect Rect, UiToggleGroup Group, IReadOnlyList<UiToggle> Tabs, IReadOnlyList<UiLabel> Labels);

    static readonly ColorStates Untinted = new(Color.White, Color.White, Color.White, Color.White, Color.White);

    /// <summary>A bar that shows a value from 0 to 1: a read-out, not a control (no pointer, no navigation).</summary>
    public static BarParts Bar(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color fill, UiKitStyle style, float inset = 1f)
    {
        var obj = r.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>().Place(anchor, position, size);
        var frame = Image(obj, style.BarFrame, Color.White, pointer: false);
        var slider = obj.AddComponent<UiSlider>();
        slider.Interactable = false;
        slider.Navigation = NavigationMode.None;
        slider.Colors = Untinted;
        var area = r.CreateObject("Fill Area", obj.Transform).AddComponent<UiRect>().Stretch(inset);
        var fillRect = r.CreateObject("Fill", area.Transform).AddComponent<UiRect>().Stretch();
        var fillImage = Image(fillRect.Owner, null, fill, pointer: false);
        slider.FillRect = fillRect;
        return new BarParts(rect, frame, slider, fillImage);
    }

    /// <summary>A panel: background, a title row at the top and a content area below it, inside the padding.</summary>
    public static PanelParts Panel(Runtime r, Transform parent, string name, string title, Vector2 anchor, Vector2 position, Vector2 size,
        UiKitStyle style)
    {
        var obj = r.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>().Place(anchor, position, size);
        // the panel catches the pointer, so clicks on it do not fall through to the world behind
        var background = Image(obj, style.PanelSprite, style.PanelColor, pointer: true);

        var titleObj = r.CreateObject("Title", obj.Transform);
        var titleRect = titleObj.AddComponent<UiRect>();
        titleRect.AnchorMin = new Vector2(0f, 1f);
        titleRect.AnchorMax = new Vector2(1f, 1f);
        titleRect.Pivot = new Vector2(0.5f, 1f);
        titleRect.SizeDelta = new Vector2(-2f * style.Padding, style.TitleHeight);
        titleRect.AnchoredPosition = new Vector2(0f, -style.Padding);
        var titleLabel = Label(titleObj, title, style.TitleSize, TextAlign.Center, style);

        var content = r.CreateObject("Content", obj.Transform).AddComponent<UiRect>();
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 0f);
        float top = style.Padding + style.TitleHeight + style.Padding * 0.5f;
        content.SizeDelta = new Vector2(-2f * style.Padding, -(top + style.Padding));
        content.AnchoredPosition = new Vector2(0f, style.Padding);
        return new PanelParts(rect, background, titleLabel, content);
    }

    /// <summary>A slot: its frame (which takes the pointer, for drops), a picture inside the padding and a count at the bottom right.</summary>
    public static SlotParts Slot(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 position, float size, UiKitStyle style)
    {
        var obj = r.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>().Place(anchor, position, new Vector2(size, size));
        var background = Image(obj, style.SlotFrame, style.SlotColor, pointer: true);
        var pictureObj = r.CreateObject("Picture", obj.Transform);
        pictureObj.AddComponent<UiRect>().Stretch(Math.Min(style.Padding * 0.5f, size * 0.25f));
        var picture = Image(pictureObj, null, Color.White, pointer: false);
        picture.PreserveAspect = true;
        var countObj = r.CreateObject("Count", obj.Transform);
        countObj.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-1f, 1f), new Vector2(size, style.LabelSize + 2f));
        var count = Label(countObj, "", style.LabelSize, TextAlign.BottomRight, style);
        return new SlotParts(rect, background, picture, count);
    }

    /// <summary>A push button with a centred caption; its state colours are the style's.</summary>
    public static ButtonParts Button(Runtime r, Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        UiKitStyle style, Action? clicked = null)
    {
        var obj = r.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>().Place(anchor, position, size);
        var background = Image(obj, style.ButtonFrame, Color.White, pointer: true);
        var button = obj.AddComponent<UiButton>();
        button.Colors = style.ButtonColors;
        if (clicked != null) button.Clicked += clicked;
        var captionObj = r.CreateObject("Caption", obj.Transform);
        captionObj.AddComponent<UiRect>().Stretch();
        var label = Label(captionObj, caption, style.LabelSize, TextAlign.Center, style);
        return new ButtonParts(rect, button, background, label);
    }

    /// <summary>
    /// A row of tabs of equal width, one open at a time (the first to begin with); <paramref name="opened"/>
    /// hears the index of each tab that opens, by the player or by code.
    /// </summary>
    public static TabParts Tabs(Runtime r, Transform parent, string name, IReadOnlyList<string> titles, Vector2 anchor, Vector2 position,
        Vector2 size, UiKitStyle style, Action<int>? opened = null)
    {
        if (titles.Count == 0) throw new ArgumentException("A tab strip needs at least one tab.", nameof(titles));
        var obj = r.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>().Place(anchor, position, size);
        var group = obj.AddComponent<UiToggleGroup>();
        var tabs = new List<UiToggle>(titles.Count);
        var labels = new List<UiLabel>(titles.Count);
        float width = size.X / titles.Count;
        for (int i = 0; i < titles.Count; i++)
        {
            var tabObj = r.CreateObject(titles[i], obj.Transform);
            tabObj.AddComponent<UiRect>().Place(TopLeft, new Vector2(i * width, 0f), new Vector2(width, size.Y));
            Image(tabObj, style.ButtonFrame, Color.White, pointer: true);
            var toggle = tabObj.AddComponent<UiToggle>();
            toggle.Colors = style.ButtonColors;
            var markObj = r.CreateObject("Mark", tabObj.Transform);
            var mark = markObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 1f), new Vector2(width - 6f, 2f));
            toggle.Checkmark = Image(mark.Owner, null, style.TabMarkColor, pointer: false);
            var captionObj = r.CreateObject("Caption", tabObj.Transform);
            captionObj.AddComponent<UiRect>().Stretch();
            labels.Add(Label(captionObj, titles[i], style.LabelSize, TextAlign.Center, style));
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
            int index = i;
            if (opened != null) toggle.Changed += on => { if (on) opened(index); };
            tabs.Add(toggle);
        }
        return new TabParts(rect, group, tabs, labels);
    }

    /// <summary>An image on an object; <paramref name="pointer"/> says whether it catches the pointer.</summary>
    public static UiImage Image(SceneObject obj, Sprite? sprite, Color color, bool pointer)
    {
        var image = obj.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.ReceivesPointer = pointer;
        return image;
    }

    /// <summary>An empty element under <paramref name="parent"/>, placed by its anchor.</summary>
    public static SceneObject Placed(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = r.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        return obj;
    }

    /// <summary>A label on an element of its own, placed by its anchor (<see cref="Placed"/>).</summary>
    public static UiLabel Label(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, TextAlign align, UiKitStyle style) =>
        Label(Placed(r, parent, name, anchor, position, size), text, fontSize, align, style);

    /// <summary>A label in the style's colour and font that lets the pointer through.</summary>
    public static UiLabel Label(SceneObject obj, string text, float size, TextAlign align, UiKitStyle style)
    {
        var label = obj.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = style.TextColor;
        if (style.FontName != null) label.FontName = style.FontName;
        label.ReceivesPointer = false;
        return label;
    }
}
