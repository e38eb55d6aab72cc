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
    // narrower than the picture: the world drawn at one pixel per art pixel, showing less across
    [InlineData(400, 300, 0, 0, 400, 300, 1f)]
    [InlineData(500, 1100, 0, 370, 500, 360, 1f)]
    [InlineData(1100, 300, 230, 0, 640, 300, 1f)]       // lower than the picture: less shown down
    [InlineData(200, 150, 0, 19, 200, 112, 0.625f)]     // smaller than the least view: shrunk to fit, nothing cut
    public void The_picture_grows_by_whole_numbers_and_sits_in_the_middle(int w, int h, int x, int y, int pw, int ph, float scale)
    {
        var p = PictureLayout.Fit(w, h, 640, 360);
        Assert.Equal((x, y, pw, ph), (p.X, p.Y, p.Width, p.Height));
        // the world is drawn at the picture's size over its scale: every art pixel is a whole number of screen pixels
        if (p.WholeNumber) Assert.Equal((pw / (int)scale, ph / (int)scale), (p.ViewWidth, p.ViewHeight));
        Assert.Equal(scale, p.Scale, 3);
        Assert.Equal(scale >= 1f, p.WholeNumber);
        Assert.True(p.X + p.Width <= w && p.Y + p.Height <= h);
    }
}
