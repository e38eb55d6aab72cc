using Lanternvale.Engine.Replays;

namespace Lanternvale.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every moving body's place and motion as one number (a replay's "bodies"): static bodies stand
    /// where the level put them and are left out. Allocates nothing.
    /// </summary>
    public ulong Digest()
    {
        var h = new Hash64();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Destroyed || b.BodyType == PhysicsBodyType.Static) continue;
            h.Add(b.Position);
            h.Add(b.Rotation);
            h.Add(b.Velocity);
            h.Add(b.AngularVelocity);
            h.Add(b.Simulated);
        }
        return h.Value;
    }
}
