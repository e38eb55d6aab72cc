using Lanternvale.Engine.Desktop.Host;

namespace Lanternvale.Tests.Window;

public class PictureLayoutTests
{
    [Theory]
    // window, then the picture: left, top, size, scale
    [InlineData(1280, 720, 0, 0, 1280, 720, 2f)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 3f)]
    [InlineData(2560, 1440, 0, 0, 2560, 1440, 4f)]
    [InlineData(1366, 768, 43, 24, 1280, 720, 2f)]      // laptop screen: whole number, bars round it
    [InlineData(2560, 1600, 0, 80, 2560, 1440, 4f)]     // 16:10: bars above and below
    [InlineData(1600, 1200, 160, 240, 1280, 720, 2f)]   // 4:3
    [InlineData(800, 1280, 80, 460, 640, 360, 1f)]      // tall and narrow
    [InlineData(400, 300, 0, 37, 400, 225, 0.625f)]     // smaller than the picture: shrunk to fit, nothing cut
    public void The_picture_grows_by_whole_numbers_and_sits_in_the_middle(int w, int h, int x, int y, int pw, int ph, float scale)
    {
        var p = PictureLayout.Fit(w, h, 640, 360);
        Assert.Equal((x, y, pw, ph), (p.X, p.Y, p.Width, p.Height));
        Assert.Equal(scale, p.Scale, 3);
        Assert.Equal(scale >= 1f, p.WholeNumber);
        Assert.True(p.X + p.Width <= w && p.Y + p.Height <= h);
    }
}
