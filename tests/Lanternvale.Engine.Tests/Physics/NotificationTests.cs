/*
 * Checks which trigger and collision hooks reach the components on both sides of a contact, in
 * what order, and with what data. The tests build a small scene, through Zone or directly through
 * PhysicsScene.Build, put a ContactJournal on the objects, step the host and then compare what the
 * journals recorded. Folded hides the exact number of stays, so the test that cares about step
 * counts uses Count as well. Two probe components cover what a journal alone cannot show: the
 * order relative to the ticks, and a hook that changes physics state while it is being called.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class NotificationTests
{
    /// <summary>A trigger zone x -1..1 and a weightless player that can be parked or sent through it.</summary>
    static (SceneObject zone, SceneObject player) Zone(TestHost host, Vector2 playerAt)
    {
        // The build callback assigns both locals, and the return below relies on it having run by
        // then.
        SceneObject zone = null!, player = null!;
        PhysicsScene.Build(host, r =>
        {
            zone = PhysicsScene.Box(r, "Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
            zone.AddComponent<ContactJournal>();
            player = PhysicsScene.Circle(r, "Player", playerAt, 0.25f, PhysicsBodyType.Dynamic, tag: "Player");
            // Without gravity a parked player stays where it starts and a moving one keeps a
            // straight line, so contact times follow from the velocity alone.
            player.GetComponent<PhysicsBody>()!.GravityScale = 0f;
            player.AddComponent<ContactJournal>();
        });
        return (zone, player);
    }

    /// <summary>
    /// In 2 s at 3 m/s the player goes from x -3 to 3. It touches the zone while its centre is
    /// between -1.25 and 1.25 (zone edge plus radius), so the run starts and ends well clear of it.
    /// </summary>
    [Fact]
    public void Passing_through_a_trigger_gives_enter_then_a_stay_every_step_then_exit_on_both_sides()
    {
        using var host = new TestHost();
        var (zone, player) = Zone(host, new Vector2(-3, 0));
        player.GetComponent<PhysicsBody>()!.Velocity = new Vector2(3, 0);
        host.StepSeconds(2f);

        var zoneJournal = zone.GetComponent<ContactJournal>()!;
        Assert.Equal(new[] { "enter Player", "stay Player*", "exit Player" }, zoneJournal.Folded());
        Assert.Equal(new[] { "enter Zone", "stay Zone*", "exit Zone" }, player.GetComponent<ContactJournal>()!.Folded());
        // 2.5 m of overlap (zone width plus the player's diameter) at 3 m/s: about 50 steps inside
        Assert.InRange(zoneJournal.Count("stay Player"), 45, 52);
        Assert.Equal("Player", zoneJournal.LastOtherTag);
    }

    /// <summary>
    /// The player starts 0.05 m short of touching (centre at -1.3, contact at -1.25) and covers
    /// 0.05 m per step at 60 steps a second, so the enter falls early in the six steps.
    /// </summary>
    [Fact]
    public void Notifications_arrive_after_the_step_and_before_the_frame_tick()
    {
        using var host = new TestHost();
        var (zone, player) = Zone(host, new Vector2(-1.3f, 0));
        var order = zone.AddComponent<OrderProbe>();
        player.GetComponent<PhysicsBody>()!.Velocity = new Vector2(3, 0);
        host.Step(6);
        int enter = order.Lines.IndexOf("enter");
        // IndexOf gives -1 when there was no enter, and 0 would leave no line before it, so this
        // must hold before the neighbours are looked up.
        Assert.True(enter > 0);
        Assert.Equal("physics", order.Lines[enter - 1]);
        Assert.Equal("frame", order.Lines[enter + 1]);
    }

    /// <summary>
    /// Puts three hooks into one list, so positions in the list show the order in which the engine
    /// called them.
    /// </summary>
    sealed class OrderProbe : Component
    {
        public readonly List<string> Lines = new();
        protected override void OnPhysicsTick() => Lines.Add("physics");
        protected override void OnFrame() => Lines.Add("frame");
        protected override void OnTriggerEnter(Collider other) => Lines.Add("enter");
    }

    public enum Leaving { ColliderDisabled, ObjectDeactivated, ObjectDestroyed, BodyNotSimulated, BodyDisabled }

    /// <summary>
    /// The player rests at the centre of the zone, so movement cannot end the contact and the exit
    /// has to come from the switch-off. The zone's journal is the one read, because the player's
    /// side may itself be inactive or destroyed by then.
    /// </summary>
    [Theory]
    [InlineData(Leaving.ColliderDisabled)]
    [InlineData(Leaving.ObjectDeactivated)]
    [InlineData(Leaving.ObjectDestroyed)]
    [InlineData(Leaving.BodyNotSimulated)]
    [InlineData(Leaving.BodyDisabled)]
    public void Switching_off_a_player_inside_a_trigger_ends_its_contact_with_one_exit(Leaving how)
    {
        using var host = new TestHost();
        var (zone, player) = Zone(host, Vector2.Zero);
        host.Step(5);
        var journal = zone.GetComponent<ContactJournal>()!;
        Assert.Equal(new[] { "enter Player", "stay Player*" }, journal.Folded());

        switch (how)
        {
            case Leaving.ColliderDisabled: player.GetComponent<CircleCollider>()!.Enabled = false; break;
            case Leaving.ObjectDeactivated: player.SetActive(false); break;
            case Leaving.ObjectDestroyed: host.Runtime.Destroy(player); break;
            case Leaving.BodyNotSimulated: player.GetComponent<PhysicsBody>()!.Simulated = false; break;
            case Leaving.BodyDisabled: player.GetComponent<PhysicsBody>()!.Enabled = false; break;
        }
        // Several steps, so that a repeated exit would show up: Folded would turn it into "exit
        // Player*" and the comparison would fail.
        host.Step(5);
        Assert.Equal(new[] { "enter Player", "stay Player*", "exit Player" }, journal.Folded());
        // The enter stored this tag already, but the exit overwrites it, so the collider handed to
        // the exit must still give its tag, even after its object was destroyed.
        Assert.Equal("Player", journal.LastOtherTag);
    }

    [Fact]
    public void Switching_the_collider_back_on_inside_the_trigger_enters_again()
    {
        using var host = new TestHost();
        var (zone, player) = Zone(host, Vector2.Zero);
        host.Step(3);
        var collider = player.GetComponent<CircleCollider>()!;
        collider.Enabled = false;
        host.Step(3);
        collider.Enabled = true;
        host.Step(3);
        Assert.Equal(new[] { "enter Player", "stay Player*", "exit Player", "enter Player", "stay Player*" },
            zone.GetComponent<ContactJournal>()!.Folded());
        // the player's own components heard the same story, since they stayed switched on
        Assert.Equal(new[] { "enter Zone", "stay Zone*", "exit Zone", "enter Zone", "stay Zone*" },
            player.GetComponent<ContactJournal>()!.Folded());
    }

    /// <summary>
    /// In 20 steps of 0.05 m the player would only get from x -1.3 to -0.3, still inside, so the
    /// exit must come from the freeze. No stay is expected, since the body stops being simulated
    /// within the enter hook itself.
    /// </summary>
    [Fact]
    public void A_trigger_that_switches_the_player_off_on_enter_still_sees_it_leave()
    {
        using var host = new TestHost();
        var (zone, player) = Zone(host, new Vector2(-1.3f, 0));
        zone.AddComponent<FreezeOnEnter>();
        player.GetComponent<PhysicsBody>()!.Velocity = new Vector2(3, 0);
        host.Step(20);
        Assert.Equal(new[] { "enter Player", "exit Player" }, zone.GetComponent<ContactJournal>()!.Folded());
    }

    sealed class FreezeOnEnter : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Player")) other.AttachedBody!.Simulated = false;
        }
    }

    /// <summary>
    /// The feet sit at world (0, 0), the player's y of 3 plus the local -3, inside the zone's y
    /// -1..1. The player has no collider of its own, so its "enter Zone" has to come through the
    /// body that the feet's collider is attached to.
    /// </summary>
    [Fact]
    public void A_collider_under_a_body_on_another_object_reports_to_both_objects()
    {
        using var host = new TestHost();
        SceneObject zone = null!, player = null!, feet = null!;
        PhysicsScene.Build(host, r =>
        {
            zone = PhysicsScene.Box(r, "Zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
            zone.AddComponent<ContactJournal>();
            player = r.CreateObject("Player");
            player.Transform.Position = new Vector3(0, 3, 0);
            player.AddComponent<ContactJournal>();
            feet = r.CreateObject("Feet", player.Transform);
            feet.Transform.LocalPosition = new Vector3(0, -3, 0);   // the feet reach into the zone, the player does not
            feet.AddComponent<CircleCollider>().Radius = 0.25f;
            feet.AddComponent<ContactJournal>();
            // Added after the child's collider exists, so the body has to pick up a collider that
            // is already below it in the hierarchy.
            player.AddComponent<PhysicsBody>().GravityScale = 0f;
        });
        host.Step(3);
        var collider = feet.GetComponent<CircleCollider>()!;
        Assert.Same(player.GetComponent<PhysicsBody>(), collider.AttachedBody);
        Assert.Equal("enter Feet", zone.GetComponent<ContactJournal>()!.Lines[0]);
        Assert.Equal("enter Zone", feet.GetComponent<ContactJournal>()!.Lines[0]);
        Assert.Equal("enter Zone", player.GetComponent<ContactJournal>()!.Lines[0]);
    }

    [Fact]
    public void Turning_around_inside_a_trigger_keeps_the_contact()
    {
        using var host = new TestHost();
        var (zone, player) = Zone(host, Vector2.Zero);
        // With radius 0.25 the circle spans x 0.05..0.55, or -0.55..-0.05 when mirrored. Both lie
        // inside the zone, so a turn that dropped the old contact would show as an extra exit and
        // enter.
        player.GetComponent<CircleCollider>()!.Offset = new Vector2(0.3f, 0);
        host.Step(3);
        for (int i = 0; i < 6; i++)
        {
            var s = player.Transform.LocalScale;
            player.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            host.Step(2);
        }
        Assert.Equal(new[] { "enter Player", "stay Player*" }, zone.GetComponent<ContactJournal>()!.Folded());
    }

    [Fact]
    public void A_landing_reports_collision_begin_once_to_both_sides_with_normal_and_impact_speed()
    {
        using var host = new TestHost();
        SceneObject ground = null!, ball = null!;
        PhysicsScene.Build(host, r =>
        {
            ground = PhysicsScene.Box(r, "Ground", Vector2.Zero, new Vector2(10, 1));
            ground.AddComponent<ContactJournal>();
            ball = PhysicsScene.Circle(r, "Ball", new Vector2(0, 3), 0.5f, PhysicsBodyType.Dynamic, tag: "Player");
            ball.AddComponent<ContactJournal>();
        });
        host.StepSeconds(2f);
        var ballJournal = ball.GetComponent<ContactJournal>()!;
        var groundJournal = ground.GetComponent<ContactJournal>()!;
        // Compares the raw Lines rather than Folded, so a second begin, for example after a
        // bounce, would fail here.
        Assert.Equal(new[] { "collision Ground" }, ballJournal.Lines);
        Assert.Equal(new[] { "collision Ball" }, groundJournal.Lines);

        // it fell 2 m: about 6.3 m/s at impact; the normal points from the other side to the receiver
        Assert.Equal(0f, ballJournal.LastNormal.X, 3);
        Assert.Equal(1f, ballJournal.LastNormal.Y, 3);
        // The relative velocity is the other side's minus the receiver's: 0 - (-6.3) = 6.3 for the
        // ball, and -6.3 - 0 = -6.3 for the ground.
        Assert.InRange(ballJournal.LastRelativeVelocity.Y, 5.8f, 6.8f);
        // The ground was built without a body, so the ball is given null here, while the ground
        // receives the ball's body.
        Assert.Null(ballJournal.LastOtherBody);
        Assert.Equal(-1f, groundJournal.LastNormal.Y, 3);
        Assert.InRange(groundJournal.LastRelativeVelocity.Y, -6.8f, -5.8f);
        Assert.Same(ball.GetComponent<PhysicsBody>(), groundJournal.LastOtherBody);
        Assert.Equal("Player", groundJournal.LastOtherTag);
    }

    [Fact]
    public void Triggers_between_ignored_layers_stay_silent()
    {
        using var host = new TestHost();
        var (zone, player) = Zone(host, Vector2.Zero);
        // The player overlaps the zone from the start, so the layer pair has to be ignored before
        // the first step below or an enter would be recorded.
        player.Layer = 9;
        zone.Layer = 11;
        host.Runtime.Physics.IgnoreLayerPair(9, 11);
        host.Step(5);
        Assert.Empty(zone.GetComponent<ContactJournal>()!.Lines);
    }
}
