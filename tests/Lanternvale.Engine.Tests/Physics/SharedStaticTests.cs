/*
 * Checks that several static colliders on one object move, switch off and change owner correctly,
 * although they share a single transform. Box adds one more collider to a holder, placed by its
 * offset, and the tests then move the holder, disable one shape, or add and destroy a body. Point
 * queries and the bodies resting on the shapes show where each shape really is.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

/// <summary>Many static colliders on one object (a level's ground) behave as separate shapes.</summary>
public class SharedStaticTests
{
    static BoxCollider Box(SceneObject holder, float x, float y, float w, float h)
    {
        var box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector2(w, h);
        box.Offset = new Vector2(x, y);
        return box;
    }

    [Fact]
    public void Moving_the_holder_carries_every_shape_and_wakes_what_rests_on_any_of_them()
    {
        using var host = new TestHost();
        SceneObject ground = null!, onFirst = null!, onLast = null!;
        BoxCollider middle = null!;
        PhysicsScene.Build(host, r =>
        {
            ground = r.CreateObject("Ground");
            Box(ground, 0, 0, 4, 1);
            // The shapes cover x -2..2, 8..12 and 18..22, with gaps between them, so a probe can
            // tell one from another.
            middle = Box(ground, 10, 0, 4, 1);
            Box(ground, 20, 0, 4, 1);
            onFirst = PhysicsScene.Box(r, "On first", new Vector2(0, 1.01f), Vector2.One, PhysicsBodyType.Dynamic);
            onLast = PhysicsScene.Box(r, "On last", new Vector2(20, 1.01f), Vector2.One, PhysicsBodyType.Dynamic);
        });
        host.StepSeconds(3f);
        Assert.False(onLast.GetComponent<PhysicsBody>()!.IsAwake);

        ground.Transform.Position = new Vector3(0, -5, 0);
        host.StepSeconds(1.5f);
        // The tops are now at -4.5, so unit boxes rest at -4. A box that had not been woken would
        // still hang near y 1.
        Assert.InRange(onFirst.Transform.Position.Y, -4.02f, -3.97f);
        Assert.InRange(onLast.Transform.Position.Y, -4.02f, -3.97f);
        var physics = host.Runtime.Physics;
        // All three shapes have the same owner, so the test compares the collider itself instead
        // of the owner's name.
        Assert.Same(middle, physics.ColliderAt(new Vector2(11.9f, -5.4f)));

        // one shape switched off leaves a hole; the others stay where they are
        middle.Enabled = false;
        host.Step();
        Assert.Null(physics.ColliderAt(new Vector2(10, -5)));
        Assert.NotNull(physics.ColliderAt(new Vector2(20, -5)));
        middle.Enabled = true;
        host.Step();
        // The shape has to return at the holder's current height of -5, not at the 0 where it was
        // built.
        Assert.Same(middle, physics.ColliderAt(new Vector2(10, -5)));
    }

    [Fact]
    public void A_body_added_to_the_holder_takes_its_shapes_and_dropping_it_makes_them_static_again()
    {
        using var host = new TestHost();
        SceneObject slab = null!;
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Floor", new Vector2(0, -10), new Vector2(40, 1));
            slab = r.CreateObject("Slab");
            Box(slab, -1, 0, 1, 1);
            Box(slab, 1, 0, 1, 1);
        });
        host.Step();
        // Added after a step, when both shapes are already in the world as static ones.
        var body = slab.AddComponent<PhysicsBody>();
        host.StepSeconds(2f);
        // The floor's top is at -9.5, so the slab rests at -9. The fall of 9 m takes about 1.4 s
        // of the 2 s.
        Assert.InRange(slab.Transform.Position.Y, -9.05f, -8.95f);   // fell as one piece onto the floor
        host.Runtime.Destroy(body);
        float y = slab.Transform.Position.Y;
        host.Step(10);
        // Compared exactly: without a body, ten steps must not move the slab at all, and both
        // shapes have to be found at the height where it stopped.
        Assert.Equal(y, slab.Transform.Position.Y);
        Assert.NotNull(host.Runtime.Physics.ColliderAt(new Vector2(1, y)));
        Assert.NotNull(host.Runtime.Physics.ColliderAt(new Vector2(-1, y)));
    }
}
