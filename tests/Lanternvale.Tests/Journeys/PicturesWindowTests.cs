using StbImageSharp;
using Lanternvale.Tests.UI;

namespace Lanternvale.Tests.Journeys;

/// <summary>The controls' pictures drawn in the real window: the tutorial board, the controls page, a door's prompt.</summary>
[Collection("Window")]
public class PicturesWindowTests
{
    // the face colours of the Xbox family's west button and the PlayStation square's pink
    const int XboxBlue = 0x3f6cb8, PlayStationPink = 0xd07ab0;

    static int Count(string file, int rgb)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        int n = 0;
        for (int i = 0; i < image.Data.Length; i += 4)
            if ((image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]) == rgb) n++;
        return n;
    }

    [Fact]
    public void The_board_the_controls_page_and_a_door_show_the_buttons_of_the_pad_in_use_and_key_caps()
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-pictures-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("pictures-journey", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(150));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("end", result.Output);
        string Shot(string name) => Path.Combine(folder, name + ".png");
        foreach (var name in new[] { "board-keyboard", "board-playstation", "controls-xbox", "controls-keyboard", "door-keyboard", "door-xbox", "door-neutral" })
            Assert.True(File.Exists(Shot(name)), $"no picture {name}:\n{result}");

        // the door's prompt: a key cap on the keyboard, the blue X of that family's pad, none of it on a neutral pad
        Assert.Equal(0, Count(Shot("door-keyboard"), XboxBlue));
        Assert.True(Count(Shot("door-xbox"), XboxBlue) >= 20, "no blue X button on the door's prompt");
        Assert.Equal(0, Count(Shot("door-neutral"), XboxBlue));
        // the board's page names the slide and the grab with the PlayStation circle and square
        Assert.True(Count(Shot("board-playstation"), PlayStationPink) >= 8, "no square on the board's page");
        Assert.Equal(0, Count(Shot("board-keyboard"), PlayStationPink));
    }
}
