using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class ShapeChangeAllocationTests
{
    [Fact]
    public void A_box_that_keeps_changing_size_and_facing_stays_on_the_ground_and_allocates_nothing()
    {
        using var host = new TestHost();
        SceneObject walker = null!;
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Ground", new Vector2(0, -0.5f), new Vector2(40, 1));
            walker = PhysicsScene.Box(r, "Walker", new Vector2(0, 0.9f), new Vector2(0.8f, 1.8f), PhysicsBodyType.Dynamic);
        });
        var body = walker.GetComponent<PhysicsBody>()!;
        var box = walker.GetComponent<BoxCollider>()!;
        body.FreezeRotation = true;
        int frame = 0;
        // crouches (the box lowered to a metre, its feet kept) and stands every half second, and turns
        // about (mirrored) every second, as the player's box does when sliding and turning
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                bool low = frame / 30 % 2 == 1;
                box.Size = low ? new Vector2(0.8f, 1f) : new Vector2(0.8f, 1.8f);
                box.Offset = low ? new Vector2(0, -0.4f) : Vector2.Zero;
                float facing = frame / 60 % 2 == 0 ? 1f : -1f;
                walker.Transform.LocalScale = new Vector3(facing, 1, 1);
                body.Velocity = new Vector2(facing, body.Velocity.Y);
                host.Step();
            }
        }
        Walk(120);
        Assert.Equal(0, Allocations.SteadyState(() => Walk(120), warmupRounds: 1, measuredRounds: 4));
        // at the end of a standing half second: its feet on the ground, mirrored or not
        Walk(29);
        Assert.InRange(walker.Transform.Position.Y, 0.85f, 0.95f);
        var (min, max) = box.Bounds;
        Assert.Equal(1.8f, max.Y - min.Y, 2);
        Assert.Equal(0f, min.Y, 1);
    }
}
