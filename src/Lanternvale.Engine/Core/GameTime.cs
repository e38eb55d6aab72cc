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

    float _speed = 1f;

    /// <summary>
    /// How fast play runs beside <see cref="TimeScale"/> (an assist: 0.5 is half speed): game time and the
    /// physics step both shrink, so a slowed game still steps once a frame; a time scale of 0 still stops it.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    /// <summary>The physics step in force: the fixed step at the current <see cref="Speed"/>.</summary>
    public float StepDeltaTime => _speed == 1f ? FixedDeltaTime : FixedDeltaTime * _speed;

    public bool InPhysicsTick { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public float DeltaTime => InPhysicsTick ? StepDeltaTime * (_timeScale > 0 ? 1f : 0f) : FrameDeltaTime;
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }
    public double FixedTime { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }
}
