using System.Globalization;

namespace Lanternvale.Engine.Audio;

/// <summary>How a synthesised note sounds: wave, envelope, tone colour and place in the stereo field.</summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>A second oscillator an octave up (or another shape), mixed in at <see cref="LayerLevel"/>.</summary>
    public Waveform? Layer { get; init; }
    public float LayerLevel { get; init; } = 0.3f;
    public float LayerOctave { get; init; } = 1f;
    /// <summary>Two oscillators this many cents apart, for a wide, warm tone.</summary>
    public float DetuneCents { get; init; }
    public float Attack { get; init; } = 0.01f;
    public float Decay { get; init; } = 0.1f;
    /// <summary>Level held after the decay, 0 to 1; 0 makes a pluck that dies away.</summary>
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.1f;
    public float Volume { get; init; } = 0.3f;
    /// <summary>-1 left to 1 right.</summary>
    public float Pan { get; init; }
    /// <summary>One-pole low-pass corner in Hz; 0 leaves the tone open.</summary>
    public float Cutoff { get; init; }
    public float VibratoHz { get; init; }
    public float VibratoCents { get; init; }
}

/// <summary>Percussion the sequencer can play from a hit pattern.</summary>
public enum Drum { Kick, Snare, Hat, Shaker, Rim }

/// <summary>
/// A small step sequencer and synthesiser: note patterns for instruments and hit patterns for
/// drums over a grid of steps, rendered once to a looping stereo clip. Tails past the end wrap to
/// the start, so the loop has no seam.
/// </summary>
/// <remarks>
/// Patterns are tokens separated by spaces, one per step: a note ("C4", "F#3", "Bb2"), a chord
/// ("C4+E4+G4"), "-" to hold the note before, "." for a rest; "|" marks bars and is skipped.
/// Hit patterns use "x" (full), "o" (soft) and "." (nothing).
/// </remarks>
public sealed class Sequencer
{
    readonly struct NoteEvent(Instrument instrument, float frequency, int step, int length, float velocity)
    {
        public readonly Instrument Instrument = instrument;
        public readonly float Frequency = frequency;
        public readonly int Step = step;
        public readonly int Length = length;
        public readonly float Velocity = velocity;
    }

    readonly struct HitEvent(Drum drum, int step, float velocity, float volume, float pan)
    {
        public readonly Drum Drum = drum;
        public readonly int Step = step;
        public readonly float Velocity = velocity;
        public readonly float Volume = volume;
        public readonly float Pan = pan;
    }

    readonly List<NoteEvent> _notes = new();
    readonly List<HitEvent> _hits = new();

    public Sequencer(float beatsPerMinute, int stepsPerBeat = 2, int sampleRate = 44100)
    {
        if (!(beatsPerMinute > 0)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute));
        if (stepsPerBeat < 1) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        BeatsPerMinute = beatsPerMinute;
        StepsPerBeat = stepsPerBeat;
        SampleRate = sampleRate;
    }

    public float BeatsPerMinute { get; }
    public int StepsPerBeat { get; }
    public int SampleRate { get; }
    public double StepSeconds => 60.0 / BeatsPerMinute / StepsPerBeat;

    /// <summary>Seconds of echo delay (0 for none), how much of each echo comes back and how loud the echoes are.</summary>
    public float EchoSeconds { get; set; }
    public float EchoFeedback { get; set; } = 0.35f;
    public float EchoMix { get; set; } = 0.25f;

    /// <summary>Adds a note pattern starting at a step; returns the step after it.</summary>
    public int Notes(Instrument instrument, string pattern, int atStep = 0, float velocity = 1f)
    {
        var tokens = Tokens(pattern);
        int step = atStep;
        int open = -1;   // index into _notes of the chord notes that "-" lengthens
        int openCount = 0;
        foreach (var token in tokens)
        {
            if (token == "-")
            {
                for (int i = open; i >= 0 && i < open + openCount; i++)
                {
                    var n = _notes[i];
                    _notes[i] = new NoteEvent(n.Instrument, n.Frequency, n.Step, n.Length + 1, n.Velocity);
                }
            }
            else if (token == ".")
            {
                open = -1;
                openCount = 0;
            }
            else
            {
                open = _notes.Count;
                openCount = 0;
                foreach (var part in token.Split('+'))
                {
                    _notes.Add(new NoteEvent(instrument, Frequency(part), step, 1, velocity));
                    openCount++;
                }
            }
            step++;
        }
        return step;
    }

    /// <summary>Adds one note of a length in steps.</summary>
    public void Note(Instrument instrument, string note, int atStep, int lengthSteps, float velocity = 1f) =>
        _notes.Add(new NoteEvent(instrument, Frequency(note), atStep, Math.Max(1, lengthSteps), velocity));

    /// <summary>Adds a hit pattern for a drum, repeated <paramref name="times"/> times from a step.</summary>
    public int Hits(Drum drum, string pattern, int atStep = 0, int times = 1, float volume = 0.5f, float pan = 0f)
    {
        var tokens = Tokens(pattern);
        int step = atStep;
        for (int r = 0; r < times; r++)
        {
            foreach (var token in tokens)
            {
                if (token == "x") _hits.Add(new HitEvent(drum, step, 1f, volume, pan));
                else if (token == "o") _hits.Add(new HitEvent(drum, step, 0.55f, volume, pan));
                step++;
            }
        }
        return step;
    }

    static List<string> Tokens(string pattern)
    {
        var list = new List<string>();
        foreach (var t in pattern.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
            if (t != "|") list.Add(t);
        return list;
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#3" or "Bb2".</summary>
    public static float Frequency(string note)
    {
        if (string.IsNullOrEmpty(note)) throw new FormatException("Empty note.");
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{note}' is not a note."),
        };
        int at = 1;
        while (at < note.Length && (note[at] == '#' || note[at] == 'b'))
        {
            semis += note[at] == '#' ? 1 : -1;
            at++;
        }
        if (!int.TryParse(note.AsSpan(at), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{note}' has no octave.");
        semis += (octave - 4) * 12;
        return 440f * MathF.Pow(2f, semis / 12f);
    }

    /// <summary>Renders <paramref name="steps"/> steps to a stereo clip that loops without a seam.</summary>
    public AudioClip Render(string name, int steps)
    {
        int frames = FramesOf(steps);
        return new(name, Mix(frames, new MixBuffers(frames)), 2, SampleRate);
    }

    /// <summary>
    /// As <see cref="Render"/>, but the clip is mixed on a worker thread and comes back at once; its
    /// <see cref="AudioClip.IsReady"/> turns true when the mix is done. Later changes to this
    /// sequencer do not reach the clip.
    /// </summary>
    public AudioClip RenderLater(string name, int steps) => RenderInTurn((this, name, steps))[0];

    /// <summary>
    /// Mixes tracks one after another on a single worker thread, in the order given, and hands back
    /// their clips at once; each turns ready as its mix is done. One worker and one set of mixing
    /// buffers keep a long soundtrack from crowding what else the game is doing meanwhile.
    /// </summary>
    public static AudioClip[] RenderInTurn(params (Sequencer Tune, string Name, int Steps)[] tracks) => RenderInTurn(null, tracks);

    /// <summary>As <see cref="RenderInTurn(ValueTuple{Sequencer, string, int}[])"/>, the mixing begun once <paramref name="startAfter"/> is done.</summary>
    public static AudioClip[] RenderInTurn(Task? startAfter, params (Sequencer Tune, string Name, int Steps)[] tracks)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        var copies = new Sequencer[tracks.Length];
        var frames = new int[tracks.Length];
        var results = new TaskCompletionSource<short[]>[tracks.Length];
        var clips = new AudioClip[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var (tune, name, steps) = tracks[i];
            ArgumentNullException.ThrowIfNull(tune);
            frames[i] = tune.FramesOf(steps);
            copies[i] = tune.Copy();
            results[i] = new TaskCompletionSource<short[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            clips[i] = AudioClip.Later(name, 2, tune.SampleRate, frames[i], results[i].Task);
        }
        Task.Factory.StartNew(() =>
        {
            // however the wait ends, the mixing goes ahead: a track must not hang on it
            try { startAfter?.Wait(); }
            catch (AggregateException) { }
            var buffers = new MixBuffers(frames.Length == 0 ? 0 : frames.Max());
            for (int i = 0; i < copies.Length; i++)
            {
                try { results[i].SetResult(copies[i].Mix(frames[i], buffers)); }
                catch (Exception e) { results[i].SetException(e); }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return clips;
    }

    Sequencer Copy()
    {
        var copy = new Sequencer(BeatsPerMinute, StepsPerBeat, SampleRate) { EchoSeconds = EchoSeconds, EchoFeedback = EchoFeedback, EchoMix = EchoMix };
        copy._notes.AddRange(_notes);
        copy._hits.AddRange(_hits);
        return copy;
    }

    int FramesOf(int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        return (int)Math.Round(steps * StepSeconds * SampleRate);
    }

    /// <summary>Scratch for mixing: the dry stereo pair and the echo pair, reused track after track.</summary>
    sealed class MixBuffers(int frames)
    {
        public readonly float[] Left = new float[frames], Right = new float[frames], EchoLeft = new float[frames], EchoRight = new float[frames];
    }

    short[] Mix(int frames, MixBuffers buffers)
    {
        var left = buffers.Left.AsSpan(0, frames);
        var right = buffers.Right.AsSpan(0, frames);
        left.Clear();
        right.Clear();
        foreach (var n in _notes) RenderNote(n, left, right);
        foreach (var h in _hits) RenderHit(h, left, right);
        if (EchoSeconds > 0) Echo(left, right, buffers.EchoLeft.AsSpan(0, frames), buffers.EchoRight.AsSpan(0, frames));
        return ToSamples(left, right);
    }

    void RenderNote(in NoteEvent n, Span<float> left, Span<float> right)
    {
        var ins = n.Instrument;
        int frames = left.Length;
        double rate = SampleRate;
        int start = (int)Math.Round(n.Step * StepSeconds * rate);
        double held = n.Length * StepSeconds;
        double total = held + ins.Release;
        int count = (int)(total * rate);
        float gain = ins.Volume * n.Velocity;
        (float gl, float gr) = PanGains(ins.Pan);
        double f1 = n.Frequency, f2 = n.Frequency * Math.Pow(2, ins.DetuneCents / 1200.0);
        double fl = n.Frequency * ins.LayerOctave;
        double p1 = 0, p2 = 0.25, pl = 0;
        float lp = 0;
        float alpha = ins.Cutoff > 0 ? 1f - MathF.Exp(-2f * MathF.PI * ins.Cutoff / SampleRate) : 1f;
        uint noise = (uint)(start * 2654435761u) | 1u;
        float releaseFrom = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / rate;
            float env;
            if (t < held)
            {
                env = Adsr(ins, (float)t);
                releaseFrom = env;
            }
            else
            {
                env = ins.Release > 0 ? releaseFrom * (1f - (float)((t - held) / ins.Release)) : 0f;
                if (env <= 0) break;
            }
            double vib = ins.VibratoHz > 0 ? Math.Pow(2, ins.VibratoCents / 1200.0 * Math.Sin(2 * Math.PI * ins.VibratoHz * t) * Math.Min(1, t * 2)) : 1.0;
            p1 += f1 * vib / rate; p1 -= Math.Floor(p1);
            float s = Osc(ins.Wave, p1, ref noise);
            if (ins.DetuneCents != 0)
            {
                p2 += f2 * vib / rate; p2 -= Math.Floor(p2);
                s = (s + Osc(ins.Wave, p2, ref noise)) * 0.5f;
            }
            if (ins.Layer is { } layer)
            {
                pl += fl * vib / rate; pl -= Math.Floor(pl);
                s += Osc(layer, pl, ref noise) * ins.LayerLevel;
            }
            lp += alpha * (s - lp);
            float v = lp * env * gain;
            int at = (start + i) % frames;
            left[at] += v * gl;
            right[at] += v * gr;
        }
    }

    static float Adsr(Instrument ins, float t)
    {
        if (t < ins.Attack) return t / ins.Attack;
        t -= ins.Attack;
        if (ins.Sustain <= 0f) return MathF.Exp(-t / MathF.Max(0.001f, ins.Decay));   // a pluck rings down
        if (t < ins.Decay) return 1f - (1f - ins.Sustain) * (t / ins.Decay);
        return ins.Sustain;
    }

    static float Osc(Waveform wave, double phase, ref uint noise) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 0.7f : -0.7f,
        Waveform.Triangle => (float)(1.0 - 4.0 * Math.Abs(phase - 0.5)),
        Waveform.Saw => (float)(2.0 * phase - 1.0) * 0.7f,
        Waveform.Noise => Noise(ref noise),
        _ => (float)Math.Sin(2.0 * Math.PI * phase),
    };

    static float Noise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s / (float)uint.MaxValue * 2f - 1f;
    }

    static (float, float) PanGains(float pan)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle) * MathF.Sqrt(2f), MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    void RenderHit(in HitEvent h, Span<float> left, Span<float> right)
    {
        int frames = left.Length;
        int start = (int)Math.Round(h.Step * StepSeconds * SampleRate);
        (float gl, float gr) = PanGains(h.Pan);
        float gain = h.Volume * h.Velocity;
        uint noise = (uint)(start * 2246822519u) | 1u;
        float length = h.Drum switch { Drum.Kick => 0.35f, Drum.Snare => 0.22f, Drum.Hat => 0.05f, Drum.Shaker => 0.08f, _ => 0.04f };
        int count = (int)(length * SampleRate);
        double phase = 0;
        float hp = 0, prev = 0, lp = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float v;
            switch (h.Drum)
            {
                case Drum.Kick:
                {
                    double f = 48 + 110 * Math.Exp(-t * 30);
                    phase += f / SampleRate;
                    v = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 9f) * MathF.Min(1f, t * 800f);
                    break;
                }
                case Drum.Snare:
                {
                    phase += 190.0 / SampleRate;
                    float n = Noise(ref noise);
                    lp += 0.5f * (n - lp);
                    v = (lp * 0.8f * MathF.Exp(-t * 18f) + (float)Math.Sin(2 * Math.PI * phase) * 0.5f * MathF.Exp(-t * 30f)) * MathF.Min(1f, t * 1000f);
                    break;
                }
                case Drum.Rim:
                {
                    phase += 820.0 / SampleRate;
                    v = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 90f);
                    break;
                }
                default:
                {
                    // High-passed noise: the difference of neighbours keeps the hiss and loses the rumble.
                    float n = Noise(ref noise);
                    hp = n - prev;
                    prev = n;
                    float decay = h.Drum == Drum.Hat ? 70f : 35f;
                    float attack = h.Drum == Drum.Shaker ? MathF.Min(1f, t * 120f) : 1f;
                    v = hp * 0.5f * MathF.Exp(-t * decay) * attack;
                    break;
                }
            }
            int at = (start + i) % frames;
            left[at] += v * gain * gl;
            right[at] += v * gain * gr;
        }
    }

    // A ping-pong echo run twice round the loop so the echoes of the end reach the start.
    void Echo(Span<float> left, Span<float> right, Span<float> el, Span<float> er)
    {
        int frames = left.Length;
        int delay = Math.Max(1, (int)(EchoSeconds * SampleRate));
        el.Clear();
        er.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < frames; i++)
            {
                int from = (i - delay + frames) % frames;
                float inL = left[from] + er[from] * EchoFeedback;
                float inR = right[from] + el[from] * EchoFeedback;
                el[i] = inR * 0.9f;
                er[i] = inL * 0.9f;
            }
        }
        for (int i = 0; i < frames; i++)
        {
            left[i] += el[i] * EchoMix;
            right[i] += er[i] * EchoMix;
        }
    }

    static short[] ToSamples(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        float peak = 0;
        for (int i = 0; i < left.Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        // Leave headroom: the loudest moment of a track sits at about -3 dB.
        float scale = peak > 0.7f ? 0.7f / peak : 1f;
        var samples = new short[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            samples[2 * i] = (short)Math.Round(Math.Clamp(left[i] * scale, -1f, 1f) * 32767f);
            samples[2 * i + 1] = (short)Math.Round(Math.Clamp(right[i] * scale, -1f, 1f) * 32767f);
        }
        return samples;
    }
}
