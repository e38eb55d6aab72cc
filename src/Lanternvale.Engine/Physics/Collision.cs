using System.Numerics;

namespace Lanternvale.Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal);

/// <summary>
/// What a collision-begin notification carries, seen from the receiving side. The instance is
/// reused for the next notification: read what you need inside the hook.
/// </summary>
public sealed class Collision
{
    Vector2 _point0, _point1;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider OwnCollider { get; internal set; } = null!;

    /// <summary>The other collider's body; null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public SceneObject OtherObject => Collider.Owner;

    /// <summary>Contact normal, pointing from the other collider towards the receiving one.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>The other side's velocity minus the receiving side's, just before they met.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points (0 to 2).</summary>
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return new ContactPoint(index == 0 ? _point0 : _point1, Normal);
    }

    internal void Set(Collider other, Collider own, Vector2 normal, Vector2 relativeVelocity, int count, Vector2 p0, Vector2 p1)
    {
        Collider = other;
        OwnCollider = own;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        _point0 = p0;
        _point1 = p1;
    }
}

/// <summary>The first thing a ray met: where, facing which way, how far along, and what.</summary>
public readonly record struct RayHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider != null;

    public PhysicsBody? Body => Collider?.AttachedBody;

    public static implicit operator bool(RayHit hit) => hit.Collider != null;
}
