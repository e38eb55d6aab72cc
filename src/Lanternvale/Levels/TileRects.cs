using Lanternvale.Engine.Rendering;

namespace Lanternvale.Levels;

/// <summary>Covers the cells that pass a test with few rectangles, so a level needs few colliders.</summary>
public static class TileRects
{
    /// <summary>
    /// Greedy: each row is cut into runs of passing cells, then a run joins the rectangle directly
    /// below it when both span the same columns. Rectangles are in cells, y counted upward.
    /// </summary>
    public static List<RectInt> Merge(int width, int height, Func<int, int, bool> include)
    {
        var done = new List<RectInt>();
        // open rectangles keyed by their column span, growing upward row by row
        var open = new Dictionary<(int X, int W), RectInt>();
        var next = new Dictionary<(int X, int W), RectInt>();
        for (int y = 0; y < height; y++)
        {
            next.Clear();
            int x = 0;
            while (x < width)
            {
                if (!include(x, y)) { x++; continue; }
                int start = x;
                while (x < width && include(x, y)) x++;
                var key = (start, x - start);
                next[key] = open.Remove(key, out var below)
                    ? below with { Height = below.Height + 1 }
                    : new RectInt(start, y, x - start, 1);
            }
            done.AddRange(open.Values);
            (open, next) = (next, open);
        }
        done.AddRange(open.Values);
        done.Sort(static (a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
        return done;
    }

    /// <summary>
    /// The same greedy cover for a grid of numbers (row by row from the bottom): cells of equal
    /// non-zero number are merged, all numbers in one pass.
    /// </summary>
    public static List<(RectInt Rect, int Id)> Merge(int width, int height, int[] ids)
    {
        if (ids.Length < width * height) throw new ArgumentException("The grid is smaller than its size.", nameof(ids));
        var done = new List<(RectInt, int)>();
        var open = new Dictionary<(int X, int W, int Id), RectInt>();
        var next = new Dictionary<(int X, int W, int Id), RectInt>();
        for (int y = 0; y < height; y++)
        {
            next.Clear();
            int row = y * width;
            int x = 0;
            while (x < width)
            {
                int id = ids[row + x];
                if (id == 0) { x++; continue; }
                int start = x;
                while (x < width && ids[row + x] == id) x++;
                var key = (start, x - start, id);
                next[key] = open.Remove(key, out var below)
                    ? below with { Height = below.Height + 1 }
                    : new RectInt(start, y, x - start, 1);
            }
            foreach (var (key, rect) in open) done.Add((rect, key.Id));
            (open, next) = (next, open);
        }
        foreach (var (key, rect) in open) done.Add((rect, key.Id));
        return done;
    }
}
