/*
 * Runs the game's registered content in a TestHost and checks how prompts word their controls, and
 * what losing the focus or the pad does to time, the open panel and the notices. Scene builds and
 * loads the host; a test then sends input or changes a binding, steps frames so the game can
 * react, and reads text or state back. Prompt texts can hold pictures of controls, so most
 * comparisons go through Seen, which turns them into words. Marks_become_the_bound_controls
 * instead calls the formatter directly with a chosen device.
 */
using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Input;

/// <summary>Prompts say what to press on the device last used; the game stops when the player is away.</summary>
public class PromptAndPauseTests
{
    /// <summary>
    /// The before callback runs ahead of registration and loading, so preferences set in it are
    /// already there when the scene starts. The caller owns the returned host and disposes it.
    /// </summary>
    static TestHost Scene(string name, Action<TestHost>? before = null)
    {
        var host = new TestHost();
        before?.Invoke(host);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(name);
        host.Step(3);
        return host;
    }

    static WorldText GrabPrompt(TestHost host) => host.Runtime.FindByName("Grab Prompt")!.GetComponent<WorldText>()!;

    /// <summary>A prompt as words: each control's picture put as the control's name.</summary>
    static string Seen(TestHost host, string text) => host.Runtime.UI.Pictures.Words(text);

    [Fact]
    public void The_grab_prompt_follows_the_last_device_used()
    {
        using var host = Scene("Forest");
        var prompt = GrabPrompt(host);
        Assert.Equal("X: grab", Seen(host, prompt.Text));

        // The stick is not centred again in this test, so the touch and the key below must each
        // take the prompt over from a stick left at 0.5.
        host.Devices.Set("<Gamepad>/leftStick", new Vector2(0.5f, 0f));
        host.Step();
        Assert.Equal("(X): grab", Seen(host, prompt.Text));

        host.Devices.Touch(0, new Vector2(600, 300));
        host.Step();
        Assert.Equal("[Act]: grab", Seen(host, prompt.Text));
        host.Devices.Lift(0);

        host.Tap("<Keyboard>/a");
        Assert.Equal("X: grab", Seen(host, prompt.Text));
    }

    [Fact]
    public void The_tutorial_page_names_the_pad_buttons_once_the_pad_is_used()
    {
        using var host = Scene("House");
        // The page is found by its unfilled format, which stays the same whichever device is in
        // use, and inactive objects are searched because the page starts hidden. It is then
        // switched on directly instead of being reached through play.
        var page = host.Runtime.FindAll<BindingPrompt>(includeInactive: true).Find(p => p.format.StartsWith("{Controller/Move} run", StringComparison.Ordinal))!;
        page.Owner.SetActive(true);
        host.Step();
        Assert.StartsWith("A / D run. Space jumps", Seen(host, page.Text));
        host.Tap("<Gamepad>/buttonWest");
        host.Step();
        Assert.StartsWith("Left Stick run. (A) jumps", Seen(host, page.Text));
        Assert.Contains("D-pad climb a wall. (B) slides under low logs. (X) grabs a crate", Seen(host, page.Text));
    }

    [Fact]
    public void Prompts_follow_a_changed_binding()
    {
        using var host = Scene("Forest");
        var prompt = GrabPrompt(host);
        // The binding to change is named by its default path, here x, followed by the new one, c.
        // The scene is not reloaded: one step must be enough for the prompt to show C.
        host.Runtime.Input.Overlay.SetOverride(GamepadDefaults.Set, "UI/Interact", "<Keyboard>/x", "<Keyboard>/c");
        host.Step();
        Assert.Equal("C: grab", Seen(host, prompt.Text));
    }

    [Fact]
    public void Before_any_input_touch_play_speaks_of_the_on_screen_buttons()
    {
        // No input is sent in this test, so the wording can only come from what is stored before
        // the load: a touchscreen and no gamepad.
        using var host = Scene("Forest", h =>
        {
            h.Prefs.SetInt("HasChosen", 1);
            h.Prefs.SetInt("Touchscreen", 1);
            h.Prefs.SetInt("Gamepad", 0);
        });
        Assert.Equal("[Act]: grab", GrabPrompt(host).Text);
    }

    [Fact]
    public void The_practice_signs_follow_a_rebound_jump_and_interact_and_the_pad()
    {
        using var host = Scene("Practice");
        // Searches afresh on each call by the words ahead of the key name, so the same sign is
        // found after a rebind. Single also fails the test if no sign, or more than one, starts
        // that way.
        string Sign(string start) => Seen(host, host.Runtime.FindAll<WorldText>().Single(t => t.Text.StartsWith(start, StringComparison.Ordinal)).Text);
        Assert.Equal("Slide down the wall and press Space: wall jumps need no stored jumps", Sign("Slide down"));
        Assert.Equal("Stand at a stone and press X to store its jumps", Sign("Stand at"));

        host.Runtime.Input.Overlay.SetOverride(GamepadDefaults.Set, "Controller/Jump", "<Keyboard>/space", "<Keyboard>/j");
        host.Runtime.Input.Overlay.SetOverride(GamepadDefaults.Set, "UI/Interact", "<Keyboard>/x", "<Keyboard>/k");
        host.Step();
        Assert.Equal("Slide down the wall and press J: wall jumps need no stored jumps", Sign("Slide down"));
        Assert.Equal("Stand at a stone and press K to store its jumps", Sign("Stand at"));

        // East is pressed, yet the sign must say (A): the press only makes the pad the device in
        // use, while the label comes from the jump's own pad binding, which the keyboard overrides
        // above leave alone.
        host.Tap("<Gamepad>/buttonEast");
        host.Step();
        Assert.Equal("Slide down the wall and press (A): wall jumps need no stored jumps", Sign("Slide down"));
    }

    // A key of an action the player can rebind, written into a text instead of its "{Map/Action}" mark.
    static readonly System.Text.RegularExpressions.Regex KeyName = new(
        @"\b(Space|Shift|Esc|Escape)\b|\bpress(es)? [A-Z0-9]\b|(^|\s|/)[XUEI](?=\s+[a-z]|\s*/|$)",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    [Theory]
    [InlineData("Start Menu")]
    [InlineData("House")]
    [InlineData("Village")]
    [InlineData("Forest")]
    [InlineData("Forest Camp")]
    [InlineData("Practice")]
    public void No_text_in_a_scene_writes_out_a_key_the_player_can_rebind(string scene)
    {
        using var host = Scene(scene);
        // Offending texts are gathered, not asserted one at a time, so a single failure lists the
        // whole scene's.
        var problems = new List<string>();
        void Check(Lanternvale.Engine.SceneObject owner, string text)
        {
            var prompt = owner.GetComponent<BindingPrompt>();
            // A prompt's shown text already has real key names filled in and would be reported
            // wrongly, so its three formats are checked instead. A text without a BindingPrompt is
            // checked as it stands, and a null format counts as empty and matches nothing.
            foreach (var words in prompt != null ? new[] { prompt.format, prompt.padFormat, prompt.touchFormat } : new string?[] { text })
            {
                // what the marks stand for is filled in from the bindings; only the words around them are the text's own
                var own = words == null ? "" : System.Text.RegularExpressions.Regex.Replace(words, @"\{[^}]*\}", "·");
                // "{Controller/Jump} jumps" is reduced to "· jumps" and passes, while a
                // written-out "Space jumps" or "X grabs a crate" is reported.
                if (KeyName.IsMatch(own)) problems.Add($"{owner.Name}: \"{words}\"");
            }
        }
        foreach (var label in host.Runtime.FindAll<UiLabel>(includeInactive: true)) Check(label.Owner, label.Text);
        foreach (var text in host.Runtime.FindAll<WorldText>(includeInactive: true)) Check(text.Owner, text.Text);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each row is a format, a device and the expected words. The last two pin the odd cases: a
    /// mark naming an unknown action is left as written, and a known action with no key on that
    /// device becomes "?".
    /// </summary>
    public static TheoryData<string, string, string> Labels => new()
    {
        { "{Controller/Jump} jumps", "keyboard", "Space jumps" },
        { "{Controller/Jump} jumps", "gamepad", "(A) jumps" },
        { "{Controller/Move} run", "keyboard", "A / D run" },
        { "{Controller/Move} run", "gamepad", "Left Stick run" },
        { "{Controller/MoveVertical} climb", "gamepad", "D-pad climb" },
        { "{Controller/Use} uses", "gamepad", "RT uses" },
        { "{Controller/Ability1} slides", "touch", "[Slide] slides" },
        { "{Inventory/Setting} pauses", "gamepad", "Start pauses" },
        { "{No/Such} stays", "keyboard", "{No/Such} stays" },
        { "{Inventory/Switch Left} has no key", "keyboard", "? has no key" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Marks_become_the_bound_controls(string format, string device, string shown)
    {
        using var host = Scene("Forest");
        using var actions = new PlayerInputController(host.Runtime.Input);
        // The device is passed to the formatter outright, so no input has to be sent first. Names
        // other than "gamepad" and "touch" mean the keyboard.
        var kind = device switch { "gamepad" => ControlDevice.Gamepad, "touch" => ControlDevice.Touch, _ => ControlDevice.Keyboard };
        Assert.Equal(shown, ControlLabels.Format(actions, format, kind, new()));
    }

    [Fact]
    public void Losing_the_focus_opens_the_settings_and_stops_time()
    {
        using var host = Scene("Forest");
        var shell = host.Runtime.FindFirst<PlayerContainer>()!;
        // One step after the focus goes, the settings must be open and the time scale 0. Steps
        // still process input at that scale, which is how Escape can close the panel further down.
        host.Runtime.Display.HasFocus = false;
        host.Step();
        Assert.Same(shell.settingUI, shell.OpenPanel);
        Assert.Equal(0f, host.Time.TimeScale);

        // coming back leaves the pause up until the player closes it
        host.Runtime.Display.HasFocus = true;
        host.Step(5);
        Assert.Equal(0f, host.Time.TimeScale);
        host.Tap("<Keyboard>/escape");
        Assert.Null(shell.OpenPanel);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    /// <summary>
    /// Takes a fresh list of the notices present at the moment of the call, so call it again after
    /// stepping.
    /// </summary>
    static List<string> Notices(TestHost host) =>
        host.Runtime.FindAll<Lanternvale.Game.Story.NotificationUI>().Select(n => n.textMeshPro!.Text).ToList();

    [Fact]
    public void Unplugging_the_pad_in_use_mid_run_stops_the_player_with_a_notice_and_plugging_it_in_plays_on_with_its_bindings()
    {
        using var host = Scene("Forest");
        var shell = host.Runtime.FindFirst<PlayerContainer>()!;
        var movement = host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>()!;
        // a rebound pad jump, to see it kept across the unplug
        host.Runtime.Input.Overlay.SetOverride(GamepadDefaults.Set, "Controller/Jump", "<Gamepad>/buttonSouth", "<Gamepad>/buttonNorth");
        host.Devices.Set("<Gamepad>/leftStick", new Vector2(1f, 0f));
        host.Step(10);
        // Shows that the player is really running, without which the standstill checked after the
        // unplug would prove nothing.
        Assert.True(movement.rb.Velocity.X > 1f);

        // The stick is still fully pushed when the pad goes, so its last value must not keep the
        // player running.
        host.Devices.Disconnect("Gamepad");
        host.Step(10);
        Assert.InRange(movement.rb.Velocity.X, -0.01f, 0.01f);
        Assert.Null(shell.OpenPanel);   // no pause unless asked for
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Equal([PauseWhenAway.UnpluggedText], Notices(host));
        // Six seconds outlast the notice, so the one checked after replugging cannot be left over
        // from the unplug.
        host.StepSeconds(6f);
        Assert.Empty(Notices(host));

        host.Devices.Set("<Gamepad>/leftStick", new Vector2(1f, 0f));   // plugged in again, and running
        host.Step(10);
        Assert.Contains(PauseWhenAway.PluggedText, Notices(host));   // beside what the run picked up
        Assert.True(movement.rb.Velocity.X > 1f);
        // The height is taken just before the tap, so the rise of over half a unit belongs to this
        // jump. North only jumps if the override set at the start outlived the unplug.
        float y = movement.Transform.Position.Y;
        host.Tap("<Gamepad>/buttonNorth");
        host.Step(5);
        Assert.True(movement.Transform.Position.Y > y + 0.5f, "the rebound jump is gone");
    }

    [Fact]
    public void With_the_setting_on_unplugging_the_pad_in_use_pauses()
    {
        // Same unplug as in the test above, but with the preference stored before loading: the
        // settings open and time stops, and the notice still appears.
        using var host = Scene("Forest", h => h.Prefs.SetInt(Lanternvale.Game.Save.PrefKeys.PauseOnPadUnplug, 1));
        var shell = host.Runtime.FindFirst<PlayerContainer>()!;
        host.Devices.Set("<Gamepad>/leftStick", new Vector2(1f, 0f));
        host.Step(10);
        host.Devices.Disconnect("Gamepad");
        host.Step();
        Assert.Same(shell.settingUI, shell.OpenPanel);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal([PauseWhenAway.UnpluggedText], Notices(host));
    }

    [Fact]
    public void A_pad_plugged_in_but_not_used_pauses_nothing_when_it_goes()
    {
        using var host = Scene("Forest");
        var shell = host.Runtime.FindFirst<PlayerContainer>()!;
        // Connecting sends no input, and the key tap makes the keyboard the device in use, so
        // losing the pad must bring neither a pause nor a notice.
        host.Devices.Connect("Gamepad");
        host.Tap("<Keyboard>/a");
        host.Devices.Disconnect("Gamepad");
        host.Step(2);
        Assert.Null(shell.OpenPanel);
        Assert.Empty(Notices(host));
    }
}
