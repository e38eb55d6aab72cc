/*
 * Builds a sequencer score from the statements of a tune file. Read first sorts the statements,
 * reading instruments and chords as it meets them and putting the rest aside, and only then makes
 * the sequencer and writes notes to it, so lines may name instruments and chords written further
 * down. Bar lines are repeated over the chord of each bar, while played lines and drums are
 * written once from a bar of their own. Write and Resolve turn pattern words into notes, and each
 * note name goes through NoteName before it reaches the score. Positions are counted in steps from
 * the start of the tune, beginning at 0.
 */
using System.Globalization;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Data;

namespace Lanternvale.Sound;

/// <summary>
/// A tune file of <c>content/sound/music/</c>: the score of one looping track for the sequencer, eight
/// steps to a bar of four beats. The file's own comments show the statements; every fault names the
/// file and line.
/// </summary>
static class TuneFile
{
    /// <summary>
    /// Turns bars into steps throughout: bar 3 of a tune starts at step (3 - 1) * 8 = 16.
    /// </summary>
    public const int StepsPerBar = 8;

    /// <summary>A score read and checked, its notes written to its sequencer.</summary>
    public sealed record Tune(Sequencer Score, string Name, int Steps, IReadOnlyList<string> Plays, string File, int PlaysLine);

    public static Tune Read(string path)
    {
        var statements = SoundFile.Read(path, "tune file");
        string? name = null;
        List<string>? plays = null;
        // Kept in the result because the track names are checked later, by GameSounds, whose
        // faults point back to this line.
        int playsLine = 0;
        SoundFile.Statement? tempo = null, bars = null, echo = null, progression = null;
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        var chords = new Dictionary<string, (string[] Tones, string Root)>(StringComparer.Ordinal);
        var comping = new List<SoundFile.Statement>();
        var parts = new List<SoundFile.Statement>();
        foreach (var st in statements)
        {
            switch (st.Keyword)
            {
                case "tune":
                    if (name != null) throw st.Fault("the tune is named twice.");
                    if (st.Rest.Length == 0) throw st.Fault("the tune needs its name.");
                    name = st.Rest;
                    break;
                case "plays":
                    if (plays != null) throw st.Fault("'plays' is written twice.");
                    plays = new List<string>();
                    // Empty entries are dropped, so "A, , B" gives two tracks, and a line of
                    // commas alone is refused below.
                    foreach (var track in st.Rest.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) plays.Add(track);
                    if (plays.Count == 0) throw st.Fault("'plays' needs the tracks the tune plays, split by commas.");
                    playsLine = st.Line;
                    break;
                case "tempo": Once(ref tempo, st); break;
                case "bars": Once(ref bars, st); break;
                case "echo": Once(ref echo, st); break;
                case "chords": Once(ref progression, st); break;
                case "instrument":
                    if (st.Words.Count == 0) throw st.Fault("an instrument needs its name.");
                    if (instruments.ContainsKey(st.Words[0].Text)) throw st.Fault($"the instrument '{st.Words[0].Text}' is written twice.");
                    instruments[st.Words[0].Text] = ReadInstrument(st);
                    break;
                case "chord":
                    if (st.Words.Count == 0) throw st.Fault("a chord needs its name.");
                    if (chords.ContainsKey(st.Words[0].Text)) throw st.Fault($"the chord '{st.Words[0].Text}' is written twice.");
                    chords[st.Words[0].Text] = ReadChord(st);
                    break;
                // Put aside, as a bar line needs the tune's length, its instruments and its
                // chords, which may all come later in the file.
                case "bar": comping.Add(st); break;
                case "play" or "drum": parts.Add(st); break;
                default:
                    throw st.Fault($"'{st.Keyword}' is not a statement of a tune file (tune, plays, tempo, bars, echo, instrument, chord, chords, bar, play, drum).");
            }
        }
        // A missing line has no line number to name, so these faults carry the path alone. The
        // checks also let the code below use the four values without testing for null.
        if (name == null) throw new ContentException(path, "", "missing: the 'tune' line that names the tune.");
        if (plays == null) throw new ContentException(path, "", "missing: the 'plays' line that names the tracks it plays.");
        if (tempo == null) throw new ContentException(path, "", "missing: the 'tempo' line.");
        if (bars == null) throw new ContentException(path, "", "missing: the 'bars' line.");

        var score = new Sequencer(SoundFile.Single(tempo, Only(tempo), "tempo", 20f, 400f));
        int barCount = SoundFile.Whole(bars, Only(bars), "bars", 1, 256);
        // With at most 256 bars, a tune has at most 2048 steps.
        int steps = barCount * StepsPerBar;
        if (echo != null)
        {
            if (echo.Words.Count == 0) throw echo.Fault("'echo' needs its delay in seconds.");
            score.EchoSeconds = SoundFile.Single(echo, echo.Words[0], "echo", 0f, 10f);
            var settings = new SoundFile.Settings(echo, echo.Words.GetRange(1, echo.Words.Count - 1));
            // The sequencer's own value is the fallback, so an echo line may give its delay alone.
            // Without any echo line all three keep the sequencer's values.
            score.EchoFeedback = settings.Float("feedback", 0f, 0.95f, score.EchoFeedback);
            score.EchoMix = settings.Float("mix", 0f, 1f, score.EchoMix);
            settings.Done();
        }

        // the chords bar by bar, for the parts that follow them
        var barChords = new List<(string[] Tones, string Root)>();
        if (progression != null)
        {
            foreach (var word in Steps(progression))
            {
                if (!chords.TryGetValue(word.Text, out var chord)) throw progression.Fault(word, $"there is no chord '{word.Text}' (write a 'chord' line for it).");
                barChords.Add(chord);
            }
            // The exact match is what lets the bar loop below index barChords by bar without a
            // range check.
            if (barChords.Count != barCount) throw progression.Fault($"{barChords.Count} chords for {barCount} bars: give one chord a bar.");
        }
        // every bar, the bar lines in the order written; then the played lines and the drums
        var barLines = new List<(Instrument Instrument, List<SoundFile.Word> Steps, SoundFile.Statement At)>();
        // Each bar line is resolved and checked once here, then written again for every bar.
        foreach (var st in comping)
        {
            var instrument = InstrumentOf(st, instruments);
            var words = Steps(st);
            if (words.Count != StepsPerBar) throw st.Fault($"a bar line has {StepsPerBar} steps, not {words.Count}.");
            // An empty list can only mean there was no 'chords' line, since a progression that is
            // present has matched the bar count, which is at least 1.
            if (barChords.Count == 0) throw st.Fault("a bar line follows the chords, and the tune has no 'chords' line.");
            barLines.Add((instrument, words, st));
        }
        // The count of bar lines is tested because a tune without them may have no chords, and
        // barChords[bar] would then be out of range. In bar index 2 a line starts at step 16 and
        // takes its tones from the third chord.
        for (int bar = 0; bar < barCount && barLines.Count > 0; bar++)
            foreach (var (instrument, words, st) in barLines)
                Write(score, st, instrument, words, bar * StepsPerBar, steps, barChords[bar]);
        foreach (var st in parts)
        {
            if (st.Keyword == "play") WritePlayed(score, st, instruments, steps);
            else WriteDrum(score, st, steps);
        }
        return new Tune(score, name, steps, plays, path, playsLine);
    }

    /// <summary>
    /// Fills a slot of Read by reference; a slot already filled means the statement came before, so
    /// the fault falls on the second one.
    /// </summary>
    static void Once(ref SoundFile.Statement? slot, SoundFile.Statement st)
    {
        if (slot != null) throw st.Fault($"'{st.Keyword}' is written twice.");
        slot = st;
    }

    /// <summary>
    /// Indented lines add to the words too, so a second number on a carried-on line is also
    /// refused.
    /// </summary>
    static SoundFile.Word Only(SoundFile.Statement st)
    {
        if (st.Words.Count != 1) throw st.Fault($"'{st.Keyword}' takes one number.");
        return st.Words[0];
    }

    // A pattern's steps, without the bar marks.
    static List<SoundFile.Word> Steps(SoundFile.Statement st)
    {
        // Bar marks are only for the reader and take no time: "C4 - | E4 -" is four steps. The
        // words keep their own lines, so a fault in a carried-on line names that line.
        if (st.Pattern == null) throw st.Fault($"'{st.Keyword}' needs a colon, then its steps.");
        var steps = new List<SoundFile.Word>();
        foreach (var word in st.Pattern)
            if (word.Text != "|") steps.Add(word);
        if (steps.Count == 0) throw st.Fault($"'{st.Keyword}' has no steps after its colon.");
        return steps;
    }

    /// <summary>
    /// The names match by exact case, and the keys also make up the list shown in the fault for an
    /// unknown wave.
    /// </summary>
    static readonly Dictionary<string, Waveform> Waves = new(StringComparer.Ordinal)
    {
        ["sine"] = Waveform.Sine, ["square"] = Waveform.Square, ["triangle"] = Waveform.Triangle, ["saw"] = Waveform.Saw, ["noise"] = Waveform.Noise,
    };

    /// <summary>
    /// Reads the settings after the instrument's name. A fresh Instrument supplies the value of
    /// each setting left out, so its defaults stay in one place.
    /// </summary>
    static Instrument ReadInstrument(SoundFile.Statement st)
    {
        var s = new SoundFile.Settings(st, st.Words.GetRange(1, st.Words.Count - 1));
        var d = new Instrument();
        // Null means the setting was not given: the main wave then falls back to the default,
        // while the layer stays null. Asking through the settings also marks the name as known to
        // Done.
        Waveform? WaveOf(string name)
        {
            if (s.Text(name) is not { } word) return null;
            return Waves.TryGetValue(word.Text, out var wave) ? wave
                : throw st.Fault(word, $"'{word.Text}' is not a wave ({string.Join(", ", Waves.Keys)}).");
        }
        var instrument = new Instrument
        {
            Wave = WaveOf("wave") ?? d.Wave,
            Layer = WaveOf("layer"),
            LayerLevel = s.Float("layer-level", 0f, 4f, d.LayerLevel),
            LayerOctave = s.Float("layer-octave", 0.125f, 16f, d.LayerOctave),
            DetuneCents = s.Float("detune", -2400f, 2400f, d.DetuneCents),
            Attack = s.Float("attack", 0f, 10f, d.Attack),
            Decay = s.Float("decay", 0f, 10f, d.Decay),
            Sustain = s.Float("sustain", 0f, 1f, d.Sustain),
            Release = s.Float("release", 0f, 10f, d.Release),
            Volume = s.Float("volume", 0f, 4f, d.Volume),
            Pan = s.Float("pan", -1f, 1f, d.Pan),
            Cutoff = s.Float("cutoff", 0f, 20000f, d.Cutoff),
            VibratoHz = s.Float("vibrato", 0f, 50f, d.VibratoHz),
            VibratoCents = s.Float("vibrato-cents", -2400f, 2400f, d.VibratoCents),
        };
        // Comes after the initializer, which has by then asked for each setting an instrument can
        // have.
        s.Done();
        return instrument;
    }

    /// <summary>
    /// For "chord Am A3 C4 E4 root A2" the tones are A3, C4 and E4 and the root is A2. Tones are
    /// not sorted: a pattern's "1" is the first one written, so the file must list them from the
    /// lowest. The root may stand anywhere after the name and is not counted as a tone.
    /// </summary>
    static (string[] Tones, string Root) ReadChord(SoundFile.Statement st)
    {
        var tones = new List<string>();
        string? root = null;
        for (int i = 1; i < st.Words.Count; i++)
        {
            var word = st.Words[i];
            if (word.Text == "root")
            {
                if (root != null || i + 1 >= st.Words.Count) throw st.Fault(word, "'root' is followed by one note, once.");
                // Arguments are evaluated left to right, so the increment happens first and both
                // arguments speak of the word after 'root'. The loop then steps past it.
                root = NoteName(st, st.Words[++i], st.Words[i].Text);
            }
            else tones.Add(NoteName(st, word, word.Text));
        }
        if (tones.Count == 0) throw st.Fault($"the chord '{st.Words[0].Text}' has no notes.");
        if (root == null) throw st.Fault($"the chord '{st.Words[0].Text}' needs its 'root'.");
        return (tones.ToArray(), root);
    }

    /// <summary>
    /// Shared by bar and play lines, whose first word is the instrument. It is looked up only after
    /// all statements are read.
    /// </summary>
    static Instrument InstrumentOf(SoundFile.Statement st, Dictionary<string, Instrument> instruments)
    {
        if (st.Words.Count == 0) throw st.Fault($"'{st.Keyword}' names the instrument that plays it.");
        var word = st.Words[0];
        return instruments.TryGetValue(word.Text, out var instrument) ? instrument
            : throw st.Fault(word, $"there is no instrument '{word.Text}' (write an 'instrument' line for it).");
    }

    static void WritePlayed(Sequencer score, SoundFile.Statement st, Dictionary<string, Instrument> instruments, int steps)
    {
        var instrument = InstrumentOf(st, instruments);
        var s = new SoundFile.Settings(st, st.Words.GetRange(1, st.Words.Count - 1));
        // Bars are written from 1 and steps counted from 0: "from-bar 3" gives (3 - 1) * 8 = 16.
        // The upper limit is the tune's last bar.
        int at = (s.Int("from-bar", 1, steps / StepsPerBar, 1) - 1) * StepsPerBar;
        s.Done();
        var words = Steps(st);
        if (at + words.Count > steps) throw st.Fault($"the part runs {at + words.Count - steps} steps past the tune's end.");
        // A played line follows no chord, so with null here "R" and "1" are read as plain note
        // names rather than as chord tones.
        Write(score, st, instrument, words, at, steps, null);
    }

    static readonly Dictionary<string, Drum> Drums = new(StringComparer.Ordinal)
    {
        ["kick"] = Drum.Kick, ["snare"] = Drum.Snare, ["hat"] = Drum.Hat, ["shaker"] = Drum.Shaker, ["rim"] = Drum.Rim,
    };

    static void WriteDrum(Sequencer score, SoundFile.Statement st, int steps)
    {
        if (st.Words.Count == 0 || !Drums.TryGetValue(st.Words[0].Text, out var drum))
            throw st.Fault($"a drum line names its drum first ({string.Join(", ", Drums.Keys)}).");
        var s = new SoundFile.Settings(st, st.Words.GetRange(1, st.Words.Count - 1));
        int at = (s.Int("from-bar", 1, steps / StepsPerBar, 1) - 1) * StepsPerBar;
        // No pattern is shorter than one step, so more repeats than the tune has steps could never
        // fit.
        int times = s.Int("times", 1, steps, 1);
        float volume = s.Float("volume", 0f, 4f, 0.5f);
        float pan = s.Float("pan", -1f, 1f, 0f);
        s.Done();
        var words = Steps(st);
        // Each word is checked before the pattern is joined into one string, while a fault can
        // still name the word's own line.
        foreach (var word in words)
            if (word.Text is not ("x" or "o" or "."))
                throw st.Fault(word, $"'{word.Text}' is not a hit: 'x' strikes, 'o' strikes softly, '.' rests.");
        // The step after the last repeat: 8 steps from bar 3, played 4 times, end at 16 + 8 * 4 =
        // 48, which just fits a tune of 6 bars.
        int end = at + words.Count * times;
        if (end > steps) throw st.Fault($"the drum runs {end - steps} steps past the tune's end.");
        score.Hits(drum, string.Join(' ', words.ConvertAll(w => w.Text)), at, times, volume, pan);
    }

    /// <summary>
    /// Writes a pattern from a step: a note ("A4", "F#3", "Bb2") or a chord ("C4+E4+G4") a step, "-" to hold
    /// what sounds, "." a rest. Over a chord, "1" "2" "3" are its tones from the lowest and "R" its root;
    /// each "'" after a note raises it an octave. ":n" sounds a note n steps whatever follows, "@v" sets
    /// its velocity (1 by default).
    /// </summary>
    static void Write(Sequencer score, SoundFile.Statement st, Instrument instrument, List<SoundFile.Word> words, int at,
        int steps, (string[] Tones, string Root)? chord)
    {
        for (int i = 0; i < words.Count; i++)
        {
            var word = words[i];
            // Neither starts a note. A hold has been counted by the note before it, and a rest
            // needs nothing written because each note carries its own length.
            if (word.Text is "-" or ".") continue;
            var text = word.Text;
            float velocity = 1f;
            int length = 0;
            int mark = text.IndexOf('@');
            if (mark >= 0)
            {
                velocity = SoundFile.Single(st, word, "velocity", 0f, 4f, text[(mark + 1)..]);
                text = text[..mark];
            }
            mark = text.IndexOf(':');
            if (mark >= 0)
            {
                // Limited by the tune's length rather than the pattern's, so a note may sound on
                // past the last step of its line.
                length = SoundFile.Whole(st, word, "length", 1, steps, text[(mark + 1)..]);
                text = text[..mark];
            }
            // Zero stands for no written length, as a written one is at least 1. The holds
            // straight after the note then count: "C4 - - ." sounds for 3 steps. The count ends
            // with these words, so in a bar line a hold does not reach into the next bar.
            if (length == 0)
            {
                length = 1;
                for (int k = i + 1; k < words.Count && words[k].Text == "-"; k++) length++;
            }
            foreach (var part in text.Split('+'))
                score.Note(instrument, Resolve(st, word, part, chord), at + i, length, velocity);
        }
    }

    // A note of a pattern as a note name: over a chord, its tones and root by number and letter.
    static string Resolve(SoundFile.Statement st, SoundFile.Word word, string part, (string[] Tones, string Root)? chord)
    {
        // The marks are stripped first so that they work on tones, the root and plain notes alike:
        // "1''" leaves "1" and two octaves.
        int octaves = 0;
        while (part.EndsWith('\''))
        {
            octaves++;
            part = part[..^1];
        }
        string note;
        if (part == "R" && chord is { } c) note = c.Root;
        else if (part.Length == 1 && char.IsAsciiDigit(part[0]) && chord is { } t)
        {
            // "1" becomes index 0. "0" becomes -1 and is refused, as is "4" over a chord of three
            // tones, where index 3 is past the end.
            int tone = part[0] - '1';
            if (tone < 0 || tone >= t.Tones.Length) throw st.Fault(word, $"'{word.Text}': a chord of this tune has only {t.Tones.Length} tones.");
            note = t.Tones[tone];
        }
        else note = NoteName(st, word, part);
        // Checked again after raising, since a note within hearing may leave it a few octaves up.
        return octaves == 0 ? note : NoteName(st, word, Raise(note, octaves));
    }

    /// <summary>
    /// Splits off the digits at the end and adds to them: "F#3" raised by 2 is "F#" and 3 + 2, so
    /// "F#5". The name must end in its octave number, or the parse throws.
    /// </summary>
    static string Raise(string note, int octaves)
    {
        int digits = note.Length;
        while (digits > 0 && char.IsAsciiDigit(note[digits - 1])) digits--;
        return note[..digits] + (int.Parse(note.AsSpan(digits), CultureInfo.InvariantCulture) + octaves).ToString(CultureInfo.InvariantCulture);
    }

    // A note name the sequencer knows, within hearing.
    static string NoteName(SoundFile.Statement st, SoundFile.Word word, string note)
    {
        float hz;
        try
        {
            // The sequencer itself judges the name, so what passes here is what it can play. Its
            // FormatException becomes a fault that names the file and line.
            hz = Sequencer.Frequency(note);
        }
        catch (FormatException)
        {
            throw st.Fault(word, $"'{note}' is not a note (a letter, a sharp # or flat b, an octave: \"F#3\").");
        }
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        // The name is returned unchanged, as the score takes names rather than frequencies.
        if (!(hz >= 16f && hz <= 20000f)) throw st.Fault(word, $"'{note}' is out of hearing ({hz:0} Hz).");
        return note;
    }
}
