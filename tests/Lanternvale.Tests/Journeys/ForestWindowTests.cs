/*
 * Runs the forest, menu and hotbar journeys through DesktopProbe and judges each from outside, by
 * exit code, printed log and saved pictures. Each test passes the probe a folder through an
 * environment variable, then looks there for one PNG per named moment. The forest and menu tests
 * also sample the pixels to reject pictures that are nearly one colour.
 */
using StbImageSharp;
using Lanternvale.Tests.UI;

namespace Lanternvale.Tests.Journeys;

/// <summary>The forest journey played in the real window, with pictures of the moves.</summary>
[Collection("Window")]
public class ForestWindowTests
{
    [Fact]
    public void The_journey_plays_in_the_window_and_pictures_show_the_player_on_the_move()
    {
        // The variable keeps the pictures in a chosen folder; when it is unset, a new GUID gives
        // each run its own, so old pictures cannot satisfy the checks.
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-journey-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("forest-journey", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        // The journey's last Mark writes this text, and the log is printed once the window's loop
        // ends, so it shows the script ran to completion.
        Assert.Contains("end at feet", result.Output);

        // These are file names, not the script's own words: JourneyWindow turns spaces into
        // hyphens, so "wall sliding" is saved as wall-sliding.png.
        foreach (var moment in new[] { "running", "pushing", "wall-sliding", "hanging" })
        {
            var file = Path.Combine(folder, moment + ".png");
            Assert.True(File.Exists(file), $"no picture of {moment}:\n{result}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            var colours = new HashSet<int>();
            // Four bytes make a pixel, so a stride of 4 * 97 = 388 bytes reads every 97th pixel
            // and always lands on its red byte. Alpha is left out of the packed colour.
            for (int i = 0; i < image.Data.Length; i += 4 * 97)
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 20, $"{moment}: the picture is nearly flat ({colours.Count} colours)");
        }
    }

    [Fact]
    public void The_first_run_menu_journey_plays_in_the_window_with_pictures_of_the_setup_a_page_and_the_settings()
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-menu-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("menu-journey", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        // The name typed by the script must come back in the menu's welcome label, which the
        // journey copies into its log.
        Assert.Contains("menu shown for Welcome, Rina", result.Output);
        Assert.Contains("end in", result.Output);
        foreach (var moment in new[] { "setup", "typed", "page", "zoomed", "settings", "played" })
        {
            var file = Path.Combine(folder, moment + ".png");
            Assert.True(File.Exists(file), $"no picture of {moment}:\n{result}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            var colours = new HashSet<int>();
            // The same sampling as for the forest pictures: every 97th pixel, packed as red, green
            // and blue.
            for (int i = 0; i < image.Data.Length; i += 4 * 97)
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 20, $"{moment}: the picture is nearly flat ({colours.Count} colours)");
        }
    }

    [Fact]
    public void The_hotbar_journey_plays_in_the_window_with_pictures_of_stacks_a_drag_and_notifications()
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-hotbar-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("hotbar-journey", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("end", result.Output);
        // Only the files' existence is checked here; the hotbar's contents are checked by the
        // journey itself, which throws when they differ.
        foreach (var moment in new[] { "notifications", "dragging", "eaten" })
            Assert.True(File.Exists(Path.Combine(folder, moment + ".png")), $"no picture of {moment}:\n{result}");
    }
}
