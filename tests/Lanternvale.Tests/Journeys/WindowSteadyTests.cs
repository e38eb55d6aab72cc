/*
 * Launches the steady-window probe as a child process with sound directed to a file, then judges
 * the run by its exit code and the lines it prints.
 */
namespace Lanternvale.Tests.Journeys;

/// <summary>Steady frames of the real window, drawing and sound included, allocate nothing on the main thread.</summary>
public class WindowSteadyTests
{
    [Fact]
    public void Steady_frames_in_the_window_with_sprites_text_and_sound_allocate_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("lanternvale-steady-");
        try
        {
            var conf = Path.Combine(dir.FullName, "alsoft.conf");
            // The wave driver writes the sound into the same temporary folder, so the run needs no
            // sound device and the final delete removes the recording too.
            File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 44100\nchannels = stereo\nsample-type = int16\n\n[wave]\nfile = {Path.Combine(dir.FullName, "out.wav")}\n");
            var result = DesktopProbe.Run("window-steady", new Dictionary<string, string>
            {
                ["ALSOFT_DRIVERS"] = "wave",
                ["ALSOFT_CONF"] = conf,
            }, TimeSpan.FromSeconds(120));
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.True(result.Output.Contains("audio on"), result.ToString());
            // The words on both sides pin the whole number: "allocated 10 over" does not match.
            Assert.True(result.Output.Contains("allocated 0 over"), result.ToString());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
