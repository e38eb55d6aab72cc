/*
 * Tests the main menu in a scene with an audio rig: volumes, title track, settings button, game
 * time and quitting. MenuRig builds the menu, joins its sliders to the volume methods and can
 * prepare the store first, because the menu reads saved volumes as it starts. A volume change
 * reaches the mixer at once but the store only after the next frame, so tests step between
 * changing a volume and reading its key. With a story manager the settings button follows that
 * manager's current scene.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Tests.Audio;

public class MainMenuTests
{
    /// <summary>
    /// Sets up one menu with its sliders, button and optional story manager. Disposing it disposes
    /// the AudioRig, through which the host is reached.
    /// </summary>
    sealed class MenuRig : IDisposable
    {
        public readonly AudioRig Audio;
        public MainMenu Menu = null!;
        public UiSlider Music = null!, Sfx = null!;
        public SceneObject Button = null!;

        public StoryManager? Story;

        /// <summary>The menu's sliders span <paramref name="min"/> to <paramref name="max"/>; with a story manager, as the menu scene has.</summary>
        public MenuRig(Action<TestHost>? before = null, string scene = SceneNames.StartMenu, TestHost? host = null,
            float min = 0f, float max = 1f, bool story = true)
        {
            host ??= new TestHost();
            // Runs before the scene is built, so stored volumes are in place when the menu first
            // looks for them.
            before?.Invoke(host);
            AudioRig rig = null!;
            rig = new AudioRig([new MusicTrack("Start Menu", AudioRig.Clip("title", 4f))], scene: scene, host: host, more: (b, self) =>
            {
                var obj = b.Create("Main Menu");
                // The builder runs again when the menu scene is loaded again, and Menu is then
                // already set. Only a bare duplicate is added, so the fields keep pointing at the
                // first menu.
                if (Menu != null)
                {
                    obj.AddComponent<MainMenu>();   // the scene loaded again brings a duplicate
                    return;
                }
                obj.AddComponent<Canvas>();
                Menu = obj.AddComponent<MainMenu>();
                // The mixer comes from self because Audio is assigned only after the AudioRig
                // constructor has returned.
                Menu.audioMixer = self.Mixer;
                Music = Slider(b, obj, "Music", min, max);
                Sfx = Slider(b, obj, "SFX", min, max);
                Menu.musicSlider = Music;
                Menu.sfxSlider = Sfx;
                // Joined like this, a slider that moves while the menu restores a volume also
                // calls back into the menu. The stored volumes "two" and "negative" below depend
                // on it.
                Music.ValueChanged += Menu.UpdateMusicVolume;
                Sfx.ValueChanged += Menu.UpdateSoundVolume;
                Button = b.Create("Settings Button", obj.Transform);
                Button.AddComponent<UiRect>();
                Menu.settingButton = Button;
                if (story)
                {
                    Story = b.Create("Story").AddComponent<StoryManager>();
                    Menu.storyManager = Story;
                }
            });
            Audio = rig;
        }

        static UiSlider Slider(SceneBuilder b, SceneObject parent, string name, float min, float max)
        {
            var s = b.Create(name, parent.Transform).AddComponent<UiSlider>();
            s.Min = min;
            s.Max = max;
            return s;
        }

        public TestHost Host => Audio.Host;
        /// <summary>
        /// An unknown parameter gives NaN, which equals no expected level, so a wrong name fails
        /// the test instead of passing as 0 dB.
        /// </summary>
        public float Db(string parameter) => Audio.Mixer.GetFloat(parameter, out var db) ? db : float.NaN;
        public void Dispose() => Audio.Dispose();
    }

    static int Warnings(TestHost host) => host.Log.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// With an empty store both volumes start at 1, which is 20 * log10(1) = 0 dB. The keys are
    /// written as well, though nobody moved a slider.
    /// </summary>
    [Fact]
    public void First_start_shows_full_volume_at_0_dB_and_stores_both_keys_after_the_first_frame()
    {
        using var rig = new MenuRig();
        rig.Host.Step();
        Assert.Equal(1f, rig.Music.Value);
        Assert.Equal(1f, rig.Sfx.Value);
        Assert.Equal(0f, rig.Db(MainMenu.MusicParameter));
        Assert.Equal(0f, rig.Db(MainMenu.SfxParameter));
        Assert.Equal(1f, rig.Host.Prefs.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal(1f, rig.Host.Prefs.GetFloat(PrefKeys.SFXVolume));
        Assert.Equal(0, Warnings(rig.Host));
    }

    // what is stored, the sliders' range -> the music slider, the volume kept, its level in dB, warnings
    public static TheoryData<string, Action<Lanternvale.Engine.Prefs.PreferenceStore>, float, float, float, float, int> StoredVolumes => new()
    {
        { "half", p => p.SetFloat(PrefKeys.MusicVolume, 0.5f), 1f, 0.5f, 0.5f, -6.0206f, 0 },
        { "silence", p => p.SetFloat(PrefKeys.MusicVolume, 0f), 1f, 0f, 0f, Decibels.SilenceFloor, 0 },
        // outside 0 to 1 the volume is taken as stored; a slider of 0 to 1 that moves to its end says so
        { "two, on a wide slider", p => p.SetFloat(PrefKeys.MusicVolume, 2f), 4f, 2f, 2f, 6.0206f, 0 },
        { "two", p => p.SetFloat(PrefKeys.MusicVolume, 2f), 1f, 1f, 1f, 0f, 0 },
        { "fifty, past what the mixer takes", p => p.SetFloat(PrefKeys.MusicVolume, 50f), 100f, 50f, 50f, Decibels.MaxBoost, 0 },
        // a slider already at 0 does not move, so nothing changes the stored volume
        { "negative", p => p.SetFloat(PrefKeys.MusicVolume, -3f), 1f, 0f, -3f, Decibels.SilenceFloor, 0 },
        // no finite number: the default, with one warning
        { "text", p => p.SetString(PrefKeys.MusicVolume, "loud"), 1f, 1f, 1f, 0f, 1 },
        { "not a number", p => p.SetFloat(PrefKeys.MusicVolume, float.NaN), 1f, 1f, 1f, 0f, 1 },
        { "infinite", p => p.SetFloat(PrefKeys.MusicVolume, float.PositiveInfinity), 4f, 1f, 1f, 0f, 1 },
    };

    /// <summary>
    /// Levels follow 20 * log10(volume): 0.5 gives -6.02 dB and 2 gives +6.02. A volume of 50 would
    /// be about 34 dB and is held at MaxBoost, while zero and below go to the floor. A stored 2 on
    /// a slider that ends at 1 moves it from 0 to 1, and that change replaces the volume; a stored
    /// -3 leaves the slider at 0, so no change is sent and -3 stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void A_stored_music_volume_is_restored_as_stored_applied_in_dB_and_written_back(
        string _, Action<Lanternvale.Engine.Prefs.PreferenceStore> store, float sliderMax, float slider, float volume, float db, int warnings)
    {
        using var rig = new MenuRig(host => store(host.Prefs), max: sliderMax);
        rig.Host.Step();
        Assert.Equal(slider, rig.Music.Value);
        Assert.Equal(volume, rig.Menu.MusicVolume);
        Assert.Equal(db, rig.Db(MainMenu.MusicParameter), 3);
        // The fallback of -1 is none of the expected volumes, so a key that was never written
        // cannot pass for one.
        Assert.Equal(volume, rig.Host.Prefs.GetFloat(PrefKeys.MusicVolume, -1f));
        Assert.Equal(warnings, Warnings(rig.Host));
        Assert.Equal(0f, rig.Db(MainMenu.SfxParameter));
    }

    // a value handed to the menu by a control -> the volume kept and stored, its level in dB
    [Theory]
    [InlineData(2f, 2f, 6.0206f)]
    [InlineData(-0.5f, -0.5f, Decibels.SilenceFloor)]
    [InlineData(1e6f, 1e6f, Decibels.MaxBoost)]
    [InlineData(float.NaN, 0.4f, -7.9588f)]                // not a volume: the one before stays
    [InlineData(float.PositiveInfinity, 0.4f, -7.9588f)]
    public void A_finite_volume_from_a_control_is_applied_as_given(float given, float kept, float db)
    {
        using var rig = new MenuRig(story: false);
        rig.Host.Step();
        // Sets a known volume first: 0.4 is -7.96 dB, and the rows with NaN and infinity must
        // leave exactly this in place.
        rig.Menu.UpdateSoundVolume(0.4f);
        rig.Menu.UpdateSoundVolume(given);
        // Read before the next Step to show that the mixer does not wait for the frame, unlike the
        // store checked below.
        Assert.Equal(db, rig.Db(MainMenu.SfxParameter), 3);
        rig.Host.Step();
        Assert.Equal(kept, rig.Menu.SfxVolume);
        Assert.Equal(kept, rig.Host.Prefs.GetFloat(PrefKeys.SFXVolume));
        // The gain must stay a finite number even for 1e6, which the formula alone would put at
        // 120 dB.
        Assert.True(float.IsFinite(rig.Audio.Mixer.FindGroup(AudioMixer.SfxName)!.Gain));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.01f, -40f)]
    [InlineData(0f, Decibels.SilenceFloor)]
    public void Moving_the_effects_slider_sets_the_level_at_once_and_the_key_after_the_next_frame(float value, float db)
    {
        using var rig = new MenuRig();
        rig.Host.Step();
        rig.Sfx.Value = value;
        Assert.Equal(db, rig.Db(MainMenu.SfxParameter), 3);
        // Still the 1 from the first frame: moving the slider does not write to the store by
        // itself. In the row with value 1 the slider does not move at all.
        Assert.Equal(1f, rig.Host.Prefs.GetFloat(PrefKeys.SFXVolume));
        rig.Host.Step();
        Assert.Equal(value, rig.Host.Prefs.GetFloat(PrefKeys.SFXVolume));
        // The group itself: a tenth of the amplitude at -20 dB, nothing at the floor.
        Assert.Equal(value, rig.Audio.Mixer.FindGroup(AudioMixer.SfxName)!.Gain, 3);
    }

    /// <summary>
    /// The first rig is disposed before the second opens the same folder, so the volume can only
    /// come back from disk. The folder has a new Guid in its name, which keeps runs from finding
    /// each other's stores.
    /// </summary>
    [Fact]
    public void The_volumes_survive_a_restart_through_the_store_on_disk()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = new MenuRig(host: new TestHost(dataFolder: folder)))
            {
                rig.Host.Step();
                rig.Music.Value = 0.3f;
                rig.Host.Step();
            }
            using (var rig = new MenuRig(host: new TestHost(dataFolder: folder)))
            {
                rig.Host.Step();
                Assert.Equal(0.3f, rig.Music.Value);
                // A volume of 0.3 comes to about -10.46 dB.
                Assert.Equal(20f * MathF.Log10(0.3f), rig.Db(MainMenu.MusicParameter), 3);
            }
        }
        finally
        {
            // The check avoids an exception from Delete that would hide the real failure if the
            // folder was never made.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_title_track_fades_in_before_the_first_frame_is_out()
    {
        using var rig = new MenuRig();
        // Checked without any Step, so the track is asked for while the scene loads. After 1.1
        // seconds the fade is over and the volume is full.
        Assert.Equal("Start Menu", rig.Audio.Music.RequestedTrack);
        rig.Host.StepSeconds(1.1f);
        Assert.Equal("title", rig.Audio.MusicSource.Clip?.Name);
        Assert.True(rig.Audio.MusicSource.IsPlaying);
        Assert.Equal(1f, rig.Audio.MusicSource.Volume);
    }

    /// <summary>
    /// Neither the restored volumes nor the title track depend on the scene's name or on a story
    /// manager.
    /// </summary>
    [Fact]
    public void A_menu_that_starts_outside_the_menu_scene_restores_the_volumes_and_asks_for_the_title_track_too()
    {
        using var rig = new MenuRig(host => host.Prefs.SetFloat(PrefKeys.MusicVolume, 0.5f), scene: "House", story: false);
        Assert.Equal("Start Menu", rig.Audio.Music.RequestedTrack);
        rig.Host.Step();
        Assert.Equal(-6.0206f, rig.Db(MainMenu.MusicParameter), 3);
    }

    [Fact]
    public void Without_a_story_manager_the_settings_button_is_left_as_it_is()
    {
        using var rig = new MenuRig(story: false);
        rig.Host.Step(3);
        Assert.True(rig.Button.ActiveSelf);   // in the menu scene, yet nobody says where the game is
        // Switched off by hand, so the second half shows that a scene change does not switch it on
        // either.
        rig.Button.SetActive(false);
        rig.Host.LoadScene("Village", b => b.Create("Ground"));
        rig.Host.Step(3);
        Assert.False(rig.Button.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_follows_the_story_manager_s_scene_not_the_active_one()
    {
        using var rig = new MenuRig();
        rig.Host.Step();
        Assert.False(rig.Button.ActiveSelf);
        // Only the story manager's field changes here; the menu scene stays the active one. The
        // button reacts in the next frame, hence the Step after each change.
        rig.Story!.currentScene = "Forest";
        rig.Host.Step();
        Assert.True(rig.Button.ActiveSelf);
        rig.Story.currentScene = SceneNames.StartMenu;
        rig.Host.Step();
        Assert.False(rig.Button.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_is_hidden_in_the_menu_scene_and_shown_the_frame_after_another_scene_loads()
    {
        using var rig = new MenuRig();
        rig.Host.Step();
        Assert.False(rig.Button.ActiveSelf);

        // Loading alone leaves the button hidden until a frame has run. The menu and its object
        // outlive the change of scene and remain the shared instance.
        rig.Host.LoadScene("Village", b => b.Create("Ground"));
        Assert.False(rig.Button.ActiveSelf);
        rig.Host.Step();
        Assert.True(rig.Button.ActiveSelf);
        Assert.Same(rig.Menu, MainMenu.instance);
        Assert.False(rig.Menu.Owner.IsDestroyed);
    }

    [Fact]
    public void Returning_to_the_menu_scene_hides_the_settings_button_again()
    {
        using var rig = new MenuRig();
        rig.Host.LoadScene("Forest", b => { });
        rig.Host.Step();
        Assert.True(rig.Button.ActiveSelf);
        // Loading by name runs the rig's builder a second time, which adds the duplicate menu. It
        // has to give way to the first, whose sliders and button are the ones in use.
        rig.Host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
        rig.Host.Step();
        Assert.False(rig.Button.ActiveSelf);
        // The menu the scene brought again removed itself; the first one stays.
        var menus = rig.Host.Runtime.FindAll<MainMenu>();
        Assert.Same(rig.Menu, Assert.Single(menus));
        Assert.Same(rig.Menu, MainMenu.instance);
    }

    [Fact]
    public void Open_stops_game_time_and_Close_lets_it_run_again()
    {
        using var rig = new MenuRig();
        rig.Host.Step();
        // Open and Close act on the time scale at once, without a frame between. A menu left open
        // would keep game time at 0.
        rig.Menu.Open();
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        rig.Menu.Close();
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void Quit_asks_the_platform_to_quit()
    {
        using var rig = new MenuRig();
        // Quit only raises a request on the runtime, which is why a test can call it and go on.
        rig.Menu.Quit();
        Assert.True(rig.Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The component needs one frame after loading before the frame rate and the log line are
    /// checked.
    /// </summary>
    [Fact]
    public void FPS_asks_for_60_frames_a_second_and_logs_the_resolution()
    {
        using var host = new TestHost();
        host.LoadScene("Any", b => b.Create("FPS").AddComponent<FPS>());
        host.Step();
        Assert.Equal(60, host.Runtime.Display.TargetFrameRate);
        Assert.Contains(host.Log.Lines, l => l.Message == host.Runtime.Display.CurrentResolution);
    }
}
