using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class TriggerAllocationTests
{
    sealed class StayCounter : Component
    {
        public int Stays;
        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void Walking_inside_triggers_allocates_nothing_and_they_do_not_push()
    {
        using var host = new TestHost();
        SceneObject walker = null!;
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Ground", new Vector2(0, -0.5f), new Vector2(40, 1));
            PhysicsScene.Box(r, "Zone", new Vector2(0, 2), new Vector2(6, 4), trigger: true).AddComponent<StayCounter>();
            PhysicsScene.Box(r, "Small zone", new Vector2(0.2f, 0.8f), new Vector2(0.5f, 0.5f), trigger: true);
            walker = PhysicsScene.Box(r, "Walker", new Vector2(0, 0.9f), new Vector2(0.8f, 1.8f), PhysicsBodyType.Dynamic);
        });
        var body = walker.GetComponent<PhysicsBody>()!;
        body.GravityScale = 17.5f;
        body.FreezeRotation = true;
        // Walks to and fro through the small zone, always inside the big one, so it never sleeps.
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                float dir = (host.Time.FrameCount / 60) % 2 == 0 ? 1f : -1f;
                body.Velocity = new Vector2(dir, body.Velocity.Y);
                host.Step();
            }
        }
        Walk(120);
        var counter = host.Runtime.FindFirst<StayCounter>()!;
        int staysBefore = counter.Stays;
        float x0 = walker.Transform.Position.X;

        // Whole there-and-back trips, so the walker ends where it started.
        int walked = 0;
        long allocated = Allocations.SteadyState(() => { Walk(120); walked += 120; }, warmupRounds: 0, measuredRounds: 4);

        Assert.Equal(0, allocated);
        Assert.Equal(walked, counter.Stays - staysBefore);            // still inside, every step
        Assert.Equal(x0, walker.Transform.Position.X, 2);             // there and back: nothing pushed it
        Assert.InRange(walker.Transform.Position.Y, 0.88f, 0.93f);       // resting on the ground, not lifted by a zone
    }
}
