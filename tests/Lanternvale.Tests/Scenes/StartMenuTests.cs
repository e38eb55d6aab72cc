/*
 * Plays the title menu and what it carries into the game, on a TestHost with the real content. The
 * first class covers first-run setup, stored names, page turning, zoom and settings; the second,
 * which objects outlive a scene load; the third, the volumes and the pause while in play.
 * Preferences stand for what an earlier run left behind, so tests write them before the content is
 * registered and the first scene loaded. After that they send keys or clicks, step frames and read
 * objects, mixer and preferences back.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Input;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Scenes;

namespace Lanternvale.Tests.Scenes;

/// <summary>
/// Each test opens the title through Open; those about a returning player store a name first,
/// because an empty store leads to the setup page instead.
/// </summary>
public class StartMenuTests
{
    /// <summary>
    /// With no host given it starts a first run on empty preferences. A test that needs stored
    /// values passes its own host and gets the same one back, so that test's using still disposes
    /// it.
    /// </summary>
    static TestHost Open(TestHost? host = null)
    {
        host ??= new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
        host.Step(2);
        return host;
    }

    static SceneObject Find(TestHost host, string name) => host.Runtime.FindByName(name)!;
    static UiControl Selected(TestHost host) => host.Runtime.UI.CurrentSelection!;

    /// <summary>
    /// Taps the key and steps one more frame, so the result can be read straight after the call.
    /// </summary>
    static void Press(TestHost host, string key)
    {
        host.Tap("<Keyboard>/" + key);
        host.Step();
    }

    [Fact]
    public void A_first_run_asks_for_a_name_and_a_mode_then_shows_the_menu_and_Play_starts_the_game()
    {
        using var host = Open();
        Assert.True(Find(host, "Setup").ActiveSelf);
        Assert.False(Find(host, "Start").ActiveSelf);
        Assert.IsType<UiTextField>(Selected(host));

        // The line break submits the name, which moves the selection on to the gamepad button; the
        // next Enter then picks that mode.
        host.Devices.Type("Rina\n");
        host.Step(2);
        Assert.Equal(StartMenuScene.GamepadButton, Selected(host).Owner.Name);
        Press(host, "enter");

        Assert.False(Find(host, "Setup").ActiveSelf);
        Assert.True(Find(host, "Start").ActiveSelf);
        Assert.Equal("Welcome, Rina", Find(host, "Welcome Back").GetComponent<UiLabel>()!.Text);
        Assert.Equal("Rina", host.Prefs.GetString(PrefKeys.Name));
        // The name is kept under two keys, one for the menu and one that the story fills in as its
        // player name, and both must be written.
        Assert.Equal("Rina", host.Prefs.GetString(PrefKeys.PlayerName0));
        Assert.True(host.Prefs.GetFlag(PrefKeys.Gamepad));
        Assert.False(host.Prefs.GetFlag(PrefKeys.Touchscreen));
        Assert.True(host.Prefs.GetFlag(PrefKeys.HasChosen));
        Assert.Equal(StartMenuScene.PlayButton, Selected(host).Owner.Name);

        Press(host, "enter");
        // behind the cover: the house comes a second later, with the player in it
        host.StepSeconds(0.8f);
        // Brackets the change of scene: still the title about 0.8 seconds after Play, and the
        // house by about 1.2.
        Assert.Equal(SceneNames.StartMenu, host.Runtime.Scenes.ActiveScene.Name);
        host.StepSeconds(0.4f);
        Assert.Equal(SceneNames.House, host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Runtime.FindWithTag("Player"));
    }

    [Fact]
    public void A_mode_chosen_without_a_name_keeps_the_setup_and_says_why()
    {
        using var host = Open();
        // Three spaces count as no name. Choosing a mode then has to leave HasChosen unwritten, or
        // the next start would skip the setup with nobody named.
        host.Devices.Type("   \n");
        host.Step(2);
        Press(host, "enter");
        Assert.True(Find(host, "Setup").ActiveSelf);
        Assert.Equal(StartMenuScene.NameMissing, Find(host, "Hint").GetComponent<UiLabel>()!.Text);
        Assert.IsType<UiTextField>(Selected(host));
        Assert.False(host.Prefs.HasKey(PrefKeys.HasChosen));
    }

    [Fact]
    public void A_stored_name_goes_straight_to_the_menu_as_stored_and_every_surface_draws_it_the_same()
    {
        // a direction override, a bell, a line break and ten thousand letters: what a hand edit can leave
        var stored = "\u202ERi\u0007na\n" + new string('x', 10_000);
        // The override, the bell and the line break drop out, then the long run of letters is cut
        // and closed with an ellipsis.
        const string drawn = "Rinaxxxxxxxxxxx…";
        using var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, stored);
        host.Prefs.SetInt(PrefKeys.Touchscreen, 1);
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        Open(host);

        Assert.False(Find(host, "Setup").ActiveSelf);
        Assert.True(Find(host, "Start").ActiveSelf);
        Assert.Equal("Welcome back, " + drawn, Find(host, "Welcome Back").GetComponent<UiLabel>()!.Text);
        var field = Find(host, "Name").GetComponent<UiTextField>()!;
        Assert.False(field.Interactable);
        // The field holds the stored text untouched while its label shows the cleaned one, so
        // cleaning belongs to drawing and not to storage.
        Assert.Equal(stored, field.Text);
        Assert.Equal(drawn, field.TextLabel!.Text);
        // Touch players see no highlight frame and no on-screen cursor.
        Assert.False(Find(host, "Highlight Frame").ActiveSelf);
        Assert.False(Find(host, "Cursor").ActiveSelf);

        // home: the statistics page and the prologue's "{ player0 }" draw the same name
        host.Runtime.Scenes.LoadNow(SceneNames.House);
        host.Step(2);
        Assert.Equal(drawn, host.Runtime.Find<Lanternvale.Game.Quests.PlayerStat>()!.playerNameTag!.Text);
        var story = host.Runtime.Find<Lanternvale.Game.Story.StoryManager>()!;
        string? told = null;
        // Steps through the prologue for at most 3600 frames, or until the line turns up or the
        // conversation closes. Enter goes in on every sixth frame to move the story on, and the
        // text is read before the tap so that the line is caught before it is passed.
        for (int i = 0; i < 60 * 60 && told == null && story.ConversationUI!.ActiveSelf; i++)
        {
            if (story.StoryText!.Text.Contains("This is your home", StringComparison.Ordinal)) told = story.StoryText.Text;
            if (i % 6 == 0) host.Tap("<Keyboard>/enter");
            host.Step();
        }
        // "This is your home, " has 19 characters and the full stop makes 20, so the slice holds
        // exactly the greeting and the drawn name. If the line never came, told is null and the
        // comparison fails.
        Assert.Equal("This is your home, " + drawn + ".", told?[..(20 + drawn.Length)]);

        // nothing drawn changed what is kept
        Assert.Equal(stored, host.Prefs.GetString(PrefKeys.Name));
        // The second key was never set by this test, so the game copied the name there, and it
        // must have copied the raw form.
        Assert.Equal(stored, host.Prefs.GetString(PrefKeys.PlayerName0));
    }

    [Fact]
    public void Pages_turn_with_the_page_keys_and_the_buttons_and_wrap_around()
    {
        using var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        host.Prefs.SetInt(PrefKeys.Gamepad, 1);
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        Open(host);
        var pages = host.Runtime.FindFirst<ContentManager>()!;
        Assert.Equal(0, pages.currentIndex);

        Press(host, "d");
        Assert.Equal(1, pages.currentIndex);
        // The first press returns from page 1 to page 0, and the second wraps from there to the
        // last page.
        Press(host, "a");
        Press(host, "a");
        Assert.Equal(StartMenuScene.Pages.Length - 1, pages.currentIndex);
        Assert.Equal($"{StartMenuScene.Pages.Length} / {StartMenuScene.Pages.Length}", Find(host, "Page Number").GetComponent<UiLabel>()!.Text);
        pages.nextButton!.Click();
        Assert.Equal(0, pages.currentIndex);
        // Counts the active panels, since a right index alone would not show that the page before
        // was hidden.
        int active = 0;
        foreach (var page in pages.contentPanels) if (page.ActiveSelf) active++;
        Assert.Equal(1, active);
    }

    [Fact]
    public void A_closer_look_hands_the_view_to_the_follow_camera_and_zooms_the_window_then_steps_back_home()
    {
        using var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        host.Prefs.SetInt(PrefKeys.Gamepad, 1);
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        Open(host);
        var camera = host.Runtime.MainCamera!;
        var zoom = Find(host, StartMenuScene.ZoomInCaption).GetComponent<UiButton>()!;
        // Measured before the zoom, as the yardstick for the closer view.
        float wideView = camera.ViewSize.Y;

        zoom.Click();
        host.StepSeconds(1.5f);
        Assert.Equal(StartMenuScene.ZoomedPixelsPerUnit, camera.AssetsPixelsPerUnit);
        Assert.True(camera.ViewSize.Y < wideView / 2f);
        Assert.True(camera.Transform.Position.Y > 5f, "the camera went up to the lantern");
        Assert.False(Find(host, "Pages").ActiveSelf);

        // The same button leads out again, though it was looked up by its zoom-in caption; the
        // reference is kept from before the first click.
        zoom.Click();
        host.StepSeconds(0.6f);
        Assert.Equal(StartMenuScene.PixelsPerUnit, camera.AssetsPixelsPerUnit);
        // Exact equality, so the camera must land on its home position and not merely near it.
        Assert.Equal(ContentManager.HomePosition, camera.Transform.Position);
        Assert.True(Find(host, "Pages").ActiveSelf);
    }

    [Fact]
    public void The_menu_plays_its_title_track_and_the_settings_move_the_mixer()
    {
        using var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        host.Prefs.SetInt(PrefKeys.Gamepad, 1);
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        Open(host);
        Sound.GameSounds.Of(ContentLibrary.Default).FinishMusic();   // the tracks mix on workers; frames here run faster than real time
        host.StepSeconds(1.2f);
        var music = host.Audio.Playing().Find(p => p.Group == AudioMixer.MusicName);
        // On failure the message lists the sounds played and the log, to show whether the track
        // never started or was called something else.
        Assert.True(music != null, string.Join("; ", host.Audio.Played) + " | " + string.Join("; ", host.Log.Lines));
        Assert.Equal(SoundNames.StartMenuTrack, music!.Clip);
        Assert.Equal(1f, music.Volume, 3);

        var menu = host.Runtime.Find<MainMenu>()!;
        Find(host, StartMenuScene.SettingsButton).GetComponent<UiButton>()!.Select();
        Press(host, "enter");
        Assert.True(menu.SettingsOpen);
        Assert.Equal(MainMenuCanvas.MusicSliderName, Selected(host).Owner.Name);
        // Five presses bring the slider down to 0.5.
        for (int i = 0; i < 5; i++) Press(host, "leftArrow");
        Assert.Equal(0.5f, menu.MusicVolume, 3);
        Assert.True(menu.audioMixer!.GetFloat(MainMenu.MusicParameter, out var db));
        // The mixer holds decibels: 20 × log10(0.5) is about -6.02.
        Assert.Equal(-6.02f, db, 2);
        host.StepSeconds(0.2f);
        Assert.Equal(0.5f, music.Volume, 2);   // what the output hears: the source at full, the group at half
        Assert.Equal(0.5f, host.Prefs.GetFloat(PrefKeys.MusicVolume), 3);

        // Up from the music slider reaches Back, so the settings can be left without a mouse;
        // closing them returns the selection to the button that opened them.
        Press(host, "upArrow");
        Assert.Equal(MainMenuCanvas.BackButton, Selected(host).Owner.Name);
        Press(host, "enter");
        Assert.False(menu.SettingsOpen);
        Assert.Equal(StartMenuScene.SettingsButton, Selected(host).Owner.Name);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void Escape_backs_out_of_the_settings_and_the_in_game_button_is_not_reached_by_the_arrows()
    {
        using var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        Open(host);
        var menu = host.Runtime.Find<MainMenu>()!;
        Find(host, StartMenuScene.SettingsButton).GetComponent<UiButton>()!.Select();
        Press(host, "enter");
        Assert.True(menu.SettingsOpen);
        Press(host, "escape");
        Assert.False(menu.SettingsOpen);
        Assert.Equal(StartMenuScene.SettingsButton, Selected(host).Owner.Name);
        // The in-game settings button belongs to the same main menu, so it opts out of navigation,
        // or the arrow keys could land on it.
        Assert.Equal(NavigationMode.None, Find(host, MainMenuCanvas.SettingsButtonName).GetComponent<UiButton>()!.Navigation);
    }

    [Fact]
    public void A_second_visit_to_the_menu_keeps_the_one_main_menu_and_its_volumes()
    {
        using var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        // A quarter is stored before the start, so keeping it through both loads can be told apart
        // from falling back to full volume.
        host.Prefs.SetFloat(PrefKeys.SFXVolume, 0.25f);
        Open(host);
        var menu = host.Runtime.Find<MainMenu>()!;
        host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        host.Step(2);
        Assert.True(Find(host, MainMenuCanvas.SettingsButtonName).ActiveSelf);
        host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
        host.Step(2);
        // Coming back to the title must not leave a second main menu beside the survivor; Single
        // checks the count and Same that it is the first one.
        Assert.Same(menu, Assert.Single(host.Runtime.FindAll<MainMenu>()));
        Assert.False(Find(host, MainMenuCanvas.SettingsButtonName).ActiveSelf);
        Assert.Equal(0.25f, menu.SfxVolume);
    }
}

/// <summary>
/// Follows the objects that are kept when scenes are replaced: which they are, that they are not
/// doubled by later loads, and how the main menu finds its story manager among them.
/// </summary>
public class SurvivorTests
{
    /// <summary>
    /// Sorted by ordinal name, so comparisons do not depend on the order in which the objects were
    /// kept.
    /// </summary>
    static string[] Survivors(TestHost host) =>
        host.Runtime.Scenes.Survivors.RootObjects.Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>A game with a name stored, started in the first scene, then loaded into the others in turn.</summary>
    static TestHost Game(params string[] scenes)
    {
        var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        GameContent.Register(host.Runtime);
        foreach (var scene in scenes) Load(host, scene);
        return host;
    }

    static void Load(TestHost host, string scene)
    {
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(2);
    }

    [Fact]
    public void Exactly_five_objects_survive_the_loads_of_a_game_each_manager_on_its_own_and_the_menu_keeps_four()
    {
        using var host = Game(SceneNames.StartMenu, SceneNames.House);
        // Sorted the same way as Survivors, or equal sets could compare as different.
        var five = new[] { MainMenuCanvas.ObjectName, Templates.SceneChange.LevelManagerName, Templates.PlayerShell.ShellName,
            Templates.Prologue.ObjectName, Templates.SceneChange.ObjectName }.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(five, Survivors(host));

        var transition = host.Runtime.Find<TransitionManager>()!;
        var levels = host.Runtime.Find<LevelManager>()!;
        // The two managers sit on separate objects, yet share one animator.
        Assert.NotSame(transition.Owner, levels.Owner);
        Assert.Same(transition.animator, levels.anim);   // the loader covers with the transition's machine

        Load(host, SceneNames.Village);
        Assert.Equal(five, Survivors(host));
        Assert.Same(transition, Assert.Single(host.Runtime.FindAll<TransitionManager>()));
        Assert.Same(levels, Assert.Single(host.Runtime.FindAll<LevelManager>()));

        Load(host, SceneNames.StartMenu);
        // The player's shell is the one that goes when the title loads. Where keeps the sorted
        // order, so the lists still compare item by item.
        Assert.Equal(five.Where(n => n != Templates.PlayerShell.ShellName), Survivors(host));
    }

    [Fact]
    public void A_game_started_in_a_level_leaves_the_settings_button_shown_until_the_menu_brings_the_story_manager()
    {
        using var host = Game(SceneNames.Village);
        var menu = host.Runtime.Find<MainMenu>()!;
        // A level alone brings no story manager. The menu must do without one, and shows its
        // settings button.
        Assert.Null(menu.storyManager);
        var button = host.Runtime.FindByName(MainMenuCanvas.SettingsButtonName)!;
        Assert.True(button.ActiveSelf);

        Load(host, SceneNames.StartMenu);
        Assert.Same(menu, host.Runtime.Find<MainMenu>());
        // The title brings the story manager and the surviving menu has to pick it up; from then
        // on the button is hidden on the title and shown in the house.
        Assert.Same(host.Runtime.Find<StoryManager>(), menu.storyManager);
        Assert.False(button.ActiveSelf);
        Load(host, SceneNames.House);
        Assert.True(button.ActiveSelf);
    }
}

/// <summary>
/// Settings while playing can be reached by two ways, the shell's page behind Escape and the main
/// menu's own button; both stop time, and both must act on the same volumes or let time run again.
/// </summary>
public class InGameSettingsTests
{
    /// <summary>
    /// Stores a music volume other than full before the content is registered, so a page showing
    /// 0.4 must have read it and not a default. It starts in the house without passing through the
    /// title.
    /// </summary>
    static TestHost House(float music = 0.4f)
    {
        var host = new TestHost();
        host.Prefs.SetFloat(PrefKeys.MusicVolume, music);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("House");
        host.Step(3);
        return host;
    }

    [Fact]
    public void The_shell_settings_page_shows_the_volumes_and_its_sliders_set_them()
    {
        using var host = House();
        var menu = host.Runtime.Find<MainMenu>()!;
        Assert.Equal(0.4f, menu.MusicVolume);
        host.Tap("<Keyboard>/escape");
        host.Step();
        var page = host.Runtime.FindFirst<VolumeSliders>()!;
        Assert.True(page.Owner.ActiveInHierarchy);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(0.4f, page.music!.Value);
        Assert.Equal(1f, page.sfx!.Value);

        // The menu and the mixer follow at once, while the stored preference is checked after a
        // further frame. The mixer value is 20 × log10(0.1) = -20 decibels.
        page.sfx.Value = 0.1f;
        Assert.Equal(0.1f, menu.SfxVolume);
        Assert.True(menu.audioMixer!.GetFloat(MainMenu.SfxParameter, out var db));
        Assert.Equal(-20f, db, 3);
        host.Step();
        Assert.Equal(0.1f, host.Prefs.GetFloat(PrefKeys.SFXVolume));

        // Closing through the main menu must also put away the shell's page and release the
        // stopped time.
        menu.Close();
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(page.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_menus_settings_button_shows_in_play_stops_time_and_Back_lets_it_run()
    {
        using var host = House();
        var button = host.Runtime.FindByName(MainMenuCanvas.SettingsButtonName)!;
        Assert.True(button.ActiveSelf);
        button.GetComponent<UiButton>()!.Click();
        var menu = host.Runtime.Find<MainMenu>()!;
        Assert.True(menu.SettingsOpen);
        Assert.Equal(0f, host.Time.TimeScale);
        // Narrowed to the active one by name, since Single would throw on a second match.
        host.Runtime.FindAll<UiButton>().Single(b => b.Owner.Name == MainMenuCanvas.BackButton && b.Owner.ActiveInHierarchy).Click();
        Assert.False(menu.SettingsOpen);
        Assert.Equal(1f, host.Time.TimeScale);
        // The tracks are made in the background, so they are finished first; otherwise the house
        // music might not be playing yet when it is looked for.
        Sound.GameSounds.Of(ContentLibrary.Default).FinishMusic();
        host.StepSeconds(1.2f);
        var music = host.Audio.Playing().Find(p => p.Group == AudioMixer.MusicName);
        Assert.Equal(SoundNames.HouseTrack, music?.Clip);
    }
}
