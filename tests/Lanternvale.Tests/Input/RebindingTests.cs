/*
 * Drives the controls page in the Forest scene: a test opens it with OpenControls, calls Listen on
 * a row, taps a control and reads the row's labels, or closes the settings and tries the key with
 * Jumps. Hosts made by one test share its temporary folder, so disposing one and calling Forest
 * again plays a restart with the stored bindings. The settings must be closed before Jumps is
 * called, since play is paused behind them. The last test feeds damaged stored values in before
 * loading instead.
 */
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Input;

/// <summary>The controls page: rebinding from the settings, kept across a restart, and its faults.</summary>
public class RebindingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and no stored binding reaches another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lanternvale-rebind-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    TestHost Forest(Action<TestHost>? before = null)
    {
        var host = new TestHost(dataFolder: _folder);
        before?.Invoke(host);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step(3);
        return host;
    }

    static RebindPanel OpenControls(TestHost host)
    {
        // the player's own page, on the shell's settings (the menu's settings have one too)
        var panel = host.Runtime.FindAll<RebindPanel>(includeInactive: true).Single(p => p.Owner.Transform.Root.Owner.Name == PlayerShell.ShellName);
        // Escape opens the settings that hold the page; the page is then switched on directly, and
        // the step lets it fill its labels before a test reads them.
        host.Tap("<Keyboard>/escape");
        panel.Owner.SetActive(true);
        host.Step();
        return panel;
    }

    /// <summary>
    /// Waits up to three seconds for the ground, because a jump has to start there, then taps and
    /// looks four steps later, while a jump would still be rising faster than 1.
    /// </summary>
    static bool Jumps(TestHost host, string control)
    {
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        host.StepUntil(() => movement.isGrounded, 3f);
        host.Tap(control);
        host.Step(4);
        return movement.rb.Velocity.Y > 1f;
    }

    /// <summary>
    /// Looked up by action, so reordering the page's rows does not break the tests.
    /// </summary>
    static int JumpRow => Array.FindIndex(ControlsPage.Rows, r => r.Action == "Controller/Jump");

    [Fact]
    public void Jump_rebound_to_another_key_survives_a_restart_and_reset_brings_space_back()
    {
        using (var host = Forest())
        {
            var panel = OpenControls(host);
            Assert.Equal("Space", host.Runtime.UI.Pictures.Words(panel.keyLabels[JumpRow].Text));
            panel.Listen(JumpRow, pad: false);
            // The page needs a step to start listening; only then is the waiting text shown and
            // the next key taken.
            host.Step();
            Assert.Equal(RebindPanel.Waiting, host.Runtime.UI.Pictures.Words(panel.keyLabels[JumpRow].Text));
            host.Tap("<Keyboard>/j");
            host.Step();
            Assert.Equal("J", host.Runtime.UI.Pictures.Words(panel.keyLabels[JumpRow].Text));
            host.Runtime.FindFirst<PlayerContainer>()!.Close();
            // The first run is ended before a second host opens the same folder.
            host.Runtime.Quit();
            host.Runtime.Shutdown();
        }
        using (var again = Forest())
        {
            // The old key is tried as well as the new one: a rebind must replace Space, not add J
            // beside it.
            Assert.False(Jumps(again, "<Keyboard>/space"));
            Assert.True(Jumps(again, "<Keyboard>/j"));
            var panel = OpenControls(again);
            Assert.Equal("J", again.Runtime.UI.Pictures.Words(panel.keyLabels[JumpRow].Text));
            panel.ResetToDefaults();
            again.Step();
            Assert.Equal("Space", again.Runtime.UI.Pictures.Words(panel.keyLabels[JumpRow].Text));
            // A reset has to remove the stored entry altogether, not merely put Space back on the
            // label.
            Assert.False(again.Prefs.HasKey("BindingOverrides"));
            again.Runtime.FindFirst<PlayerContainer>()!.Close();
            Assert.True(Jumps(again, "<Keyboard>/space"));
        }
    }

    [Fact]
    public void Jump_rebound_a_second_time_keeps_the_second_key_across_a_restart()
    {
        using (var host = Forest())
        {
            var panel = OpenControls(host);
            // The second pass starts from a jump already moved to J. Afterwards only K may jump,
            // and after the restart neither J nor the default Space may come back.
            foreach (var key in new[] { "j", "k" })
            {
                panel.Listen(JumpRow, pad: false);
                host.Step();
                host.Tap("<Keyboard>/" + key);
                host.Step();
            }
            Assert.Equal("K", host.Runtime.UI.Pictures.Words(panel.keyLabels[JumpRow].Text));
            host.Runtime.FindFirst<PlayerContainer>()!.Close();
            Assert.True(Jumps(host, "<Keyboard>/k"));
            Assert.False(Jumps(host, "<Keyboard>/j"));
            host.Runtime.Quit();
            host.Runtime.Shutdown();
        }
        using (var again = Forest())
        {
            Assert.True(Jumps(again, "<Keyboard>/k"));
            Assert.False(Jumps(again, "<Keyboard>/j"));
            Assert.False(Jumps(again, "<Keyboard>/space"));
            Assert.Equal("K", again.Runtime.UI.Pictures.Words(OpenControls(again).keyLabels[JumpRow].Text));
        }
    }

    [Fact]
    public void A_pad_button_is_rebound_from_the_pad_column()
    {
        using var host = Forest();
        var panel = OpenControls(host);
        Assert.Equal("(A)", host.Runtime.UI.Pictures.Words(panel.padLabels[JumpRow].Text));
        panel.Listen(JumpRow, pad: true);
        host.Step();
        host.Tap("<Keyboard>/k");            // a key is not what the pad column waits for
        host.Step();
        // The keyboard tap must leave the row listening, so the pad button that follows is still
        // taken.
        Assert.Equal(JumpRow, panel.ListeningRow);
        host.Tap("<Gamepad>/buttonNorth");
        host.Step();
        Assert.Equal("(Y)", host.Runtime.UI.Pictures.Words(panel.padLabels[JumpRow].Text));
        // north also uses the item by default: the clash is shown on the row
        Assert.Equal("also Use", panel.conflictLabels[JumpRow].Text);
    }

    [Fact]
    public void A_key_another_action_reads_is_shown_as_a_clash_and_escape_keeps_the_old_key()
    {
        using var host = Forest();
        var panel = OpenControls(host);
        Assert.All(panel.conflictLabels, l => Assert.Equal("", l.Text));
        panel.Listen(JumpRow, pad: false);
        host.Step();
        // X is Interact's default key. The clash is only reported, not refused, so Jump does
        // become X.
        host.Tap("<Keyboard>/x");
        host.Step();
        Assert.Equal("also Interact", panel.conflictLabels[JumpRow].Text);

        panel.Listen(JumpRow, pad: false);
        host.Step();
        // Escape ends listening, shown by row -1, and binds nothing. The label must stay X, the
        // key from the first rebind, and not go back to Space.
        host.Runtime.Input.Virtual.Press("<Keyboard>/escape");
        host.Step();
        Assert.Equal(-1, panel.ListeningRow);
        Assert.Equal("X", host.Runtime.UI.Pictures.Words(panel.keyLabels[JumpRow].Text));
    }

    /// <summary>
    /// A stored entry is action, default path and new path joined by "|", with ";" between entries.
    /// The cases are an unknown action, a path missing its "&gt;", a missing third field, and a
    /// good entry followed by garbage. The last shows that one bad entry discards the whole value,
    /// good part included.
    /// </summary>
    [Theory]
    [InlineData("Controller/Fly|<Keyboard>/space|<Keyboard>/j")]
    [InlineData("Controller/Jump|<Keyboard>/space|<Keyboard/j")]
    [InlineData("Controller/Jump|<Keyboard>/space")]
    [InlineData("Controller/Jump|<Keyboard>/space|<Keyboard>/j;garbage")]
    public void A_damaged_stored_value_falls_back_to_the_defaults_with_one_warning(string stored)
    {
        using var host = Forest(h => h.Prefs.SetString("BindingOverrides", stored));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("BindingOverrides")));
        Assert.Empty(host.Runtime.Input.Overlay.Overrides);
        Assert.True(Jumps(host, "<Keyboard>/space"));
    }
}
