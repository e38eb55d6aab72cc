namespace Lanternvale.Engine;

/// <summary>
/// Game time. Scaled values stand still while <see cref="TimeScale"/> is 0; during a physics tick
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    float _timeScale = 1f;

    /// <summary>Longest frame the simulation accepts; a longer hitch is cut so physics cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    public bool InPhysicsTick { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public float DeltaTime => InPhysicsTick ? FixedDeltaTime * (_timeScale > 0 ? 1f : 0f) : FrameDeltaTime;
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }
    public double FixedTime { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }
}
