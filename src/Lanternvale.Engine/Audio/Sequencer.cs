using System.Runtime.InteropServices;
using System.Globalization;
using System.Runtime.CompilerServices;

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
    internal readonly struct NoteEvent(Instrument instrument, float frequency, int step, int length, float velocity)
    {
        public readonly Instrument Instrument = instrument;
        public readonly float Frequency = frequency;
        public readonly int Step = step;
        public readonly int Length = length;
        public readonly float Velocity = velocity;
    }

    internal readonly struct HitEvent(Drum drum, int step, float velocity, float volume, float pan)
    {
        public readonly Drum Drum = drum;
        public readonly int Step = step;
        public readonly float Velocity = velocity;
        public readonly float Volume = volume;
        public readonly float Pan = pan;
    }

    readonly List<NoteEvent> _notes = new();
    readonly List<HitEvent> _hits = new();

    // what has been written, for the tests' yardstick mixer
    internal IReadOnlyList<NoteEvent> NoteEvents => _notes;
    internal IReadOnlyList<HitEvent> HitEvents => _hits;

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
        using var buffers = new MixBuffers(frames);
        return new(name, Mix(frames, buffers), 2, SampleRate);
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
        // however the wait ends, the mixing goes ahead: a track must not hang on it
        (startAfter ?? Task.CompletedTask).ContinueWith(_ =>
        {
            using var buffers = new MixBuffers(frames.Length == 0 ? 0 : frames.Max());
            for (int i = 0; i < copies.Length; i++)
            {
                try { results[i].SetResult(copies[i].Mix(frames[i], buffers)); }
                catch (Exception e) { results[i].SetException(e); }
            }
        }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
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

    /// <summary>
    /// Scratch for mixing, reused track after track: the dry stereo pair as long as the longest
    /// track, one block of a voice at a time, and the echo's memory, as long as its delay. The pair
    /// and the echo are tens of megabytes for a long track, wanted only while the music is made: they
    /// are held outside the collected heap and handed back the moment the mixing ends (left to the
    /// collector, they stay in the process for as long as it runs).
    /// </summary>
    sealed unsafe class MixBuffers(int frames) : IDisposable
    {
        float* _left = Take(frames), _right = Take(frames), _echo;
        int _echoLength;
        public readonly float[] Voice = new float[Block], Envelope = new float[Block], Noise = new float[Block * 3];
        public readonly double[] Pitch = new double[Block];

        public Span<float> Left => new(Alive(_left), frames);
        public Span<float> Right => new(Alive(_right), frames);

        public Span<float> Echo(int length)
        {
            if (_echoLength < length)
            {
                NativeMemory.Free(_echo);
                _echo = Take(length);
                _echoLength = length;
            }
            return new(Alive(_echo), length);
        }

        static float* Take(int length) => (float*)NativeMemory.Alloc((nuint)Math.Max(1, length), sizeof(float));

        float* Alive(float* p) => p != null ? p : throw new ObjectDisposedException(nameof(MixBuffers));

        public void Dispose()
        {
            NativeMemory.Free(_left);
            NativeMemory.Free(_right);
            NativeMemory.Free(_echo);
            _left = _right = _echo = null;
            _echoLength = 0;
        }
    }

    // Notes are made a block at a time, a stage over the whole block before the next: the stages'
    // loops stay small and free of per-sample choices.
    const int Block = 512;

    short[] Mix(int frames, MixBuffers buffers)
    {
        var left = buffers.Left[..frames];
        var right = buffers.Right[..frames];
        left.Clear();
        right.Clear();
        foreach (var n in _notes) RenderNote(n, left, right, buffers);
        foreach (var h in _hits) RenderHit(h, left, right);
        if (EchoSeconds > 0) Echo(left, right, buffers);
        return ToSamples(left, right);
    }

    static int Wrap(long at, int frames) => (int)(((at % frames) + frames) % frames);

    void RenderNote(in NoteEvent n, Span<float> left, Span<float> right, MixBuffers b)
    {
        var ins = n.Instrument;
        int frames = left.Length;
        double rate = SampleRate, perSample = 1.0 / rate;
        int start = (int)Math.Round(n.Step * StepSeconds * rate);
        double held = n.Length * StepSeconds;
        int count = (int)((held + ins.Release) * rate);
        float gain = ins.Volume * n.Velocity;
        (float gl, float gr) = PanGains(ins.Pan);
        float alpha = ins.Cutoff > 0 ? 1f - MathF.Exp(-2f * MathF.PI * ins.Cutoff / SampleRate) : 1f;
        var env = new Envelope(ins, held, rate);

        bool detuned = ins.DetuneCents != 0;
        // Steps of phase worked out as a sample-by-sample clock would, so a steady tone's phases come out the same to the last bit.
        double step1 = n.Frequency / rate;
        double step2 = n.Frequency * Math.Pow(2, ins.DetuneCents / 1200.0) / rate;
        double stepLayer = n.Frequency * ins.LayerOctave / rate;
        double p1 = 0, p2 = 0.25, pl = 0;
        int noises = (ins.Wave == Waveform.Noise ? (detuned ? 2 : 1) : 0) + (ins.Layer == Waveform.Noise ? 1 : 0);
        uint noise = (uint)(start * 2654435761u) | 1u;
        float lp = 0;
        int at = Wrap(start, frames);

        bool vibrato = ins.VibratoHz > 0;
        for (int from = 0; from < count;)
        {
            int length = env.Fill(from, b.Envelope.AsSpan(0, Math.Min(Block, count - from)));
            if (length == 0) break;
            var voice = b.Voice.AsSpan(0, length);
            // Without vibrato the pitch is steady: no per-sample pitch at all.
            ReadOnlySpan<double> pitch = vibrato ? Vibrato(ins, from, b.Pitch.AsSpan(0, length), perSample) : default;
            var noiseBlock = b.Noise.AsSpan(0, length * noises);
            for (int i = 0; i < noiseBlock.Length; i++) noiseBlock[i] = Noise(ref noise);

            // In the order the oscillators draw noise: the main one, its detuned twin, the layer.
            int drawn = 0;
            if (detuned && ins.Wave != Waveform.Noise) OscillatePair(ins.Wave, voice, ref p1, step1, ref p2, step2, pitch);
            else
            {
                Oscillate<Set>(ins.Wave, voice, ref p1, step1, pitch, noiseBlock, noises, 0, 0f);
                drawn = ins.Wave == Waveform.Noise ? 1 : 0;
                if (detuned)
                {
                    Oscillate<Average>(ins.Wave, voice, ref p2, step2, pitch, noiseBlock, noises, drawn, 0f);
                    drawn += ins.Wave == Waveform.Noise ? 1 : 0;
                }
            }
            if (ins.Layer is { } layer) Oscillate<Add>(layer, voice, ref pl, stepLayer, pitch, noiseBlock, noises, drawn, ins.LayerLevel);

            if (alpha < 1f) LowPass(voice, ref lp, alpha);
            at = MixIn(voice, b.Envelope.AsSpan(0, length), gain, gl, gr, left, right, at);
            from += length;
            if (env.Ended) break;
        }
    }

    // A one-pole low-pass, four samples at a time from the one before them, so the chain of
    // multiply and add that each sample waits on is a quarter as long.
    static void LowPass(Span<float> voice, ref float state, float alpha)
    {
        float k = 1f - alpha, k2 = k * k, k3 = k2 * k, k4 = k2 * k2;
        float y = state;
        int i = 0;
        for (; i + 3 < voice.Length; i += 4)
        {
            float a0 = alpha * voice[i], a1 = alpha * voice[i + 1], a2 = alpha * voice[i + 2], a3 = alpha * voice[i + 3];
            float y1 = k * y + a0;
            float y2 = k2 * y + (k * a0 + a1);
            float y3 = k3 * y + (k2 * a0 + k * a1 + a2);
            y = k4 * y + (k3 * a0 + k2 * a1 + k * a2 + a3);
            voice[i] = y1;
            voice[i + 1] = y2;
            voice[i + 2] = y3;
            voice[i + 3] = y;
        }
        for (; i < voice.Length; i++) voice[i] = y = k * y + alpha * voice[i];
        state = y;
    }

    // Adds a block of a voice into the loop from a place, wrapping at the end; returns where it stopped.
    static int MixIn(ReadOnlySpan<float> voice, ReadOnlySpan<float> envelope, float gain, float gl, float gr,
        Span<float> left, Span<float> right, int at)
    {
        for (int done = 0; done < voice.Length;)
        {
            int n = Math.Min(voice.Length - done, left.Length - at);
            var l = left.Slice(at, n);
            var r = right.Slice(at, n);
            var v = voice.Slice(done, n);
            var e = envelope.Slice(done, n);
            for (int i = 0; i < l.Length; i++)
            {
                float s = v[i] * e[i] * gain;
                l[i] += s * gl;
                r[i] += s * gr;
            }
            done += n;
            at += n;
            if (at == left.Length) at = 0;
        }
        return at;
    }

    /// <summary>
    /// The level of a note sample by sample: attack, then a decay to the sustain (or a ring-down
    /// for a pluck) while the note is held, then the release from wherever the level had got to.
    /// The edges between the stages fall on the samples where a sample-by-sample clock would put them.
    /// </summary>
    struct Envelope
    {
        readonly float _attack, _decay, _sustain, _ringDown;
        readonly double _perSample, _held, _release, _ringStep;
        readonly int _attackEnd, _decayEnd, _heldEnd;
        readonly bool _pluck;
        float _releaseFrom;

        public Envelope(Instrument ins, double held, double rate)
        {
            _attack = ins.Attack;
            _decay = ins.Decay;
            _sustain = ins.Sustain;
            _pluck = ins.Sustain <= 0f;
            _ringDown = MathF.Max(0.001f, ins.Decay);
            _ringStep = Math.Exp(-1.0 / (rate * _ringDown));
            _perSample = 1.0 / rate;
            _held = held;
            _release = ins.Release;
            _heldEnd = FirstSample(Stage.Held, held * rate, int.MaxValue / 2, rate, held, 0, 0);
            _attackEnd = FirstSample(Stage.Attack, _attack * rate, _heldEnd, rate, held, _attack, 0);
            _decayEnd = _pluck ? _heldEnd
                : Math.Max(_attackEnd, FirstSample(Stage.Decay, ((double)_attack + _decay) * rate, _heldEnd, rate, held, _attack, _decay));
            _releaseFrom = 0;
            Ended = false;
        }

        /// <summary>The release has come down to nothing: the note is over.</summary>
        public bool Ended { get; private set; }

        enum Stage { Held, Attack, Decay }

        // Whether a sample falls before the end of a stage, reckoned as the sample clock does: held
        // time in double seconds, attack and decay in float.
        static bool Before(Stage stage, int i, double rate, double held, float attack, float decay) => stage switch
        {
            Stage.Held => i / rate < held,
            Stage.Attack => (float)(i / rate) < attack,
            _ => (float)(i / rate) - attack < decay,
        };

        // The first sample past a stage (at most limit), found near a guess.
        static int FirstSample(Stage stage, double guess, int limit, double rate, double held, float attack, float decay)
        {
            int i = (int)Math.Clamp(Math.Ceiling(guess), 0, limit);
            while (i > 0 && !Before(stage, i - 1, rate, held, attack, decay)) i--;
            while (i < limit && Before(stage, i, rate, held, attack, decay)) i++;
            return i;
        }

        /// <summary>Fills the levels of samples from <paramref name="from"/> on; returns how many there are before the note ends.</summary>
        public int Fill(int from, Span<float> into)
        {
            int end = from + into.Length, i = from;
            for (int stop = Math.Min(end, _attackEnd); i < stop; i++)
                into[i - from] = (float)(i * _perSample) / _attack;
            if (_pluck)
            {
                int stop = Math.Min(end, _heldEnd);
                if (i < stop)
                {
                    // A ring-down by multiplication, set right at every block; odd and even samples
                    // are two chains, so neither waits on the other.
                    double even = Math.Exp(-(double)((float)(i * _perSample) - _attack) / _ringDown);
                    double odd = even * _ringStep, twoSteps = _ringStep * _ringStep;
                    for (; i + 1 < stop; i += 2, even *= twoSteps, odd *= twoSteps)
                    {
                        into[i - from] = (float)even;
                        into[i + 1 - from] = (float)odd;
                    }
                    if (i < stop) into[i++ - from] = (float)even;
                }
            }
            else
            {
                float drop = 1f - _sustain;
                for (int stop = Math.Min(end, _decayEnd); i < stop; i++)
                    into[i - from] = 1f - drop * (((float)(i * _perSample) - _attack) / _decay);
                for (int stop = Math.Min(end, _heldEnd); i < stop; i++) into[i - from] = _sustain;
            }
            if (i == _heldEnd && i > from) _releaseFrom = into[i - 1 - from];
            if (i < end)
            {
                if (!(_release > 0) || !(_releaseFrom > 0))
                {
                    Ended = true;
                    return i - from;
                }
                double perRelease = 1.0 / _release;
                for (; i < end; i++)
                {
                    float level = _releaseFrom * (1f - (float)((i * _perSample - _held) * perRelease));
                    if (level <= 0)
                    {
                        Ended = true;
                        return i - from;
                    }
                    into[i - from] = level;
                }
            }
            return into.Length;
        }
    }

    // The pitch factor of each sample of a block: two to the power of a slow sine. A gentle
    // vibrato is worked out every few samples and drawn straight between (it cannot bend in that
    // time); a deep one, whose pitch moves further, every sample.
    static ReadOnlySpan<double> Vibrato(Instrument ins, int from, Span<double> into, double perSample)
    {
        if (Math.Abs(ins.VibratoCents) > 50)
        {
            for (int i = 0; i < into.Length; i++) into[i] = PitchAt(ins, from + i, perSample);
            return into;
        }
        const int Every = 16;
        double before = PitchAt(ins, from, perSample);
        for (int i = 0; i < into.Length; i += Every)
        {
            double after = PitchAt(ins, from + i + Every, perSample), slope = (after - before) / Every;
            for (int k = 0, n = Math.Min(Every, into.Length - i); k < n; k++) into[i + k] = before + slope * k;
            before = after;
        }
        return into;
    }

    static double PitchAt(Instrument ins, int sample, double perSample)
    {
        double t = sample * perSample, turn = ins.VibratoHz * t;
        double octaves = ins.VibratoCents / 1200.0 * Sin2Pi(turn - (long)turn) * Math.Min(1, t * 2);
        return Math.Abs(ins.VibratoCents) > 200 ? Math.Pow(2, octaves) : Exp2Near0(octaves);
    }

    // 2^x for |x| up to a sixth of an octave, to well under a millionth of a cent.
    static double Exp2Near0(double x)
    {
        double y = x * 0.6931471805599453;
        return 1 + y * (1 + y * (1.0 / 2 + y * (1.0 / 6 + y * (1.0 / 24 + y * (1.0 / 120 + y * (1.0 / 720))))));
    }

    interface ICombine { static abstract float Combine(float sum, float wave, float level); }
    struct Set : ICombine { public static float Combine(float sum, float wave, float level) => wave; }
    struct Average : ICombine { public static float Combine(float sum, float wave, float level) => (sum + wave) * 0.5f; }
    struct Add : ICombine { public static float Combine(float sum, float wave, float level) => sum + wave * level; }

    interface IWave { static abstract float At(double phase); }
    struct SineWave : IWave { public static float At(double phase) => Sine(phase); }
    struct SquareWave : IWave { public static float At(double phase) => phase < 0.5 ? 0.7f : -0.7f; }
    struct TriangleWave : IWave { public static float At(double phase) => (float)(1.0 - 4.0 * Math.Abs(phase - 0.5)); }
    struct SawWave : IWave { public static float At(double phase) => (float)(2.0 * phase - 1.0) * 0.7f; }

    static void Oscillate<TCombine>(Waveform wave, Span<float> voice, ref double phase, double step, ReadOnlySpan<double> pitch,
        ReadOnlySpan<float> noise, int noises, int drawn, float level) where TCombine : struct, ICombine
    {
        switch (wave)
        {
            case Waveform.Square: Oscillate<SquareWave, TCombine>(voice, ref phase, step, pitch, level); break;
            case Waveform.Triangle: Oscillate<TriangleWave, TCombine>(voice, ref phase, step, pitch, level); break;
            case Waveform.Saw: Oscillate<SawWave, TCombine>(voice, ref phase, step, pitch, level); break;
            case Waveform.Noise:
                for (int i = 0; i < voice.Length; i++) voice[i] = TCombine.Combine(voice[i], noise[i * noises + drawn], level);
                break;
            default: Oscillate<SineWave, TCombine>(voice, ref phase, step, pitch, level); break;
        }
    }

    // The two detuned oscillators of a wide tone, in one go.
    static void OscillatePair(Waveform wave, Span<float> voice, ref double phase1, double step1, ref double phase2, double step2, ReadOnlySpan<double> pitch)
    {
        switch (wave)
        {
            case Waveform.Square: OscillatePair<SquareWave>(voice, ref phase1, step1, ref phase2, step2, pitch); break;
            case Waveform.Triangle: OscillatePair<TriangleWave>(voice, ref phase1, step1, ref phase2, step2, pitch); break;
            case Waveform.Saw: OscillatePair<SawWave>(voice, ref phase1, step1, ref phase2, step2, pitch); break;
            default: OscillatePair<SineWave>(voice, ref phase1, step1, ref phase2, step2, pitch); break;
        }
    }

    static void OscillatePair<TWave>(Span<float> voice, ref double phase1, double step1, ref double phase2, double step2, ReadOnlySpan<double> pitch)
        where TWave : struct, IWave
    {
        double p1 = phase1, p2 = phase2;
        if (pitch.IsEmpty)
        {
            for (int i = 0; i < voice.Length; i++)
            {
                p1 += step1;
                if (p1 >= 1.0) p1 -= Math.Floor(p1);
                p2 += step2;
                if (p2 >= 1.0) p2 -= Math.Floor(p2);
                voice[i] = (TWave.At(p1) + TWave.At(p2)) * 0.5f;
            }
        }
        else
        {
            pitch = pitch[..voice.Length];
            for (int i = 0; i < voice.Length; i++)
            {
                p1 += step1 * pitch[i];
                if (p1 >= 1.0) p1 -= Math.Floor(p1);
                p2 += step2 * pitch[i];
                if (p2 >= 1.0) p2 -= Math.Floor(p2);
                voice[i] = (TWave.At(p1) + TWave.At(p2)) * 0.5f;
            }
        }
        phase1 = p1;
        phase2 = p2;
    }

    static void Oscillate<TWave, TCombine>(Span<float> voice, ref double phase, double step, ReadOnlySpan<double> pitch, float level)
        where TWave : struct, IWave where TCombine : struct, ICombine
    {
        double p = phase;
        if (pitch.IsEmpty)
        {
            // Summed sample by sample (not worked out from the block's start): an edge that falls
            // right on a sample falls on the same side of it as it always did.
            for (int i = 0; i < voice.Length; i++)
            {
                p += step;
                if (p >= 1.0) p -= Math.Floor(p);
                voice[i] = TCombine.Combine(voice[i], TWave.At(p), level);
            }
        }
        else
        {
            pitch = pitch[..voice.Length];
            for (int i = 0; i < voice.Length; i++)
            {
                p += step * pitch[i];
                if (p >= 1.0) p -= Math.Floor(p);
                voice[i] = TCombine.Combine(voice[i], TWave.At(p), level);
            }
        }
        phase = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Sine(double phase) => (float)Sin2Pi(phase);

    /// <summary>sin(2π·phase) for a phase in [0, 1): folded to a quarter turn and a series to the 13th power.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Sin2Pi(double phase)
    {
        double x = phase - 0.5;   // sin(2π·phase) = -sin(2π·x)
        if (Math.Abs(x) > 0.25) x = Math.CopySign(0.5, x) - x;
        double z = 2 * Math.PI * x, z2 = z * z;
        double s = z * (1 + z2 * (-1.0 / 6 + z2 * (1.0 / 120 + z2 * (-1.0 / 5040 + z2 * (1.0 / 362880
            + z2 * (-1.0 / 39916800 + z2 * (1.0 / 6227020800)))))));
        return -s;
    }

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
        double rate = SampleRate;
        float perSample = 1f / SampleRate;
        // The decays are exponentials of time: each is one multiplication a sample.
        double Fall(float perSecond) => Math.Exp(-perSecond / rate);
        double phase = 0;
        float hp = 0, prev = 0, lp = 0;
        int at = Wrap(start, frames);
        switch (h.Drum)
        {
            case Drum.Kick:
            {
                double sweep = 1, sweepStep = Fall(30), body = 1, bodyStep = Fall(9);
                for (int i = 0; i < count; i++, sweep *= sweepStep, body *= bodyStep)
                {
                    phase += (48 + 110 * sweep) / rate;
                    if (phase >= 1.0) phase -= 1.0;
                    float v = Sine(phase) * (float)body * MathF.Min(1f, i * perSample * 800f);
                    Put(left, right, ref at, v * gain, gl, gr);
                }
                break;
            }
            case Drum.Snare:
            {
                double rattle = 1, rattleStep = Fall(18), tone = 1, toneStep = Fall(30);
                for (int i = 0; i < count; i++, rattle *= rattleStep, tone *= toneStep)
                {
                    phase += 190.0 / rate;
                    if (phase >= 1.0) phase -= 1.0;
                    float n = Noise(ref noise);
                    lp += 0.5f * (n - lp);
                    float v = (lp * 0.8f * (float)rattle + Sine(phase) * 0.5f * (float)tone) * MathF.Min(1f, i * perSample * 1000f);
                    Put(left, right, ref at, v * gain, gl, gr);
                }
                break;
            }
            case Drum.Rim:
            {
                double ring = 1, ringStep = Fall(90);
                for (int i = 0; i < count; i++, ring *= ringStep)
                {
                    phase += 820.0 / rate;
                    if (phase >= 1.0) phase -= 1.0;
                    Put(left, right, ref at, Sine(phase) * (float)ring * gain, gl, gr);
                }
                break;
            }
            default:
            {
                double fade = 1, fadeStep = Fall(h.Drum == Drum.Hat ? 70f : 35f);
                bool shaker = h.Drum == Drum.Shaker;
                for (int i = 0; i < count; i++, fade *= fadeStep)
                {
                    // High-passed noise: the difference of neighbours keeps the hiss and loses the rumble.
                    float n = Noise(ref noise);
                    hp = n - prev;
                    prev = n;
                    float attack = shaker ? MathF.Min(1f, i * perSample * 120f) : 1f;
                    Put(left, right, ref at, hp * 0.5f * (float)fade * attack * gain, gl, gr);
                }
                break;
            }
        }
    }

    static void Put(Span<float> left, Span<float> right, ref int at, float v, float gl, float gr)
    {
        left[at] += v * gl;
        right[at] += v * gr;
        if (++at == left.Length) at = 0;
    }

    // A ping-pong echo run twice round the loop so the echoes of the end reach the start. Each side's
    // echo is fed from the other side's dry sound and its own echo a delay before; only a delay's
    // worth of those is ever looked back at, so that is all that is kept.
    void Echo(Span<float> left, Span<float> right, MixBuffers b)
    {
        int frames = left.Length;
        // A delay longer than the loop comes round from the loop's start again.
        int delay = Math.Max(1, (int)(EchoSeconds * SampleRate)) % frames;
        if (delay == 0) delay = frames;
        var memory = b.Echo(4 * delay);
        memory.Clear();
        var echoL = memory[..delay];                 // heard on the left, fed from the right
        var echoR = memory.Slice(delay, delay);
        var dryL = memory.Slice(2 * delay, delay);   // the dry sound a delay back, once the echo is mixed in
        var dryR = memory.Slice(3 * delay, delay);
        float feedback = EchoFeedback, mix = EchoMix;
        int slot = 0;   // where the sample a delay before this one is kept, then this one
        for (int i = 0; i < frames; i++)
        {
            int from = i < delay ? i - delay + frames : i - delay;
            float inL = left[from] + echoR[slot] * feedback;
            float inR = right[from] + echoL[slot] * feedback;
            echoL[slot] = inR * 0.9f;
            echoR[slot] = inL * 0.9f;
            if (++slot == delay) slot = 0;
        }
        for (int i = 0; i < frames; i++)
        {
            float fromL, fromR;
            if (i < delay)
            {
                int from = i - delay + frames;   // not reached yet on this pass: still dry
                fromL = left[from];
                fromR = right[from];
            }
            else
            {
                fromL = dryL[slot];
                fromR = dryR[slot];
            }
            float l = left[i], r = right[i];
            dryL[slot] = l;
            dryR[slot] = r;
            float wetL = (fromR + echoL[slot] * feedback) * 0.9f;
            float wetR = (fromL + echoR[slot] * feedback) * 0.9f;
            echoL[slot] = wetL;
            echoR[slot] = wetR;
            left[i] = l + wetL * mix;
            right[i] = r + wetR * mix;
            if (++slot == delay) slot = 0;
        }
    }

    // Rounds half to even, as Math.Round does, for |x| under 2^22: adding 1.5·2^23 leaves no
    // fraction to keep, so the sum is rounded, and taking it off again is exact.
    static float ToNearest(float x) => x + 12582912f - 12582912f;

    static short[] ToSamples(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        float peak = 0;
        for (int i = 0; i < left.Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        // Leave headroom: the loudest moment of a track sits at about -3 dB.
        float scale = peak > 0.7f ? 0.7f / peak : 1f;
        var samples = new short[left.Length * 2];
        var pairs = samples.AsSpan(0, 2 * left.Length);
        right = right[..left.Length];
        for (int i = 0; i < left.Length; i++)
        {
            pairs[2 * i] = (short)ToNearest(Math.Clamp(left[i] * scale, -1f, 1f) * 32767f);
            pairs[2 * i + 1] = (short)ToNearest(Math.Clamp(right[i] * scale, -1f, 1f) * 32767f);
        }
        return samples;
    }
}
