/*
 * Checks the drawn art against the sizes and pivots that movement relies on, reading frames and
 * pixels straight from the content library without running a scene. Clip frames come from HeroArt
 * by name, and whole sheets come from the shared library. Two tests scan pixel alpha, because a
 * frame's rectangle alone cannot show where the drawing touches the ground.
 */
using Lanternvale.Art;
using Lanternvale.Engine.Rendering;
using Lanternvale.Game.Players;

namespace Lanternvale.Tests.Levels;

public class ArtTests
{
    static readonly ContentLibrary Content = ContentLibrary.Default;

    /// <summary>
    /// Both bounds are inclusive, so a pair such as 6, 6 pins the exact frame count, while 2, 4
    /// leaves room to redraw.
    /// </summary>
    public static TheoryData<string, int, int> ClipSizes => new()
    {
        // clip, fewest and most frames it should have
        { "idle", 2, 4 }, { "run", 6, 6 }, { "rise", 1, 1 }, { "fall", 1, 1 }, { "airjump", 2, 4 }, { "wallslide", 1, 2 },
        { "wallclimb", 2, 4 }, { "ledgehang", 1, 1 }, { "ledgeclimb", 4, 6 }, { "slide", 2, 2 }, { "push", 2, 4 },
        { "pull", 2, 4 }, { "crouch_idle", 1, 2 }, { "crouch_walk", 2, 4 }, { "die", 4, 6 },
        { "war_idle", 2, 4 }, { "war_run", 6, 6 }, { "war_rise", 1, 1 }, { "war_fall", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(ClipSizes))]
    public void Every_hero_clip_has_its_frames_on_one_texture(string clip, int min, int max)
    {
        var frames = HeroArt.Frames(Content, clip);
        Assert.InRange(frames.Count, min, max);
        // Compared by reference: a frame on an equal copy of the texture would fail.
        var texture = Content.Sheet(HeroArt.Sheet).Texture;
        Assert.All(frames, f => Assert.Same(texture, f.Texture));
    }

    [Fact]
    public void Standing_frames_are_about_one_by_two_units_with_the_pivot_at_the_feet()
    {
        foreach (var clip in new[] { "idle", "run", "rise", "fall", "push", "pull" })
            foreach (var f in HeroArt.Frames(Content, clip))
            {
                Assert.Equal(new System.Numerics.Vector2(1.5f, 2f), f.WorldSize);
                Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), f.Pivot);
                // the bottom row holds the boots: the feet stand on the pivot
                var tex = f.Texture;
                bool any = false;
                // Rows count downwards, so Y + Height - 1 is the frame's bottom row; one pixel
                // that is not fully transparent is enough.
                for (int x = f.Rect.X; x < f.Rect.X + f.Rect.Width; x++)
                    any |= tex.GetPixel(x, f.Rect.Y + f.Rect.Height - 1).A > 0;
                Assert.True(any, $"{f.Name} floats above its pivot");
            }
    }

    [Fact]
    public void The_ledge_climb_shares_the_hang_pivot_and_ends_standing_on_the_top()
    {
        var climb = HeroArt.Frames(Content, "ledgeclimb");
        var last = climb[^1];
        var tex = last.Texture;
        // the lowest drawn row of the last frame is the ledge top: 36 px over the pivot
        int lowest = -1;
        // Scans upwards from the bottom row, which counts as 0, so 36 empty rows below the boots
        // give 36. The break leaves only the inner loop; the lowest < 0 condition ends the outer
        // one. A blank frame leaves -1.
        for (int y = last.Rect.Height - 1; y >= 0 && lowest < 0; y--)
            for (int x = 0; x < last.Rect.Width; x++)
                if (tex.GetPixel(last.Rect.X + x, last.Rect.Y + y).A > 0) { lowest = last.Rect.Height - 1 - y; break; }
        // At 16 pixels a unit, 36 pixels is a climb end 2.25 units up.
        Assert.Equal(PlayerCharacter.LedgeClimbEnd.Y * 16, lowest);
        Assert.All(climb, f => Assert.Equal(climb[0].Pivot, f.Pivot));
    }

    [Theory]
    [InlineData("forest")]
    [InlineData("decor")]
    [InlineData("forest_bg")]
    [InlineData("dust")]
    public void Every_sheet_loads(string sheet) => Assert.NotEmpty(Content.Sheet(sheet).Sprites);

    [Fact]
    public void Dust_clips_have_three_to_five_frames()
    {
        foreach (var clip in new[] { "land", "run", "jump", "slide" })
            Assert.InRange(HeroArt.Frames(Content, clip, HeroArt.DustSheet).Count, 3, 5);
    }
}
