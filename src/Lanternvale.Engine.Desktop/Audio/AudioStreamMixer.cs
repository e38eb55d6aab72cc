using Lanternvale.Engine.Audio;

namespace Lanternvale.Engine.Desktop.Audio;

/// <summary>
/// Mirrors the audio model's voices and mixes them into 16-bit stereo buffers: clips resampled to
/// the output rate, gains ramped across each buffer so volume changes never click, a voice cut by
/// code faded out in its last buffer. Needs no device, so its cost can be measured alone.
/// </summary>
public sealed class AudioStreamMixer
{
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

    readonly Dictionary<long, Mix> _byId = new();
    readonly List<Mix> _active = new();
    readonly Stack<Mix> _pool = new();
    readonly float[] _mix;
    readonly int _sampleRate;
    readonly int _bufferFrames;

    public AudioStreamMixer(int sampleRate, int bufferFrames)
    {
        _sampleRate = sampleRate;
        _bufferFrames = bufferFrames;
        _mix = new float[bufferFrames * 2];
    }

    /// <summary>Voices being mixed, including those playing out their end.</summary>
    public int ActiveVoices => _active.Count;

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

    /// <summary>Takes this frame's volumes, pans, loops, pauses and seeks from the model's voices.</summary>
    public void Follow(IReadOnlyList<AudioVoice> voices)
    {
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

    /// <summary>Mixes the next buffer of every voice into <paramref name="bytes"/> (little-endian 16-bit stereo).</summary>
    public void MixInto(byte[] bytes)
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
        double step = clip.SampleRate / (double)_sampleRate;
        bool stereo = clip.Channels == 2;
        float l = m.Left, r = m.Right;
        float dl = (m.TargetLeft - l) / _bufferFrames, dr = (m.TargetRight - r) / _bufferFrames;
        double cursor = m.Cursor;
        const float scale = 1f / 32768f;
        for (int f = 0; f < _bufferFrames; f++)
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

}
