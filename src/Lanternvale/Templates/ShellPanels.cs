using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The three in-game panels of the player shell in one framed window with a tab strip: the player's
/// statistics, the inventory and the settings. They open over a dimmed picture; what fills the
/// statistics and the inventory comes with the systems that own them.
/// </summary>
public static class ShellPanels
{
    public const string RootName = "Player UI";
    public const string StatsTab = "Stats";
    public const string InventoryTab = "Inventory";
    public const string SettingsTab = "Settings";
    public const string ResumeCaption = "Resume";
    public const string TitleCaption = "Title Screen";

    static readonly Color Dim = new(0.03f, 0.02f, 0.08f, 0.55f);
    static readonly Color Border = Color.FromBytes(0x14, 0x0f, 0x1f);
    static readonly Color Face = Color.FromBytes(0x2a, 0x1b, 0x3d, 0xf2);
    static readonly Color Well = Color.FromBytes(0x1d, 0x1b, 0x3a, 0xe6);
    static readonly Color Ink = Color.FromBytes(0xff, 0xf3, 0xc4);
    static readonly Color Faint = Color.FromBytes(0xa0, 0x8a, 0x96);
    static readonly Color Gold = Color.FromBytes(0xf2, 0x9e, 0x4c);

    static readonly ColorStates Tabs = new(
        Normal: Color.FromBytes(0x3a, 0x2a, 0x50),
        Highlighted: Color.FromBytes(0x4a, 0x35, 0x60),
        Pressed: Color.FromBytes(0xe0, 0x8a, 0x2c),
        Selected: Color.FromBytes(0xb8, 0x5c, 0x28),
        Disabled: Color.FromBytes(0x40, 0x40, 0x40, 0xc0));

    public sealed record Built(SceneObject Canvas, SceneObject Root, PlayerStatUI Stats, InventoryIU Inventory, SettingUI Settings,
        UiToggle StatsToggle, UiToggle InventoryToggle, UiToggle SettingsToggle, UiButton Resume, UiButton Title);

    public static Built Build(Runtime r, Transform shell)
    {
        var canvasObject = r.CreateObject("Player Canvas", shell);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(640, 360);
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = 20;

        var root = r.CreateObject(RootName, canvasObject.Transform);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<UiImage>().Color = Dim;   // catches clicks meant for the world behind

        var frame = Box(r, root.Transform, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(420, 250), Border);
        var face = Box(r, frame.Transform, "Face", Vector2.Zero, Vector2.Zero, Vector2.Zero, Face);
        face.GetComponent<UiRect>()!.Stretch(2);

        var strip = r.CreateObject("Tabs", face.Transform);
        strip.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(8, -8), new Vector2(400, 22));
        var group = strip.AddComponent<UiToggleGroup>();
        var statsToggle = Tab(r, strip.Transform, StatsTab, 0, group);
        var inventoryToggle = Tab(r, strip.Transform, InventoryTab, 1, group);
        var settingsToggle = Tab(r, strip.Transform, SettingsTab, 2, group);

        var stats = Page(r, face.Transform, "Player Stats", "Your level, name and strength will show here.").AddComponent<PlayerStatUI>();
        var inventory = Page(r, face.Transform, "Inventory", "The hotbar and your bag will show here.").AddComponent<InventoryIU>();
        var settingsPage = Page(r, face.Transform, "Settings", "Music and sound volumes will show here.");
        var settings = settingsPage.AddComponent<SettingUI>();
        var resume = Button(r, settingsPage.Transform, ResumeCaption, new Vector2(-62, 22));
        var title = Button(r, settingsPage.Transform, TitleCaption, new Vector2(62, 22));

        var hint = Label(r, face.Transform, "Keys", "E stats   I inventory   Esc settings   (press again to close)", 8, Faint, TextAlign.Center);
        hint.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(400, 12));

        stats.Owner.SetActive(false);
        inventory.Owner.SetActive(false);
        settings.Owner.SetActive(false);
        root.SetActive(false);
        return new Built(canvasObject, root, stats, inventory, settings, statsToggle, inventoryToggle, settingsToggle, resume, title);
    }

    static SceneObject Box(Runtime r, Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color)
    {
        var o = r.CreateObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, at, size);
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.ReceivesPointer = false;
        return o;
    }

    static UiToggle Tab(Runtime r, Transform strip, string caption, int index, UiToggleGroup group)
    {
        const float width = 96, gap = 4;
        var o = r.CreateObject(caption + " Tab", strip);
        o.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(index * (width + gap), 0), new Vector2(width, 22));
        o.AddComponent<UiImage>().Color = Color.White;
        var toggle = o.AddComponent<UiToggle>();
        toggle.Colors = Tabs;
        toggle.Group = group;

        // the tab that is on carries a gold rule under its caption
        var rule = Box(r, o.Transform, "On", new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(width - 16, 2), Gold);
        toggle.Checkmark = rule.GetComponent<UiImage>();
        var label = Label(r, o.Transform, "Caption", caption, 11, Ink, TextAlign.Center);
        label.GetComponent<UiRect>()!.Stretch();
        return toggle;
    }

    static SceneObject Page(Runtime r, Transform face, string title, string placeholder)
    {
        var page = r.CreateObject(title, face);
        page.AddComponent<UiRect>().Stretch();
        var heading = Label(r, page.Transform, "Title", title, 14, Ink, TextAlign.Left);
        heading.GetComponent<UiRect>()!.Place(new Vector2(0, 1), new Vector2(12, -38), new Vector2(300, 18));
        var well = Box(r, page.Transform, "Content", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(392, 140), Well);
        var text = Label(r, well.Transform, "Placeholder", placeholder, 9, Faint, TextAlign.Center);
        text.GetComponent<UiRect>()!.Stretch(8);
        return page;
    }

    static UiButton Button(Runtime r, Transform parent, string caption, Vector2 at)
    {
        var o = r.CreateObject(caption, parent);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0), at, new Vector2(112, 22));
        o.AddComponent<UiImage>().Color = Color.White;
        var button = o.AddComponent<UiButton>();
        button.Colors = Tabs;
        var label = Label(r, o.Transform, "Caption", caption, 11, Ink, TextAlign.Center);
        label.GetComponent<UiRect>()!.Stretch();
        return button;
    }

    static SceneObject Label(Runtime r, Transform parent, string name, string text, float size, Color color, TextAlign align)
    {
        var o = r.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        var label = o.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Wrap = true;
        label.ReceivesPointer = false;
        return o;
    }
}
