/*
 * Checks the hub component, Player, which freezes and releases the player's other components
 * together. Disable turns off the components, their input actions and the body's simulation, and
 * Enable restores them. Most tests drive a full PlayerRig; the last one builds bare hubs on a
 * TestHost to see what adding a Player brings with it. Player.instance is static state that a
 * newly made hub takes over.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Tests.Players;

public class HubTests
{
    /// <summary>
    /// The components whose Enabled flag is expected to follow the hub.
    /// </summary>
    static Component[] Switched(PlayerRig rig) => new Component[] { rig.Health, rig.Ability, rig.Movement, rig.Push };

    [Fact]
    public void Disable_twice_then_Enable_once_gives_full_control_back()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        rig.Hub.Disable();
        // The freeze is a state and not a count, so the single Enable below must undo both calls.
        rig.Hub.Disable();
        Assert.All(Switched(rig), c => Assert.False(c.Enabled));
        Assert.False(rig.Body.Simulated);

        rig.Hub.Enable();
        Assert.All(Switched(rig), c => Assert.True(c.Enabled));
        Assert.True(rig.Body.Simulated);

        // Flags alone would not show that input works again; a jump at the take-off speed of 35
        // does.
        rig.Tap("space");
        Assert.Equal(35f, rig.Velocity.Y);
    }

    [Fact]
    public void Freezing_cuts_only_the_player_components_own_actions()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        // A second set of actions on the same input system. It must stay live during the freeze,
        // so the hub has to disable its components' own actions and not the shared input.
        var other = new Lanternvale.Game.Input.PlayerInputController(rig.Runtime.Input);
        other.Controller.Jump.Enable();
        other.UI.Interact.Enable();

        rig.Hub.Disable();
        Assert.False(rig.Movement.Player.Controller.Jump.IsEnabled);
        Assert.False(rig.Ability.Player.Controller.Ability1.IsEnabled);
        Assert.False(rig.Push.Player.UI.Interact.IsEnabled);
        rig.Tap("space");
        Assert.True(other.Controller.Jump.Triggered);

        rig.Hub.Enable();
        Assert.True(rig.Movement.Player.Controller.Jump.IsEnabled);
        Assert.True(rig.Movement.Player.Controller.Crouch.IsEnabled);
        Assert.True(rig.Ability.Player.Controller.Ability1.IsEnabled);
        Assert.True(rig.Push.Player.UI.Interact.IsEnabled);
    }

    [Fact]
    public void A_busy_session_sets_only_parameters_the_controller_declares_and_logs_nothing()
    {
        // The wall at x = 6.55 stands in the path of the run and the crate is behind the start, so
        // one session passes through running, air jump, wall, slide and dying.
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            l.Box("Wall", GameLayers.Wall, 6.55f, 0f, 7.55f, 30f);
            l.Crate(-1.1f);
        }, new PlayerSetup { AmountOfJump = 2 });
        rig.Hold("d");
        rig.StepSeconds(0.3f);
        rig.Tap("space");
        rig.StepSeconds(0.1f);
        rig.Tap("space");                // air jump
        rig.StepSeconds(0.4f);           // onto the wall
        rig.Tap("space");                // wall jump
        rig.Let("d");
        rig.Host.StepUntil(() => rig.Movement.isGrounded, 3f);
        rig.StepSeconds(0.6f);
        rig.Tap("leftShift");            // slide
        rig.StepSeconds(0.5f);
        // More than the base health of 50, so this one hit is enough to start dying.
        rig.Health.TakeDamage(100);      // dying
        rig.Step();
        Assert.True(rig.Anim.GetBool("Die"));
        // An empty log is the real check: the whole session must not have produced a single line.
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Fact]
    public void Enable_while_in_control_changes_nothing()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        rig.Hold("d");
        rig.Step(2);
        // Set by hand as a marker: an Enable that reset the flags without a freeze before it would
        // clear this at once.
        rig.Hub.isCrouch = true;
        rig.Hub.Enable();
        Assert.True(rig.Hub.isCrouch);   // its flags are left alone
        Assert.False(rig.Hub.isGrab);
        rig.Step();
        Assert.Equal(10f, rig.Velocity.X);
        Assert.All(Switched(rig), c => Assert.True(c.Enabled));
        // the crouch and grab keeper sets them from what the player does: standing, holding nothing
        Assert.False(rig.Hub.isCrouch);
    }

    [Fact]
    public void The_hub_brings_its_components_in_tick_order_and_the_last_hub_made_is_the_instance()
    {
        // Uses the host directly because the rig would add its own player, and this test needs two
        // hubs made in a known order.
        using var host = new TestHost();
        Player first = null!, second = null!;
        SceneObject bare = null!;
        host.LoadScene("Hubs", b =>
        {
            bare = b.Create("First");
            // Only Player is added here; the other components found below were brought in by it.
            first = bare.AddComponent<Player>();
            second = b.Create("Second").AddComponent<Player>();
        });
        Assert.Same(second, Player.instance);
        Assert.NotSame(first, second);

        var order = new List<string>();
        foreach (var c in bare.Components) order.Add(c.GetType().Name);
        // Health stands first and the hub itself last, after the components it brings. Reordering
        // them changes which one acts first in a frame.
        Assert.Equal(new[] { nameof(PlayerHealth), nameof(PlayerMovement), nameof(PlayerAbility), nameof(Lanternvale.Game.Combat.PlayerAttack), nameof(PushAndPull), "Player" }, order);
    }
}
