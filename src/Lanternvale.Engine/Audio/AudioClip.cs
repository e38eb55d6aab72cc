namespace Lanternvale.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Sound as 16-bit PCM samples, mono or stereo (interleaved left, right). Loaded from WAV or
/// generated at load from a small recipe.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate out of range.");
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    AudioClip(string name, int channels, int sampleRate, int frames, Task<short[]> making)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frames;
        _making = making;
    }

    /// <summary>
    /// A clip whose samples are made on a worker thread, so a long piece of music costs the start
    /// nothing. Its length is known at once; <see cref="IsReady"/> says when it can be played without
    /// waiting, and reading <see cref="Samples"/> before then waits for it.
    /// </summary>
    public static AudioClip Later(string name, int channels, int sampleRate, int frames, Func<short[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return Later(name, channels, sampleRate, frames,
            Task.Factory.StartNew(make, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>A clip whose samples come from work already under way.</summary>
    public static AudioClip Later(string name, int channels, int sampleRate, int frames, Task<short[]> making)
    {
        ArgumentNullException.ThrowIfNull(making);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate out of range.");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var checkedSamples = making.ContinueWith(t =>
        {
            var samples = t.GetAwaiter().GetResult();
            if (samples == null || samples.Length != frames * channels)
                throw new InvalidOperationException($"Sound '{name}' was made with {samples?.Length ?? 0} samples; {frames * channels} were promised.");
            return samples;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return new AudioClip(name, channels, sampleRate, frames, checkedSamples);
    }

    short[]? _samples;
    readonly Task<short[]>? _making;

    public string Name { get; }

    /// <summary>Interleaved samples: for stereo, left then right for every frame. Waits for a clip still being made.</summary>
    public short[] Samples => Volatile.Read(ref _samples) ?? Finish();

    /// <summary>The samples are there: playing or reading the clip will not wait.</summary>
    public bool IsReady => Volatile.Read(ref _samples) != null || _making!.IsCompleted;

    /// <summary>Waits until the samples are made (a fault in making them is thrown here).</summary>
    public void WaitUntilReady() => _ = Samples;

    /// <summary>Done once the samples are made, faulted with what went wrong in making them.</summary>
    public Task Made => _making ?? Task.CompletedTask;

    short[] Finish()
    {
        var samples = _making!.GetAwaiter().GetResult();
        Volatile.Write(ref _samples, samples);
        return samples;
    }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public override string ToString() => Name;

    // ---- generated sound ----------------------------------------------------------------------

    /// <summary>A mono clip from a function of time in seconds returning -1 to 1.</summary>
    public static AudioClip Generate(string name, float seconds, Func<double, float> wave, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(wave);
        return Generate(name, 1, seconds, (_, t) => wave(t), sampleRate);
    }

    /// <summary>A clip with one or two channels from a function of (channel, time in seconds).</summary>
    public static AudioClip Generate(string name, int channels, float seconds, Func<int, double, float> sample, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Length must be zero or more seconds.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        int frames = (int)Math.Round(seconds * (double)sampleRate);
        var data = new short[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            double t = f / (double)sampleRate;
            for (int ch = 0; ch < channels; ch++) data[f * channels + ch] = ToSample(sample(ch, t));
        }
        return new AudioClip(name, data, channels, sampleRate);
    }

    /// <summary>
    /// A mono tone with short fades at both ends so it starts and stops without a click.
    /// Noise is seeded so the same recipe always gives the same sound.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 0.5f,
        Waveform shape = Waveform.Sine, int sampleRate = 44100, float fadeSeconds = 0.005f, int noiseSeed = 1)
    {
        uint state = (uint)noiseSeed | 1u;
        double fade = Math.Max(0.0, Math.Min(fadeSeconds, seconds / 2f));
        return Generate(name, seconds, t =>
        {
            double phase = t * frequency - Math.Floor(t * frequency);
            double v = shape switch
            {
                Waveform.Square => phase < 0.5 ? 1.0 : -1.0,
                Waveform.Triangle => 1.0 - 4.0 * Math.Abs(phase - 0.5),
                Waveform.Saw => 2.0 * phase - 1.0,
                Waveform.Noise => NextNoise(ref state),
                _ => Math.Sin(2.0 * Math.PI * frequency * t),
            };
            double env = 1.0;
            if (fade > 0)
            {
                if (t < fade) env = t / fade;
                double left = seconds - t;
                if (left < fade) env = Math.Min(env, left / fade);
            }
            return (float)(v * env * amplitude);
        }, sampleRate);
    }

    public static AudioClip Silence(string name, float seconds, int sampleRate = 44100) =>
        Generate(name, seconds, static _ => 0f, sampleRate);

    static double NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s / (double)uint.MaxValue * 2.0 - 1.0;
    }

    static short ToSample(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f);
    }

    // ---- WAV ----------------------------------------------------------------------------------

    public static AudioClip FromWavFile(string path)
    {
        using var stream = File.OpenRead(path);
        return FromWav(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Reads a RIFF WAVE of PCM samples, 8 or 16 bits, mono or stereo. Anything else is refused
    /// with a message that says what was found.
    /// </summary>
    public static AudioClip FromWav(Stream stream, string name = "clip")
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] bytes;
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        var span = bytes.AsSpan();
        if (span.Length < 12 || !Tag(span, 0, "RIFF") || !Tag(span, 8, "WAVE"))
            throw new InvalidDataException($"Sound '{name}': not a WAV file (no RIFF/WAVE header).");

        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int dataStart = -1, dataLength = 0;
        while (pos + 8 <= span.Length)
        {
            uint size = U32(span, pos + 4);
            int body = pos + 8;
            long available = span.Length - body;
            int length = (int)Math.Min(size, (uint)Math.Max(0, available));
            if (Tag(span, pos, "fmt "))
            {
                if (length < 16) throw new InvalidDataException($"Sound '{name}': the format chunk is too short.");
                format = U16(span, body);
                channels = U16(span, body + 2);
                rate = (int)U32(span, body + 4);
                blockAlign = U16(span, body + 12);
                bits = U16(span, body + 14);
                if (format == 0xFFFE && length >= 26) format = U16(span, body + 24);   // extensible: the sub-format's tag
                haveFormat = true;
            }
            else if (Tag(span, pos, "data"))
            {
                dataStart = body;
                dataLength = length;
                break;
            }
            long next = (long)body + size + (size & 1);
            if (next > span.Length) break;
            pos = (int)next;
        }
        if (!haveFormat) throw new InvalidDataException($"Sound '{name}': the WAV file has no format chunk.");
        if (dataStart < 0) throw new InvalidDataException($"Sound '{name}': the WAV file has no data chunk.");
        if (format != 1) throw new InvalidDataException($"Sound '{name}': WAV format {format} is not supported (PCM only).");
        if (channels is not (1 or 2)) throw new InvalidDataException($"Sound '{name}': {channels} channels; one or two are supported.");
        if (bits is not (8 or 16)) throw new InvalidDataException($"Sound '{name}': {bits}-bit samples; 8 or 16 bits are supported.");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"Sound '{name}': sample rate {rate} is out of range.");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels) blockAlign = bytesPerSample * channels;

        int frames = dataLength / blockAlign;
        var samples = new short[frames * channels];
        var data = span.Slice(dataStart, frames * blockAlign);
        if (bits == 16)
        {
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)(data[2 * i] | data[2 * i + 1] << 8);
        }
        else
        {
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV.</summary>
    public void WriteWav(Stream stream)
    {
        int dataBytes = Samples.Length * 2;
        var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in Samples) w.Write(s);
        w.Flush();
    }

    static bool Tag(ReadOnlySpan<byte> s, int at, string tag) =>
        at + 4 <= s.Length && s[at] == tag[0] && s[at + 1] == tag[1] && s[at + 2] == tag[2] && s[at + 3] == tag[3];

    static int U16(ReadOnlySpan<byte> s, int at) => s[at] | s[at + 1] << 8;
    static uint U32(ReadOnlySpan<byte> s, int at) => (uint)(s[at] | s[at + 1] << 8 | s[at + 2] << 16 | s[at + 3] << 24);
}
