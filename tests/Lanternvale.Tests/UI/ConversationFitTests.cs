using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Game.Story;
using Lanternvale.Templates;

namespace Lanternvale.Tests.UI;

/// <summary>Every authored sentence, name and caption fits its box, wrapped as drawn, at every size the interface is drawn at and in every canvas a window gives it.</summary>
public class ConversationFitTests
{
    // the widest name a dialogue can draw where "{ player0 }" stands: whatever the store holds must not spill
    static readonly string LongName = Lanternvale.Game.Quests.ShownName.Of(new string('W', 100));

    // the 640 × 360 picture, 1280 × 720 and 1920 × 1080 (fullscreen); then narrow and low windows, whose
    // canvas is the picture itself at one pixel per unit (500 × 1100 gives 500 × 360), down to the least picture
    static readonly (System.Numerics.Vector2 Canvas, int Scale)[] Sizes =
    {
        (new(640, 360), 1), (new(640, 360), 2), (new(640, 360), 3),
        (new(600, 360), 1), (new(500, 360), 1), (new(400, 300), 1), (new(320, 180), 1), (new(320, 180), 2),
    };

    [Fact]
    public void Every_authored_sentence_fits_its_box()
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        Assert.True(fonts.HasFonts);
        var data = GameData.Load(ContentLibrary.Default);
        var conversations = data.All<ConversationData>();
        Assert.NotEmpty(conversations);
        var problems = new List<string>();
        int checkedSentences = 0;
        foreach (var c in conversations)
            for (int i = 0; i < c.conversations.Length; i++)
            {
                var d = c.conversations[i]!;
                var text = d.textDialogue.Replace(Conversation.Placeholder, LongName, StringComparison.Ordinal);
                bool story = d.character == null;
                float size = story ? ConversationUI.StoryFontSize : ConversationUI.TextFontSize;
                foreach (var (canvas, scale) in Sizes)
                {
                    var layout = ConversationUI.Layout.For(canvas);
                    string at = $" in {canvas.X}×{canvas.Y}";
                    Check(fonts, $"{c.Name}[{i}]{at}", text, size, story ? layout.StoryText : layout.Text, scale, wrap: true, problems);
                    Check(fonts, $"{c.Name}[{i}].Description{at}", d.Description, ConversationUI.CaptionFontSize,
                        new(layout.Caption, ConversationUI.CaptionSize.Y), scale, wrap: false, problems);
                    if (d.character != null)
                        Check(fonts, $"{c.Name}[{i}] name{at}", d.character.Nama, ConversationUI.NameFontSize, layout.Name, scale, wrap: false, problems);
                }
                checkedSentences++;
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(checkedSentences >= 10, $"only {checkedSentences} sentences found");
    }

    [Fact]
    public void The_check_catches_a_sentence_too_long_for_the_box()
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        var problems = new List<string>();
        // Twelve times 47 characters plus 11 spaces makes 575 characters. Check runs once here and
        // adds at most one problem, hence the single entry expected.
        var text = string.Join(" ", Enumerable.Repeat("The lanterns on the forest trail have gone out.", 12));
        Check(fonts, "long", text, ConversationUI.TextFontSize, ConversationUI.TextSize, 2, wrap: true, problems);
        Assert.Single(problems);
    }

    /// <summary>
    /// Scales font and box together: size 10 in a 200 × 40 box at scale 2 is measured at size 20,
    /// wrapped at 400, and may take up to 400.5 × 80.5 pixels. The half pixel absorbs rounding. A
    /// wrap width of 0 asks for one unbroken line, so an unwrapped text that is too long shows up
    /// as too wide.
    /// </summary>
    static void Check(FontLibrary fonts, string what, string text, float fontSize, System.Numerics.Vector2 box, int scale, bool wrap,
        List<string> problems)
    {
        if (text.Length == 0) return;
        var size = fonts.Measure(null, fontSize * scale, text, wrap ? box.X * scale : 0f);
        if (size.X > box.X * scale + 0.5f || size.Y > box.Y * scale + 0.5f)
            problems.Add($"{what} at ×{scale}: {size.X:0} × {size.Y:0} px in a box of {box.X * scale:0} × {box.Y * scale:0}: \"{text}\"");
    }
}
