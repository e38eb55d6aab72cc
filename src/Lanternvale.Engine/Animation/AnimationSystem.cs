namespace Lanternvale.Engine.Animation;

/// <summary>Advances every animation state machine once a frame. (Placeholder until animation lands.)</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Called by the runtime after routines, with the scaled frame delta.</summary>
    internal void Update(float scaledDelta) { }
}
