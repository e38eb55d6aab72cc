/*
 * Checks that collider shapes end up where their object's transform puts them: mirrored, scaled,
 * rotated, attached to a body or moved while static. The tests build a scene, change a transform
 * or component, and probe single points with ColliderAt. Probes lie just inside and just outside
 * an expected edge, or at a shape's old and new place, so a wrong size or a shape left behind is
 * noticed. Some tests also step the host, to see that bodies carry their colliders and that
 * resting bodies react when their support moves.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class PlacementTests
{
    public enum Mirror { HalfTurnAboutVertical, NegativeScale }

    /// <summary>
    /// Both ways send local +x to world -x. The half turn does it by rotation and shows in
    /// Transform.Right, the other by a negative x scale.
    /// </summary>
    static void MirrorObject(SceneObject obj, Mirror how)
    {
        if (how == Mirror.HalfTurnAboutVertical) obj.Transform.Rotate(0, 180, 0);
        else obj.Transform.LocalScale = new Vector3(-1, 1, 1);
    }

    /// <summary>
    /// The 0.2 wide box with offset 0.5 covers x 0.4..0.6, and -0.6..-0.4 once mirrored. The flag
    /// chooses between mirroring while the scene is built and mirroring an object that has already
    /// been stepped.
    /// </summary>
    [Theory]
    [InlineData(Mirror.HalfTurnAboutVertical, false)]
    [InlineData(Mirror.NegativeScale, false)]
    [InlineData(Mirror.HalfTurnAboutVertical, true)]
    [InlineData(Mirror.NegativeScale, true)]
    public void A_mirrored_object_carries_its_collider_offset_to_the_other_side(Mirror how, bool afterStart)
    {
        using var host = new TestHost();
        SceneObject player = null!;
        PhysicsScene.Build(host, r =>
        {
            player = PhysicsScene.Box(r, "Player", Vector2.Zero, new Vector2(0.2f, 0.2f), PhysicsBodyType.Dynamic);
            player.GetComponent<PhysicsBody>()!.GravityScale = 0f;
            player.GetComponent<BoxCollider>()!.Offset = new Vector2(0.5f, 0);
            if (!afterStart) MirrorObject(player, how);
        });
        var physics = host.Runtime.Physics;
        host.Step(2);
        if (afterStart)
        {
            // Proves the shape was on the right before the mirror, so the null check at this same
            // point further down means that it moved.
            Assert.NotNull(physics.ColliderAt(new Vector2(0.5f, 0)));
            MirrorObject(player, how);
            host.Step(1);
        }
        if (how == Mirror.HalfTurnAboutVertical) Assert.Equal(-1f, player.Transform.Right.X, 4);
        Assert.NotNull(physics.ColliderAt(new Vector2(-0.5f, 0)));
        Assert.Null(physics.ColliderAt(new Vector2(0.5f, 0)));
        // A half turn about the vertical must not reach the body as a 180 degree turn in the
        // plane, and mirroring must not push the resting, weightless body away from the origin.
        Assert.Equal(0f, player.GetComponent<PhysicsBody>()!.Rotation, 3);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    /// <summary>
    /// The box has half sizes 1 and 1.5, so (0.95, 1.45) is inside and x 1.05 is outside. The
    /// circle takes the larger factor, 0.5 * 3 = 1.5, which puts its edge at x 11.5; using the x
    /// factor would put it at 11.
    /// </summary>
    [Fact]
    public void Scale_sizes_boxes_and_the_larger_axis_sizes_circles()
    {
        using var host = new TestHost();
        PhysicsScene.Build(host, r =>
        {
            var box = PhysicsScene.Box(r, "Box", Vector2.Zero, Vector2.One);
            box.Transform.LocalScale = new Vector3(2, 3, 1);
            var circle = PhysicsScene.Circle(r, "Circle", new Vector2(10, 0), 0.5f);
            circle.Transform.LocalScale = new Vector3(2, 3, 1);
        });
        var physics = host.Runtime.Physics;
        Assert.Equal("Box", physics.ColliderAt(new Vector2(0.95f, 1.45f))?.Owner.Name);
        Assert.Null(physics.ColliderAt(new Vector2(1.05f, 0)));
        Assert.Equal("Circle", physics.ColliderAt(new Vector2(11.45f, 0))?.Owner.Name);
        Assert.Null(physics.ColliderAt(new Vector2(11.55f, 0)));
    }

    [Fact]
    public void A_rotated_box_is_placed_by_its_object_angle()
    {
        using var host = new TestHost();
        SceneObject box = null!;
        PhysicsScene.Build(host, r =>
        {
            // Turned by 90 degrees, the 4 by 0.2 plank covers x -0.1..0.1 and y -2..2, which the
            // point probes and the world-space Bounds both have to show.
            box = PhysicsScene.Box(r, "Plank", Vector2.Zero, new Vector2(4, 0.2f));
            box.Transform.Rotate(0, 0, 90);
        });
        var physics = host.Runtime.Physics;
        Assert.NotNull(physics.ColliderAt(new Vector2(0, 1.9f)));
        Assert.Null(physics.ColliderAt(new Vector2(1.9f, 0)));
        var (min, max) = box.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(-0.1f, min.X, 3);
        Assert.Equal(2f, max.Y, 3);
    }

    [Fact]
    public void Several_colliders_on_a_body_and_its_children_move_with_it()
    {
        using var host = new TestHost();
        SceneObject cart = null!, static1 = null!;
        PhysicsScene.Build(host, r =>
        {
            cart = PhysicsScene.Box(r, "Cart", Vector2.Zero, Vector2.One, PhysicsBodyType.Kinematic);
            cart.AddComponent<CircleCollider>().Offset = new Vector2(0, 2);
            var flag = r.CreateObject("Flag", cart.Transform);
            flag.Transform.LocalPosition = new Vector3(3, 0, 0);
            flag.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            static1 = PhysicsScene.Box(r, "Rock", new Vector2(0, -10), Vector2.One);
        });
        var body = cart.GetComponent<PhysicsBody>()!;
        // The cart's own box and circle plus the box on its child object; the rock has no body on
        // it or above it, so it stays unattached.
        Assert.Equal(3, body.AttachedColliders.Count);
        Assert.Null(static1.GetComponent<BoxCollider>()!.AttachedBody);
        body.Velocity = new Vector2(5, 0);
        host.StepSeconds(1f);
        var physics = host.Runtime.Physics;
        Assert.InRange(cart.Transform.Position.X, 4.95f, 5.05f);
        // After 1 s at 5 units/s everything has shifted by 5: the circle from (0, 2) to (5, 2),
        // the flag from x 3 to 8. The colliders share one body but still report the object they
        // sit on.
        Assert.Equal("Cart", physics.ColliderAt(new Vector2(5, 2))?.Owner.Name);
        Assert.Equal("Flag", physics.ColliderAt(new Vector2(8, 0))?.Owner.Name);
        // The flag's old place, which must be empty now.
        Assert.Null(physics.ColliderAt(new Vector2(3, 0)));
    }

    [Fact]
    public void A_collider_added_before_its_body_joins_the_body()
    {
        using var host = new TestHost();
        // The scene starts empty so that the object is put together on the running runtime,
        // outside the batch that PhysicsScene.Build would open.
        host.LoadScene("Empty", _ => { });
        var obj = host.Runtime.CreateObject("Late");
        obj.Transform.Position = new Vector3(0, 5, 0);
        var box = obj.AddComponent<BoxCollider>();
        Assert.Null(box.AttachedBody);
        var body = obj.AddComponent<PhysicsBody>();
        // Checked before any step: attaching takes effect as soon as the body is added.
        Assert.Same(body, box.AttachedBody);
        host.StepSeconds(0.5f);
        // Free fall for 0.5 s covers about 1.2 m, from 5 to roughly 3.8, so the limit of 4.5
        // leaves plenty of room.
        Assert.True(obj.Transform.Position.Y < 4.5f);

        host.Runtime.Destroy(body);
        Assert.Null(box.AttachedBody);   // back to a static collider where the object stands
        float y = obj.Transform.Position.Y;
        host.Step(10);
        Assert.Equal(y, obj.Transform.Position.Y);
        Assert.NotNull(host.Runtime.Physics.ColliderAt(new Vector2(0, y)));
    }

    [Fact]
    public void Moving_a_static_collider_moves_its_shape_and_wakes_what_rests_on_it()
    {
        using var host = new TestHost();
        SceneObject shelf = null!, crate = null!;
        PhysicsScene.Build(host, r =>
        {
            shelf = PhysicsScene.Box(r, "Shelf", Vector2.Zero, new Vector2(4, 1));
            // The crate starts 0.01 above the shelf's top (its bottom at 0.51, the top at 0.5), so
            // it settles at once and has time to fall asleep.
            crate = PhysicsScene.Box(r, "Crate", new Vector2(0, 1.01f), Vector2.One, PhysicsBodyType.Dynamic);
        });
        host.StepSeconds(3f);
        // Needed for the test to mean anything: a crate that was still awake would fall without
        // being woken.
        Assert.False(crate.GetComponent<PhysicsBody>()!.IsAwake);
        shelf.Transform.Position = new Vector3(0, -5, 0);
        host.StepSeconds(1.5f);
        // The shelf's top is now at -4.5, so the unit crate rests with its centre at -4. The fall
        // of 5 m takes about 1 s of the 1.5 s given.
        Assert.InRange(crate.Transform.Position.Y, -4.02f, -3.97f);
        Assert.Equal("Shelf", host.Runtime.Physics.ColliderAt(new Vector2(1.9f, -5.4f))?.Owner.Name);
    }
}
