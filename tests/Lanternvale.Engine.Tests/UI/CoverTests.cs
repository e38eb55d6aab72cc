/*
 * Checks which entry of the draw list is reported as hiding all that was drawn before it. Each
 * test fills a UiScene with images, calls PrepareForDraw with a window size, and compares
 * CoverIndex with the position IndexOf finds in DrawList, where -1 stands for no cover. CoverIndex
 * is read only after a PrepareForDraw that follows the latest change.
 */
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

/// <summary>Which image, if any, hides everything drawn before it (and the world) this frame.</summary>
public class CoverTests
{
    /// <summary>
    /// The change is applied to an opaque image that already fills the 640 × 360 window. The larger
    /// rectangle spans -20 to 680 across and -20 to 380 down, so it passes all four edges, while a
    /// height of 359 leaves the bottom row open. An alpha of 0.99 already disqualifies.
    /// </summary>
    public static TheoryData<string, Action<UiImage>, bool> Covers => new()
    {
        { "flat and opaque over the window", _ => { }, true },
        { "over more than the window", i => i.Rect.Place(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(-20, 20), new System.Numerics.Vector2(700, 400)), true },
        { "fading", i => i.Color = new Color(0.1f, 0.1f, 0.2f, 0.99f), false },
        { "one pixel short", i => i.Rect.Place(new System.Numerics.Vector2(0, 1), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(640, 359)), false },
        { "a sprite, which may be see-through", i => i.Sprite = Sprite.Whole(new Texture("hole", 2, 2), 16), false },
        { "kept to its aspect", i => i.PreserveAspect = true, false },
        { "a bar partly filled", i => { i.Fill = ImageFill.Horizontal; i.FillAmount = 1f; }, false },
        { "switched off", i => i.Enabled = false, false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Only_a_flat_opaque_image_over_the_whole_window_is_a_cover(string what, Action<UiImage> change, bool covers)
    {
        using var ui = new UiScene(640, 360);
        // Drawn first, so a correct cover is found at index 1 and not at a default 0.
        ui.Image("Backdrop", 100, 100, 50, 50);
        var cover = ui.Image("Cover", 0, 0, 640, 360);
        cover.Color = new Color(0.05f, 0.04f, 0.1f);
        change(cover);
        ui.UI.PrepareForDraw(640, 360);

        int expected = covers ? IndexOf(ui.UI, cover) : -1;
        Assert.True(ui.UI.CoverIndex == expected, $"{what}: cover at {ui.UI.CoverIndex}, expected {expected}");
    }

    [Fact]
    public void What_is_drawn_on_the_cover_stays_in_sight_and_the_topmost_cover_counts_while_it_is_opaque()
    {
        using var ui = new UiScene(640, 360);
        var under = ui.Image("Under", 0, 0, 640, 360);
        var top = ui.NewCanvas("Loading", 10);
        var cover = ui.Image("Cover", 0, 0, 640, 360, top.Transform);
        var caption = ui.Image("Caption", 200, 300, 240, 20, top.Transform);
        // Canvas order 10 puts the order at Under, Cover, Caption: two images qualify and the
        // later one must win.
        ui.UI.PrepareForDraw(640, 360);

        Assert.Equal(IndexOf(ui.UI, cover), ui.UI.CoverIndex);
        Assert.True(IndexOf(ui.UI, caption) > ui.UI.CoverIndex);

        // as it fades, the opaque image it lies on is what hides the world
        cover.Color = new Color(1, 1, 1, 0.5f);
        ui.UI.PrepareForDraw(640, 360);
        Assert.Equal(IndexOf(ui.UI, under), ui.UI.CoverIndex);

        // and a larger window is no longer covered by pictures of the old size
        cover.Color = Color.White;
        ui.UI.PrepareForDraw(800, 450);
        Assert.Equal(-1, ui.UI.CoverIndex);
    }

    /// <summary>
    /// Returns -1 for a graphic that is not in the list, the same value CoverIndex has for no
    /// cover.
    /// </summary>
    static int IndexOf(UiSystem ui, UiGraphic g)
    {
        for (int i = 0; i < ui.DrawList.Count; i++) if (ui.DrawList[i] == g) return i;
        return -1;
    }
}
