namespace Lanternvale.Engine.Audio;

/// <summary>
/// One clip playing on a source: the main clip or a one-shot. Voices are reused once they end,
/// so outputs and tests that keep track of one should keep its <see cref="Id"/>.
/// </summary>
public sealed class AudioVoice
{
    internal AudioSystem System = null!;

    /// <summary>Unique for the run; never reused.</summary>
    public long Id { get; internal set; }
    public AudioClip Clip { get; internal set; } = null!;
    public AudioSource Source { get; internal set; } = null!;
    public bool IsOneShot { get; internal set; }

    /// <summary>A one-shot's own volume factor (1 for the main clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Position in sample frames.</summary>
    public double PositionFrames { get; internal set; }

    /// <summary>Position in seconds.</summary>
    public double Position => PositionFrames / Clip.SampleRate;

    public bool Paused { get; internal set; }

    /// <summary>Bumped when code moves the position, so an output can jump with it.</summary>
    public int SeekVersion { get; internal set; }

    /// <summary>The main clip loops when its source says so; one-shots never do.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    public Audio.AudioMixerGroup? Group => Source.Output;

    /// <summary>
    /// Amplitude factor now: source volume × one-shot scale × every mixer group up to the
    /// master × the system volume × distance to the listener for positional sources.
    /// </summary>
    public float EffectiveVolume
    {
        get
        {
            var s = Source;
            if (s.Mute) return 0f;
            float v = s.Volume * VolumeScale * System.Volume;
            if (s.Output != null) v *= s.Output.EffectiveGain;
            if (s.Spatial) v *= s.DistanceAttenuation(System.ListenerPosition);
            return v;
        }
    }

    /// <summary>Stereo placement from -1 (left) to 1 (right); 0 for flat sources.</summary>
    public float Pan => Source.Spatial ? Source.PanFrom(System.ListenerPosition) : 0f;

    public override string ToString() => $"{Clip.Name} on {Source.Owner?.Name} at {Position:0.000}s";
}
