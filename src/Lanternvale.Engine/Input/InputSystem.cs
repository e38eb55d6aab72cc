namespace Lanternvale.Engine.Input;

/// <summary>Device state to actions, once per frame. (Placeholder until the input facility lands.)</summary>
public sealed class InputSystem
{
    /// <summary>The system new action sets attach to: the one of the most recently created runtime.</summary>
    public static InputSystem Current { get; set; } = new();

    /// <summary>Called by the runtime first thing in every frame, with unscaled seconds since start.</summary>
    public void Update(double realtimeSeconds) { }
}
