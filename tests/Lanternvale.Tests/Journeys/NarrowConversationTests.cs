/*
 * Plays the way to the village at several picture sizes and, after each step that shows a
 * conversation, compares the laid-out boxes and labels with the picture and with sizes measured
 * from the fonts. The test steps the host itself, once per item of the journey, so that it can
 * look between steps. Problems returns null when there is no conversation to judge and an empty
 * list for a good frame, and only the frames that gave a list are counted. Findings are gathered
 * and asserted at the end, so one failure shows several frames.
 */
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Story;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A new save's prologue and the village's townsfolk read in narrow and low windows as in the whole
/// picture: the words at their authored size or bigger, wrapped inside their boxes as the font draws
/// them, every box inside the picture and none on another.
/// </summary>
public class NarrowConversationTests
{
    [Theory]
    [InlineData(640, 360)]
    [InlineData(500, 360)]   // a 500 × 1100 window
    [InlineData(400, 300)]
    [InlineData(320, 180)]   // the least picture drawn at whole pixels
    public void Every_conversation_reads_inside_the_picture(int width, int height)
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        using var host = new TestHost();
        host.Runtime.Display.SetSize(width, height);
        WorldJourney.ReturningPlayer(host.Prefs);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        var j = new WorldJourney(host.Runtime);
        var problems = new List<string>();
        int judged = 0;
        // The items themselves are ignored; each one stands for a single step of the host.
        foreach (var _ in StoryJourneyTests.ToTheVillage(j, host.Runtime, () => { })
                     .Concat(j.Walk("d", () => j.Feet.X > 84f, "walked through the village")))
        {
            host.Step();
            if (Talk.Showing(host.Runtime) && Problems(host.Runtime, fonts, width, height) is { } p)
            {
                judged++;
                // Twelve frames are enough to read: a box in the wrong place would otherwise be
                // reported again on each frame it shows.
                if (p.Count > 0 && problems.Count < 12) problems.Add($"frame {host.Runtime.Time.FrameCount}: " + string.Join("; ", p));
            }
        }
        // Without this and the count of judged frames, a run that met no conversation would pass
        // with an empty list of problems.
        Assert.Equal(7, j.Conversations);
        Assert.True(judged > 100, $"only {judged} frames of conversation judged");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static readonly string[] Boxes = { "Dialogue Box", "Guide Box", "Story Card", "Conversation Caption" };

    /// <summary>What is wrong with the conversation's interface as laid out this frame; null when it is not showing.</summary>
    static List<string>? Problems(Lanternvale.Engine.Runtime runtime, FontLibrary fonts, int width, int height)
    {
        var root = runtime.FindByName(ConversationUI.RootName);
        if (root == null || !root.ActiveInHierarchy) return null;
        // Comes before any rectangle is read, so that they are the ones laid out for this picture
        // size.
        runtime.UI.PrepareForDraw(width, height);
        var canvas = root.GetComponent<Canvas>()!;
        var problems = new List<string>();
        if (canvas.Scale < 1f) problems.Add($"the interface is drawn at {canvas.Scale:0.00} of its size");
        var picture = new RectF(0, 0, width, height);
        var shown = new List<(string Name, RectF Rect)>();
        var rects = new List<UiRect>();
        root.GetComponentsInChildren(rects);
        foreach (var rect in rects)
        {
            if (!rect.Owner.ActiveInHierarchy || Array.IndexOf(Boxes, rect.Owner.Name) < 0) continue;
            // A caption without words shows nothing to the player, so it may lie anywhere.
            if (rect.Owner.Name == "Conversation Caption" && rect.GetComponent<UiLabel>()!.Text.Length == 0) continue;
            shown.Add((rect.Owner.Name, rect.ScreenRect));
            if (!Inside(rect.ScreenRect, picture)) problems.Add($"'{rect.Owner.Name}' {rect.ScreenRect} leaves the {width}×{height} picture");
        }
        // Takes each pair once. The guide is left out because it sits in the corner of the
        // dialogue box by design; whether it touches the speaker's name is checked further down.
        for (int a = 0; a < shown.Count; a++)
            for (int b = a + 1; b < shown.Count; b++)
                if (shown[a].Name != "Guide Box" && shown[b].Name != "Guide Box" && Overlap(shown[a].Rect, shown[b].Rect))
                    problems.Add($"'{shown[a].Name}' lies on '{shown[b].Name}'");
        var labels = new List<UiLabel>();
        root.GetComponentsInChildren(labels);
        labels.RemoveAll(l => !l.Owner.ActiveInHierarchy || l.ShownText.Length == 0);
        foreach (var label in labels)
        {
            var r = label.Rect.ScreenRect;
            // Measures the full text rather than the part shown so far, so a sentence still being
            // written out is judged at its final size. A label that doesn't wrap gets no width
            // limit and must fit on its own lines.
            var size = fonts.Measure(label.FontName, label.FontSize * canvas.Scale, label.Text, label.Wrap ? r.Width : 0f);
            if (size.X > r.Width + 0.5f || size.Y > r.Height + 0.5f)
                problems.Add($"'{label.Owner.Name}' needs {size.X:0}×{size.Y:0} px in {r.Width:0}×{r.Height:0}: \"{label.Text}\"");
            if (!Inside(r, picture)) problems.Add($"'{label.Owner.Name}' {r} leaves the picture");
        }
        // the name row and the guide in the box's corner share the top of the box
        var name = labels.FirstOrDefault(l => l.Owner.Name == "Speaker Name");
        var guide = runtime.FindByName("Guide Box");
        if (name != null && guide is { ActiveInHierarchy: true })
        {
            var measured = fonts.Measure(name.FontName, name.FontSize * canvas.Scale, name.Text, 0f);
            var r = name.Rect.ScreenRect;
            // Uses the measured width of the name, not the width of its label, since the empty end
            // of the row may run under the guide.
            if (Overlap(new RectF(r.X, r.Y, measured.X, r.Height), guide.GetComponent<UiRect>()!.ScreenRect))
                problems.Add($"the name \"{name.Text}\" runs into the guide");
        }
        return problems;
    }

    /// <summary>
    /// Half a pixel of slack on each side for rounding: in a 640 wide picture a right edge at 640.5
    /// passes and one at 641 does not.
    /// </summary>
    static bool Inside(RectF r, RectF outer) => r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge don't overlap: one ending at 100 and
    /// one starting at 100 are fine.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
