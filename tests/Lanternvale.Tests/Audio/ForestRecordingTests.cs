/*
 * Plays the Forest scene in a child process whose OpenAL output goes to a wav file, then measures
 * loudness in that file. The child prints when the track and the jump began, and Read picks those
 * times out of its output. ClipRms gives the level of the source clips, against which the recorded
 * stretches are compared.
 */
using System.Globalization;
using Lanternvale.Engine.Audio;
using Lanternvale.Game.Audio;

using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Audio;

[Collection(RunsAlone.Name)]
public class ForestRecordingTests
{
    [Fact]
    public void The_forest_track_is_recorded_at_the_set_music_volume_with_the_jump_on_top()
    {
        // Directory, child run and measurement all belong to one attempt, so a repeat starts
        // afresh.
        RealTime.FirstCleanOf(RealTime.Attempts, () =>
        {
            var dir = Directory.CreateTempSubdirectory("lanternvale-forest-audio-");
            try
            {
                var wav = Path.Combine(dir.FullName, "out.wav");
                var conf = Path.Combine(dir.FullName, "alsoft.conf");
                File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 44100\nchannels = stereo\nsample-type = int16\n\n[wave]\nfile = {wav}\n");
                var result = DesktopProbe.Run("audio-forest", new Dictionary<string, string>
                {
                    ["ALSOFT_DRIVERS"] = "wave",
                    ["ALSOFT_CONF"] = conf,
                }, TimeSpan.FromSeconds(120));
                // The child exits with 3 when it gets no audio output and with 4 when the track or
                // the jump never started.
                Assert.True(result.ExitCode == 0, result.ToString());
                double musicStart = Read(result.Output, "music"), jumpStart = Read(result.Output, "jump");
                var rec = WavRecording.Read(wav);

                // What the track itself holds over the same stretch, mixed down the same way.
                var track = Array.Find(Sound.GameSounds.Of(ContentLibrary.Default).Tracks, t => t.trackName == SoundNames.ForestTrack).clip!;
                // The stretch runs from 0.6 to 1.4 seconds into the track; the jump is pressed at
                // 1.6.
                const double from = 0.6, length = 0.8;   // after the fade-in, before the jump
                double inClip = ClipRms(track, from, length);
                double recorded = rec.Rms(musicStart + from, length);
                double ratio = recorded / inClip;
                // Half volume through the "Music" group; the output's buffers shift the window a little.
                Assert.True(ratio is > 0.4 and < 0.6, $"music at {ratio:0.000} of the track's own level ({recorded:0.0000} of {inClip:0.0000})\n{result}");

                // The jump's first tenth of a second adds its own energy on top of the music's.
                var clipName = result.Output.Split('\n').First(l => l.StartsWith("clip ", StringComparison.Ordinal))[5..].Trim();
                var jumpClip = Array.Find(Array.Find(Sound.GameSounds.Of(ContentLibrary.Default).Groups, g => g.groupID == SoundNames.Jump).clips, c => c.Name == clipName)!;
                double jumpAlone = ClipRms(jumpClip, 0, 0.1);
                double before = rec.Rms(jumpStart - 0.25, 0.2);
                double during = rec.Rms(jumpStart + 0.005, 0.1);
                // Unrelated sounds add by power, hence the squares. With music at 0.03 and the
                // jump at 0.04, the window must exceed 0.0009 + 0.0008, a level of about 0.041; a
                // full sum would give 0.05.
                Assert.True(during * during > before * before + 0.5 * jumpAlone * jumpAlone,
                    $"jump window {during:0.0000}, music before {before:0.0000}, the jump alone {jumpAlone:0.0000}\n{result}");
            }
            finally
            {
                dir.Delete(recursive: true);
            }
        });
    }

    static double Read(string output, string key)
    {
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(key + " ", StringComparison.Ordinal))
                return double.Parse(line[(key.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        throw new InvalidDataException($"no '{key}' line in:\n{output}");
    }

    /// <summary>
    /// The stretch must lie inside the clip and hold at least one frame, as the sum is divided by
    /// n.
    /// </summary>
    static double ClipRms(AudioClip clip, double from, double seconds)
    {
        int start = (int)(from * clip.SampleRate), n = (int)(seconds * clip.SampleRate);
        double e = 0;
        for (int f = start; f < start + n; f++)
        {
            double s = 0;
            // Samples are interleaved: frame 10 of a stereo clip is samples 20 and 21.
            for (int c = 0; c < clip.Channels; c++) s += clip.Samples[f * clip.Channels + c] / 32768.0;
            s /= clip.Channels;
            e += s * s;
        }
        return Math.Sqrt(e / n);
    }
}
