namespace Lanternvale.Engine.Physics;

/// <summary>What a collision-begin notification carries. (Placeholder until the physics layer lands.)</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
}
