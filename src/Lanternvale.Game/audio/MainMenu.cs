using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;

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
            // A menu scene loaded again brings a second menu: the first one stays.
            _duplicate = true;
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
        // A game started straight into another scene (a flag for testing a level) hears that scene's own track.
        if (Runtime.Scenes.ActiveScene.Name == SceneNames.StartMenu) MusicManager.Instance?.PlayMusic(SoundNames.StartMenuTrack, FadeSeconds);
    }

    protected override void OnEnable() => _keys?.UI.Cancel.Enable();

    protected override void OnDisable() => _keys?.UI.Cancel.Disable();

    protected override void OnFrame()
    {
        if (_duplicate) return;
        SaveVolume();
        // The cancel control (Escape, the pad's east button) backs out of the settings as Back does.
        if (SettingsOpen && _keys != null && _keys.UI.Cancel.Triggered) HideSettings();
        if (settingButton != null)
        {
            bool show = Runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu;
            if (settingButton.ActiveSelf != show) settingButton.SetActive(show);
        }
    }

    /// <summary>The mixer level of a linear volume: 20 × log10(v); silence (0) is the mixer's floor.</summary>
    public static float ToDecibels(float volume) =>
        volume > 0f ? MathF.Max(20f * MathF.Log10(volume), Decibels.SilenceFloor) : Decibels.SilenceFloor;

    public void UpdateMusicVolume(float volume)
    {
        if (!Sane(ref volume)) return;
        audioMixer?.SetFloat(MusicParameter, ToDecibels(volume));
        musicVolume = volume;
    }

    public void UpdateSoundVolume(float volume)
    {
        if (!Sane(ref volume)) return;
        audioMixer?.SetFloat(SfxParameter, ToDecibels(volume));
        sfxVolume = volume;
    }

    static bool Sane(ref float volume)
    {
        if (float.IsNaN(volume)) return false;
        volume = Math.Clamp(volume, 0f, 1f);
        return true;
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

    // A stored volume that is not a number from 0 to 1 (text, NaN, out of range) gets a sane
    // value and one warning; the next save writes the sane value back.
    float ReadVolume(string key)
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(key)) return PrefKeys.DefaultVolume;
        // A key of another type (text) comes back as the marker; the store has said so in the log.
        float v = prefs.GetFloat(key, WrongTypeMarker);
        if (v == WrongTypeMarker) return PrefKeys.DefaultVolume;
        if (float.IsNaN(v))
        {
            Log.Warning($"Stored \"{key}\" is not a number; the volume is set to {PrefKeys.DefaultVolume}.");
            return PrefKeys.DefaultVolume;
        }
        if (v is >= 0f and <= 1f) return v;
        float sane = Math.Clamp(v, 0f, 1f);
        Log.Warning($"Stored \"{key}\" is {v}, outside 0 to 1; the volume is set to {sane}.");
        return sane;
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
