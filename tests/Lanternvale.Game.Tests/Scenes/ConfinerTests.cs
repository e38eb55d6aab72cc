/*
 * Checks how trigger zones hand their collider's shape to the camera confiners of a scene as the
 * player enters, overlaps and leaves them. Build makes a fresh host with two zones, one or more
 * cameras and a player, and returns the handles in a Level. A test then moves the player, usually
 * through MoveTo, and compares each confiner's BoundingShape with the zone shapes. Contacts are
 * found only while the host steps, so a new position means nothing until Step has run. Each test
 * disposes its own host.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Scenes;
using static Lanternvale.Game.Tests.Scenes.SceneRig;

namespace Lanternvale.Game.Tests.Scenes;

public class ConfinerTests
{
    /// <summary>
    /// The null! fields are filled inside the scene builder callback, so a Level is usable only
    /// once Build has returned it.
    /// </summary>
    sealed class Level
    {
        public TestHost Host = null!;
        public ConfinerCollider A = null!, B = null!;
        public BoxCollider ShapeA = null!, ShapeB = null!;
        public readonly List<CameraConfiner> Confiners = new();
        public SceneObject Player = null!;
    }

    // Zone A covers x 0..10, zone B 8..20; the player starts at x 2, inside A only.
    static Level Build(int confiners = 1)
    {
        var l = new Level { Host = new TestHost() };
        l.Host.LoadScene("Forest", b =>
        {
            (l.A, l.ShapeA) = Zone(b, "A", 0, 10);
            (l.B, l.ShapeB) = Zone(b, "B", 8, 20);
            for (int i = 0; i < confiners; i++)
            {
                var cam = b.Create("Camera " + i);
                cam.AddComponent<Camera>();
                l.Confiners.Add(cam.AddComponent<CameraConfiner>());
            }
            // x 2 lies left of B's edge at 8, and y 5 is the middle height of both zones, so x
            // alone decides which zones hold the player.
            l.Player = Hub(b.Runtime, new Vector3(2, 5, 0)).Owner;
        });
        // The contacts form during these steps, so a test starts with A's shape already on every
        // confiner.
        l.Host.Step(3);
        return l;
    }

    static (ConfinerCollider, BoxCollider) Zone(SceneBuilder b, string name, float x0, float x1)
    {
        var o = b.Create("Zone " + name);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The span is set by size and offset while the object itself is not moved: B, from 8 to
        // 20, gets width 12 and centre x 14, and both zones reach from y -5 to 15.
        box.Size = new Vector2(x1 - x0, 20);
        box.Offset = new Vector2((x0 + x1) * 0.5f, 5);
        return (o.AddComponent<ConfinerCollider>(), box);
    }

    /// <summary>
    /// Jumps straight to x without touching anything between, so a walk through the overlap needs
    /// its own stop at 9 before 15.
    /// </summary>
    static void MoveTo(Level l, float x)
    {
        l.Player.Transform.Position = new Vector3(x, 5, 0);
        l.Host.Step(3);
    }

    [Fact]
    public void Walking_from_A_through_the_overlap_into_B_leaves_the_camera_bounded_by_B()
    {
        var l = Build();
        using var _h = l.Host;
        Assert.Same(l.ShapeA, l.Confiners[0].BoundingShape);
        MoveTo(l, 9);    // both
        Assert.Same(l.ShapeB, l.Confiners[0].BoundingShape);
        MoveTo(l, 15);   // out of A: its release finds B's shape and leaves it
        Assert.Same(l.ShapeB, l.Confiners[0].BoundingShape);
        Assert.False(l.A.HasSet);
        Assert.True(l.B.HasSet);
    }

    [Fact]
    public void Walking_out_of_every_zone_leaves_the_camera_unbounded()
    {
        var l = Build();
        using var _h = l.Host;
        MoveTo(l, -10);
        Assert.Null(l.Confiners[0].BoundingShape);
    }

    // held still (a conversation): the body leaves the simulation, and with it every contact
    [Theory]
    [InlineData(null, "A")]     // let go where it stood: still A's
    [InlineData(15f, "B")]      // carried into B while held (a respawn, a scripted move): B's, A gives it back
    [InlineData(-10f, null)]    // carried out of every zone: unbounded once it moves again
    public void A_player_held_still_in_a_zone_keeps_its_shape_until_moving_again_elsewhere(float? carriedTo, string? after)
    {
        var l = Build();
        using var _h = l.Host;
        var hub = l.Player.GetComponent<Lanternvale.Game.Players.Player>()!;
        hub.Disable();
        // If losing the contact counted as walking out, these steps would be enough for A to
        // release the camera.
        l.Host.Step(5);
        Assert.Same(l.ShapeA, l.Confiners[0].BoundingShape);
        Assert.True(l.A.HasSet);
        if (carriedTo is { } x)
        {
            l.Player.Transform.Position = new Vector3(x, 5, 0);
            l.Host.Step(3);
            // Even at x 15 the shape is still A's, because a held player has no body in the
            // simulation to touch B with.
            Assert.Same(l.ShapeA, l.Confiners[0].BoundingShape);
        }
        hub.Enable();
        l.Host.Step(3);
        var want = after switch { "A" => l.ShapeA, "B" => l.ShapeB, _ => null };
        Assert.Same(want, l.Confiners[0].BoundingShape);
        Assert.Equal(after == "A", l.A.HasSet);
        // and it still counts: walking out of A later gives the shape back as ever
        if (after == "A")
        {
            MoveTo(l, -10);
            Assert.Null(l.Confiners[0].BoundingShape);
        }
    }

    [Fact]
    public void Every_confiner_takes_the_shape_and_every_one_gives_it_back()
    {
        var l = Build(confiners: 2);
        using var _h = l.Host;
        Assert.All(l.Confiners, c => Assert.Same(l.ShapeA, c.BoundingShape));
        MoveTo(l, -10);
        Assert.All(l.Confiners, c => Assert.Null(c.BoundingShape));
    }

    [Fact]
    public void Staying_inside_does_not_hand_over_again_after_another_zone_took_the_camera()
    {
        var l = Build();
        using var _h = l.Host;
        // Called by hand because the player at x 2 is not in B. The contact with A lasts through
        // the next five steps, so a zone that took the camera on each step of contact would put
        // its own shape back.
        l.B.SetColliderAsBoundingShape();
        l.Host.Step(5);
        Assert.Same(l.ShapeB, l.Confiners[0].BoundingShape);
    }

    [Fact]
    public void Without_a_confiner_each_attempt_is_reported_and_the_zone_still_counts_the_player_in()
    {
        using var host = new TestHost();
        ConfinerCollider? zone = null;
        host.LoadScene("Forest", b =>
        {
            (zone, _) = Zone(b, "A", 0, 10);
            Hub(b.Runtime, new Vector3(2, 5, 0));
        });
        host.Step(3);
        // HasSet tells that the player was counted in, not that a camera took the shape, so it is
        // true with no confiner in the scene.
        Assert.True(zone!.HasSet);
        Assert.Contains(host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Warning && l.Message == ConfinerCollider.NoConfinerWarning);
    }

    [Fact]
    public void A_zone_without_a_collider_reports_it_and_the_camera_keeps_its_shape()
    {
        var l = Build();
        using var _h = l.Host;
        // With no collider beside it there is no shape to hand over, and the call must log that
        // and not clear the camera to null.
        var bare = l.Host.Runtime.CreateObject("Bare").AddComponent<ConfinerCollider>();
        bare.SetColliderAsBoundingShape();
        Assert.Same(l.ShapeA, l.Confiners[0].BoundingShape);
        Assert.Contains(l.Host.Log.Lines, x => x.Level == Engine.Diagnostics.LogLevel.Error && x.Message == ConfinerCollider.NoColliderError);
    }
}
