using System.Numerics;

namespace Lanternvale.Engine.Audio;

/// <summary>
/// Turns the audio model into sound (or a record of it). The system tells it when voices start
/// and stop, and hands it the live voices once a frame.
/// </summary>
public interface IAudioOutput : IDisposable
{
    void VoiceStarted(AudioVoice voice);

    /// <summary>Cut short by code (stop, disable, destroy): silence it now.</summary>
    void VoiceStopped(AudioVoice voice);

    /// <summary>Reached the end of its clip in the model; an output may let its own playback finish.</summary>
    void VoiceEnded(AudioVoice voice);

    /// <summary>Once a frame after the model advanced, with every live voice.</summary>
    void Update(IReadOnlyList<AudioVoice> voices, float unscaledDelta);
}

/// <summary>What a recording output saw of one voice.</summary>
public sealed class RecordedSound
{
    public long VoiceId { get; init; }
    public string Clip { get; init; } = "";
    public string Source { get; init; } = "";
    public string? Group { get; init; }
    public bool OneShot { get; init; }
    public bool Spatial { get; init; }
    public Vector3 SourcePosition { get; init; }
    public double StartTime { get; init; }
    public float StartVolume { get; init; }

    /// <summary>Effective volume at the latest frame it was live.</summary>
    public float Volume { get; internal set; }
    public float PeakVolume { get; internal set; }
    public double? EndTime { get; internal set; }
    public bool WasStopped { get; internal set; }
    public bool IsPlaying => EndTime == null;

    public override string ToString() => $"{Clip} on {Source} ({Group ?? "no group"}) at {Volume:0.###}";
}

/// <summary>A headless output that keeps a list of everything played, for tests and tools.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    readonly List<RecordedSound> _played = new();
    readonly Dictionary<long, RecordedSound> _live = new();
    double _clock;

    public IReadOnlyList<RecordedSound> Played => _played;

    /// <summary>Seconds of frames this output has seen.</summary>
    public double Clock => _clock;

    public int CountOf(string clip)
    {
        int n = 0;
        foreach (var s in _played)
            if (s.Clip == clip) n++;
        return n;
    }

    public List<RecordedSound> Playing()
    {
        var list = new List<RecordedSound>();
        foreach (var s in _played)
            if (s.IsPlaying) list.Add(s);
        return list;
    }

    public void Clear()
    {
        _played.Clear();
        _live.Clear();
    }

    public void VoiceStarted(AudioVoice voice)
    {
        float v = voice.EffectiveVolume;
        var rec = new RecordedSound
        {
            VoiceId = voice.Id,
            Clip = voice.Clip.Name,
            Source = voice.Source.Owner.Name,
            Group = voice.Group?.Name,
            OneShot = voice.IsOneShot,
            Spatial = voice.Source.Spatial,
            SourcePosition = voice.Source.Transform.Position,
            StartTime = _clock,
            StartVolume = v,
            Volume = v,
            PeakVolume = v,
        };
        _played.Add(rec);
        _live[voice.Id] = rec;
    }

    public void VoiceStopped(AudioVoice voice) => Finish(voice, stopped: true);
    public void VoiceEnded(AudioVoice voice) => Finish(voice, stopped: false);

    void Finish(AudioVoice voice, bool stopped)
    {
        if (!_live.Remove(voice.Id, out var rec)) return;
        rec.EndTime = _clock;
        rec.WasStopped = stopped;
    }

    public void Update(IReadOnlyList<AudioVoice> voices, float unscaledDelta)
    {
        _clock += unscaledDelta;
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (!_live.TryGetValue(voice.Id, out var rec)) continue;
            float v = voice.Paused ? 0f : voice.EffectiveVolume;
            rec.Volume = v;
            if (v > rec.PeakVolume) rec.PeakVolume = v;
        }
    }

    public void Dispose() { }
}
