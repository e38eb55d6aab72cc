/*
 * Plays the ways out of a scene through a headless TestHost and checks what each leave prompt says
 * before anything is lost. Open stores a player's name and mode, registers the game content, loads
 * the asked scene and steps three frames. The tests then reach controls through Button and the
 * open prompt through Question, and send keys or clicks with frames stepped in between, because
 * the outcome is read from the runtime afterwards. The last test goes through the title's settings
 * to the controls page and moves a key there.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Input;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Scenes;

/// <summary>Leaving says first what the run keeps; the menu's settings have the player's controls page; no scene is a dead end.</summary>
public class LeavingTests
{
    /// <summary>
    /// The preferences are written ahead of GameContent.Register and the load, so the scene starts
    /// for a player who has already given a name and picked the gamepad. The before hook runs after
    /// those defaults and can therefore override them. The caller owns the host and disposes it.
    /// </summary>
    static TestHost Open(string scene, Action<TestHost>? before = null)
    {
        var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Name, "Mia");
        host.Prefs.SetInt(PrefKeys.Gamepad, 1);
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        before?.Invoke(host);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Single makes the lookup a check of its own: it throws when no active button has the name,
    /// and also when two do.
    /// </summary>
    static UiButton Button(TestHost host, string name) =>
        host.Runtime.FindAll<UiButton>().Single(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy);

    /// <summary>
    /// Inactive prompts are searched too, so IsOpen alone decides; the call throws unless exactly
    /// one prompt is open.
    /// </summary>
    static LeavePrompt Question(TestHost host) => host.Runtime.FindAll<LeavePrompt>(includeInactive: true).Single(p => p.IsOpen);

    /// <summary>
    /// Joins title, body and confirm caption in that order, so one comparison covers the whole
    /// wording.
    /// </summary>
    static string Said(LeavePrompt q) => q.title!.Text + " | " + q.body!.Text + " | " + q.confirmCaption!.Text;

    [Fact]
    public void Quit_on_the_title_screen_first_says_what_is_kept_and_Cancel_keeps_the_game_running()
    {
        using var host = Open(SceneNames.StartMenu);
        // The first pass goes by selection and Enter, as with keys or a pad; the second, after the
        // cancel, goes by clicks.
        Button(host, StartMenuScene.QuitButton).Select();
        host.Tap("<Keyboard>/enter");
        host.Step();
        Assert.False(host.Runtime.QuitRequested);
        var q = Question(host);
        Assert.Equal(RunKeeps.QuitTitle + " | " + RunKeeps.QuitBody + " | Quit", Said(q));
        Assert.Contains("Coins are never kept", q.body!.Text);
        // Cancel has the selection: a stray Enter leaves nothing
        Assert.Same(q.cancel, host.Runtime.UI.CurrentSelection);
        host.Tap("<Keyboard>/enter");
        host.Step();
        Assert.False(q.IsOpen);
        Assert.False(host.Runtime.QuitRequested);
        // Closing the prompt must hand the selection back to the button that opened it, or a
        // keyboard player would be left without a place in the menu.
        Assert.Equal(StartMenuScene.QuitButton, host.Runtime.UI.CurrentSelection!.Owner.Name);

        Button(host, StartMenuScene.QuitButton).Click();
        host.Step();
        Button(host, "Leave").Click();
        host.Step();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_title_screen_from_play_first_says_what_leaving_loses_with_the_coins_and_experience_held()
    {
        using var host = Open(SceneNames.Forest);
        // 250 copper and 40 experience are put in by hand so that the prompt has definite amounts
        // to name; both numbers come back in the body text below.
        host.Runtime.FindFirst<PlayerWallet>()!.AddCopper(250);
        host.Runtime.FindFirst<PlayerStat>()!.currentExperience = 40;
        host.Step(2);
        host.Tap("<Keyboard>/escape");
        host.Step(2);
        Button(host, ShellPanels.TitleCaption).Click();
        host.Step();
        var q = Question(host);
        Assert.Equal(RunKeeps.LeaveTitle, q.title!.Text);
        Assert.Equal("Lost: your coins (250 copper's worth); 40 experience towards your next level; whatever your level, hotbar and quest "
            + "gained since your last night in bed or faint. Kept: the story so far, the fruit on the trees, your volumes and controls.", q.body!.Text);
        Button(host, LeavePanel.CancelCaption).Click();
        // Two seconds are let pass so that a scene change started by Cancel would have time to
        // show.
        host.StepSeconds(2f);
        Assert.Equal(SceneNames.Forest, host.Runtime.Scenes.ActiveScene.Name);

        // Found without a second Escape, which shows that cancelling closed the question but left
        // the panel under it open.
        Button(host, ShellPanels.TitleCaption).Click();
        host.Step();
        Button(host, "Leave").Click();
        // The change of scene takes time, so frames are stepped until the title is active, for
        // four seconds at most; StepUntil's result fails the test if it never arrives.
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == SceneNames.StartMenu, 4f));
        // The way out led through the Escape panel, so time must be running at its normal rate
        // again on the title.
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_practice_course_has_a_way_back_to_the_title_behind_Esc()
    {
        using var host = Open(SceneNames.Practice);
        host.Tap("<Keyboard>/escape");
        host.Step(2);
        // In Practice, Escape opens the main menu's own settings, and the way back to the title is
        // a button there.
        Assert.True(host.Runtime.Find<MainMenu>()!.SettingsOpen);
        Button(host, MainMenuCanvas.TitleButton).Click();
        host.Step();
        Assert.Equal(RunKeeps.PracticeBody, Question(host).body!.Text);
        Button(host, "Leave").Click();
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == SceneNames.StartMenu, 4f));
        // The main menu is still there after the load, so its settings must have closed on the way
        // or they would lie over the title.
        Assert.False(host.Runtime.Find<MainMenu>()!.SettingsOpen);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        // on the title screen itself the menu's settings have no way "back" to it
        host.Runtime.Find<MainMenu>()!.ShowSettings();
        host.Step(2);
        Assert.DoesNotContain(host.Runtime.FindAll<UiButton>(), b => b.Owner.Name == MainMenuCanvas.TitleButton);
    }

    [Fact]
    public void The_menu_settings_open_the_controls_page_of_every_action_of_play_and_rebind_from_there()
    {
        using var host = Open(SceneNames.StartMenu);
        host.Runtime.Find<MainMenu>()!.ShowSettings();
        host.Step(2);
        Button(host, ControlsPage.ButtonCaption).Click();
        host.Step(2);
        var page = host.Runtime.FindAll<RebindPanel>().Single(p => p.Owner.ActiveInHierarchy);
        Assert.Equal(ControlsPage.Rows, page.rows);
        // Flattens each row to its action, with the part after a colon if there is one:
        // MoveVertical with part "up" gives "Controller/MoveVertical:up", while Jump stays
        // "Controller/Jump".
        var actions = page.rows.Select(r => r.Action + (r.Part.Length > 0 ? ":" + r.Part : "")).ToArray();
        Assert.Contains("Controller/MoveVertical:up", actions);
        Assert.Contains("Controller/MoveVertical:down", actions);
        foreach (var a in new[] { "Controller/Move:left", "Controller/Move:right", "Controller/Jump", "Controller/Ability1", "UI/Interact",
                     "Controller/Use", "Inventory/Item 1", "Inventory/PlayerStat", "Inventory/Inventory", "Inventory/Setting" })
            Assert.Contains(a, actions);
        // Key labels are put through Pictures.Words so that they can be compared as plain words
        // such as "W".
        string Key(int row) => host.Runtime.UI.Pictures.Words(page.keyLabels[row].Text);
        int climb = Array.FindIndex(page.rows, r => r.Part == "up");
        Assert.Equal("W", Key(climb));

        // Climb up moved to I from the title screen's own settings: every prompt and the shell's page say so
        page.Listen(climb, pad: false);
        host.Step();
        host.Tap("<Keyboard>/i");
        host.Step(2);
        Assert.Equal("I", Key(climb));
        Assert.Contains(page.conflictLabels, l => l.Text.Length > 0);   // I is the inventory's key too
        using var actionsSet = new PlayerInputController(host.Runtime.Input);
        Assert.Equal("I / S", ControlLabels.Format(actionsSet, "{Controller/MoveVertical}", ControlDevice.Keyboard, new()));
    }
}
