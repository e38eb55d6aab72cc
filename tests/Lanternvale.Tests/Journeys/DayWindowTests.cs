using StbImageSharp;
using Lanternvale.Tests.UI;

namespace Lanternvale.Tests.Journeys;

/// <summary>The day journey played in the real window: the sky by night and by afternoon, the bed's prompt, the cover.</summary>
[Collection("Window")]
public class DayWindowTests
{
    [Fact]
    public void The_day_plays_in_the_window_and_the_sky_brightens_from_night_to_afternoon()
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-day-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("day-journey", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("end in \"Village\"", result.Output);

        // the top of the picture is sky in the village: night is darker than the afternoon
        Assert.True(SkyBrightness(folder, "village-night") * 1.5 < SkyBrightness(folder, "village-afternoon"),
            "the afternoon sky is not lighter than the night's");
        // the screen is covered (near black) at the fall and at the night
        foreach (var moment in new[] { "covered", "night" })
            Assert.True(SkyBrightness(folder, moment) < 20, $"{moment}: the screen is not covered");
        Assert.True(SkyBrightness(folder, "bed-prompt") > 20, "the bed's picture is dark");
    }

    static double SkyBrightness(string folder, string moment)
    {
        var file = Path.Combine(folder, moment + ".png");
        Assert.True(File.Exists(file), $"no picture of {moment}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        // a band across the upper middle, under the HUD
        double sum = 0;
        int n = 0;
        for (int y = image.Height / 5; y < image.Height * 2 / 5; y += 7)
            for (int x = image.Width / 3; x < image.Width * 2 / 3; x += 7, n++)
            {
                int i = (y * image.Width + x) * 4;
                sum += image.Data[i] + image.Data[i + 1] + image.Data[i + 2];
            }
        return sum / n / 3;
    }
}
