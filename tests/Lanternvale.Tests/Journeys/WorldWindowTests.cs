using StbImageSharp;
using Lanternvale.Tests.UI;

namespace Lanternvale.Tests.Journeys;

/// <summary>The world journey played in the real window, with pictures along the way.</summary>
[Collection("Window")]
public class WorldWindowTests
{
    [Fact]
    public void The_world_journey_plays_in_the_window_with_the_cover_the_village_and_an_open_panel()
    {
        // With the variable set, the pictures land in a folder of the caller's choice; otherwise a
        // fresh GUID keeps runs from reading each other's pictures.
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-world-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("world-journey", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("end in \"Village\"", result.Output);

        foreach (var moment in new[] { "village-arrival", "panel-e", "forest", "back-in-village" })
            Assert.True(Colours(folder, moment) > 20, $"{moment}: the picture is nearly flat");
        // the cover mid-way: the picture is darker than the title it hides, but not yet black
        Assert.True(Brightness(folder, "cover") < Brightness(folder, "start-menu") * 0.8, "the cover did not darken the title");
        Assert.True(Colours(folder, "cover") > 5, "the cover is already one flat colour");
    }

    internal static byte[] Pixels(string folder, string moment)
    {
        var file = Path.Combine(folder, moment + ".png");
        Assert.True(File.Exists(file), $"no picture of {moment}");
        return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha).Data;
    }

    /// <summary>How many colours a sample of the picture holds: a frame that shows a scene holds many.</summary>
    internal static int Colours(string folder, string moment)
    {
        var data = Pixels(folder, moment);
        var colours = new HashSet<int>();
        for (int i = 0; i < data.Length; i += 4 * 97) colours.Add(data[i] << 16 | data[i + 1] << 8 | data[i + 2]);
        return colours.Count;
    }

    /// <summary>
    /// Averages red + green + blue over every 31st pixel, giving 0 to 765. The caller only compares
    /// two results, so the scale does not matter.
    /// </summary>
    static double Brightness(string folder, string moment)
    {
        var data = Pixels(folder, moment);
        double sum = 0;
        int n = 0;
        for (int i = 0; i < data.Length; i += 4 * 31, n++) sum += data[i] + data[i + 1] + data[i + 2];
        return sum / n;
    }
}
