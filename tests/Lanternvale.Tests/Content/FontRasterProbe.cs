using System.Buffers.Binary;
using System.Globalization;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Lanternvale.Tests.Content;

/// <summary>
/// In a child process: draws every glyph of each damaged font the parent names (by the seed of its
/// damage) through the rasterizer the game uses, at two sizes, with the kerning of every pair of
/// printable characters and the glyph of every 16-bit code point. A crash ends the process; the last
/// seed it printed is the font that did it.
/// </summary>
static class FontRasterProbe
{
    public const string SeedsVariable = "LANTERNVALE_FONT_SEEDS";
    public const string FontVariable = "LANTERNVALE_FONT_FILE";

    public static int Run()
    {
        var shipped = File.ReadAllBytes(Environment.GetEnvironmentVariable(FontVariable)!);
        var seeds = (Environment.GetEnvironmentVariable(SeedsVariable) ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        long glyphs = 0;
        foreach (var seed in seeds)
        {
            Console.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            glyphs += Draw(FontCheckTests.Damaged(shipped, seed));
        }
        Console.WriteLine($"drew {seeds.Length} fonts, {glyphs} glyphs");
        return 0;
    }

    static long Draw(byte[] font)
    {
        var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(font);   // as the font system makes it
        var (_, maxp, _) = FontCheckTests.TableOf(font, "maxp");
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(maxp + 4));
        var buffer = new byte[1 << 20];
        long drawn = 0;
        foreach (float size in new[] { 13f, 40f })
        {
            source.GetMetricsForSize(size, out _, out _, out _);
            for (int cp = 0; cp <= 0xFFFF; cp++) source.GetGlyphId(cp);
            for (int g = 0; g < count; g++)
            {
                source.GetGlyphMetrics(g, size, out _, out int x0, out int y0, out int x1, out int y1);
                int w = x1 - x0, h = y1 - y0;
                if (w <= 0 || h <= 0 || (long)w * h > buffer.Length) continue;
                source.RasterizeGlyphBitmap(g, size, buffer, 0, w, h, w);
                drawn++;
            }
            for (int a = 32; a < 127; a++)
                for (int b = 32; b < 127; b++)
                    if (source.GetGlyphId(a) is int ga && source.GetGlyphId(b) is int gb) source.GetGlyphKernAdvance(ga, gb, size);
        }
        return drawn;
    }
}
