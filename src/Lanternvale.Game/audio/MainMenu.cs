using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Audio;

/// <summary>
/// The surviving main menu: owns the music and sound volumes (restored at start, applied to the
/// mixer in decibels, written back every frame), starts the title music and offers the menu
/// operations the interface binds to. Shows the in-game settings button outside the menu scene.
/// </summary>
public sealed class MainMenu : Component
{
    public const string MusicParameter = "MusicVolume";
    public const string SfxParameter = "SFXVolume";
    public const float FadeSeconds = 0.5f;

    /// <summary>The surviving main menu.</summary>
    public static MainMenu? instance { get => PerRuntime.Get<MainMenu>(); set => PerRuntime.Set(value); }

    /// <summary>Its current scene says where the game is: the settings button shows outside "Start Menu".</summary>
    public StoryManager? storyManager;
    public AudioMixer? audioMixer;
    public UiSlider? musicSlider;
    public UiSlider? sfxSlider;
    float musicVolume = PrefKeys.DefaultVolume;
    float sfxVolume = PrefKeys.DefaultVolume;
    public SceneObject? settingButton;
    /// <summary>The settings panel the menu opens and closes; its first control takes the selection.</summary>
    public SceneObject? settingsPanel;
    public UiControl? settingsFirst;

    const float WrongTypeMarker = float.MinValue;

    bool _duplicate;
    UiControl? _selectedBeforeSettings;
    PlayerInputController? _keys;

    public bool SettingsOpen => settingsPanel != null && settingsPanel.ActiveSelf;

    public float MusicVolume => musicVolume;
    public float SfxVolume => sfxVolume;

    protected override void OnCreate()
    {
        if (!Runtime.ClaimSurvivor(this))
        {
            // A menu scene loaded again brings a second menu: the first one stays. A game started
            // straight into a level has a menu without a story manager until the menu scene brings one.
            _duplicate = true;
            var keeper = Runtime.Find<MainMenu>();
            if (keeper != null && !keeper.storyManager.Exists() && storyManager.Exists()) keeper.storyManager = storyManager;
            Enabled = false;
            Owner.SetActive(false);   // not even one frame of a second settings button
            return;
        }
        _keys = new PlayerInputController(Runtime.Input);
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        LoadVolume();
        // Whatever the first scene; a level's own track, asked for after this, takes over.
        MusicManager.Instance?.PlayMusic(SoundNames.StartMenuTrack, FadeSeconds);
    }

    protected override void OnEnable() => _keys?.UI.Cancel.Enable();

    protected override void OnDisable() => _keys?.UI.Cancel.Disable();

    protected override void OnFrame()
    {
        if (_duplicate) return;
        SaveVolume();
        // The cancel control (Escape, the pad's east button) backs out of the settings as Back does.
        if (SettingsOpen && _keys != null && _keys.UI.Cancel.Triggered) HideSettings();
        // Without a story manager (a start straight into a level) the button stays as it is.
        if (settingButton != null && storyManager.Exists())
        {
            bool show = storyManager!.currentScene != SceneNames.StartMenu;
            if (settingButton.ActiveSelf != show) settingButton.SetActive(show);
        }
    }

    /// <summary>
    /// The mixer level of a linear volume: 20 × log10(v). Silence (0 and below, which has no finite
    /// level) is the mixer's floor, and a level past the most the mixer takes is its highest.
    /// </summary>
    public static float ToDecibels(float volume) =>
        volume > 0f ? Math.Clamp(20f * MathF.Log10(volume), Decibels.SilenceFloor, Decibels.MaxBoost) : Decibels.SilenceFloor;

    /// <summary>A finite volume is taken as given; a NaN or infinite one (it would be stored every frame) is ignored.</summary>
    public void UpdateMusicVolume(float volume)
    {
        if (!float.IsFinite(volume)) return;
        audioMixer?.SetFloat(MusicParameter, ToDecibels(volume));
        musicVolume = volume;
    }

    public void UpdateSoundVolume(float volume)
    {
        if (!float.IsFinite(volume)) return;
        audioMixer?.SetFloat(SfxParameter, ToDecibels(volume));
        sfxVolume = volume;
    }

    public void LoadVolume()
    {
        musicVolume = ReadVolume(PrefKeys.MusicVolume);
        sfxVolume = ReadVolume(PrefKeys.SFXVolume);
        if (musicSlider != null) musicSlider.Value = musicVolume;
        if (sfxSlider != null) sfxSlider.Value = sfxVolume;
        audioMixer?.SetFloat(MusicParameter, ToDecibels(musicVolume));
        audioMixer?.SetFloat(SfxParameter, ToDecibels(sfxVolume));
    }

    public void SaveVolume()
    {
        var prefs = Runtime.Prefs;
        prefs.SetFloat(PrefKeys.MusicVolume, musicVolume);
        prefs.SetFloat(PrefKeys.SFXVolume, sfxVolume);
        prefs.Flush();
    }

    // A stored volume is taken as stored, also outside 0 to 1. One that is no finite number (text,
    // NaN, infinite) gets the default and one warning; the next save writes the default back.
    float ReadVolume(string key)
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(key)) return PrefKeys.DefaultVolume;
        // A key of another type (text) comes back as the marker; the store has said so in the log.
        float v = prefs.GetFloat(key, WrongTypeMarker);
        if (v == WrongTypeMarker) return PrefKeys.DefaultVolume;
        if (float.IsFinite(v)) return v;
        Log.Warning($"Stored \"{key}\" is {v}, not a finite number; the volume is set to {PrefKeys.DefaultVolume}.");
        return PrefKeys.DefaultVolume;
    }

    /// <summary>Crossfades to a track; bound to controls and animation events.</summary>
    public void Play(string soundName) => MusicManager.Instance?.PlayMusic(soundName, FadeSeconds);

    /// <summary>Stops game time while the settings are open.</summary>
    public void Open() => Time.TimeScale = 0f;

    /// <summary>
    /// Closes the player shell's panels, which lets game time run again. Without a shell nothing
    /// else would, and the game would stay frozen: time is let go here then.
    /// </summary>
    public void Close()
    {
        var shell = Runtime.Find<Lanternvale.Game.Scenes.PlayerContainer>();
        if (shell != null) shell.Close();
        else Time.TimeScale = 1f;
    }

    /// <summary>Shows the settings panel; during play the game stops while it is open.</summary>
    public void ShowSettings()
    {
        if (settingsPanel == null || settingsPanel.ActiveSelf) return;
        _selectedBeforeSettings = Runtime.UI.CurrentSelection;
        if (Runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu) Open();
        settingsPanel.SetActive(true);
        ShowVolumes(musicSlider, sfxSlider);
        settingsFirst?.Select();
    }

    /// <summary>Hides the settings panel, lets the game run again and gives the selection back.</summary>
    public void HideSettings()
    {
        if (settingsPanel == null || !settingsPanel.ActiveSelf) return;
        settingsPanel.SetActive(false);
        if (Runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu) Close();
        if (_selectedBeforeSettings.Exists() && _selectedBeforeSettings!.IsInteractable) _selectedBeforeSettings.Select();
        _selectedBeforeSettings = null;
    }

    public void Quit() => Runtime.Quit();

    /// <summary>Shows the current volumes on another pair of sliders (the player shell's) without moving the mixer.</summary>
    public void ShowVolumes(UiSlider? music, UiSlider? sfx)
    {
        music?.SetValueWithoutNotify(musicVolume);
        sfx?.SetValueWithoutNotify(sfxVolume);
    }
}
