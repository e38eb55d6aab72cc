namespace Lanternvale.Tests.Window;

/// <summary>A screen cover in the real window: drawn alone, looking the same, hiding what is under it until it lifts.</summary>
[Collection("Window")]
public class CoverTests
{
    [Fact]
    public void Under_a_cover_the_window_shows_the_same_picture_and_leaves_the_hidden_layers_undrawn_until_it_lifts()
    {
        var folder = Directory.CreateTempSubdirectory("lanternvale-cover-");
        try
        {
            var result = DesktopProbe.Run("window-cover", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder.FullName },
                TimeSpan.FromSeconds(120));
            Assert.True(result.ExitCode == 0, result.ToString());
            var picture = System.Text.RegularExpressions.Regex.Match(result.Output, @"covered frame (\d+)x(\d+): (\d+) pixels differ from the full picture, (\d+) caption pixels");
            Assert.True(picture.Success, result.ToString());
            Assert.Equal("0", picture.Groups[3].Value);
            Assert.True(int.Parse(picture.Groups[4].Value) > 50, "the caption on the cover is not drawn:\n" + result);

            var textures = System.Text.RegularExpressions.Regex.Match(result.Output, @"textures before (\d+), covered (\d+), lifted (\d+)");
            Assert.True(textures.Success, result.ToString());
            int before = int.Parse(textures.Groups[1].Value), covered = int.Parse(textures.Groups[2].Value), lifted = int.Parse(textures.Groups[3].Value);
            Assert.True(before > 0, result.ToString());
            Assert.Equal(before, covered);        // the sprite added under the cover is not drawn yet
            Assert.Equal(covered + 1, lifted);    // and is as soon as the cover lifts
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
