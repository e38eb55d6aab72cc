using System.Globalization;
using Lanternvale.Engine.Audio;

namespace Lanternvale.Engine.Tests.Audio;

/// <summary>
/// The sequencer mixes the way it always did, only faster: the game's three tunes and a table of
/// every sound it can make, each mixed here by the old way of mixing too, must match it to the ear.
/// </summary>
public class MixedAsBeforeTests
{
    public static TheoryData<string> Tunes => new() { "Start Menu", "House", "Forest" };

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Each_of_the_games_tunes_sounds_as_it_did(string tune)
    {
        var (both, steps) = tune switch { "Start Menu" => GameTunes.StartMenu(), "House" => GameTunes.House(), _ => GameTunes.Forest() };
        var now = both.Now.Render(tune, steps).Samples;
        var before = both.Before.Render(tune, steps).Samples;

        Assert.Equal(before.Length, now.Length);
        for (int channel = 0; channel < 2; channel++)
        {
            var (a, b) = (Channel(before, channel), Channel(now, channel));
            Assert.InRange(Decibels(Peak(b) / Peak(a)), -0.5, 0.5);
            Assert.InRange(Decibels(Rms(b) / Rms(a)), -0.3, 0.3);
            Assert.True(EnvelopeCorrelation(a, b) >= 0.99, $"{tune} channel {channel}: loudness follows the old at {EnvelopeCorrelation(a, b):F4}");
            Assert.True(Snr(a, b) >= 40, $"{tune} channel {channel}: {Snr(a, b):F1} dB above the difference");
        }
    }

    // One sound at a time, so a fault in any one shows on its own; a short loop, so tails wrap.
    public static TheoryData<string> Sounds => new(SoundCases.Keys);

    static readonly Dictionary<string, Action<Both>> SoundCases = new()
    {
        ["sine"] = s => s.Notes(new Instrument { Wave = Waveform.Sine, Volume = 0.5f }, "A4 - - . C5 . E5 -"),
        ["square through a low-pass"] = s => s.Notes(new Instrument { Wave = Waveform.Square, Cutoff = 1500 }, "C3 - D3 - E3 - - -"),
        ["triangle"] = s => s.Notes(new Instrument { Wave = Waveform.Triangle, Volume = 0.6f }, "G3 . B3 . D4 - - -"),
        ["detuned saws held past the loop's end"] = s => s.Note(new Instrument { Wave = Waveform.Saw, DetuneCents = 9, Attack = 0.3f, Decay = 0.4f, Sustain = 0.6f, Release = 0.8f, Cutoff = 900 }, "A2", 4, 6),
        ["noise, detuned, with a noise layer"] = s => s.Notes(new Instrument { Wave = Waveform.Noise, DetuneCents = 5, Layer = Waveform.Noise, LayerLevel = 0.5f, Cutoff = 3000 }, "C4 - . C4"),
        ["pluck with a layer two octaves up"] = s => s.Notes(new Instrument { Wave = Waveform.Triangle, Layer = Waveform.Sine, LayerOctave = 2, LayerLevel = 0.25f, Attack = 0.003f, Decay = 0.35f, Sustain = 0, Release = 0.3f }, "E5 F5 G5 A5 B5 C6 D6 E6"),
        ["vibrato on a bell"] = s => s.Notes(new Instrument { Wave = Waveform.Sine, Layer = Waveform.Sine, LayerOctave = 3, LayerLevel = 0.15f, Attack = 0.005f, Decay = 0.9f, Sustain = 0, Release = 0.6f, VibratoHz = 5, VibratoCents = 6 }, "E5 - - - A5 - G5 -"),
        ["a whole tone of vibrato on a square"] = s => s.Notes(new Instrument { Wave = Waveform.Square, VibratoHz = 3, VibratoCents = 200, Cutoff = 2600 }, "D5 - - - - - - -"),
        ["an octave of vibrato on a saw"] = s => s.Notes(new Instrument { Wave = Waveform.Saw, VibratoHz = 2, VibratoCents = 1200 }, "A3 - - - - - - -"),
        ["no attack and no release"] = s => s.Notes(new Instrument { Wave = Waveform.Triangle, Attack = 0, Release = 0 }, "C4 D4 E4 F4"),
        ["a held note shorter than its attack"] = s => s.Notes(new Instrument { Wave = Waveform.Saw, Attack = 2f, Release = 0.5f, Cutoff = 1200 }, "A3 - . ."),
        ["a note longer than the loop"] = s => s.Note(new Instrument { Wave = Waveform.Sine, Attack = 0.1f, Release = 1f, Volume = 0.5f }, "A3", 2, 40),
        ["kick"] = s => s.Hits(Drum.Kick, "x . o . x . . x"),
        ["snare"] = s => s.Hits(Drum.Snare, ". . x . . . x o", pan: 0.5f),
        ["hat"] = s => s.Hits(Drum.Hat, "x o x o x o x o", pan: -0.3f),
        ["shaker"] = s => s.Hits(Drum.Shaker, "o . o . o . o o"),
        ["rim"] = s => s.Hits(Drum.Rim, ". . x . . . x ."),
        ["echo of a chord"] = s =>
        {
            s.EchoSeconds = 0.3f;
            s.Notes(new Instrument { Wave = Waveform.Triangle, Sustain = 0.5f, Pan = -0.7f }, "C4+E4+G4 - . . . . . .");
            s.Hits(Drum.Kick, "x . . . . . . .", pan: 0.6f);
        },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_the_sequencer_makes_sounds_as_it_did(string sound)
    {
        var both = new Both(120);
        SoundCases[sound](both);
        var now = both.Now.Render(sound, 8).Samples;
        var before = both.Before.Render(sound, 8).Samples;

        Assert.Equal(before.Length, now.Length);
        Assert.Contains(before, s => s != 0);
        for (int channel = 0; channel < 2; channel++)
        {
            var (a, b) = (Channel(before, channel), Channel(now, channel));
            Assert.True(Snr(a, b) >= 50, $"{sound} channel {channel}: {Snr(a, b):F1} dB above the difference");
            Assert.InRange(Decibels(Peak(b) / Peak(a)), -0.1, 0.1);
        }
    }

    [Fact]
    public void An_echo_longer_than_the_loop_comes_round_from_its_start()
    {
        // A one-second loop: an echo of 1.25 s lands where one of 0.25 s does.
        Sequencer Tune(float echo)
        {
            var seq = new Sequencer(120) { EchoSeconds = echo, EchoFeedback = 0.5f, EchoMix = 0.5f };
            seq.Hits(Drum.Rim, "x . . .");
            return seq;
        }
        var longEcho = Tune(1.25f).Render("long", 4).Samples;
        Assert.Equal(Tune(0.25f).Render("short", 4).Samples, longEcho);
        Assert.NotEqual(Tune(0).Render("dry", 4).Samples, longEcho);
    }

    static float[] Channel(short[] stereo, int channel)
    {
        var one = new float[stereo.Length / 2];
        for (int i = 0; i < one.Length; i++) one[i] = stereo[2 * i + channel] / 32768f;
        return one;
    }

    static double Decibels(double ratio) => 20 * Math.Log10(ratio);
    static double Peak(float[] x) => x.Max(MathF.Abs);
    static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    static double Snr(float[] reference, float[] other)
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
    static double EnvelopeCorrelation(float[] a, float[] b)
    {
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
        return sxy / Math.Sqrt(sxx * syy);
    }
}

/// <summary>The same tune written to the sequencer and to the old way of mixing at once.</summary>
sealed class Both(float beatsPerMinute)
{
    public readonly Sequencer Now = new(beatsPerMinute);
    public readonly OldSequencer Before = new(beatsPerMinute);

    public float EchoSeconds { set { Now.EchoSeconds = value; Before.EchoSeconds = value; } }
    public float EchoFeedback { set { Now.EchoFeedback = value; Before.EchoFeedback = value; } }
    public float EchoMix { set { Now.EchoMix = value; Before.EchoMix = value; } }

    public void Notes(Instrument instrument, string pattern, int atStep = 0, float velocity = 1f)
    {
        Now.Notes(instrument, pattern, atStep, velocity);
        Before.Notes(instrument, pattern, atStep, velocity);
    }

    public void Note(Instrument instrument, string note, int atStep, int lengthSteps, float velocity = 1f)
    {
        Now.Note(instrument, note, atStep, lengthSteps, velocity);
        Before.Note(instrument, note, atStep, lengthSteps, velocity);
    }

    public void Hits(Drum drum, string pattern, int atStep = 0, int times = 1, float volume = 0.5f, float pan = 0f)
    {
        Now.Hits(drum, pattern, atStep, times, volume, pan);
        Before.Hits(drum, pattern, atStep, times, volume, pan);
    }
}

/// <summary>The game's three tunes as the game writes them (src/Lanternvale/Sound/Music.cs), note for note.</summary>
static class GameTunes
{
    const int StepsPerBar = 8;
    const int Bars = 16;

    // Close voicings around middle C, so the chords move smoothly; bass roots two octaves down.
    static readonly Dictionary<string, (string[] Tones, string Root)> Chords = new()
    {
        ["Am"] = (["A3", "C4", "E4"], "A2"),
        ["F"] = (["F3", "A3", "C4"], "F2"),
        ["C"] = (["G3", "C4", "E4"], "C3"),
        ["G"] = (["G3", "B3", "D4"], "G2"),
        ["Dm"] = (["A3", "D4", "F4"], "D3"),
        ["E"] = (["G#3", "B3", "E4"], "E2"),
        ["Em"] = (["G3", "B3", "E4"], "E2"),
        ["D"] = (["F#3", "A3", "D4"], "D3"),
        ["Bm"] = (["F#3", "B3", "D4"], "B2"),
        ["Bb"] = (["F3", "Bb3", "D4"], "Bb2"),
        ["A"] = (["A3", "C#4", "E4"], "A2"),
        ["Gm"] = (["G3", "Bb3", "D4"], "G2"),
    };

    static string Up(string note, int octaves) => note[..^1] + (note[^1] - '0' + octaves);

    /// <summary>The menu's dusk theme: a music box over a soft pad, slow and a little wistful.</summary>
    public static (Both Tune, int Steps) StartMenu()
    {
        var seq = new Both(76) { EchoSeconds = 0.59f, EchoFeedback = 0.4f, EchoMix = 0.3f };
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "Dm", "E", "F", "G", "Em", "Am", "Dm", "F", "G", "E"];
        var pad = new Instrument { Wave = Waveform.Saw, DetuneCents = 9, Attack = 0.6f, Decay = 0.8f, Sustain = 0.6f, Release = 1.2f, Volume = 0.07f, Cutoff = 900 };
        var box = new Instrument { Wave = Waveform.Triangle, Layer = Waveform.Sine, LayerOctave = 2, LayerLevel = 0.25f, Attack = 0.003f, Decay = 0.35f, Sustain = 0, Release = 0.3f, Volume = 0.11f, Pan = 0.3f };
        var bass = new Instrument { Wave = Waveform.Sine, Layer = Waveform.Triangle, LayerLevel = 0.2f, Attack = 0.02f, Decay = 0.4f, Sustain = 0.6f, Release = 0.3f, Volume = 0.2f };
        var bell = new Instrument { Wave = Waveform.Sine, Layer = Waveform.Sine, LayerOctave = 3, LayerLevel = 0.15f, Attack = 0.005f, Decay = 0.9f, Sustain = 0, Release = 0.6f, Volume = 0.16f, Pan = -0.2f, VibratoHz = 5, VibratoCents = 6 };

        int[] arp = [0, 1, 2, 3, 2, 1, 0, 1];   // up and back over the chord, the octave on top
        for (int bar = 0; bar < Bars; bar++)
        {
            var (tones, root) = Chords[chords[bar]];
            int at = bar * StepsPerBar;
            seq.Note(pad, tones[0], at, 8);
            seq.Note(pad, tones[1], at, 8);
            seq.Note(pad, tones[2], at, 8);
            seq.Notes(bass, $"{root} - - - - {Up(root, 1)} - .", at);
            for (int s = 0; s < StepsPerBar; s++)
            {
                int i = arp[s];
                string note = i < 3 ? Up(tones[i], 1) : Up(tones[0], 2);
                seq.Note(box, note, at + s, 1, s % 2 == 0 ? 1f : 0.7f);
            }
        }
        seq.Notes(bell, """
            .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .
            E5 -  -  -  A5 -  G5 -  | F5 -  E5 -  C5 -  -  -  | D5 -  F5 -  A5 -  G5 F5 | E5 -  -  -  -  -  .  .
            C5 -  F5 -  A5 -  C6 -  | B5 -  A5 -  G5 -  D5 -  | E5 -  G5 -  B5 -  A5 G5 | A5 -  -  -  -  -  .  .
            F5 -  E5 -  D5 -  A4 -  | C5 -  D5 -  E5 -  F5 -  | G5 -  -  -  D5 -  B4 -  | G#4 - -  -  B4 -  E5 -
            """);
        seq.Hits(Drum.Shaker, ". . o . . . o . ", 4 * StepsPerBar, 12, volume: 0.18f, pan: 0.4f);
        return (seq, Bars * StepsPerBar);
    }

    /// <summary>Home and village: a cosy folk tune with a plucked guitar and a flute.</summary>
    public static (Both Tune, int Steps) House()
    {
        var seq = new Both(100) { EchoSeconds = 0.3f, EchoFeedback = 0.25f, EchoMix = 0.18f };
        string[] chords = ["G", "Em", "C", "D", "G", "Em", "Am", "D", "C", "D", "Bm", "Em", "C", "D", "G", "D"];
        var guitar = new Instrument { Wave = Waveform.Triangle, Layer = Waveform.Saw, LayerLevel = 0.15f, LayerOctave = 1, Attack = 0.004f, Decay = 0.45f, Sustain = 0, Release = 0.2f, Volume = 0.13f, Pan = -0.35f, Cutoff = 2400 };
        var bass = new Instrument { Wave = Waveform.Triangle, Attack = 0.01f, Decay = 0.3f, Sustain = 0.5f, Release = 0.12f, Volume = 0.24f };
        var flute = new Instrument { Wave = Waveform.Sine, Layer = Waveform.Triangle, LayerLevel = 0.2f, Attack = 0.06f, Decay = 0.2f, Sustain = 0.8f, Release = 0.15f, Volume = 0.15f, Pan = 0.25f, VibratoHz = 5.5f, VibratoCents = 14 };

        int[] pick = [0, 2, 1, 2, 0, 2, 1, 2];
        for (int bar = 0; bar < Bars; bar++)
        {
            var (tones, root) = Chords[chords[bar]];
            int at = bar * StepsPerBar;
            seq.Notes(bass, $"{root} - . . {Up(root, 1)} - . {root}", at);
            for (int s = 0; s < StepsPerBar; s++)
            {
                int i = pick[s];
                seq.Note(guitar, s == 0 ? Up(root, 1) : tones[i], at + s, 2, s % 4 == 0 ? 1f : 0.75f);
            }
        }
        seq.Notes(flute, """
            B4 -  D5 -  G5 -  -  -  | F#5 - E5 -  D5 -  B4 -  | C5 -  E5 -  G5 -  E5 -  | F#5 - -  -  A5 -  -  -
            G5 -  F#5 G5 A5 - G5 -  | E5 -  -  -  B4 -  -  -  | C5 -  E5 -  A5 -  G5 -  | F#5 - E5 -  D5 -  -  -
            E5 -  -  G5 -  -  E5 -  | F#5 - -  A5 -  -  F#5 - | D5 -  F#5 - B5 -  A5 -  | G5 -  F#5 - E5 -  -  -
            E5 -  G5 -  C6 -  B5 -  | A5 -  F#5 - D5 -  E5 F#5 | G5 -  -  -  -  -  -  -  | -  -  -  -  A4 -  C5 -
            """);
        seq.Hits(Drum.Kick, "x . . . o . . . ", 0, Bars, volume: 0.35f);
        seq.Hits(Drum.Rim, ". . x . . . x . ", 0, Bars, volume: 0.12f, pan: 0.2f);
        seq.Hits(Drum.Shaker, "o . o . o . o o ", 0, Bars, volume: 0.12f, pan: -0.3f);
        return (seq, Bars * StepsPerBar);
    }

    /// <summary>The forest trail: a driving minor-key adventure with a pulse lead and drums.</summary>
    public static (Both Tune, int Steps) Forest()
    {
        var seq = new Both(126) { EchoSeconds = 0.357f, EchoFeedback = 0.3f, EchoMix = 0.2f };
        string[] chords = ["Dm", "Dm", "Bb", "C", "Dm", "Dm", "Bb", "A", "Gm", "Bb", "F", "C", "Gm", "Bb", "A", "A"];
        var bass = new Instrument { Wave = Waveform.Square, Attack = 0.005f, Decay = 0.15f, Sustain = 0.5f, Release = 0.05f, Volume = 0.16f, Cutoff = 700 };
        var arp = new Instrument { Wave = Waveform.Saw, DetuneCents = 7, Attack = 0.003f, Decay = 0.18f, Sustain = 0, Release = 0.1f, Volume = 0.08f, Pan = 0.4f, Cutoff = 2200 };
        var pad = new Instrument { Wave = Waveform.Saw, DetuneCents = 12, Attack = 0.3f, Decay = 0.5f, Sustain = 0.5f, Release = 0.6f, Volume = 0.05f, Pan = -0.3f, Cutoff = 1200 };
        var lead = new Instrument { Wave = Waveform.Square, Layer = Waveform.Sine, LayerOctave = 1, LayerLevel = 0.4f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.7f, Release = 0.12f, Volume = 0.1f, Cutoff = 2600, VibratoHz = 6, VibratoCents = 10 };

        int[] up = [0, 1, 2, 1, 0, 1, 2, 1];
        for (int bar = 0; bar < Bars; bar++)
        {
            var (tones, root) = Chords[chords[bar]];
            int at = bar * StepsPerBar;
            string low = root, high = Up(root, 1);
            seq.Notes(bass, $"{low} {low} {high} {low} {low} {low} {high} {low}", at);
            seq.Note(pad, tones[0], at, 8);
            seq.Note(pad, tones[2], at, 8);
            for (int s = 0; s < StepsPerBar; s++) seq.Note(arp, Up(tones[up[s]], 1), at + s, 1, s % 2 == 0 ? 1f : 0.6f);
        }
        seq.Notes(lead, """
            .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .
            D5 -  -  A4 D5 -  E5 F5 | E5 -  D5 -  A4 -  -  -  | Bb4 - D5 -  F5 -  E5 D5 | E5 -  -  -  C#5 - -  -
            G5 -  -  F5 E5 -  D5 -  | F5 -  -  E5 D5 -  Bb4 - | A4 -  C5 -  F5 -  E5 F5 | G5 -  -  -  E5 -  C5 -
            D5 -  G5 -  Bb5 - A5 G5 | F5 -  D5 -  F5 -  G5 -  | A5 -  -  -  E5 -  C#5 - | A4 -  -  -  -  -  .  .
            """);
        seq.Hits(Drum.Kick, "x . . . x . . . | x . . . x . x . ", 0, Bars / 2, volume: 0.45f);
        seq.Hits(Drum.Snare, ". . x . . . x . ", 0, Bars, volume: 0.25f);
        seq.Hits(Drum.Hat, ". x . x . x . x ", 0, Bars, volume: 0.14f, pan: 0.3f);
        return (seq, Bars * StepsPerBar);
    }
}

// The sequencer's mixing as it was before it was made fast, kept word for word (less the worker
// threads) as the yardstick the fast one must sound like.
sealed class OldSequencer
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

    public OldSequencer(float beatsPerMinute, int stepsPerBeat = 2, int sampleRate = 44100)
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

    public float EchoSeconds { get; set; }
    public float EchoFeedback { get; set; } = 0.35f;
    public float EchoMix { get; set; } = 0.25f;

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

    public void Note(Instrument instrument, string note, int atStep, int lengthSteps, float velocity = 1f) =>
        _notes.Add(new NoteEvent(instrument, Frequency(note), atStep, Math.Max(1, lengthSteps), velocity));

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

    public AudioClip Render(string name, int steps)
    {
        int frames = FramesOf(steps);
        return new(name, Mix(frames, new MixBuffers(frames)), 2, SampleRate);
    }

    int FramesOf(int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        return (int)Math.Round(steps * StepSeconds * SampleRate);
    }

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
