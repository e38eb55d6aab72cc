/*
 * Drives the in-game shell, which holds the player and the stats, inventory and settings panels,
 * through key presses and scene loads. InGame builds a Village scene with a transition and a
 * shell, and Press turns key names into whole frames of input. The panel tests then read the open
 * panel, the active objects and TimeScale, which is 0 while a panel is open and 1 otherwise. The
 * later tests load further scenes and check which shell and which player are still alive. Scenes
 * loaded that way must be given to Register first.
 */
using System.Collections;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Scenes;
using static Lanternvale.Game.Tests.Scenes.SceneRig;

namespace Lanternvale.Game.Tests.Scenes;

public class ShellTests
{
    const string E = "<Keyboard>/e", I = "<Keyboard>/i", Esc = "<Keyboard>/escape";

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The shell is assigned inside the
    /// builder callback, which is why it is nullable until the load is done.
    /// </summary>
    static (TestHost Host, ShellParts Shell) InGame()
    {
        var host = new TestHost();
        var controller = Cover();
        ShellParts? shell = null;
        host.LoadScene("Village", b =>
        {
            Transition(b.Runtime, controller);
            shell = Shell(b.Runtime, new Vector3(0, 1, 0));
        });
        host.Step(2);
        return (host, shell!);
    }

    /// <summary>
    /// All keys go down before the first step, so they count as pressed in the same frame. The
    /// second step lets the host see them released; without it, pressing the same key again would
    /// not read as a new press.
    /// </summary>
    static void Press(TestHost host, params string[] keys)
    {
        foreach (var k in keys) host.Press(k);
        host.Step();
        foreach (var k in keys) host.Release(k);
        host.Step();
    }

    public static IEnumerable<object[]> Presses => new[]
    {
        new object[] { new[] { new[] { E }, new[] { E } }, "", 1f },
        new object[] { new[] { new[] { E }, new[] { I } }, "Inventory", 0f },
        new object[] { new[] { new[] { E, I } }, "Inventory", 0f },                // same frame: stats, then inventory replaces it
        new object[] { new[] { new[] { Esc } }, "Settings", 0f },
        new object[] { new[] { new[] { I }, new[] { Esc }, new[] { Esc } }, "", 1f },
        new object[] { new[] { new[] { "<Gamepad>/start" } }, "Settings", 0f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_panel_keys_open_replace_and_close_panels_and_stop_game_time(string[][] presses, string open, float timeScale)
    {
        var (host, shell) = InGame();
        using var _h = host;
        foreach (var keys in presses) Press(host, keys);
        Assert.Equal(open, shell.Container.OpenPanel?.Name ?? "");
        Assert.Equal(open != "", shell.PlayerUI.ActiveSelf);
        Assert.Equal(timeScale, host.Time.TimeScale);
        // Counted by ActiveInHierarchy, since a panel's own flag can stay on after closing, when
        // only the root above it is switched off.
        int shown = (shell.Stats.Owner.ActiveInHierarchy ? 1 : 0) + (shell.Inventory.Owner.ActiveInHierarchy ? 1 : 0)
                    + (shell.Settings.Owner.ActiveInHierarchy ? 1 : 0);
        Assert.Equal(open != "" ? 1 : 0, shown);
    }

    [Fact]
    public void An_opened_panel_gives_its_tab_the_selection()
    {
        var (host, shell) = InGame();
        using var _h = host;
        Press(host, I);
        Assert.Same(shell.InventoryTab, host.Runtime.UI.CurrentSelection);
        Assert.True(shell.InventoryTab.IsOn);
        Press(host, E);
        Assert.Same(shell.StatsTab, host.Runtime.UI.CurrentSelection);
        Assert.True(shell.StatsTab.IsOn);
        Assert.False(shell.InventoryTab.IsOn);
    }

    [Fact]
    public void Choosing_a_tab_switches_panels()
    {
        var (host, shell) = InGame();
        using var _h = host;
        Press(host, E);
        // Flips the tab as a click would, without a key, so the switch has to come from the tab's
        // own change.
        shell.SettingsTab.Flip();
        host.Step();
        Assert.Same(shell.Settings, shell.Container.OpenPanel);
        Assert.Equal(0f, host.Time.TimeScale);
    }

    [Fact]
    public void After_Close_the_same_key_opens_the_panel_again()
    {
        var (host, shell) = InGame();
        using var _h = host;
        Press(host, E);
        shell.Container.Close();
        Assert.False(shell.PlayerUI.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.True(shell.Stats.Owner.ActiveSelf);   // only the root went off
        // The stats panel's own flag is still on here, so opening must not take that flag as a
        // sign that the panel is already showing.
        Press(host, E);
        Assert.Same(shell.Stats, shell.Container.OpenPanel);
        Assert.Equal(0f, host.Time.TimeScale);
    }

    /// <summary>
    /// Counts one tick after half a second of game time, which shows whether waits go on while a
    /// panel is open.
    /// </summary>
    sealed class Clock : Component
    {
        public int Ticks;
        public IEnumerator Run()
        {
            yield return Wait.Seconds(0.5f);
            Ticks++;
        }
    }

    [Fact]
    public void An_open_panel_stops_physics_and_waits_while_the_keys_still_work()
    {
        var (host, shell) = InGame();
        using var _h = host;
        var falling = host.Runtime.CreateObject("Stone");
        falling.Transform.Position = new Vector3(10, 10, 0);
        var body = falling.AddComponent<PhysicsBody>();
        var clock = falling.AddComponent<Clock>();
        host.Step();
        clock.StartRoutine(clock.Run());
        Press(host, Esc);
        // Read only after Press has run its two frames, because the stone may still fall until the
        // panel has stopped time.
        float y = falling.Transform.Position.Y;
        // Two seconds is four times the clock's wait, so a wait measured in real time would have
        // ended by now.
        host.StepSeconds(2f);
        Assert.Equal(y, falling.Transform.Position.Y);
        Assert.Equal(0, clock.Ticks);
        Press(host, Esc);   // input goes on: the same key closes
        Assert.Equal(1f, host.Time.TimeScale);
        // 0.6 seconds covers whatever is left of the 0.5 second wait. Run ends after one tick, so
        // the count cannot pass 1.
        host.StepSeconds(0.6f);
        Assert.True(falling.Transform.Position.Y < y);
        Assert.Equal(1, clock.Ticks);
    }

    [Fact]
    public void Frames_with_a_panel_open_allocate_nothing()
    {
        var (host, shell) = InGame();
        using var _h = host;
        Press(host, I);
        // Thirty frames let the opening work settle before measuring, as no warm-up rounds are
        // asked for below.
        host.Step(30);
        Assert.Equal(0, Allocations.SteadyState(() => host.Step(120), warmupRounds: 0));
        Assert.Same(shell.Inventory, shell.Container.OpenPanel);
    }

    [Fact]
    public void A_shell_in_the_start_menu_does_not_outlive_its_first_frame()
    {
        using var host = new TestHost();
        ShellParts? shell = null;
        host.LoadScene(SceneNames.StartMenu, b => shell = Shell(b.Runtime, Vector3.Zero));
        host.Step();
        Assert.True(shell!.Root.IsDestroyed);
        Assert.True(shell.Hub.IsDestroyed);
        Assert.Null(host.Runtime.FindWithTag("Player"));
    }

    [Fact]
    public void The_shell_carries_the_player_across_loads_reveals_and_gives_control_back()
    {
        var (host, shell) = InGame();
        using var _h = host;
        Register(host, null, "Forest");
        var transition = host.Runtime.FindFirst<TransitionManager>()!;
        // Sets up the state in the middle of a scene change: player held, screen covered. Nothing
        // below enables the player or lifts the cover, so both must come from the load and the
        // frame after it.
        shell.Hub.Disable();
        transition.TransitionEnter();
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step();
        Assert.False(shell.Root.IsDestroyed);
        Assert.Same(shell.Hub, host.Runtime.FindFirst<Lanternvale.Game.Players.Player>());
        Assert.False(transition.IsCovering);
        Assert.True(shell.Hub.playerMovement.Enabled);
        Assert.True(shell.Hub.rb.Simulated);
    }

    [Fact]
    public void Loading_the_start_menu_removes_the_shell_and_the_player_with_it()
    {
        var (host, shell) = InGame();
        using var _h = host;
        Register(host, null, SceneNames.StartMenu);
        host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
        host.Step();
        Assert.True(shell.Root.IsDestroyed);
        Assert.True(shell.Hub.IsDestroyed);
        Assert.NotNull(host.Runtime.FindFirst<TransitionManager>());   // the other survivors stay
    }

    [Fact]
    public void A_second_shell_in_a_later_scene_removes_itself_and_its_player()
    {
        var (host, shell) = InGame();
        using var _h = host;
        ShellParts? second = null;
        // The builder runs when Forest is loaded, so second stays null until LoadNow.
        Register(host, b => second = Shell(b.Runtime, new Vector3(5, 1, 0)), "Forest");
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step();
        Assert.True(second!.Root.IsDestroyed);
        Assert.True(second.Hub.IsDestroyed);
        Assert.False(shell.Root.IsDestroyed);
        Assert.Single(host.Runtime.FindAll<PlayerContainer>());
    }

    [Fact]
    public void A_player_who_enters_a_scene_without_being_placed_stands_on_its_arrival_point()
    {
        var (host, shell) = InGame();
        using var _h = host;
        // Returns null for any other scene, meaning no arrival point there.
        shell.Container.arrivalPoint = s => s.Name == "Forest" ? new Vector3(7, 3, 0) : null;
        Register(host, null, "Forest");
        host.Runtime.Scenes.LoadNow("Forest");
        // Checked without a Step in between, so the player has to be placed during LoadNow itself.
        Assert.Equal(new Vector3(7, 3, 0), shell.Hub.Transform.Position);
    }
}
