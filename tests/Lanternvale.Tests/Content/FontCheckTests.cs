using System.Buffers.Binary;
using System.Globalization;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Desktop.UI;
using Xunit.Abstractions;

namespace Lanternvale.Tests.Content;

/// <summary>
/// The shipped font, damaged the ways a disk or a bad download leaves it: each kind is refused before the
/// rasterizer reads it, naming the file and the table; and damage at random either is refused or draws
/// every glyph without taking the process down (drawn in a child process, so a crash is a failure, not
/// the end of the run). LANTERNVALE_FONT_FUZZ sets the number of random damages for a run at scale.
/// </summary>
public sealed class FontCheckTests(ITestOutputHelper output)
{
    const int DefaultFuzz = 40;

    static string ShippedFont => Path.Combine(ContentLibrary.Default.Root, "fonts", FontLibrary.PreferredDefault + ".ttf");

    static byte[] Shipped() => File.ReadAllBytes(ShippedFont);

    /// <summary>The directory entry of a table: where its record sits, and the table's own offset and length.</summary>
    internal static (int Record, int Offset, int Length) TableOf(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) != tag) continue;
            return (record, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        throw new KeyNotFoundException(tag);
    }

    static void U16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);
    static void U32(byte[] font, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);

    // Where each glyph's outline starts, from "loca".
    static int GlyphAt(byte[] font, int g)
    {
        var (_, head, _) = TableOf(font, "head");
        var (_, loca, _) = TableOf(font, "loca");
        var (_, glyf, _) = TableOf(font, "glyf");
        bool longOffsets = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(head + 50)) == 1;
        return glyf + (longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g)));
    }

    // The first glyph with an outline of contours, or the first made of others.
    static (int Index, int At) Glyph(byte[] font, bool composite)
    {
        for (int g = 0; ; g++)
        {
            int at = GlyphAt(font, g);
            if (GlyphAt(font, g + 1) == at) continue;
            short contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at));
            if (composite ? contours < 0 : contours > 0) return (g, at);
        }
    }

    static void SelfComposite(byte[] font)
    {
        var (g, at) = Glyph(font, composite: true);
        U16(font, at + 12, g);   // the first component's glyph: itself
    }

    // The Windows Unicode map's search range, one step off.
    static void BreakSegmentSearch(byte[] font)
    {
        var (_, cmap, _) = TableOf(font, "cmap");
        int maps = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < maps; i++)
        {
            int record = cmap + 4 + 8 * i;
            int map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map)) != 4) continue;
            U16(font, map + 8, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map + 8)) * 4);
            return;
        }
        throw new InvalidOperationException("the shipped font has no segment map");
    }

    /// <summary>A kind of damage: what it does to the font, the table the stop must name, a word of its message.</summary>
    public static readonly Dictionary<string, (Func<byte[], byte[]> Damage, string Table, string Says)> Kinds = new()
    {
        ["cut to half its length"] = (f => f[..(f.Length / 2)], "", "past the end of the file"),
        ["cut inside its header"] = (f => f[..8], "", "too short"),
        ["not a font at all"] = (f => System.Text.Encoding.UTF8.GetBytes("<html>404 not found</html>" + new string(' ', 200)), "", "not a TrueType font"),
        ["a table directory far longer than the file"] = (f => { U16(f, 4, 60000); return f; }, "", "table directory"),
        ["the glyph table running past the end"] = (f => { U32(f, TableOf(f, "glyf").Record + 12, (uint)f.Length); return f; }, "glyf", "past the end of the file"),
        ["no character map"] = (f => { f[TableOf(f, "cmap").Record] = (byte)'x'; return f; }, "cmap", "missing"),
        ["a glyph location past the glyph table"] = (f => { var (_, loca, _) = TableOf(f, "loca"); U32(f, loca + 40, 0x7FFFFFF0); U16(f, loca + 20, 0x7FF0); return f; }, "loca", "past the end"),
        ["a glyph with thousands of contours"] = (f => { U16(f, Glyph(f, composite: false).At, 0x7000); return f; }, "glyf", "run past the glyph's end"),
        ["a glyph made of itself"] = (f => { SelfComposite(f); return f; }, "glyf", "made of itself"),
        ["no horizontal metrics"] = (f => { U16(f, TableOf(f, "hhea").Offset + 34, 0); return f; }, "hhea", "horizontal metrics"),
        ["more glyphs than it has metrics for"] = (f => { U16(f, TableOf(f, "maxp").Offset + 4, 65535); return f; }, "hmtx", "metrics"),
        ["no glyphs"] = (f => { U16(f, TableOf(f, "maxp").Offset + 4, 0); return f; }, "maxp", "no glyphs"),
        ["its header's magic gone"] = (f => { U32(f, TableOf(f, "head").Offset + 12, 0); return f; }, "head", "magic"),
        ["no line height"] = (f => { U16(f, TableOf(f, "hhea").Offset + 4, 0); U16(f, TableOf(f, "hhea").Offset + 6, 100); return f; }, "hhea", "line height"),
        ["a character map past its table"] = (f => { U32(f, TableOf(f, "cmap").Offset + 8, 0x00FFFFF0); return f; }, "cmap", "past the table"),
        ["a character map searched wrongly"] = (f => { BreakSegmentSearch(f); return f; }, "cmap map", "search values"),
        ["a pair adjustment past its table"] = (f => { var (_, gpos, _) = TableOf(f, "GPOS"); U16(f, gpos + 8, 0xFFF0); return f; }, "GPOS", "past the table"),
        ["PostScript outlines"] = (f => { U32(f, 0, 0x4F54544F); return f; }, "", "PostScript"),
    };

    public static TheoryData<string> KindNames => new(Kinds.Keys);

    [Fact]
    public void The_shipped_font_passes()
    {
        FontCheck.Check(Shipped(), ShippedFont);
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_damaged_font_is_refused_naming_the_file_and_the_table(string kind)
    {
        var (damage, table, says) = Kinds[kind];
        var font = damage(Shipped());
        var e = Assert.Throws<ContentException>(() => FontCheck.Check(font, "fonts/Broken.ttf"));
        Assert.Equal("fonts/Broken.ttf", e.File);
        Assert.StartsWith(table, e.Field);
        Assert.Contains(says, e.Message);
    }

    // Random damage of the kinds a disk does: bytes flipped here and there (in the tables the rasterizer
    // walks more often), runs zeroed, the file cut short, an offset or a count replaced.
    internal static byte[] Damaged(byte[] shipped, int seed)
    {
        var random = new Random(seed);
        var font = (byte[])shipped.Clone();
        string[] walked = { "cmap", "loca", "hhea", "hmtx", "maxp", "head", "kern", "GPOS", "glyf" };
        int changes = random.Next(1, 6);
        for (int c = 0; c < changes; c++)
        {
            int kind = random.Next(5);
            if (kind == 0)
            {
                font = font[..random.Next(12, font.Length)];
                continue;
            }
            int start = 0, length = font.Length;
            if (random.Next(3) > 0)
            {
                try { (_, start, length) = TableOf(font, walked[random.Next(walked.Length)]); }
                catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or ArgumentException) { }
            }
            start = Math.Clamp(start, 0, font.Length - 1);
            length = Math.Clamp(length, 1, font.Length - start);
            int at = start + random.Next(length);
            switch (kind)
            {
                case 1: font[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: for (int i = at; i < Math.Min(font.Length, at + random.Next(1, 64)); i++) font[i] = 0; break;
                case 3: if (at + 2 <= font.Length) U16(font, at, random.Next(0, 65536)); break;
                default: if (at + 4 <= font.Length) U32(font, at, (uint)random.NextInt64(0, uint.MaxValue)); break;
            }
        }
        return font;
    }

    static int FuzzCount =>
        int.TryParse(Environment.GetEnvironmentVariable("LANTERNVALE_FONT_FUZZ"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : DefaultFuzz;

    [Fact]
    public void Random_damage_is_refused_or_draws_every_glyph_without_a_crash()
    {
        var shipped = Shipped();
        int count = FuzzCount, seedBase = 20260101;
        var passed = new List<int>();
        var refused = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            try
            {
                FontCheck.Check(Damaged(shipped, seedBase + i), "fonts/Fuzzed.ttf");
                passed.Add(seedBase + i);
            }
            catch (ContentException e)
            {
                refused[e.Field] = refused.GetValueOrDefault(e.Field) + 1;
            }
        }
        // every damage that passed the check is drawn, glyph by glyph, in a child process of its own
        var result = DesktopProbe.Run("font-raster", new Dictionary<string, string>
        {
            [FontRasterProbe.SeedsVariable] = string.Join(",", passed),
            [FontRasterProbe.FontVariable] = ShippedFont,
        }, TimeSpan.FromMinutes(10));
        output.WriteLine($"{count} damaged fonts: {count - passed.Count} refused ({string.Join(", ", refused.OrderBy(r => r.Key).Select(r => $"{(r.Key == "" ? "file" : r.Key)} {r.Value}"))}), "
            + $"{passed.Count} passed and drawn: {result.Output.Trim().Split('\n').LastOrDefault()}");
        Assert.True(result.ExitCode == 0, $"a damaged font that passed the check took the drawing down: {result}");
        Assert.Contains($"drew {passed.Count} fonts", result.Output);
    }
}
