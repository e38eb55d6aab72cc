/*
 * Checks a scene object that carries many box colliders in two ways: what unloading it allocates,
 * and whether a layer change reaches all its shapes. Both tests build their scene through Level,
 * which loads a row of tiles with a dynamic ball above. The allocation test goes through
 * UnloadAllocation, which replaces that scene with an empty one and counts the bytes.
 */
using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class HolderAllocationTests
{
    // A floor of many tiles on one holder object, as a level hangs its ground, and a ball above it.
    static (SceneObject Floor, SceneObject Ball) Level(TestHost host, int tiles)
    {
        SceneObject floor = null!, ball = null!;
        host.LoadScene($"Floor of {tiles}", b =>
        {
            using var _ = b.Runtime.Batch();
            floor = b.Runtime.CreateObject("Floor");
            for (int i = 0; i < tiles; i++)
            {
                var tile = floor.AddComponent<BoxCollider>();
                tile.Size = Vector2.One;
                // Integer division centres the row: 40 tiles run from x = -20 to 19, their tops at
                // y = 0.5.
                tile.Offset = new Vector2(i - tiles / 2, 0);
            }
            ball = PhysicsScene.Circle(b.Runtime, "Ball", new Vector2(0.3f, 2f), 0.4f, PhysicsBodyType.Dynamic, layer: 1);
        });
        return (floor, ball);
    }

    static long UnloadAllocation(TestHost host, int tiles)
    {
        Level(host, tiles);
        host.Step(2);
        // Read after the level is built and stepped, so only the scene change counts, and only on
        // this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.LoadScene("Empty", _ => { });
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_holder_of_many_shapes_unloads_without_garbage_that_grows_with_its_shapes()
    {
        using var host = new TestHost();
        // Warm-up: one-time allocations land here, not in the compared runs.
        UnloadAllocation(host, 10);
        // The fixed cost of loading the empty scene cancels out, so any per-tile allocation breaks
        // the equality.
        Assert.Equal(UnloadAllocation(host, 50), UnloadAllocation(host, 800));
    }

    [Fact]
    public void A_holder_moved_to_a_layer_the_ball_ignores_lets_it_fall_through_every_shape_and_back_on_catches_it()
    {
        using var host = new TestHost();
        host.Runtime.Physics.IgnoreLayerPair(1, 2);
        var (floor, ball) = Level(host, 40);
        host.StepSeconds(1f);
        // Tile top 0.5 plus radius 0.4 puts the centre near 0.9.
        Assert.InRange(ball.Transform.Position.Y, 0.85f, 0.95f);   // resting on the tiles
        floor.Layer = 2;
        host.StepSeconds(0.5f);
        Assert.True(ball.Transform.Position.Y < 0f, $"the ball stayed at {ball.Transform.Position.Y}");
        // brought back above and the floor put back on its layer: caught again
        floor.Layer = 0;
        ball.Transform.Position = new Vector3(0.3f, 2f, 0f);
        // Drops the speed gained while falling, so the second landing starts from rest like the
        // first.
        ball.GetComponent<PhysicsBody>()!.Velocity = Vector2.Zero;
        host.StepSeconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.85f, 0.95f);
    }
}
