using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The three in-game panels of the player shell in one window with a tab strip: the player's
/// statistics, the inventory and the settings, over a dimmed picture. What fills the statistics
/// and the inventory comes with the systems that own them; the settings page has Resume and the
/// way back to the title.
/// </summary>
public static class ShellPanels
{
    public const string RootName = "Player UI";
    public const string StatsTab = "Stats";
    public const string InventoryTab = "Inventory";
    public const string SettingsTab = "Settings";
    public const string ResumeCaption = "Resume";
    public const string TitleCaption = "Title Screen";
    public const string KeysHint = "{Inventory/PlayerStat} stats   {Inventory/Inventory} inventory   {Inventory/Setting} settings   (press again to close)";
    public const string PadKeysHint = "{Inventory/PlayerStat} stats   {Inventory/Setting} settings   D-pad and (A) switch tabs";
    public const string TouchKeysHint = "tap a tab to switch pages";

    /// <summary>
    /// Alpha 0.55 covers the world a little more than half, so it stays visible behind the window.
    /// </summary>
    static readonly Color Dim = new(0.03f, 0.02f, 0.08f, 0.55f);
    static readonly Color Well = Color.FromBytes(0x1d, 0x1b, 0x3a, 0xe6);
    static readonly Color Faint = Color.FromBytes(0xa0, 0x8a, 0x96);

    /// <summary>
    /// These go into the style as its ButtonColors, and that one style is passed to the tab strip
    /// and to the plain buttons alike, so a change here is not limited to the tabs.
    /// </summary>
    static readonly ColorStates Tabs = new(
        Normal: Color.FromBytes(0x3a, 0x2a, 0x50),
        Highlighted: Color.FromBytes(0x4a, 0x35, 0x60),
        Pressed: Color.FromBytes(0xe0, 0x8a, 0x2c),
        Selected: Color.FromBytes(0xb8, 0x5c, 0x28),
        Disabled: Color.FromBytes(0x40, 0x40, 0x40, 0xc0));

    /// <summary>
    /// Stats, Inventory and Settings are components on the page objects themselves, so their Owner
    /// is what to switch on or off to show or hide a page.
    /// </summary>
    public sealed record Built(SceneObject Canvas, SceneObject Root, PlayerStatUI Stats, InventoryIU Inventory, SettingUI Settings,
        UiToggle StatsToggle, UiToggle InventoryToggle, UiToggle SettingsToggle, UiButton Resume, UiButton Title, StatParts StatReadout);

    /// <summary>The statistics page's name, level and experience bar.</summary>
    public sealed record StatParts(UiLabel Name, UiLabel Level, StatSliderDisplay Experience, UiLabel Weapon);

    public static Built Build(Runtime r, ContentLibrary content, Transform shell)
    {
        var hud = Hud.Style(content);
        var style = new UiKitStyle
        {
            PanelSprite = hud.PanelSprite,
            BarFrame = hud.BarFrame,
            PanelColor = hud.PanelColor,
            TextColor = hud.TextColor,
            ButtonColors = Tabs,
            TitleSize = 14f,
            TitleHeight = 18f,
            LabelSize = 11f,
            Padding = 8f,
        };

        var canvasObject = r.CreateObject("Player Canvas", shell);
        var canvas = MenuKit.AddCanvas(canvasObject, 20);
        // the window and the keys under it, whole, at a bigger interface size
        canvas.Room = new Vector2(430, 268);

        var root = r.CreateObject(RootName, canvasObject.Transform);
        root.AddComponent<UiRect>().Stretch();
        UiKit.Image(root, null, Dim, pointer: true);   // catches clicks meant for the world behind

        var window = UiKit.Panel(r, root.Transform, "Window", "", new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(420, 250), style);
        var face = window.Rect.Transform;
        var tabs = UiKit.Tabs(r, face, "Tabs", new[] { StatsTab, InventoryTab, SettingsTab }, UiKit.TopLeft, new Vector2(10, -10),
            new Vector2(300, 22), style);

        // under the pages: the controls page, opened over them, covers it
        var hint = r.CreateObject("Keys", face);
        hint.AddComponent<UiRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(400, 12));
        UiKit.Label(hint, KeysHint, 8, TextAlign.Center, style).Color = Faint;
        Lanternvale.Game.Input.BindingPrompt.On(hint, KeysHint, PadKeysHint, TouchKeysHint);
        var stats = Page(r, face, "Player Stats", "", style).AddComponent<PlayerStatUI>();
        var statReadout = StatsReadout(r, stats.Owner.Transform.Find("Body")!.Find("Content")!, style);
        var inventory = Page(r, face, "Inventory", "The hotbar and your bag will show here.", style).AddComponent<InventoryIU>();
        InventoryPanel.Fill(r, content, inventory.Owner, style);
        var settingsPage = Page(r, face, "Settings", "", style);
        var settings = settingsPage.AddComponent<SettingUI>();
        var (music, sfx, _) = Scenes.MainMenuCanvas.AddVolumeControls(r, settingsPage.Transform.Find("Body")!.Find("Content")!, 34);
        var volumes = settingsPage.AddComponent<Lanternvale.Game.Audio.VolumeSliders>();
        volumes.music = music;
        volumes.sfx = sfx;
        // four across under the volumes: 92 wide, 98 apart
        var resume = UiKit.Button(r, settingsPage.Transform, ResumeCaption, ResumeCaption, new Vector2(0.5f, 0), new Vector2(-147, 26),
            new Vector2(92, 22), style);
        RebindPanel? controls = null;
        AssistOptions? assists = null;
        UiKit.Button(r, settingsPage.Transform, ControlsPage.ButtonCaption, ControlsPage.ButtonCaption, new Vector2(0.5f, 0), new Vector2(-49, 26),
            new Vector2(92, 22), style, () => controls!.Owner.SetActive(!controls.Owner.ActiveSelf));
        UiKit.Button(r, settingsPage.Transform, AssistPage.ButtonCaption, AssistPage.ButtonCaption, new Vector2(0.5f, 0), new Vector2(49, 26),
            new Vector2(92, 22), style, () => assists!.Owner.SetActive(!assists.Owner.ActiveSelf));
        var title = UiKit.Button(r, settingsPage.Transform, TitleCaption, TitleCaption, new Vector2(0.5f, 0), new Vector2(147, 26),
            new Vector2(92, 22), style);
        // on the settings page, over its buttons, so they go with it when another tab is chosen
        controls = ControlsPage.Build(r, settingsPage.Transform, style);
        assists = AssistPage.Build(r, settingsPage.Transform, style);
        // the question before going back to the title, over the whole window; it goes when the panels close
        var leave = LeavePanel.Build(r, root.Transform);
        var toTitle = settingsPage.AddComponent<LeaveToTitle>();
        toTitle.button = title.Button;
        toTitle.prompt = leave;
        title.Button.Clicked += toTitle.Ask;


        stats.Owner.SetActive(false);
        inventory.Owner.SetActive(false);
        settings.Owner.SetActive(false);
        root.SetActive(false);
        return new Built(canvasObject, root, stats, inventory, settings, tabs.Tabs[0], tabs.Tabs[1], tabs.Tabs[2], resume.Button, title.Button, statReadout);
    }

    /// <summary>A page of the window: its own titled panel under the tabs, with room for its content.</summary>
    static SceneObject Page(Runtime r, Transform face, string title, string placeholder, UiKitStyle style)
    {
        var page = r.CreateObject(title, face);
        page.AddComponent<UiRect>().Stretch();
        // The panel starts 40 below the top edge, clear of the tab strip, which starts at 10 and
        // is 22 high.
        var body = UiKit.Panel(r, page.Transform, "Body", title, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(400, 150), style);
        body.Background.Color = Well;
        body.Background.Sprite = null;
        body.Title.Color = Color.FromBytes(0xf2, 0x9e, 0x4c);
        // Made for each page, even when the text is empty; only the inventory page passes words to
        // show.
        var text = r.CreateObject("Placeholder", body.Content.Transform);
        text.AddComponent<UiRect>().Stretch(8);
        var label = UiKit.Label(text, placeholder, 9, TextAlign.Center, style);
        label.Color = Faint;
        label.Wrap = true;
        return page;
    }

    /// <summary>Experience bar colour: the lantern's green-gold, apart from the health and stamina bars.</summary>
    public static readonly Color ExperienceFill = Color.FromBytes(0x9b, 0xc5, 0x3d);

    static StatParts StatsReadout(Runtime r, Transform content, UiKitStyle style)
    {
        UiLabel Row(string name, Vector2 at, Vector2 size, string text, float fontSize, TextAlign align = TextAlign.Left) =>
            UiKit.Label(r, content, name, UiKit.TopLeft, at, size, text, fontSize, align, style);
        var name = Row("Name", new Vector2(16, -12), new Vector2(360, 16), "", 11);
        Row("Level Caption", new Vector2(16, -36), new Vector2(40, 14), "Level", 10).Color = Faint;
        var level = Row("Level", new Vector2(52, -36), new Vector2(120, 14), "", 10);
        Row("Experience Caption", new Vector2(16, -58), new Vector2(120, 14), "Experience", 10).Color = Faint;
        var bar = UiKit.Bar(r, content, "Experience Bar", UiKit.TopLeft, new Vector2(16, -76), new Vector2(200, 10), ExperienceFill, style);
        var display = bar.Rect.Owner.AddComponent<StatSliderDisplay>();
        display.sliders = new UiSlider?[] { bar.Slider };
        var hintLabel = Row("Hint", new Vector2(16, -98), new Vector2(360, 24), "Defeated creatures give experience; every 100 raise your level.", 8);
        hintLabel.Color = Faint;
        hintLabel.Wrap = true;
        // what the player fights with: the selected hotbar slot, as the use press reads it
        var weapon = Row("Weapon", new Vector2(232, -36), new Vector2(156, 28), "", 10, TextAlign.TopLeft);
        weapon.Wrap = true;
        return new StatParts(name, level, display, weapon);
    }
}
