/*
 * Feeds small text sheets to PixelArt.Parse and checks the resulting texture, frame rectangles and
 * pivots, or the file and field named by the ContentException when the text is broken. Pixels is a
 * flat array indexed by row times width plus column, and row 0 is the first text row of a frame.
 */
using System.Numerics;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Engine.Tests.Rendering;

/// <summary>A sheet written as text reads into one texture, frame beside frame, every pixel its palette colour.</summary>
public class PixelArtTests
{
    const string Sheet = """
        ppu 8
        pivot 0.5 0
        palette
        . transparent
        k #102030
        é #ff0000
        frame dot
        .k
        k.
        frame wide pivot 0 1
        kék
        """;

    [Fact]
    public void Frames_sit_side_by_side_with_a_gap_and_their_own_pivots()
    {
        var sheet = PixelArt.Parse(Sheet, "test.txt");
        var tex = sheet.Texture;
        // Each frame is followed by one clear column, the last one too, so widths 2 and 3 make 7.
        // The height is that of the tallest frame.
        Assert.Equal(2 + 1 + 3 + 1, tex.Width);
        Assert.Equal(2, tex.Height);
        Assert.Equal(new RectInt(0, 0, 2, 2), sheet["dot"].Rect);
        Assert.Equal(new RectInt(3, 0, 3, 1), sheet["wide"].Rect);
        // dot names no pivot and takes the sheet's; wide states its own, which wins.
        Assert.Equal(new Vector2(0.5f, 0f), sheet["dot"].Pivot);
        Assert.Equal(new Vector2(0f, 1f), sheet["wide"].Pivot);
        Assert.Equal(8f, sheet["wide"].PixelsPerUnit);

        uint dark = Texture.Pack(Color.FromBytes(0x10, 0x20, 0x30, 0xff));
        Assert.Equal(0u, tex.Pixels[0]);
        Assert.Equal(dark, tex.Pixels[1]);
        Assert.Equal(dark, tex.Pixels[tex.Width]);
        // Column 3 is where wide begins, after the two columns of dot and the gap.
        Assert.Equal(dark, tex.Pixels[3]);
        Assert.Equal(Texture.Pack(new Color(1f, 0f, 0f, 1f)), tex.Pixels[4]);   // a key beyond ASCII
        Assert.Equal(0u, tex.Pixels[2]);   // the gap column stays clear
    }

    [Theory]
    [InlineData("k #102030", "frame a\nkx", "frame a row 1", "'x' is not in the palette")]
    [InlineData("k #102030", "frame a\nkë", "frame a row 1", "'ë' is not in the palette")]
    [InlineData("k #10203", "frame a\nk", "line 3", "is not #RRGGBB")]
    [InlineData("k #102030", "frame a\nk\nframe a\nk", "line 6", "second frame named 'a'")]
    [InlineData("k #102030", "frame a\nkk\nk", "frame a", "rows differ")]
    public void A_broken_sheet_names_the_file_and_the_place(string palette, string frames, string field, string says)
    {
        var e = Assert.Throws<ContentException>(() => PixelArt.Parse($"ppu 16\npalette\n{palette}\n{frames}\n", "broken.txt"));
        Assert.Equal("broken.txt", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(says, e.Message);
    }
}
