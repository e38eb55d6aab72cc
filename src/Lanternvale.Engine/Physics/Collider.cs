namespace Lanternvale.Engine.Physics;

/// <summary>A 2D collider. (Placeholder until the physics layer lands.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
