/*
 * Pins down the text format that LevelMap.Parse reads and the way TileRects.Merge joins cells into
 * rectangles. Parsing cases either add rows to the shared Header or give a whole text, then
 * compare the map or the ContentException. Merging cases count how often each cell is covered, so
 * a gap and an overlap both fail. The last test brings the two together on shipped maps, where
 * TerrainPlacer numbers the tile pictures and Merge joins cells of equal number.
 */
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;
using Lanternvale.Levels;

namespace Lanternvale.Tests.Levels;

public class LevelMapTests
{
    const string Header = "scene Test\nsafe-zone no\nlegend\n. empty\n# ground\nS stone\n@ spawn\nb decor bush front\nmap\n";

    [Fact]
    public void Rows_read_bottom_up_with_the_legend_and_header()
    {
        // The last row is y = 0, so the spawn in the middle row, third column, is at (2, 1), and
        // the S at the top left is at (0, 2).
        var map = LevelMap.Parse(Header + "S...\nS.@b\n####\n", "test.txt");
        Assert.Equal("Test", map.Scene);
        Assert.False(map.SafeZone);
        Assert.Equal((4, 3), (map.Width, map.Height));
        Assert.Equal((2, 1), map.Spawn);
        Assert.Equal(TileKind.Ground, map.KindAt(3, 0));
        Assert.Equal(TileKind.Stone, map.KindAt(0, 2));
        Assert.Equal(TileKind.Empty, map.KindAt(1, 2));
        // A column left of the map reads as Empty instead of throwing, so a caller may look at x -
        // 1 from the first column.
        Assert.Equal(TileKind.Empty, map.KindAt(-1, 0));
        var prop = map.EntryAt(3, 1)!;
        Assert.Equal((TileKind.Decor, "bush", true), (prop.Kind, prop.Sprite, prop.InFront));
    }

    /// <summary>
    /// Columns in messages count from 1, unlike map coordinates. A short row is reported at its
    /// first missing column: three tiles where four are due gives column 4. A missing spawn belongs
    /// to no cell, so the field is the map itself.
    /// </summary>
    [Theory]
    [InlineData("S...\nS.@x\n####\n", "line 11 column 4", "'x' is not in the legend")]
    [InlineData("S...\nS.@\n####\n", "line 11 column 4", "the row is 3 tiles wide")]
    [InlineData("S...\nS...\n####\n", "map", "no player spawn")]
    [InlineData("S.@.\nS.@.\n####\n", "line 11 column 3", "a second player spawn")]
    public void Bad_maps_name_the_line_and_column(string rows, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LevelMap.Parse(Header + rows, "bad.txt"));
        Assert.Equal("bad.txt", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// These texts bring their own headers, so lines count from their first. Several also lack a
    /// scene or a spawn, which means a fault in a line must be reported before what the whole file
    /// lacks. A word other than front after the sprite gets the same message as a missing sprite.
    /// </summary>
    [Theory]
    [InlineData("legend\n. empty\nx lava\nmap\n.\n", "line 3", "kind 'lava' is unknown")]
    [InlineData("legend\n. empty\n. ground\nmap\n.\n", "line 3", "'.' is in the legend twice")]
    [InlineData("legend\nb decor\nmap\nb\n", "line 2", "needs a sprite name")]
    [InlineData("safe-zone maybe\nlegend\n. empty\nmap\n.\n", "line 1", "'yes' or 'no'")]
    [InlineData("legend\n. empty\n", "", "no 'map' line")]
    [InlineData("legend\n. empty\n@ spawn\nmap\n@\n", "scene", "names no scene")]
    [InlineData("scene A\nscene B\nlegend\n. empty\n@ spawn\nmap\n@\n", "line 2", "'scene' is given twice")]
    [InlineData("scene A\nsafe-zone yes\nsafe-zone no\nlegend\n@ spawn\nmap\n@\n", "line 3", "'safe-zone' is given twice")]
    [InlineData("scene A\nlegend\nb decor bush back\nmap\nb\n", "line 3", "'b decor': needs a sprite name")]
    [InlineData("scene A\nlegend\n@ spawn here\nmap\n@\n", "line 3", "takes nothing after it")]
    public void Bad_headers_and_legends_are_refused(string text, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LevelMap.Parse(text, "bad.txt"));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// In the fourth shape the full floor is one rectangle and the two posts on it are one each,
    /// giving 3. In the fifth the solid cells touch only at corners, so none of the 4 can join.
    /// </summary>
    public static TheoryData<string[], int> Shapes => new()
    {
        // rows top to bottom; expected rectangle count
        { new[] { "####" }, 1 },
        { new[] { "####", "####", "####" }, 1 },
        { new[] { "##..", "####" }, 2 },
        { new[] { "#..#", "#..#", "####" }, 3 },
        { new[] { "#.#.", ".#.#" }, 4 },
        { new[] { "....", "...." }, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Merged_rectangles_cover_each_solid_cell_exactly_once(string[] rows, int expected)
    {
        int h = rows.Length, w = rows[0].Length;
        // Rows are written top first while y grows upward: with three rows, y = 0 reads rows[2].
        bool Solid(int x, int y) => rows[h - 1 - y][x] == '#';
        var rects = TileRects.Merge(w, h, Solid);
        Assert.Equal(expected, rects.Count);
        var covered = new int[w, h];
        foreach (var r in rects)
            for (int y = r.Y; y < r.Y + r.Height; y++)
                for (int x = r.X; x < r.X + r.Width; x++)
                    covered[x, y]++;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(Solid(x, y) ? 1 : 0, covered[x, y]);
    }

    [Fact]
    public void A_wide_floor_under_a_tower_merges_into_two_rectangles()
    {
        // The floor fills y 0 and 1 across all ten columns; the tower goes on from y = 2 to 5, so
        // its height is 4. The comparison also fixes the order, floor before tower.
        var rects = TileRects.Merge(10, 6, (x, y) => y < 2 || x is 4 or 5);
        Assert.Equal(new[] { new RectInt(0, 0, 10, 2), new RectInt(4, 2, 2, 4) }, rects);
    }

    [Theory]
    [InlineData("Forest.txt")]
    [InlineData("ForestCamp.txt")]
    public void Numbered_pictures_of_a_real_map_name_the_same_sprites_and_merge_into_runs_of_one_picture(string file)
    {
        var map = LevelFiles.Get(ContentLibrary.Default, file);
        var codes = TerrainPlacer.TileCodes(map);
        var byCode = new Dictionary<int, string>();
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                var name = TerrainPlacer.TileSprite(map, x, y);
                int code = codes[y * map.Width + x];
                Assert.Equal(name == null, code == 0);
                if (name == null) continue;
                // The first cell with a number records its sprite name, and later cells with that
                // number must agree.
                if (byCode.TryGetValue(code, out var seen)) Assert.Equal(seen, name);
                else byCode[code] = name;
            }
        // Two numbers for one sprite would pass the loop above, but leave fewer distinct names
        // than entries.
        Assert.Equal(byCode.Count, byCode.Values.Distinct().Count());   // one number per picture

        var covered = new int[map.Width * map.Height];
        // Neighbours with different numbers must stay in separate rectangles, and cells numbered 0
        // must stay uncovered.
        foreach (var (r, id) in TileRects.Merge(map.Width, map.Height, codes))
            for (int y = r.Y; y < r.Y + r.Height; y++)
                for (int x = r.X; x < r.X + r.Width; x++)
                {
                    Assert.Equal(id, codes[y * map.Width + x]);
                    covered[y * map.Width + x]++;
                }
        for (int i = 0; i < covered.Length; i++) Assert.Equal(codes[i] == 0 ? 0 : 1, covered[i]);
    }
}
