/*
 * Builds the three looping tunes as unrendered note sequences, which GameAudio renders in turn and
 * shares as clips. Each tune method makes its own Sequencer and instruments, walks its chord list
 * bar by bar to place the accompaniment, then lays melody and percussion over it from text
 * patterns. Chords turns a chord name into three tones and a bass root, and Up shifts those notes
 * by octaves. Each returned length is 16 × 8 = 128 steps, and no state passes from one tune to the
 * next.
 */
using Lanternvale.Engine.Audio;

namespace Lanternvale.Sound;

/// <summary>
/// The game's own music, written as note patterns to be mixed once per run: eight steps to a bar
/// of four beats, sixteen bars to a loop.
/// </summary>
public static class Music
{
    /// <summary>
    /// The patterns are written by hand to this count: eight tokens a bar in the note strings,
    /// eight entries in each index array. Raising the constant alone would make the step loops read
    /// past the end of those arrays.
    /// </summary>
    const int StepsPerBar = 8;
    /// <summary>
    /// Each chord list holds one entry per bar, so a shorter list would throw at the first bar it
    /// lacks. The melody strings match as four rows of four bars.
    /// </summary>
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

    /// <summary>
    /// Takes the last character as a one-digit octave and keeps the rest, so sharps and flats
    /// survive: Up("F#3", 1) gives "F#4". A note has to end in that digit.
    /// </summary>
    static string Up(string note, int octaves) => note[..^1] + (note[^1] - '0' + octaves);

    /// <summary>The menu's dusk theme: a music box over a soft pad, slow and a little wistful.</summary>
    public static (Sequencer Tune, string Name, int Steps) StartMenu()
    {
        // The echo follows the tempo: at 76 beats a minute a step lasts 60 / 76 / 2 = 0.395 s, and
        // 0.59 s is one and a half steps. A new tempo needs a new echo time.
        var seq = new Sequencer(76) { EchoSeconds = 0.59f, EchoFeedback = 0.4f, EchoMix = 0.3f };
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "Dm", "E", "F", "G", "Em", "Am", "Dm", "F", "G", "E"];
        // The 0.6 s attack suits chords held for a whole bar of about 3.2 s; on short notes the
        // pad would hardly swell before it is released.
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
            // For Am this gives "A2 - - - - A3 - .": the root held for five steps, its octave for
            // two, then a rest that parts it from the next bar.
            seq.Notes(bass, $"{root} - - - - {Up(root, 1)} - .", at);
            for (int s = 0; s < StepsPerBar; s++)
            {
                int i = arp[s];
                // A chord has only three tones, so index 3 stands for the lowest one two octaves
                // up. Am therefore runs A4 C5 E5 A5 E5 C5 A4 C5.
                string note = i < 3 ? Up(tones[i], 1) : Up(tones[0], 2);
                seq.Note(box, note, at + s, 1, s % 2 == 0 ? 1f : 0.7f);
            }
        }
        // The first row is all rests, so pad, box and bass play four bars alone before the bell
        // enters. Every bar needs its eight tokens, or the notes after it drift against the
        // chords.
        seq.Notes(bell, """
            .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .  | .  .  .  .  .  .  .  .
            E5 -  -  -  A5 -  G5 -  | F5 -  E5 -  C5 -  -  -  | D5 -  F5 -  A5 -  G5 F5 | E5 -  -  -  -  -  .  .
            C5 -  F5 -  A5 -  C6 -  | B5 -  A5 -  G5 -  D5 -  | E5 -  G5 -  B5 -  A5 G5 | A5 -  -  -  -  -  .  .
            F5 -  E5 -  D5 -  A4 -  | C5 -  D5 -  E5 -  F5 -  | G5 -  -  -  D5 -  B4 -  | G#4 - -  -  B4 -  E5 -
            """);
        // Starts at step 32, together with the bell, and its twelve one-bar repeats end exactly at
        // the loop's end: 32 + 12 × 8 = 128.
        seq.Hits(Drum.Shaker, ". . o . . . o . ", 4 * StepsPerBar, 12, volume: 0.18f, pan: 0.4f);
        return (seq, "Start Menu", Bars * StepsPerBar);
    }

    /// <summary>Home and village: a cosy folk tune with a plucked guitar and a flute.</summary>
    public static (Sequencer Tune, string Name, int Steps) House()
    {
        // At 100 beats a minute a step is 0.3 s, so the echo falls exactly on the next step.
        var seq = new Sequencer(100) { EchoSeconds = 0.3f, EchoFeedback = 0.25f, EchoMix = 0.18f };
        string[] chords = ["G", "Em", "C", "D", "G", "Em", "Am", "D", "C", "D", "Bm", "Em", "C", "D", "G", "D"];
        // With no sustain level a plucked note dies away over its decay even while it is held,
        // which keeps overlapping notes from piling up.
        var guitar = new Instrument { Wave = Waveform.Triangle, Layer = Waveform.Saw, LayerLevel = 0.15f, LayerOctave = 1, Attack = 0.004f, Decay = 0.45f, Sustain = 0, Release = 0.2f, Volume = 0.13f, Pan = -0.35f, Cutoff = 2400 };
        var bass = new Instrument { Wave = Waveform.Triangle, Attack = 0.01f, Decay = 0.3f, Sustain = 0.5f, Release = 0.12f, Volume = 0.24f };
        var flute = new Instrument { Wave = Waveform.Sine, Layer = Waveform.Triangle, LayerLevel = 0.2f, Attack = 0.06f, Decay = 0.2f, Sustain = 0.8f, Release = 0.15f, Volume = 0.15f, Pan = 0.25f, VibratoHz = 5.5f, VibratoCents = 14 };

        int[] pick = [0, 2, 1, 2, 0, 2, 1, 2];
        for (int bar = 0; bar < Bars; bar++)
        {
            var (tones, root) = Chords[chords[bar]];
            int at = bar * StepsPerBar;
            // The root returns on the bar's last step, leading into the next bar's chord.
            seq.Notes(bass, $"{root} - . . {Up(root, 1)} - . {root}", at);
            for (int s = 0; s < StepsPerBar; s++)
            {
                int i = pick[s];
                // The first step takes the bass root an octave up instead of the lowest tone,
                // because some voicings don't start on their root: C is voiced G3 C4 E4, yet its
                // bar opens on C4. Each note lasts two steps and rings into the next, and steps 0
                // and 4 are the accented ones.
                seq.Note(guitar, s == 0 ? Up(root, 1) : tones[i], at + s, 2, s % 4 == 0 ? 1f : 0.75f);
            }
        }
        // A bar may open with "-" to carry a note over the bar line: the last row's G5 is held for
        // twelve steps.
        seq.Notes(flute, """
            B4 -  D5 -  G5 -  -  -  | F#5 - E5 -  D5 -  B4 -  | C5 -  E5 -  G5 -  E5 -  | F#5 - -  -  A5 -  -  -
            G5 -  F#5 G5 A5 - G5 -  | E5 -  -  -  B4 -  -  -  | C5 -  E5 -  A5 -  G5 -  | F#5 - E5 -  D5 -  -  -
            E5 -  -  G5 -  -  E5 -  | F#5 - -  A5 -  -  F#5 - | D5 -  F#5 - B5 -  A5 -  | G5 -  F#5 - E5 -  -  -
            E5 -  G5 -  C6 -  B5 -  | A5 -  F#5 - D5 -  E5 F#5 | G5 -  -  -  -  -  -  -  | -  -  -  -  A4 -  C5 -
            """);
        seq.Hits(Drum.Kick, "x . . . o . . . ", 0, Bars, volume: 0.35f);
        seq.Hits(Drum.Rim, ". . x . . . x . ", 0, Bars, volume: 0.12f, pan: 0.2f);
        seq.Hits(Drum.Shaker, "o . o . o . o o ", 0, Bars, volume: 0.12f, pan: -0.3f);
        return (seq, "House", Bars * StepsPerBar);
    }

    /// <summary>The forest trail: a driving minor-key adventure with a pulse lead and drums.</summary>
    public static (Sequencer Tune, string Name, int Steps) Forest()
    {
        // One and a half steps again: 60 / 126 / 2 = 0.238 s a step, and 0.357 s of echo.
        var seq = new Sequencer(126) { EchoSeconds = 0.357f, EchoFeedback = 0.3f, EchoMix = 0.2f };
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
            // Eight separate notes without a tie, jumping an octave on the third and seventh
            // steps; for Dm that is D3 D3 D4 D3, twice.
            seq.Notes(bass, $"{low} {low} {high} {low} {low} {low} {high} {low}", at);
            // Only the outer tones are held; the arpeggio fills in the middle one.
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
        // This pattern is two bars long, so it repeats half as often as the one-bar patterns
        // below: 8 × 16 = 128 steps.
        seq.Hits(Drum.Kick, "x . . . x . . . | x . . . x . x . ", 0, Bars / 2, volume: 0.45f);
        seq.Hits(Drum.Snare, ". . x . . . x . ", 0, Bars, volume: 0.25f);
        seq.Hits(Drum.Hat, ". x . x . x . x ", 0, Bars, volume: 0.14f, pan: 0.3f);
        return (seq, "Forest", Bars * StepsPerBar);
    }
}
