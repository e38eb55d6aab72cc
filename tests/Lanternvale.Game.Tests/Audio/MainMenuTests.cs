using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Game.Tests.Audio;

public class MainMenuTests
{
    sealed class MenuRig : IDisposable
    {
        public readonly AudioRig Audio;
        public MainMenu Menu = null!;
        public UiSlider Music = null!, Sfx = null!;
        public SceneObject Button = null!;

        public MenuRig(Action<TestHost>? before = null, string scene = SceneNames.StartMenu, TestHost? host = null)
        {
            host ??= new TestHost();
            before?.Invoke(host);
            AudioRig rig = null!;
            rig = new AudioRig([new MusicTrack("Start Menu", AudioRig.Clip("title", 4f))], scene: scene, host: host, more: (b, self) =>
            {
                var obj = b.Create("Main Menu");
                if (Menu != null)
                {
                    obj.AddComponent<MainMenu>();   // the scene loaded again brings a duplicate
                    return;
                }
                obj.AddComponent<Canvas>();
                Menu = obj.AddComponent<MainMenu>();
                Menu.audioMixer = self.Mixer;
                Music = Slider(b, obj, "Music");
                Sfx = Slider(b, obj, "SFX");
                Menu.musicSlider = Music;
                Menu.sfxSlider = Sfx;
                Music.ValueChanged += Menu.UpdateMusicVolume;
                Sfx.ValueChanged += Menu.UpdateSoundVolume;
                Button = b.Create("Settings Button", obj.Transform);
                Button.AddComponent<UiRect>();
                Menu.settingButton = Button;
            });
            Audio = rig;
        }

        static UiSlider Slider(SceneBuilder b, SceneObject parent, string name)
        {
            var s = b.Create(name, parent.Transform).AddComponent<UiSlider>();
            s.Min = 0;
            s.Max = 1;
            return s;
        }

        public TestHost Host => Audio.Host;
        public float Db(string parameter) => Audio.Mixer.GetFloat(parameter, out var db) ? db : float.NaN;
        public void Dispose() => Audio.Dispose();
    }

    static int Warnings(TestHost host) => host.Log.Lines.Count(l => l.Level == LogLevel.Warning);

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

    public static TheoryData<string, Action<Lanternvale.Engine.Prefs.PreferenceStore>, float, float, int> StoredVolumes => new()
    {
        { "half", p => p.SetFloat(PrefKeys.MusicVolume, 0.5f), 0.5f, -6.0206f, 0 },
        { "silence", p => p.SetFloat(PrefKeys.MusicVolume, 0f), 0f, Decibels.SilenceFloor, 0 },
        { "text", p => p.SetString(PrefKeys.MusicVolume, "loud"), 1f, 0f, 1 },
        { "not a number", p => p.SetFloat(PrefKeys.MusicVolume, float.NaN), 1f, 0f, 1 },
        { "negative", p => p.SetFloat(PrefKeys.MusicVolume, -3f), 0f, Decibels.SilenceFloor, 1 },
        { "fifty", p => p.SetFloat(PrefKeys.MusicVolume, 50f), 1f, 0f, 1 },
        { "infinite", p => p.SetFloat(PrefKeys.MusicVolume, float.PositiveInfinity), 1f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void A_stored_music_volume_is_restored_sane_applied_in_dB_and_written_back(
        string _, Action<Lanternvale.Engine.Prefs.PreferenceStore> store, float slider, float db, int warnings)
    {
        using var rig = new MenuRig(host => store(host.Prefs));
        rig.Host.Step();
        Assert.Equal(slider, rig.Music.Value);
        Assert.Equal(db, rig.Db(MainMenu.MusicParameter), 3);
        Assert.True(float.IsFinite(rig.Db(MainMenu.MusicParameter)));
        Assert.Equal(slider, rig.Host.Prefs.GetFloat(PrefKeys.MusicVolume, -1f));
        Assert.Equal(warnings, Warnings(rig.Host));
        Assert.Equal(0f, rig.Db(MainMenu.SfxParameter));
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
        Assert.Equal(1f, rig.Host.Prefs.GetFloat(PrefKeys.SFXVolume));
        rig.Host.Step();
        Assert.Equal(value, rig.Host.Prefs.GetFloat(PrefKeys.SFXVolume));
        // The group itself: a tenth of the amplitude at -20 dB, nothing at the floor.
        Assert.Equal(value, rig.Audio.Mixer.FindGroup(AudioMixer.SfxName)!.Gain, 3);
    }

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
                Assert.Equal(20f * MathF.Log10(0.3f), rig.Db(MainMenu.MusicParameter), 3);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_title_track_fades_in_before_the_first_frame_is_out()
    {
        using var rig = new MenuRig();
        Assert.Equal("Start Menu", rig.Audio.Music.RequestedTrack);
        rig.Host.StepSeconds(1.1f);
        Assert.Equal("title", rig.Audio.MusicSource.Clip?.Name);
        Assert.True(rig.Audio.MusicSource.IsPlaying);
        Assert.Equal(1f, rig.Audio.MusicSource.Volume);
    }

    [Fact]
    public void A_menu_that_starts_outside_the_menu_scene_restores_the_volumes_but_leaves_the_music_to_the_scene()
    {
        using var rig = new MenuRig(host => host.Prefs.SetFloat(PrefKeys.MusicVolume, 0.5f), scene: "House");
        rig.Host.Step();
        Assert.Null(rig.Audio.Music.RequestedTrack);
        Assert.Equal(-6.0206f, rig.Db(MainMenu.MusicParameter), 3);
    }

    [Fact]
    public void The_settings_button_is_hidden_in_the_menu_scene_and_shown_the_frame_after_another_scene_loads()
    {
        using var rig = new MenuRig();
        rig.Host.Step();
        Assert.False(rig.Button.ActiveSelf);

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
        rig.Menu.Open();
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        rig.Menu.Close();
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void Quit_asks_the_platform_to_quit()
    {
        using var rig = new MenuRig();
        rig.Menu.Quit();
        Assert.True(rig.Host.Runtime.QuitRequested);
    }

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
