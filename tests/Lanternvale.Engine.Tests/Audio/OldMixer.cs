/*
 * Mixes a sequencer's notes and drum hits into a stereo clip that serves as the reference for
 * other mixes. Render copies the tune's settings and sizes the loop; Mix then adds the notes and
 * hits into two float buffers, runs the echo over the sum and converts it to interleaved 16-bit
 * samples. Positions are taken modulo the loop length, so a tail that runs past the end is added
 * at the start. MixComparison stands apart: it splits sample arrays into channels and measures
 * level, difference and how loudness moves.
 */
using Lanternvale.Engine.Audio;

namespace Lanternvale.Engine.Tests.Audio;

// The sequencer's mixing as it was before it was made fast, kept word for word (less the worker
// threads and the writing of notes, which it reads from the sequencer) as the yardstick the fast one
// must sound like. Shared with the content tests, which hold it to the game's own tunes.
sealed class OldMixer
{
    readonly IReadOnlyList<Sequencer.NoteEvent> _notes;
    readonly IReadOnlyList<Sequencer.HitEvent> _hits;

    OldMixer(Sequencer tune)
    {
        _notes = tune.NoteEvents;
        _hits = tune.HitEvents;
        StepSeconds = tune.StepSeconds;
        SampleRate = tune.SampleRate;
        EchoSeconds = tune.EchoSeconds;
        EchoFeedback = tune.EchoFeedback;
        EchoMix = tune.EchoMix;
    }

    double StepSeconds { get; }
    int SampleRate { get; }
    float EchoSeconds { get; }
    float EchoFeedback { get; }
    float EchoMix { get; }

    /// <summary>The tune written to <paramref name="tune"/>, mixed the old way.</summary>
    public static AudioClip Render(Sequencer tune, string name, int steps)
    {
        var old = new OldMixer(tune);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        // Eight steps of 0.25 s at 44100 give 88200 frames. Tails do not lengthen the clip, since
        // they wrap round.
        int frames = (int)Math.Round(steps * old.StepSeconds * old.SampleRate);
        return new(name, old.Mix(frames, new MixBuffers(frames)), 2, old.SampleRate);
    }
    sealed class MixBuffers(int frames)
    {
        public readonly float[] Left = new float[frames], Right = new float[frames], EchoLeft = new float[frames], EchoRight = new float[frames];
    }

    short[] Mix(int frames, MixBuffers buffers)
    {
        var left = buffers.Left.AsSpan(0, frames);
        var right = buffers.Right.AsSpan(0, frames);
        // The render methods add to what is in the buffers, so these must start at zero.
        left.Clear();
        right.Clear();
        foreach (var n in _notes) RenderNote(n, left, right);
        foreach (var h in _hits) RenderHit(h, left, right);
        // The echo reads the finished dry mix, so it has to follow the notes and hits.
        if (EchoSeconds > 0) Echo(left, right, buffers.EchoLeft.AsSpan(0, frames), buffers.EchoRight.AsSpan(0, frames));
        return ToSamples(left, right);
    }

    void RenderNote(in Sequencer.NoteEvent n, Span<float> left, Span<float> right)
    {
        var ins = n.Instrument;
        int frames = left.Length;
        double rate = SampleRate;
        int start = (int)Math.Round(n.Step * StepSeconds * rate);
        double held = n.Length * StepSeconds;
        // The release is added after the held time, so a note sounds for longer than its written
        // length.
        double total = held + ins.Release;
        int count = (int)(total * rate);
        float gain = ins.Volume * n.Velocity;
        (float gl, float gr) = PanGains(ins.Pan);
        // There are 1200 cents to an octave: 9 cents multiply the frequency by about 1.0052,
        // turning 440 Hz into 442.3.
        double f1 = n.Frequency, f2 = n.Frequency * Math.Pow(2, ins.DetuneCents / 1200.0);
        // LayerOctave is a plain factor on the frequency: 2 sounds one octave up, 3 an octave and
        // a fifth.
        double fl = n.Frequency * ins.LayerOctave;
        // The detuned oscillator starts a quarter cycle ahead, so the pair does not begin in step.
        double p1 = 0, p2 = 0.25, pl = 0;
        float lp = 0;
        // Share of the gap to the new sample that the one-pole low-pass closes per frame: a cutoff
        // of 1500 at 44100 gives about 0.19. A cutoff of 0 or less gives 1, which lets the signal
        // through unchanged.
        float alpha = ins.Cutoff > 0 ? 1f - MathF.Exp(-2f * MathF.PI * ins.Cutoff / SampleRate) : 1f;
        // The seed depends on the start frame, so a render can be repeated exactly. Setting the
        // lowest bit keeps it from being 0, a state Noise could not leave.
        uint noise = (uint)(start * 2654435761u) | 1u;
        float releaseFrom = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / rate;
            float env;
            if (t < held)
            {
                env = Adsr(ins, (float)t);
                // Remembers the last held level, so the release falls from wherever the envelope
                // had got to, even in mid-attack.
                releaseFrom = env;
            }
            else
            {
                // A straight fall to 0 over Release; a release of 0 ends the note here without
                // dividing by it.
                env = ins.Release > 0 ? releaseFrom * (1f - (float)((t - held) / ins.Release)) : 0f;
                if (env <= 0) break;
            }
            // The swing is given in cents and grows to full depth over the first half second. At
            // 1200 cents the factor then moves between 0.5 and 2.
            double vib = ins.VibratoHz > 0 ? Math.Pow(2, ins.VibratoCents / 1200.0 * Math.Sin(2 * Math.PI * ins.VibratoHz * t) * Math.Min(1, t * 2)) : 1.0;
            // The phase is accumulated instead of computed from t, so vibrato bends the pitch
            // without a jump in the wave. Taking off the floor keeps it from 0 up to 1.
            p1 += f1 * vib / rate; p1 -= Math.Floor(p1);
            float s = Osc(ins.Wave, p1, ref noise);
            if (ins.DetuneCents != 0)
            {
                p2 += f2 * vib / rate; p2 -= Math.Floor(p2);
                // The pair is averaged to hold its level, while the layer below is added on top.
                // The oscillators draw on one noise state, so the order of the Osc calls decides
                // which values each gets.
                s = (s + Osc(ins.Wave, p2, ref noise)) * 0.5f;
            }
            if (ins.Layer is { } layer)
            {
                pl += fl * vib / rate; pl -= Math.Floor(pl);
                s += Osc(layer, pl, ref noise) * ins.LayerLevel;
            }
            // The filter runs before the envelope, so its lag does not smear the attack or the
            // release.
            lp += alpha * (s - lp);
            float v = lp * env * gain;
            int at = (start + i) % frames;
            left[at] += v * gl;
            right[at] += v * gr;
        }
    }

    /// <summary>
    /// Returns the level while the note is held; RenderNote handles the release. An Attack or Decay
    /// of 0 skips its branch, so neither is used as a zero divisor.
    /// </summary>
    static float Adsr(Instrument ins, float t)
    {
        if (t < ins.Attack) return t / ins.Attack;
        t -= ins.Attack;
        // Reaches about 0.37 after Decay seconds and keeps falling.
        if (ins.Sustain <= 0f) return MathF.Exp(-t / MathF.Max(0.001f, ins.Decay));   // a pluck rings down
        // A line from 1 down to Sustain: with Decay 0.4 and Sustain 0.6, the level at 0.2 s is
        // 0.8.
        if (t < ins.Decay) return 1f - (1f - ins.Sustain) * (t / ins.Decay);
        return ins.Sustain;
    }

    /// <summary>
    /// Square and saw peak at 0.7, triangle and sine at 1. Noise ignores the phase and moves the
    /// state on; a shape not listed here sounds as a sine.
    /// </summary>
    static float Osc(Waveform wave, double phase, ref uint noise) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 0.7f : -0.7f,
        Waveform.Triangle => (float)(1.0 - 4.0 * Math.Abs(phase - 0.5)),
        Waveform.Saw => (float)(2.0 * phase - 1.0) * 0.7f,
        Waveform.Noise => Noise(ref noise),
        _ => (float)Math.Sin(2.0 * Math.PI * phase),
    };

    /// <summary>
    /// An xorshift step: the same seed yields the same run, and a nonzero state stays nonzero. The
    /// result is mapped to -1 to 1.
    /// </summary>
    static float Noise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>
    /// Equal-power panning: the squares of the two gains add up to 2. Centre gives 1 and 1, hard
    /// left about 1.41 and 0, and values outside -1 to 1 are clamped.
    /// </summary>
    static (float, float) PanGains(float pan)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle) * MathF.Sqrt(2f), MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    void RenderHit(in Sequencer.HitEvent h, Span<float> left, Span<float> right)
    {
        int frames = left.Length;
        int start = (int)Math.Round(h.Step * StepSeconds * SampleRate);
        (float gl, float gr) = PanGains(h.Pan);
        float gain = h.Volume * h.Velocity;
        uint noise = (uint)(start * 2246822519u) | 1u;
        // Seconds after which the sound is cut, by which time its decay has made it faint; the
        // last arm serves the rim.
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
                    // The pitch drops from 158 Hz towards 48 Hz and is near 53.5 Hz after 0.1 s.
                    double f = 48 + 110 * Math.Exp(-t * 30);
                    phase += f / SampleRate;
                    // The last factor ramps up over 1.25 ms, which softens the onset.
                    v = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 9f) * MathF.Min(1f, t * 800f);
                    break;
                }
                case Drum.Snare:
                {
                    phase += 190.0 / SampleRate;
                    float n = Noise(ref noise);
                    lp += 0.5f * (n - lp);
                    // Smoothed noise over a 190 Hz tone; the tone dies away faster, so the noise
                    // is what remains at the end.
                    v = (lp * 0.8f * MathF.Exp(-t * 18f) + (float)Math.Sin(2 * Math.PI * phase) * 0.5f * MathF.Exp(-t * 30f)) * MathF.Min(1f, t * 1000f);
                    break;
                }
                case Drum.Rim:
                {
                    phase += 820.0 / SampleRate;
                    v = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * 90f);
                    break;
                }
                // Hat and shaker share this branch: the hat decays twice as fast and starts at
                // full level, while the shaker swells over about 8 ms.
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
        // At least one frame, so that an entry is not read as its own source.
        int delay = Math.Max(1, (int)(EchoSeconds * SampleRate));
        el.Clear();
        er.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < frames; i++)
            {
                // Adding frames before the remainder brings a negative position back to the loop's
                // end: with 100 frames and a delay of 30, frame 10 reads frame 80.
                int from = (i - delay + frames) % frames;
                float inL = left[from] + er[from] * EchoFeedback;
                float inR = right[from] + el[from] * EchoFeedback;
                // The left input goes to er and the right to el, so a sound returns on the other
                // side. Since er also feeds er, later repeats stay there, each scaled by 0.9 times
                // EchoFeedback.
                el[i] = inR * 0.9f;
                er[i] = inL * 0.9f;
            }
        }
        // Added in a loop of its own, because the passes above must read the dry signal without
        // any echo in it.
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

/// <summary>Measures of how alike two mixes sound.</summary>
static class MixComparison
{
    /// <summary>
    /// Expects left and right samples in turn, with 0 for left and 1 for right; dividing by 32768
    /// maps the lowest sample to exactly -1.
    /// </summary>
    public static float[] Channel(short[] stereo, int channel)
    {
        var one = new float[stereo.Length / 2];
        for (int i = 0; i < one.Length; i++) one[i] = stereo[2 * i + channel] / 32768f;
        return one;
    }

    /// <summary>
    /// For amplitude ratios: 2 gives about 6.02 and 1 gives 0. Snr uses 10 instead of 20 because it
    /// compares energies.
    /// </summary>
    public static double Decibels(double ratio) => 20 * Math.Log10(ratio);
    public static double Peak(float[] x) => x.Max(MathF.Abs);
    /// <summary>
    /// The divisor is at least 1, so an empty span gives 0 and not NaN.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>
    /// The loop runs over the reference's length, so check first that both arrays are equally long.
    /// Identical arrays give positive infinity, and a difference with 1/100000 of the signal's
    /// energy gives 50.
    /// </summary>
    public static double Snr(float[] reference, float[] other)
    {
        double signal = 0, noise = 0;
        for (int i = 0; i < reference.Length; i++)
        {
            signal += (double)reference[i] * reference[i];
            double d = other[i] - reference[i];
            noise += d * d;
        }
        return noise == 0 ? double.PositiveInfinity : 10 * Math.Log10(signal / noise);
    }

    // How closely the loudness of one follows the other, 50 ms at a time.
    public static double EnvelopeCorrelation(float[] a, float[] b)
    {
        // 2205 frames, which is 50 ms at a rate of 44100 only; a last window that is not full is
        // left out.
        const int Window = 44100 / 20;
        var (x, y) = (new List<double>(), new List<double>());
        for (int at = 0; at + Window <= a.Length; at += Window)
        {
            x.Add(Rms(a.AsSpan(at, Window)));
            y.Add(Rms(b.AsSpan(at, Window)));
        }
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Count; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }
        // Pearson correlation: 1 when both rise and fall together, whatever their overall volume,
        // because the means and spreads are divided out.
        return sxy / Math.Sqrt(sxx * syy);
    }
}
