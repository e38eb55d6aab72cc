namespace Lanternvale.Engine.Physics;

/// <summary>The 2D physics world. (Placeholder until the physics layer lands.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Advances the simulation one fixed step, after every component's physics tick.</summary>
    internal void Step(float dt) { }

    /// <summary>Delivers the trigger and collision notifications gathered during the step.</summary>
    internal void DeliverNotifications() { }
}
