using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Lanternvale.Engine.Desktop.Audio;

/// <summary>
/// Plays the audio model through one streaming sound instance: every frame it mirrors the
/// model's voices and mixes them itself into short stereo buffers, keeping a few queued ahead.
/// Mixing here keeps playback in step with the model (volumes, mixer levels, pauses, seeks).
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;
    const int BufferFrames = 1024;   // about 23 ms
    const int QueuedBuffers = 3;

    sealed class Mix
    {
        public long Id;
        public AudioClip Clip = null!;
        public double Cursor;        // frames in the clip
        public int SeekVersion;
        public bool Loop;
        public bool Paused;
        public bool Finishing;       // ended in the model: play out the rest, then drop
        public bool Stopping;        // cut by code: fade to silence in the next buffer, then drop
        public float TargetLeft, TargetRight;
        public float Left, Right;    // gains at the end of the last buffer
        public bool Fresh;
    }

    readonly DynamicSoundEffectInstance _instance;
    readonly Log _log;
    readonly Dictionary<long, Mix> _byId = new();
    readonly List<Mix> _active = new();
    readonly Stack<Mix> _pool = new();
    readonly float[] _mix = new float[BufferFrames * 2];
    readonly byte[][] _buffers;
    readonly bool _pumpFramework;
    int _nextBuffer;
    bool _failed;
    bool _disposed;

    DesktopAudioOutput(DynamicSoundEffectInstance instance, Log log, bool pumpFramework)
    {
        _instance = instance;
        _log = log;
        _pumpFramework = pumpFramework;
        _buffers = new byte[QueuedBuffers + 2][];
        for (int i = 0; i < _buffers.Length; i++) _buffers[i] = new byte[BufferFrames * 4];
    }

    /// <summary>Buffers of silence-or-sound handed to the device so far.</summary>
    public long SubmittedBuffers { get; private set; }

    /// <summary>
    /// Opens the sound device. Without one the game runs silent: one line in the log, and null.
    /// </summary>
    /// <param name="log">Where the one line goes.</param>
    /// <param name="pumpFramework">
    /// Let the output run the framework's per-frame audio bookkeeping itself; only for tools and
    /// tests without a running game loop (a game's own tick already does it).
    /// </param>
    public static DesktopAudioOutput? TryCreate(Log log, bool pumpFramework = false)
    {
        try
        {
            var instance = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            return new DesktopAudioOutput(instance, log, pumpFramework);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"No audio output ({Describe(e)}); the game runs silent.");
            return null;
        }
    }

    static string Describe(Exception e)
    {
        while (e is TypeInitializationException && e.InnerException != null) e = e.InnerException;
        return e.GetType().Name + ": " + e.Message.Trim();
    }

    public void VoiceStarted(AudioVoice voice)
    {
        if (_byId.ContainsKey(voice.Id)) return;
        var m = _pool.Count > 0 ? _pool.Pop() : new Mix();
        m.Id = voice.Id;
        m.Clip = voice.Clip;
        m.Cursor = voice.PositionFrames;
        m.SeekVersion = voice.SeekVersion;
        m.Loop = voice.Loop;
        m.Paused = voice.Paused;
        m.Finishing = m.Stopping = false;
        m.Fresh = true;
        Target(m, voice);
        _byId[m.Id] = m;
        _active.Add(m);
    }

    public void VoiceStopped(AudioVoice voice)
    {
        if (_byId.TryGetValue(voice.Id, out var m)) m.Stopping = true;
    }

    public void VoiceEnded(AudioVoice voice)
    {
        if (!_byId.TryGetValue(voice.Id, out var m)) return;
        m.Finishing = true;
        m.Loop = false;
    }

    public void Update(IReadOnlyList<AudioVoice> voices, float unscaledDelta)
    {
        if (_failed || _disposed) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!_byId.TryGetValue(v.Id, out var m)) { VoiceStarted(v); continue; }
            if (m.Stopping || m.Finishing) continue;
            if (v.SeekVersion != m.SeekVersion)
            {
                m.SeekVersion = v.SeekVersion;
                m.Cursor = v.PositionFrames;
            }
            m.Loop = v.Loop;
            m.Paused = v.Paused;
            Target(m, v);
        }
        try
        {
            if (_pumpFramework) FrameworkDispatcher.Update();   // counts the buffers the instance has played
            while (_instance.PendingBufferCount < QueuedBuffers)
            {
                var bytes = _buffers[_nextBuffer];
                _nextBuffer = (_nextBuffer + 1) % _buffers.Length;
                MixInto(bytes);
                _instance.SubmitBuffer(bytes, 0, bytes.Length);
                SubmittedBuffers++;
            }
            if (_instance.State != SoundState.Playing) _instance.Play();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failed = true;
            _log.Warning($"Audio output failed ({Describe(e)}); the game runs silent from here.");
        }
    }

    static void Target(Mix m, AudioVoice v)
    {
        float volume = v.EffectiveVolume;
        float pan = v.Pan;
        if (pan == 0f)
        {
            m.TargetLeft = m.TargetRight = volume;
        }
        else
        {
            // Equal power, scaled so the centre is unchanged.
            float angle = (pan + 1f) * MathF.PI / 4f;
            m.TargetLeft = volume * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
            m.TargetRight = volume * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
        }
        if (m.Fresh)
        {
            m.Left = m.TargetLeft;
            m.Right = m.TargetRight;
            m.Fresh = false;
        }
    }

    void MixInto(byte[] bytes)
    {
        Array.Clear(_mix);
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var m = _active[i];
            if (m.Stopping) { m.TargetLeft = m.TargetRight = 0f; }
            bool done = m.Paused && !m.Stopping ? false : MixVoice(m);
            if (m.Stopping || done) Drop(i);
        }
        for (int i = 0; i < _mix.Length; i++)
        {
            float s = Math.Clamp(_mix[i], -1f, 1f);
            short v = (short)(s * 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
    }

    // Adds one buffer of the voice, ramping its gains to the targets; true when the clip ran out.
    bool MixVoice(Mix m)
    {
        var clip = m.Clip;
        var data = clip.Samples;
        int frames = clip.FrameCount;
        if (frames == 0) return true;
        double step = clip.SampleRate / (double)SampleRate;
        bool stereo = clip.Channels == 2;
        float l = m.Left, r = m.Right;
        float dl = (m.TargetLeft - l) / BufferFrames, dr = (m.TargetRight - r) / BufferFrames;
        double cursor = m.Cursor;
        const float scale = 1f / 32768f;
        for (int f = 0; f < BufferFrames; f++)
        {
            if (cursor >= frames)
            {
                if (!m.Loop) { m.Cursor = cursor; return true; }
                cursor %= frames;
            }
            int i0 = (int)cursor;
            int i1 = i0 + 1;
            if (i1 >= frames) i1 = m.Loop ? 0 : i0;
            float t = (float)(cursor - i0);
            float sl, sr;
            if (stereo)
            {
                sl = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * t;
                sr = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * t;
            }
            else
            {
                sl = sr = data[i0] + (data[i1] - data[i0]) * t;
            }
            l += dl;
            r += dr;
            _mix[2 * f] += sl * scale * l;
            _mix[2 * f + 1] += sr * scale * r;
            cursor += step;
        }
        m.Cursor = cursor;
        m.Left = m.TargetLeft;
        m.Right = m.TargetRight;
        return false;
    }

    void Drop(int index)
    {
        var m = _active[index];
        _active.RemoveAt(index);
        _byId.Remove(m.Id);
        m.Clip = null!;
        _pool.Push(m);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _instance.Stop();
            _instance.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Warning($"Audio output did not close cleanly ({Describe(e)}).");
        }
    }
}
