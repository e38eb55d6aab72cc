using Lanternvale.Engine.UI;
using StbImageSharp;
using EngineColor = Lanternvale.Engine.Color;
using P = Lanternvale.Tests.UI.UiScreenshotProbe;

using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.UI;

[Collection(RunsAlone.Name)]
public class UiScreenshotTests
{
    /// <summary>The picture as the window showed it: RGBA bytes, row 0 at the top.</summary>
    sealed class Picture(ImageResult image)
    {
        public int Width => image.Width;
        public int Height => image.Height;

        public (int R, int G, int B) At(float x, float y)
        {
            int i = ((int)y * image.Width + (int)x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        /// <summary>A point given in canvas units.</summary>
        public (int R, int G, int B) AtCanvas(float x, float y) => At(x * P.Scale, y * P.Scale);

        public int Count(RectF canvasRect, Func<(int R, int G, int B), bool> match, out float minX, out float maxX)
        {
            int n = 0;
            minX = float.MaxValue;
            maxX = float.MinValue;
            for (int y = (int)(canvasRect.Y * P.Scale); y < (int)(canvasRect.Bottom * P.Scale); y++)
                for (int x = (int)(canvasRect.X * P.Scale); x < (int)(canvasRect.Right * P.Scale); x++)
                    if (match(At(x, y))) { n++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
            return n;
        }
    }

    static (int R, int G, int B) Bytes(EngineColor c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    static EngineColor Over(EngineColor top, EngineColor under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, string what)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3;
        Assert.True(ok, $"{what}: expected {expected}, saw {actual}");
    }

    static bool Close((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void A_settings_canvas_in_the_window_shows_its_controls_where_they_belong()
    {
        var path = Path.Combine(Path.GetTempPath(), $"lanternvale-ui-{Guid.NewGuid():N}.png");
        try
        {
            var result = DesktopProbe.Run("ui-screenshot", new Dictionary<string, string> { [DesktopProbe.OutVariable] = path },
                TimeSpan.FromSeconds(90));
            Assert.True(result.ExitCode == 0, result.ToString());
            var pic = new Picture(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
            Assert.Equal((P.Width, P.Height), (pic.Width, pic.Height));

            // Backdrop outside the canvas's panel, the panel inside it.
            Near(Bytes(P.Backdrop), pic.AtCanvas(20, 340), "backdrop");
            Near(Bytes(P.Panel), pic.AtCanvas(P.PanelRect.X + 5, P.PanelRect.Bottom - 5), "panel");

            // Buttons: the selected one wears its selected tint, the one that is not interactable its disabled tint.
            var states = ColorStates.Default;
            Near(Bytes(P.ButtonColor * states.Selected), pic.AtCanvas(P.ButtonRects[0].X + 6, P.ButtonRects[0].Y + 6), "selected button");
            Near(Bytes(P.ButtonColor), pic.AtCanvas(P.ButtonRects[1].X + 6, P.ButtonRects[1].Y + 6), "normal button");
            Near(Bytes(Over(P.ButtonColor * states.Disabled, P.Panel)), pic.AtCanvas(P.ButtonRects[2].X + 6, P.ButtonRects[2].Y + 6), "disabled button");

            // Slider at 0.6: filled before that point, the track after it.
            var s = P.SliderRect;
            Near(Bytes(P.FillColor), pic.AtCanvas(s.X + s.Width * 0.3f, s.Y + s.Height / 2), "slider fill");
            Near(Bytes(P.Track), pic.AtCanvas(s.X + s.Width * 0.85f, s.Y + s.Height / 2), "slider track");
            Near((255, 255, 255), pic.AtCanvas(s.X + s.Width * P.SliderValue, s.Y + s.Height / 2), "slider handle");

            // A horizontally filled bar shows its first 70 %.
            var b = P.BarRect;
            Near(Bytes(P.BarColor), pic.AtCanvas(b.X + b.Width * 0.65f, b.Y + b.Height / 2), "bar fill");
            Near(Bytes(P.Panel), pic.AtCanvas(b.X + b.Width * 0.75f, b.Y + b.Height / 2), "bar beyond the fill");

            // The icon's sprite, drawn the right way up: its glowing middle, and transparent corners.
            var icon = P.IconRect;
            Near((255, 204, 77), pic.AtCanvas(icon.X + icon.Width / 2, icon.Y + icon.Height * 0.55f), "icon light");
            Near(Bytes(P.Panel), pic.AtCanvas(icon.X + 2, icon.Y + icon.Height - 2), "icon corner");

            // The title is drawn in its colour, centred in its box.
            var titleColor = Bytes(P.TitleColor);
            int titlePixels = pic.Count(P.TitleRect, c => Close(c, titleColor, 12), out var left, out var right);
            Assert.True(titlePixels > 300, $"title pixels: {titlePixels}");
            float centre = (left + right) / 2f / P.Scale;
            Assert.InRange(centre, P.TitleRect.Center.X - 6, P.TitleRect.Center.X + 6);

            // Button captions are white text on the button.
            int caption = pic.Count(P.ButtonRects[1], c => c.R > 230 && c.G > 230 && c.B > 230, out _, out _);
            Assert.True(caption > 100, $"caption pixels: {caption}");

            // The world text is red, at its world point (x = 11 units right of the centre).
            float wx = P.Width / 2f + P.DamageWorld.X * P.PixelsPerUnit;
            var around = new RectF((wx - 24) / P.Scale, (P.Height / 2f - 20) / P.Scale, 48 / P.Scale, 40 / P.Scale);
            int red = pic.Count(around, c => c.R > 200 && c.G < 90 && c.B < 90, out _, out _);
            Assert.True(red > 40, $"world text pixels: {red}");

            // Editing the name field: a caret stands right after the text, and the button lost its selected tint.
            var editing = new Picture(ImageResult.FromMemory(File.ReadAllBytes(P.EditingPath(path)), ColorComponents.RedGreenBlueAlpha));
            Near(Bytes(P.ButtonColor), editing.AtCanvas(P.ButtonRects[0].X + 6, P.ButtonRects[0].Y + 6), "deselected button");
            var ink = Bytes(P.FieldText);
            var f = P.FieldRect;
            var textBox = new RectF(f.X + 5, f.Y + 4, f.Width - 10, f.Height - 8);
            pic.Count(textBox, c => Close(c, ink, 40), out _, out var textRight);
            editing.Count(textBox, c => Close(c, ink, 40), out _, out var withCaret);
            Assert.InRange(withCaret - textRight, 1f, 12f);   // a caret a few pixels past the last letter
            int caretColumn = 0;
            for (float y = textBox.Y * P.Scale; y < textBox.Bottom * P.Scale; y++)
                if (Close(editing.At(withCaret, y), ink, 40)) caretColumn++;
            Assert.True(caretColumn > 15, $"caret height {caretColumn}");

            // Drawing a canvas that did not change allocates nothing, even while the caret blinks.
            Assert.Contains("steady draw allocated 0", result.Output);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
            if (File.Exists(P.EditingPath(path))) File.Delete(P.EditingPath(path));
        }
    }
}
