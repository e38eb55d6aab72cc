using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;
using Lanternvale.Sound;

namespace Lanternvale.Scenes;

/// <summary>
/// The main menu that survives scene loads: the settings panel (music and sound volumes, the
/// window mode, the controls, the assists), outside the menu scene a settings button at the top right, and the
/// enemy and fruit-tree databases.
/// </summary>
public static class MainMenuCanvas
{
    public const string ObjectName = "Main Menu";
    public const string SettingsButtonName = "Settings Button";
    public const string MusicSliderName = "Music Volume";
    public const string SfxSliderName = "Sound Volume";
    public const string FullscreenName = "Fullscreen";
    public const string BackButton = "Back";
    public const string TitleButton = "Title Screen";

    public static MainMenu Build(Runtime r, GameAudio audio)
    {
        var canvas = MenuKit.Canvas(r, ObjectName, 50);
        // the controls and assist pages, whole and clear of the Settings button above them, at a bigger interface size
        canvas.Room = Templates.ControlsPage.Size + new Vector2(8, 44);
        var obj = canvas.Owner;
        var menu = obj.AddComponent<MainMenu>();
        obj.AddComponent<FPS>();
        menu.audioMixer = audio.Mixer;
        // The databases of the run's markers ride on the surviving menu, so the application's quit reaches
        // them from every scene, the menu's own included (the player's shell is gone there).
        if (r.Find<DataAssetCatalog>() is { } data)
        {
            obj.AddComponent<EnemyDatabase>().enemies = data.All<SpawnerSO>().ToArray();
            obj.AddComponent<FruitTreeDatabase>().trees = data.All<TreeSO>().ToArray();
        }

        var open = MenuKit.Button(r, "Settings", obj.Transform, new Vector2(-4, -4), new Vector2(56, 16),
            () => r.Find<MainMenu>()?.ShowSettings(), 9, anchor: new Vector2(1, 1), name: SettingsButtonName);
        open.Owner.AddComponent<Lanternvale.Game.Scenes.ViewCover>().top = true;
        // For the pointer and touch: the arrows that run the player must not wander onto it.
        open.Navigation = NavigationMode.None;
        menu.settingButton = open.Owner;

        var panelRoot = MenuKit.Group(r, "Settings Overlay", obj.Transform, Vector2.Zero, new Vector2(640, 360));
        var dim = MenuKit.Image(r, "Dim", panelRoot.Transform, Vector2.Zero, new Vector2(2000, 2000), new Color(0.05f, 0.03f, 0.1f, 0.55f));
        dim.ReceivesPointer = true;   // the menu beneath does not take clicks while the panel is open
        var panel = MenuKit.Panel(r, "Settings Panel", panelRoot.Transform, new Vector2(0, -10), new Vector2(330, 210), "Settings").Transform;

        var (musicSlider, sfxSlider, fullscreen) = AddVolumeControls(r, panel, 56);
        menu.musicSlider = musicSlider;
        menu.sfxSlider = sfxSlider;
        musicSlider.ValueChanged += menu.UpdateMusicVolume;
        sfxSlider.ValueChanged += menu.UpdateSoundVolume;

        // the same controls page as the player's settings, rebinding from the menu too
        var controlsPage = Templates.ControlsPage.Build(r, panelRoot.Transform, MenuKit.Style);
        var controls = MenuKit.Button(r, Templates.ControlsPage.ButtonCaption, panel, new Vector2(-62, -36), new Vector2(110, 22),
            () => controlsPage.Owner.SetActive(true), 12);
        // outside the title screen (the practice course among the rest), the way back to it
        var leave = Templates.LeavePanel.Build(r, panelRoot.Transform);
        var toTitle = panelRoot.AddComponent<LeaveToTitle>();
        var title = MenuKit.Button(r, TitleButton, panel, new Vector2(62, -36), new Vector2(110, 22), toTitle.Ask, 12);
        toTitle.button = title;
        toTitle.prompt = leave;
        toTitle.beside = controls;
        var assistPage = Templates.AssistPage.Build(r, panelRoot.Transform, MenuKit.Style);
        var assist = MenuKit.Button(r, Templates.AssistPage.ButtonCaption, panel, new Vector2(0, -62), new Vector2(110, 22),
            () => assistPage.Owner.SetActive(true), 12);
        var back = MenuKit.Button(r, BackButton, panel, new Vector2(0, -90), new Vector2(100, 22), () => r.Find<MainMenu>()?.HideSettings(), 12);

        // Up and down stay inside the panel; left and right move the sliders.
        Chain(musicSlider, sfxSlider, fullscreen, controls, assist, back);
        assist.SelectOnLeft = assist.SelectOnRight = assist;
        fullscreen.SelectOnLeft = fullscreen.SelectOnRight = fullscreen;
        back.SelectOnLeft = back.SelectOnRight = back;
        title.SelectOnLeft = title.SelectOnRight = controls;
        title.SelectOnUp = fullscreen;
        title.SelectOnDown = assist;

        menu.settingsPanel = panelRoot;
        menu.settingsFirst = musicSlider;
        panelRoot.SetActive(false);
        return menu;
    }

    static void Chain(params UiControl[] controls)
    {
        for (int i = 0; i < controls.Length; i++)
        {
            controls[i].SelectOnUp = controls[(i + controls.Length - 1) % controls.Length];
            controls[i].SelectOnDown = controls[(i + 1) % controls.Length];
        }
    }

    /// <summary>
    /// The music and effects sliders and the fullscreen toggle, in rows from <paramref name="top"/>
    /// down; the sliders click at the new effects level while they are moved.
    /// </summary>
    public static (UiSlider Music, UiSlider Sfx, UiToggle Fullscreen) AddVolumeControls(Runtime r, Transform parent, float top)
    {
        var music = Row(r, parent, top, "Music", MusicSliderName);
        var sfx = Row(r, parent, top - 26, "Sound effects", SfxSliderName);
        // Hearing the level while setting it: a soft click at the new effects volume, once the player moves it.
        sfx.Slider.ValueChanged += _ =>
        {
            if (sfx.Slider.IsSelected) r.Find<SoundManager>()?.PlaySound2D(SoundNames.Ui);
        };
        MenuKit.Label(r, "Fullscreen Label", parent, new Vector2(-95, top - 52), new Vector2(100, 16), "Fullscreen", 11, TextAlign.Left);
        var fullscreen = MenuKit.Toggle(r, FullscreenName, parent, new Vector2(-10, top - 52));
        fullscreen.Changed += on => r.Display.RequestFullscreen(on);
        fullscreen.Owner.AddComponent<FullscreenMirror>().toggle = fullscreen;
        return (music.Slider, sfx.Slider, fullscreen);
    }

    sealed record VolumeRow(UiSlider Slider, UiLabel Percent);

    static VolumeRow Row(Runtime r, Transform panel, float y, string caption, string name)
    {
        MenuKit.Label(r, caption + " Label", panel, new Vector2(-95, y), new Vector2(100, 16), caption, 11, TextAlign.Left);
        var slider = MenuKit.Slider(r, name, panel, new Vector2(30, y), new Vector2(140, 10));
        var percent = MenuKit.Label(r, caption + " Percent", panel, new Vector2(135, y), new Vector2(44, 16), "100%", 10, TextAlign.Right, MenuKit.DimText);
        slider.Owner.AddComponent<PercentLabel>().Bind(slider, percent);
        return new VolumeRow(slider, percent);
    }
}
