using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.UI;

namespace Lanternvale.Tests.UI;

/// <summary>
/// What a player sees of an interface laid out: every shown picture and every written word (its text as the
/// drawn font measures it, not its whole rectangle), and which of them lie on one another or off the picture.
/// </summary>
public static class LayoutCheck
{
    /// <param name="Opaque">A solid picture: what lies wholly under it, drawn before it, is not seen.</param>
    /// <param name="Picture">A picture (not words): what is drawn wholly on it after it lies on its plate, not over it.</param>
    public readonly record struct Box(string Name, UiRect Rect, RectF Area, bool Opaque = false, bool Picture = false);

    public static List<Box> Parts(SceneObject root, FontLibrary fonts, InlinePictures pictures)
    {
        var graphics = new List<UiGraphic>();
        root.GetComponentsInChildren(graphics);
        var boxes = new List<Box>();
        foreach (var g in graphics)
        {
            if (!g.Owner.ActiveInHierarchy || !g.Enabled || g.DrawColor.A <= 0f) continue;
            var r = g.Rect.ScreenRect;
            if (g is UiLabel label)
            {
                if (label.Text.Length == 0 || label.VisibleLength == 0) continue;
                float scale = label.Canvas?.Scale ?? 1f;
                var size = fonts.Measure(label.FontName, label.FontSize * scale, label.Text, label.Wrap ? r.Width : 0f, pictures, scale);
                float x = r.X + (r.Width - size.X) * label.Alignment.Horizontal(), y = r.Y + (r.Height - size.Y) * label.Alignment.Vertical();
                r = new RectF(x, y, size.X, size.Y);
            }
            if (r.Width <= 0f || r.Height <= 0f) continue;
            boxes.Add(new Box(g.Owner.Name + (g is UiLabel l ? $" '{l.Text}'" : ""), g.Rect, r, g is UiImage && g.DrawColor.A >= 0.9f, g is UiImage));
        }
        return boxes;
    }

    /// <summary>
    /// The boxes a player sees, of boxes in drawing order: without those wholly under a solid picture drawn
    /// after them (a page laid over the settings it opens from hides them).
    /// </summary>
    public static List<Box> Seen(IReadOnlyList<Box> boxes)
    {
        var seen = new List<Box>();
        for (int i = 0; i < boxes.Count; i++)
        {
            bool hidden = false;
            for (int j = i + 1; j < boxes.Count && !hidden; j++)
            {
                var (a, b) = (boxes[i].Area, boxes[j].Area);
                hidden = boxes[j].Opaque && !Within(boxes[i].Rect, boxes[j].Rect) && Contains(b, a);
            }
            if (!hidden) seen.Add(boxes[i]);
        }
        return seen;
    }

    static bool Within(UiRect inner, UiRect outer)
    {
        for (var t = inner.Transform; t != null; t = t.Parent)
            if (t == outer.Transform) return true;
        return false;
    }

    static bool Contains(RectF outer, RectF inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.Right >= inner.Right - 0.5f && outer.Bottom >= inner.Bottom - 0.5f;

    /// <summary>
    /// Pairs, of boxes in drawing order, that lie on one another by more than <paramref name="slack"/> pixels
    /// though neither holds the other, nor is the first a picture the second is drawn wholly on.
    /// </summary>
    public static List<string> Clashes(IReadOnlyList<Box> boxes, float slack = 0.5f)
    {
        var clashes = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                if (Within(a.Rect, b.Rect) || Within(b.Rect, a.Rect)) continue;
                if (a.Picture && Contains(a.Area, b.Area)) continue;
                var (p, q) = (a.Area, b.Area);
                if (p.X < q.Right - slack && q.X < p.Right - slack && p.Y < q.Bottom - slack && q.Y < p.Bottom - slack)
                    clashes.Add($"{a.Name} {Show(p)} and {b.Name} {Show(q)}");
            }
        return clashes;
    }

    /// <summary>What reaches past the edges of a picture of that size.</summary>
    public static List<string> Outside(IReadOnlyList<Box> boxes, float width, float height)
    {
        var outside = new List<string>();
        foreach (var b in boxes)
            if (b.Area.X < -0.5f || b.Area.Y < -0.5f || b.Area.Right > width + 0.5f || b.Area.Bottom > height + 0.5f)
                outside.Add($"{b.Name} {Show(b.Area)}");
        return outside;
    }

    static string Show(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
