using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Desktop.UI;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Levels;

namespace Lanternvale.Tests.UI;

/// <summary>
/// The words a scene writes into the world (name plates with their portraits, captions, signs, the
/// prompts a point shows when the player is near) at their rest places: measured in the font they are
/// drawn with, no two of a scene overlap, and each is outlined so it reads on any backdrop.
/// </summary>
public class WorldLabelTests
{
    public static IEnumerable<object[]> Scenes() =>
        LevelFiles.All(ContentLibrary.Default).Select(m => new object[] { m.Scene });

    readonly record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public override string ToString() => $"'{Name}' ({Min.X:0.00}, {Min.Y:0.00})–({Max.X:0.00}, {Max.Y:0.00})";
    }

    static List<Box> Labels(TestHost host, FontLibrary fonts)
    {
        var boxes = new List<Box>();
        float ppu = Lanternvale.Levels.CameraPlacer.PixelsPerUnit;
        foreach (var text in host.Runtime.FindAll<WorldText>(includeInactive: true))
        {
            // the grab prompt rides over the player, not at a place of the scene
            if (text.Owner.Name == "Grab Prompt" || text.Text.Length == 0) continue;
            // the pictures among the letters (a prompt's key cap) take their own width
            var size = fonts.Measure(text.FontName, text.FontSize * ppu, text.Text, 0f, host.Runtime.UI.Pictures,
                ppu / WorldTextDrawer.ArtPixelsPerUnit) / ppu;
            var at = text.Transform.Position;
            var min = new Vector2(at.X - size.X * text.Alignment.Horizontal(), at.Y - size.Y * (1f - text.Alignment.Vertical()));
            boxes.Add(new Box(text.Text, min, min + size));
        }
        foreach (var sprite in host.Runtime.FindAll<SpriteRenderer>(includeInactive: true))
            if (sprite.Owner.Name == "Name Plate Portrait" && sprite.TryGetWorldBounds(out var a, out var b))
                boxes.Add(new Box("portrait", a, b));
        return boxes;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_two_labels_of_a_scene_overlap(string scene)
    {
        using var fonts = FontLibrary.Load(Path.Combine(ContentLibrary.Default.Root, "fonts"));
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step();
        var boxes = Labels(host, fonts);
        var clashes = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (boxes[i].Overlaps(boxes[j])) clashes.Add($"{boxes[i]} and {boxes[j]}");
        Assert.True(clashes.Count == 0, $"{scene}: labels overlap:\n" + string.Join("\n", clashes));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_label_is_opaque_and_outlined_in_a_dark_colour(string scene)
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step();
        foreach (var text in host.Runtime.FindAll<WorldText>(includeInactive: true))
        {
            if (text.Text.Length == 0) continue;
            Assert.True(text.Color.A >= 1f, $"'{text.Text}' is see-through");
            Assert.True(text.Outline.A >= 1f, $"'{text.Text}' has no outline");
            // light letters on a dark rim: the rim's brightness well under the letters'
            Assert.True(Luma(text.Color) - Luma(text.Outline) > 0.5f, $"'{text.Text}' and its outline are too alike");
            // whole pixels of the picture: a font size that is a whole number of them
            float px = text.FontSize * Lanternvale.Levels.CameraPlacer.PixelsPerUnit;
            Assert.True(MathF.Abs(px - MathF.Round(px)) < 1e-3f && px >= 7f, $"'{text.Text}' is drawn {px} pixels tall");
        }
    }

    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
