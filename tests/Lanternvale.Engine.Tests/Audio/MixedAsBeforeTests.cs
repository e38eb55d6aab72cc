/*
 * Mixes small tunes twice, with Sequencer.Render and with OldMixer.Render, and holds the first to
 * the second by the size of their difference and by peak level. Sounds feeds case names to the
 * theory, which looks up the action in SoundCases and lets it write into a new sequencer that both
 * mixers then read. The echo test compares Render with itself instead, at different echo lengths.
 */
using Lanternvale.Engine.Audio;
using static Lanternvale.Engine.Tests.Audio.MixComparison;

namespace Lanternvale.Engine.Tests.Audio;

/// <summary>
/// The sequencer mixes the way it always did, only faster: every sound it can make, mixed by the old
/// way of mixing too, must match it to the ear. (The content tests hold the game's own tunes to it.)
/// </summary>
public class MixedAsBeforeTests
{
    // One sound at a time, so a fault in any one shows on its own; a short loop, so tails wrap.
    public static TheoryData<string> Sounds => new(SoundCases.Keys);

    /// <summary>
    /// The theory passes a plain string, which names the case in the test report, and the action is
    /// fetched inside the test. Sounds is a property evaluated on demand, so it can stand above
    /// this field without reading it before it is set. At 120 a step lasts a quarter second and 8
    /// steps make a 2 s loop: the 40-step note runs for 10 s and laps the loop several times, and
    /// the one of 6 steps from step 4 ends two steps past it.
    /// </summary>
    static readonly Dictionary<string, Action<Sequencer>> SoundCases = new()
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
            // The chord is panned left and the kick right, so an echo put into the wrong channel
            // shows up when the channels are compared.
            s.EchoSeconds = 0.3f;
            s.Notes(new Instrument { Wave = Waveform.Triangle, Sustain = 0.5f, Pan = -0.7f }, "C4+E4+G4 - . . . . . .");
            s.Hits(Drum.Kick, "x . . . . . . .", pan: 0.6f);
        },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_the_sequencer_makes_sounds_as_it_did(string sound)
    {
        var tune = new Sequencer(120);
        SoundCases[sound](tune);
        var now = tune.Render(sound, 8).Samples;
        var before = OldMixer.Render(tune, sound, 8).Samples;

        Assert.Equal(before.Length, now.Length);
        // A silent reference would leave nothing to measure, and two silent mixes would count as a
        // perfect match.
        Assert.Contains(before, s => s != 0);
        // Left and right are judged apart, so a panning error cannot be hidden by adding the two
        // together.
        for (int channel = 0; channel < 2; channel++)
        {
            var (a, b) = (Channel(before, channel), Channel(now, channel));
            // 50 dB means the difference carries at most 1/100000 of the reference's energy, about
            // 0.3 % in amplitude. The old mix goes in first because Snr measures against its first
            // argument.
            Assert.True(Snr(a, b) >= 50, $"{sound} channel {channel}: {Snr(a, b):F1} dB above the difference");
            // 0.1 dB is a change of about 1.2 % in peak level, either way.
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
        // The match is exact: 1.25 s is once round the loop plus 0.25 s, so both delays have to
        // come down to the same number of frames.
        Assert.Equal(Tune(0.25f).Render("short", 4).Samples, longEcho);
        // Without this the test would also pass if no echo were mixed in at all.
        Assert.NotEqual(Tune(0).Render("dry", 4).Samples, longEcho);
    }
}
