/*
 * Runs the audio probes in child processes and judges them by exit code, printed lines and
 * recorded sound. Environment variables make OpenAL Soft write to a WAV file instead of a sound
 * card, or name a driver that does not exist. WavRecording reads such a file into mono samples and
 * measures loudness, pitch and duration. The tests that record write the configuration into a
 * temporary directory before the child starts and delete it when done.
 */
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Audio;

[Collection(RunsAlone.Name)]
public class DesktopAudioOutputTests
{
    [Fact]
    public void A_generated_tone_through_the_real_output_is_recorded_loud_and_at_its_pitch()
    {
        // The directory is made inside the body, so a repeated attempt cannot pick up a recording
        // left by the one before.
        RealTime.FirstCleanOf(RealTime.Attempts, () =>
        {
            var dir = Directory.CreateTempSubdirectory("lanternvale-audio-");
            try
            {
                var wav = Path.Combine(dir.FullName, "out.wav");
                var conf = Path.Combine(dir.FullName, "alsoft.conf");
                File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 44100\nchannels = stereo\nsample-type = int16\n\n[wave]\nfile = {wav}\n");

                var result = DesktopProbe.Run("audio-tone", new Dictionary<string, string>
                {
                    ["ALSOFT_DRIVERS"] = "wave",
                    ["ALSOFT_CONF"] = conf,
                }, TimeSpan.FromSeconds(60));

                // Comes before the file check, so a probe that failed is reported by its own exit
                // code and output, not as a missing recording.
                Assert.True(result.ExitCode == 0, result.ToString());
                Assert.True(File.Exists(wav), "no recording was written\n" + result);
                var rec = WavRecording.Read(wav);
                var loud = rec.LoudestWindow(0.5);
                // A 0.8 tone through a -6.02 dB group: peaks near 0.4 of full scale.
                Assert.InRange(loud.Peak, 0.3, 0.5);
                // A sine that peaks at 0.4 has an RMS of 0.4 / √2, about 0.28.
                Assert.InRange(loud.Rms, 0.2, 0.35);
                // Half a second of 440 Hz has about 440 zero crossings, so one crossing more or
                // less moves the result by only 1 Hz.
                Assert.InRange(loud.Frequency, 420, 460);
                Assert.InRange(rec.SecondsAbove(0.1), 0.8, 1.3);   // about the one second the tone lasts
            }
            finally
            {
                dir.Delete(recursive: true);
            }
        });
    }

    [Fact]
    public void Steady_frames_with_music_playing_allocate_nothing_on_the_main_thread()
    {
        var dir = Directory.CreateTempSubdirectory("lanternvale-audio-");
        try
        {
            var conf = Path.Combine(dir.FullName, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 44100\nchannels = stereo\nsample-type = int16\n\n[wave]\nfile = {Path.Combine(dir.FullName, "out.wav")}\n");
            var result = DesktopProbe.Run("audio-steady", new Dictionary<string, string>
            {
                ["ALSOFT_DRIVERS"] = "wave",
                ["ALSOFT_CONF"] = conf,
            }, TimeSpan.FromSeconds(60));

            Assert.True(result.ExitCode == 0, result.ToString());
            // Single also fails the test if the line is missing or printed twice.
            var line = result.Output.Split('\n').Single(l => l.StartsWith("allocated ", StringComparison.Ordinal));
            var words = line.Split(' ');
            // The line reads like "allocated 0 over 180 frames; buffers 130": words[1] is the byte
            // count and the last word the buffer count. Buffers are checked first, because zero
            // allocation means little if nothing was being played.
            Assert.True(int.Parse(words[^1]) > 60, "the device was kept fed: " + line);   // about 130 buffers in three seconds
            Assert.True(words[1] == "0", line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once()
    {
        var result = DesktopProbe.Run("audio-none", new Dictionary<string, string>
        {
            ["ALSOFT_DRIVERS"] = "no-such-driver",
            ["ALSOFT_CONF"] = "/nonexistent",
        }, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.ToString());
        // Both streams are joined, so the message is counted wherever it was written.
        var all = result.Output + result.Errors;
        Assert.Equal(1, CountOf(all, "runs silent"));
    }

    static int CountOf(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}

/// <summary>A WAV file as written by the sound library's file driver: 16-bit or float samples, any channel count.</summary>
sealed class WavRecording
{
    public required float[] Mono { get; init; }
    public required int SampleRate { get; init; }

    public static WavRecording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The RIFF header takes 12 bytes, and the first chunk starts right after it.
        if (bytes.Length < 12 || System.Text.Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF")
            throw new InvalidDataException("not a RIFF file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            var tag = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            // Read as unsigned into a long, so that a huge size does not turn negative and the sum
            // in the bounds check below cannot overflow.
            long size = BitConverter.ToUInt32(bytes, pos + 4);
            int body = pos + 8;
            if (tag == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                // 0xFFFE marks the extensible format, where the actual format code is the first
                // two bytes of the sub-format field, 24 bytes into the chunk.
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (tag == "data")
            {
                // A file closed in a hurry may not have its size filled in: take what is there.
                if (size == 0 || body + size > bytes.Length) size = bytes.Length - body;
                // Relies on the "fmt " chunk having come earlier in the file, since its values are
                // needed to decode the samples.
                return Decode(bytes.AsSpan(body, (int)size), format, channels, rate, bits);
            }
            // Chunks are padded to an even length: one of 5 bytes is followed by a pad byte, so
            // the next header starts 6 bytes on.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    static WavRecording Decode(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        int bytesPer = bits / 8;
        // Whole division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames.
        int frames = data.Length / (bytesPer * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                int at = (f * channels + c) * bytesPer;
                // Brings each sample to a full scale of 1. Format 1 is integer PCM, where 8-bit
                // samples are unsigned with silence at 128; format 3 is float and is taken as it
                // is.
                sum += (format, bits) switch
                {
                    (1, 16) => BitConverter.ToInt16(data.Slice(at, 2)) / 32768f,
                    (1, 8) => (data[at] - 128) / 128f,
                    (3, 32) => BitConverter.ToSingle(data.Slice(at, 4)),
                    _ => throw new InvalidDataException($"format {format}, {bits} bits"),
                };
            }
            // The average, not the sum, so a tone that is equal in both stereo channels keeps its
            // level.
            mono[f] = sum / channels;
        }
        return new WavRecording { Mono = mono, SampleRate = rate };
    }

    public readonly record struct Window(double Peak, double Rms, double Frequency);

    /// <summary>Peak, RMS and zero-crossing pitch of the loudest stretch of the given length.</summary>
    public Window LoudestWindow(double seconds)
    {
        int n = Math.Min(Mono.Length, (int)(seconds * SampleRate));
        if (n == 0) return default;
        // Below any possible energy, so even a silent recording selects its first window.
        double best = -1;
        int bestStart = 0;
        // Windows overlap by seven eighths, so the loudest stretch is found to within a fraction
        // of its length. At 44100 Hz, half a second is 22050 samples and the step 2756. The
        // minimum of 1 keeps the loop moving when n is below 8.
        for (int start = 0; start + n <= Mono.Length; start += Math.Max(1, n / 8))
        {
            double e = 0;
            for (int i = start; i < start + n; i++) e += Mono[i] * Mono[i];
            if (e > best) { best = e; bestStart = start; }
        }
        double peak = 0;
        int crossings = 0;
        for (int i = bestStart; i < bestStart + n; i++)
        {
            peak = Math.Max(peak, Math.Abs(Mono[i]));
            // A crossing is a change of sign between neighbours, with zero counted as positive.
            // Each cycle has two, hence the division by 2 in the result.
            if (i > bestStart && (Mono[i - 1] < 0) != (Mono[i] < 0)) crossings++;
        }
        return new Window(peak, Math.Sqrt(best / n), crossings / 2.0 / seconds);
    }

    /// <summary>RMS of a stretch starting at a time in seconds (cut to what was recorded).</summary>
    public double Rms(double from, double seconds)
    {
        // Both ends are clamped to the recording, so a start beyond it gives an empty stretch and
        // the result 0 instead of a division by zero.
        int start = Math.Clamp((int)(from * SampleRate), 0, Mono.Length);
        int end = Math.Clamp(start + (int)(seconds * SampleRate), start, Mono.Length);
        if (end == start) return 0;
        double e = 0;
        for (int i = start; i < end; i++) e += Mono[i] * Mono[i];
        return Math.Sqrt(e / (end - start));
    }

    /// <summary>Seconds of 10 ms blocks whose peak is above the level.</summary>
    public double SecondsAbove(double level)
    {
        // 441 samples at 44100 Hz, over four cycles of a 440 Hz tone, so each full block of the
        // tone contains its peaks. A shorter rest at the end is not counted.
        int block = SampleRate / 100;
        int count = 0;
        for (int start = 0; start + block <= Mono.Length; start += block)
        {
            double peak = 0;
            for (int i = start; i < start + block; i++) peak = Math.Max(peak, Math.Abs(Mono[i]));
            if (peak > level) count++;
        }
        return count / 100.0;
    }
}
