/*
 * Runs the built game as a separate process and judges it only from outside: by exit code, console
 * text, the screenshot and the logs in its data folder. Most runs go through GameProcess.Run with
 * a time limit, and a run with --frames is expected to quit by itself. Data folders carry a new
 * GUID in their names, so a test meets an older log only where it reuses its own folder on
 * purpose. The exit codes checked are 0 for a good run, 2 for refused arguments, 3 for no display
 * and 4 for a screenshot that could not be written.
 */
using StbImageSharp;

namespace Lanternvale.Tests.Window;

/// <summary>Starts the real game in a window and looks at what it drew.</summary>
[Collection("Window")]
public class WindowSmokeTests
{
    /// <summary>
    /// Hands back the decoded picture only after the run has passed its own checks; dataDir goes
    /// out as well so that the caller can look at the log left there.
    /// </summary>
    static ImageResult RunAndCapture(string scene, int frames, out GameProcess.Result result, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dataDir, "shot.png");
        result = GameProcess.Run(
            new[] { "--scene", scene, "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", dataDir, "--windowed" },
            TimeSpan.FromSeconds(90));
        // Checked before the exit code, so a hang is reported as a hang and not as an odd code.
        Assert.False(result.TimedOut, "the game did not quit after its frames:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.Output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
    }

    [Fact]
    public void Start_menu_opens_a_window_and_shows_the_title()
    {
        var image = RunAndCapture("Start Menu", 90, out var result, out var dataDir);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);

        // Distinct colours, packed without alpha; a window that was only cleared would give a
        // single one.
        var colours = new HashSet<uint>();
        int titlePixels = 0;
        var d = image.Data;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // Rows follow each other from the top, four bytes a pixel: x 10, y 2 at width 1280
                // gives (2560 + 10) * 4 = 10280.
                int i = (y * image.Width + x) * 4;
                colours.Add((uint)(d[i] << 16 | d[i + 1] << 8 | d[i + 2]));
                // the logo's lantern-gold letters sit in the upper middle of the screen
                bool gold = d[i] > 230 && d[i + 1] > 150 && d[i + 2] < 150;
                // At 1280 x 720 this counts x 321 to 959 and y 0 to 359, so gold elsewhere on the
                // menu cannot stand in for the title.
                if (gold && y < image.Height / 2 && x > image.Width / 4 && x < image.Width * 3 / 4) titlePixels++;
            }
        }
        Assert.True(colours.Count > 8, $"the picture is nearly flat: {colours.Count} colours");
        Assert.True(titlePixels > 500, $"the title is not on screen ({titlePixels} title pixels)");
        Assert.Contains("Screen resolution: 1280 x 720", result.Output);
        Assert.True(File.Exists(Path.Combine(dataDir, "lanternvale.log")), "no log file in the data folder");
    }

    [Fact]
    public void Asked_to_the_game_reports_once_when_its_first_frame_reached_the_screen()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        // A tick is 100 ns, so dividing by 10 gives whole microseconds since the Unix epoch, the
        // unit the game's report is compared in.
        long before = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        var result = GameProcess.Run(new[] { "--frames", "3", "--data-dir", dataDir, "--report-first-frame" }, TimeSpan.FromSeconds(90));
        long after = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var lines = result.Output.Split('\n').Where(l => l.StartsWith("first frame shown at ", StringComparison.Ordinal)).ToList();
        // Fails on no line as well as on two, which is what proves "once".
        var line = Assert.Single(lines);
        long shown = long.Parse(line["first frame shown at ".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // The two readings enclose the whole life of the process, so a time in another unit or
        // from another epoch falls outside.
        Assert.InRange(shown, before, after);

        // The same start without --report-first-frame: the line must appear only when asked for.
        var quiet = GameProcess.Run(new[] { "--frames", "1", "--data-dir", dataDir }, TimeSpan.FromSeconds(90));
        Assert.DoesNotContain("first frame shown", quiet.Output);
    }

    [Fact]
    public void Unknown_scene_and_bad_flags_exit_with_a_message()
    {
        var bad = GameProcess.Run(new[] { "--frames", "zero" }, TimeSpan.FromSeconds(60));
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames needs a positive whole number", bad.Output);

        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        // No --frames here: the refusal of the scene itself has to end the run.
        var missing = GameProcess.Run(new[] { "--scene", "Nowhere", "--data-dir", dataDir }, TimeSpan.FromSeconds(60));
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("There is no scene 'Nowhere'", missing.Output);
        Assert.Contains("The scenes are: \"Start Menu\", \"Forest\"", missing.Output);
    }

    [Fact]
    public void The_log_names_the_screen_the_window_is_on_not_the_window()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        // The screen is given a size unlike the window's 1280 x 720, so the logged numbers show
        // which of the two was measured.
        var result = GameProcess.Run(new[] { "--frames", "3", "--data-dir", dataDir, "--windowed" }, TimeSpan.FromSeconds(90), screen: "1920x1200");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        Assert.Contains("Screen resolution: 1920 x 1200", result.Output);
        Assert.DoesNotContain("1280 x 720", result.Output);
    }

    [Fact]
    public void Fullscreen_on_a_larger_screen_grows_the_picture_and_the_hud_by_a_whole_number()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dataDir, "shot.png");
        // 2000 x 1200 holds the 640 x 360 picture three times over: 1920 x 1080, with bars round it
        var result = GameProcess.Run(
            new[] { "--scene", "Forest", "--frames", "40", "--screenshot", shot, "--data-dir", dataDir, "--fullscreen" },
            TimeSpan.FromSeconds(90), screen: "2000x1200");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The screenshot holds the scaled picture without the bars; with them it would be 2000 x
        // 1200.
        Assert.Equal((1920, 1080), (image.Width, image.Height));

        // the HUD's heart, three times its art size, near the picture's top-left corner
        int red = 0;
        // 120 screen pixels at three times the size cover the first 40 x 40 art pixels.
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < 120; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Data[i] > 180 && image.Data[i + 1] < 100 && image.Data[i + 2] < 110) red++;
            }
        // Each art pixel fills 3 x 3 = 9 screen pixels, so passing takes at least 12 red ones (12
        // * 9 = 108).
        Assert.True(red > 100, $"no HUD heart in the corner ({red} red pixels)");
    }

    [Fact]
    public void Without_a_sound_device_the_game_still_draws_and_says_once_that_it_runs_silent()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dataDir, "shot.png");
        // The variables leave OpenAL Soft no usable driver, and the missing config path keeps the
        // machine's own settings out of it.
        var result = GameProcess.Run(
            new[] { "--scene", "Forest", "--frames", "30", "--screenshot", shot, "--data-dir", dataDir },
            TimeSpan.FromSeconds(90),
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver", ["ALSOFT_CONF"] = "/nonexistent" });
        Assert.False(result.TimedOut, result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + result.Output);
        var log = File.ReadAllText(Path.Combine(dataDir, "lanternvale.log"));
        // Counts log lines, so a message repeated on every frame would fail here.
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains("runs silent", StringComparison.Ordinal)));
        Assert.DoesNotContain("[error]", log);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        // Must come first: WriteAllText does not create missing folders.
        Directory.CreateDirectory(dataDir);
        // a file where the picture's folder should be
        var blocker = Path.Combine(dataDir, "not-a-folder");
        // A path that leads through a plain file cannot be created whatever rights the user has,
        // so the failure does not depend on permissions.
        File.WriteAllText(blocker, "");
        var result = GameProcess.Run(
            new[] { "--scene", "Forest", "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", dataDir },
            TimeSpan.FromSeconds(90));
        Assert.False(result.TimedOut, result.Output);
        Assert.True(result.ExitCode == 4, $"exit code {result.ExitCode}:\n{result.Output}");
        Assert.Contains("cannot be written", result.Output);
    }

    [Fact]
    public void Each_start_keeps_the_last_runs_log_beside_its_own()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        var log = Path.Combine(dataDir, "lanternvale.log");
        var previous = Path.Combine(dataDir, "lanternvale.previous.log");
        // Three runs are needed to see the oldest log go: after the third, the current log holds
        // run 2, the previous one run 1, and run 0 is gone.
        for (int run = 0; run < 3; run++)
        {
            // An unknown scene ends the run early and also writes the run's number into its log.
            var result = GameProcess.Run(new[] { "--scene", "Nowhere " + run, "--data-dir", dataDir }, TimeSpan.FromSeconds(60));
            Assert.Equal(2, result.ExitCode);
        }
        Assert.Contains("'Nowhere 2'", File.ReadAllText(log));
        Assert.Contains("'Nowhere 1'", File.ReadAllText(previous));
        Assert.DoesNotContain("'Nowhere 0'", File.ReadAllText(previous));
    }

    [Fact]
    public async Task Without_a_display_the_game_stops_at_once_and_says_how_to_run_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-window-" + Guid.NewGuid().ToString("N"));
        // Started by hand so that the display variables can be taken out; changing the environment
        // and redirecting output both need UseShellExecute off.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameProcess.GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        // Removes the variable from the child's copy only; the test process keeps its own display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SDL_VIDEODRIVER");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read before the wait, because a child blocked on a full pipe would
        // never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game kept running without a display");
        }
        Assert.Equal(3, p.ExitCode);
        // The streams are joined, so the message may come on either one.
        var text = await stderr + await stdout;
        Assert.Contains("No display", text);
        Assert.Contains("xvfb-run", text);
    }
}
