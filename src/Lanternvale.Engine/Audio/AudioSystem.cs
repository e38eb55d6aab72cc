using System.Numerics;

namespace Lanternvale.Engine.Audio;

/// <summary>
/// The audio model: the voices that play, where they are in their clips and how loud, once a
/// frame in real time (the game's time scale does not slow sound). An output turns it into sound.
/// </summary>
public sealed class AudioSystem
{
    readonly List<AudioVoice> _voices = new();
    readonly List<AudioVoice> _free = new();
    readonly List<AudioSource> _temporary = new();
    IAudioOutput? _output;
    long _nextId = 1;
    float _volume = 1f;

    internal AudioSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Every voice playing (or paused) now, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Where sound goes. The system disposes it at shutdown.</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            if (_output == value) return;
            _output = value;
            if (value != null)
                for (int i = 0; i < _voices.Count; i++) value.VoiceStarted(_voices[i]);
        }
    }

    /// <summary>Overall volume, 0 to 1, over every mixer.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where positional sources are heard from; follows the main camera unless turned off.</summary>
    public Vector3 ListenerPosition { get; set; }
    public bool ListenerFollowsCamera { get; set; } = true;

    /// <summary>Temporary sources made by <see cref="PlayClipAtPoint"/> that still play.</summary>
    public int TemporarySourceCount => _temporary.Count;

    /// <summary>
    /// Plays a clip once at a world point on a temporary positional source, removed when the
    /// clip has ended. Route it to a mixer group to have the group's volume apply.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, AudioMixerGroup? output = null)
    {
        if (clip == null) return null;
        var obj = Runtime.CreateObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Spatial = true;
        source.Volume = volume;
        source.Output = output;
        source.Clip = clip;
        source.Play();
        _temporary.Add(source);
        return source;
    }

    /// <summary>Number of live voices playing this clip.</summary>
    public int CountPlaying(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Clip == clip) n++;
        return n;
    }

    public void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) End(_voices[i], stopped: true);
    }

    // ---- voices ----------------------------------------------------------------------------

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float scale)
    {
        AudioVoice v;
        if (_free.Count > 0)
        {
            v = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else v = new AudioVoice();
        v.System = this;
        v.Id = _nextId++;
        v.Clip = clip;
        v.Source = source;
        v.IsOneShot = oneShot;
        v.VolumeScale = scale;
        v.PositionFrames = 0;
        v.Paused = false;
        v.SeekVersion = 0;
        _voices.Add(v);
        if (oneShot) source.OneShotCount++;
        _output?.VoiceStarted(v);
        return v;
    }

    internal void Stop(AudioVoice voice)
    {
        if (_voices.Contains(voice)) End(voice, stopped: true);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) End(_voices[i], stopped: true);
    }

    internal void PauseSource(AudioSource source, bool paused)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source) _voices[i].Paused = paused;
    }

    internal void Seek(AudioVoice voice, float seconds)
    {
        double frames = Math.Clamp(seconds * (double)voice.Clip.SampleRate, 0, Math.Max(0, voice.Clip.FrameCount - 1));
        voice.PositionFrames = frames;
        voice.SeekVersion++;
    }

    void End(AudioVoice v, bool stopped)
    {
        int at = _voices.IndexOf(v);
        if (at < 0) return;
        _voices.RemoveAt(at);
        var source = v.Source;
        if (source.Main == v) source.Main = null;
        if (v.IsOneShot) source.OneShotCount--;
        if (stopped) _output?.VoiceStopped(v);
        else _output?.VoiceEnded(v);
        _free.Add(v);
    }

    /// <summary>Called by the runtime once a frame with unscaled seconds.</summary>
    internal void Update(float unscaledDelta)
    {
        if (ListenerFollowsCamera)
        {
            var cam = Runtime.MainCamera;
            if (cam != null) ListenerPosition = cam.Transform.Position;
        }
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Paused) continue;
            int frames = v.Clip.FrameCount;
            v.PositionFrames += unscaledDelta * (double)v.Clip.SampleRate;
            if (v.PositionFrames < frames) continue;
            if (v.Loop && frames > 0)
            {
                v.PositionFrames %= frames;
                continue;
            }
            End(v, stopped: false);
            i--;
        }
        _output?.Update(_voices, unscaledDelta);

        for (int i = _temporary.Count - 1; i >= 0; i--)
        {
            var s = _temporary[i];
            if (!s.Exists()) { _temporary.RemoveAt(i); continue; }
            if (s.Main != null || s.OneShotCount > 0) continue;
            _temporary.RemoveAt(i);
            Runtime.Destroy(s.Owner);
        }
    }

    /// <summary>Called at a normal quit after the preference flush.</summary>
    internal void Shutdown()
    {
        StopAll();
        _temporary.Clear();
        var output = _output;
        _output = null;
        output?.Dispose();
    }
}
