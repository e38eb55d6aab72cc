/*
 * Checks that a box sliding over a floor of separate, touching boxes does not catch on the joints.
 * The same 200 unit floor is cut into 1, 20 or 200 pieces, and the runner must cover the same
 * distance in each case.
 */
using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class SeamTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(200)]
    public void A_runner_crosses_a_floor_made_of_many_boxes_without_catching(int pieces)
    {
        using var host = new TestHost();
        SceneObject runner = null!;
        host.LoadScene("Seams", b =>
        {
            float w = 200f / pieces;
            for (int i = 0; i < pieces; i++)
            {
                var g = b.Create("Floor " + i);
                // Piece i starts at -100 + w * i and its top is at y 0. With 20 pieces w is 10, so
                // piece 0 is centred on -95 and covers -100..-90.
                g.Transform.Position = new Vector3(-100 + w * i + w / 2, -0.5f, 0);
                g.AddComponent<BoxCollider>().Size = new Vector2(w, 1);
            }
            runner = b.Create("Runner");
            runner.Transform.Position = new Vector3(-90, 0.9f, 0);
            var body = runner.AddComponent<PhysicsBody>();
            body.GravityScale = 17.5f;
            body.FreezeRotation = true;
            var c = runner.AddComponent<BoxCollider>();
            c.Size = new Vector2(0.8f, 1.8f);
            c.Friction = 0;
        });
        var rb = runner.GetComponent<PhysicsBody>()!;
        for (int i = 0; i < 600; i++)
        {
            // Just x is set again; y keeps what gravity and the floor made of it, so the runner
            // stays pressed down.
            rb.Velocity = new Vector2(10f, rb.Velocity.Y);
            host.Step();
        }
        // 10 s at 10 units/s from -90: nowhere near a seam to stop at.
        Assert.InRange(runner.Transform.Position.X, 9.5f, 10.5f);
        Assert.InRange(runner.Transform.Position.Y, 0.88f, 0.93f);
    }
}
