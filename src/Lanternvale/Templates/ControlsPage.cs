using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The controls page of both settings (the menu's and the player's): one row per action of play, its key
/// and its pad button, on a panel of its own laid over the settings while it is open.
/// </summary>
public static class ControlsPage
{
    public const string ButtonCaption = "Controls";
    public const string BackCaption = "Back";
    /// <summary>
    /// This caption and BackCaption also serve as their buttons' object names, so changing the
    /// wording renames the objects.
    /// </summary>
    public const string ResetCaption = "Reset to defaults";

    public static readonly RebindPanel.Row[] Rows =
    {
        new("Run left", "Controller/Move", "left"),
        new("Run right", "Controller/Move", "right"),
        new("Climb up", "Controller/MoveVertical", "up"),
        new("Climb down", "Controller/MoveVertical", "down"),
        new("Jump", "Controller/Jump"),
        new("Slide", "Controller/Ability1"),
        new("Grab, doors, talk", "UI/Interact"),
        new("Strike or eat", "Controller/Use"),
        new("Eat from slot 6", "Inventory/Item 1"),
        new("Statistics", "Inventory/PlayerStat"),
        new("Inventory", "Inventory/Inventory"),
        new("Settings", "Inventory/Setting"),
    };

    /// <summary>The page's size: it covers the settings it opens from.</summary>
    public static readonly Vector2 Size = new(408, 238);

    static readonly Color Warning = Color.FromBytes(0xf2, 0x6b, 0x4c);
    internal static readonly Color Faint = Color.FromBytes(0xa0, 0x8a, 0x96);
    static readonly Color Well = Color.FromBytes(0x1d, 0x1b, 0x3a);
    internal static readonly Color MenuKitGold = Color.FromBytes(0xf2, 0x9e, 0x4c);

    /// <summary>Builds the page (hidden) in the middle of <paramref name="parent"/> and returns it.</summary>
    public static RebindPanel Build(Runtime r, Transform parent, UiKitStyle style)
    {
        var page = Page(r, parent, "Controls");
        var panel = page.AddComponent<RebindPanel>();
        panel.rows = Rows;

        // places are top left corners in the page
        const float top = -6f, step = 14f, key = 116f, pad = 206f, clash = 296f;
        Text(r, page.Transform, "Title", ButtonCaption, new Vector2(8, top), new Vector2(96, 12), 10, MenuKitGold, TextAlign.Left);
        Text(r, page.Transform, "Head Key", "Key", new Vector2(key, top), new Vector2(80, 12), 8, Faint);
        Text(r, page.Transform, "Head Pad", "Pad", new Vector2(pad, top), new Vector2(80, 12), 8, Faint);
        var keys = new UiLabel[Rows.Length];
        var pads = new UiLabel[Rows.Length];
        var conflicts = new UiLabel[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            int row = i;
            float y = top - 16f - i * step;
            Text(r, page.Transform, "Caption " + i, Rows[i].Caption, new Vector2(12, y), new Vector2(96, 13), 9, style.TextColor, TextAlign.Left);
            keys[i] = UiKit.Button(r, page.Transform, "Key " + i, "", new Vector2(0, 1), new Vector2(key, y), new Vector2(80, 13), style,
                () => panel.Listen(row, pad: false)).Label;
            pads[i] = UiKit.Button(r, page.Transform, "Pad " + i, "", new Vector2(0, 1), new Vector2(pad, y), new Vector2(80, 13), style,
                () => panel.Listen(row, pad: true)).Label;
            keys[i].FontSize = pads[i].FontSize = 8;
            conflicts[i] = Text(r, page.Transform, "Clash " + i, "", new Vector2(clash, y), new Vector2(104, 13), 8, Warning, TextAlign.Left);
        }
        panel.keyLabels = keys;
        panel.firstSelected = keys[0].Owner.Transform.Parent?.Owner.GetComponent<UiButton>();
        panel.padLabels = pads;
        panel.conflictLabels = conflicts;
        panel.status = Text(r, page.Transform, "Status", RebindPanel.Hint, new Vector2(8, top - 18f - Rows.Length * step),
            new Vector2(384, 12), 8, Faint, TextAlign.Left);

        UiKit.Button(r, page.Transform, ResetCaption, ResetCaption, new Vector2(0, 0), new Vector2(8, 5), new Vector2(130, 15), style,
            panel.ResetToDefaults).Label.FontSize = 8;
        UiKit.Button(r, page.Transform, BackCaption, BackCaption, new Vector2(1, 0), new Vector2(-8, 5), new Vector2(80, 15), style,
            () => page.SetActive(false)).Label.FontSize = 8;
        // the pad's settings, between the two
        var options = page.AddComponent<PadOptions>();
        options.rumbleLabel = UiKit.Button(r, page.Transform, "Rumble", PadOptions.RumbleCaption(RumbleStrength.Full), new Vector2(0, 0),
            new Vector2(144, 5), new Vector2(76, 15), style, options.NextRumble).Label;
        options.unplugLabel = UiKit.Button(r, page.Transform, "Pad Unplugged", PadOptions.UnplugCaption(false), new Vector2(0, 0),
            new Vector2(224, 5), new Vector2(92, 15), style, options.ToggleUnplugPause).Label;
        options.rumbleLabel.FontSize = options.unplugLabel.FontSize = 7;
        page.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A page of the settings (this one, the Assist page): in the middle of <paramref name="parent"/>, as big as
    /// the settings it covers, its well catching the pointer so nothing under it is clicked.
    /// </summary>
    internal static SceneObject Page(Runtime r, Transform parent, string name)
    {
        var page = r.CreateObject(name, parent);
        page.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        UiKit.Image(page, null, Well, pointer: true);
        return page;
    }

    /// <summary>A menu label placed by its top left corner, as the rows of the settings' pages are laid out.</summary>
    internal static UiLabel Text(Runtime r, Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color,
        TextAlign align = TextAlign.Center)
    {
        var label = MenuKit.Label(r, name, parent, Vector2.Zero, size, text, fontSize, align, color);
        label.Rect.Place(new Vector2(0, 1), at, size);
        return label;
    }
}
