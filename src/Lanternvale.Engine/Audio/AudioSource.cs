using System.Numerics;

namespace Lanternvale.Engine.Audio;

/// <summary>
/// Plays a clip from a scene object: the main clip (play, pause, stop, loop) and any number of
/// one-shots layered over it. Disabling or destroying the source silences it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    float _minDistance = 10f, _maxDistance = 30f;
    internal AudioVoice? Main;
    internal int OneShotCount;

    /// <summary>The main clip. Changing it stops what the main clip was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            if (Main != null) Runtime.Audio.Stop(Main);
            _clip = value;
        }
    }

    /// <summary>0 to 1; changes apply at once to everything the source plays.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Start the main clip whenever the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The mixer group this source plays through; null plays straight to the output.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>Positional: quieter with distance from the listener and panned left or right.</summary>
    public bool Spatial { get; set; }

    /// <summary>Full volume up to this distance in world units.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0f, value); }

    /// <summary>Silent from this distance on; the level falls linearly in between.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0f, value); }

    /// <summary>The main clip is playing and not paused.</summary>
    public bool IsPlaying => Main != null && !Main.Paused;

    /// <summary>Anything of this source is sounding: the main clip or a one-shot.</summary>
    public bool IsSounding
    {
        get
        {
            if (IsPlaying) return true;
            var voices = Runtime.Audio.Voices;
            for (int i = 0; i < voices.Count; i++)
                if (voices[i].Source == this && !voices[i].Paused) return true;
            return false;
        }
    }

    /// <summary>Position of the main clip in seconds; setting it jumps there.</summary>
    public float PlaybackPosition
    {
        get => Main == null ? 0f : (float)Main.Position;
        set
        {
            if (Main == null || !float.IsFinite(value)) return;
            Runtime.Audio.Seek(Main, value);
        }
    }

    /// <summary>Starts the main clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (Main != null) Runtime.Audio.Stop(Main);
        if (_clip == null || !IsActiveAndEnabled) return;
        Main = Runtime.Audio.Start(this, _clip, oneShot: false, 1f);
    }

    /// <summary>Plays a clip once over whatever this source is playing, scaled by a volume factor.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        if (float.IsNaN(volumeScale)) volumeScale = 1f;
        Runtime.Audio.Start(this, clip, oneShot: true, Math.Max(0f, volumeScale));
    }

    /// <summary>Silences the main clip and every one-shot of this source.</summary>
    public void Stop() => Runtime.Audio.StopSource(this);

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause() => Runtime.Audio.PauseSource(this, true);

    public void UnPause() => Runtime.Audio.PauseSource(this, false);

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Runtime.Audio.StopSource(this);

    internal float DistanceAttenuation(Vector3 listener)
    {
        var p = Transform.Position;
        float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(listener.X, listener.Y));
        if (d <= _minDistance) return 1f;
        if (d >= _maxDistance || _maxDistance <= _minDistance) return 0f;
        return 1f - (d - _minDistance) / (_maxDistance - _minDistance);
    }

    internal float PanFrom(Vector3 listener)
    {
        float dx = Transform.Position.X - listener.X;
        float reach = _minDistance > 0 ? _minDistance : 1f;
        return Math.Clamp(dx / reach, -1f, 1f) * 0.6f;
    }
}
