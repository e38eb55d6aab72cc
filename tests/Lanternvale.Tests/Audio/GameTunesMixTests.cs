/*
 * Renders a named tune twice, through its own Render and through OldMixer, and compares the two
 * sample arrays for each of the two channels. Equal length is checked first, because the channel
 * figures set the same stretch of time side by side. Peak, loudness, envelope and remaining
 * difference then have a tolerance each, so a small rounding change passes and a changed sound
 * does not.
 */
using Lanternvale.Engine.Tests.Audio;
using Lanternvale.Sound;
using static Lanternvale.Engine.Tests.Audio.MixComparison;

namespace Lanternvale.Tests.Audio;

/// <summary>The game's own tunes, as their files write them, mix as they did before the mixing was made fast.</summary>
public class GameTunesMixTests
{
    public static TheoryData<string> Tunes => new() { "Start Menu", "House", "Forest" };

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Each_of_the_games_tunes_sounds_as_it_did(string name)
    {
        // Single throws when no tune or more than one has the name, so a renamed tune fails here.
        var (tune, title, steps) = GameSounds.Of(ContentLibrary.Default).Tunes.Single(t => t.Name == name);
        var now = tune.Render(title, steps).Samples;
        var before = OldMixer.Render(tune, title, steps).Samples;

        Assert.Equal(before.Length, now.Length);
        for (int channel = 0; channel < 2; channel++)
        {
            var (a, b) = (Channel(before, channel), Channel(now, channel));
            Assert.InRange(Decibels(Peak(b) / Peak(a)), -0.5, 0.5);
            Assert.InRange(Decibels(Rms(b) / Rms(a)), -0.3, 0.3);
            Assert.True(EnvelopeCorrelation(a, b) >= 0.99, $"{name} channel {channel}: loudness follows the old at {EnvelopeCorrelation(a, b):F4}");
            Assert.True(Snr(a, b) >= 40, $"{name} channel {channel}: {Snr(a, b):F1} dB above the difference");
        }
    }
}
