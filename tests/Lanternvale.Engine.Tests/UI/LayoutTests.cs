/*
 * Checks the path from anchors and canvas scale to rectangles in window pixels, and what rests on
 * it: draw order, hit testing, hover events and the repeat of held directions. The layout and
 * pointer tests build a UiScene, change it and step it, because ScreenRect and the draw list are
 * brought up to date by a step. Anchored positions are in canvas units with y up, whereas
 * ScreenRect is in window pixels with y down, and many expected numbers convert between the two.
 * NavigationRepeat is tested alone by feeding it directions and frame times.
 */
using System.Numerics;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The candidates are width / 640 and height / 360. At 1920 × 720 they are 3 and 2: a match of
    /// 0 takes the width's, 1 the height's, and values between blend their logarithms.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 2f)]
    [InlineData(1280, 720, 1f, 2f)]
    [InlineData(1920, 720, 0f, 3f)]
    [InlineData(1920, 720, 1f, 2f)]
    [InlineData(1920, 720, 0.5f, 2.4494898f)]   // halfway in log space: sqrt(3 × 2)
    [InlineData(320, 180, 0.5f, 0.5f)]
    public void A_reference_canvas_scales_with_the_window(int w, int h, float match, float expected)
    {
        using var ui = new UiScene(w, h);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(640, 360);
        ui.Canvas.MatchWidthOrHeight = match;
        ui.Step();

        Assert.Equal(expected, ui.Canvas.Scale, 4);
        // The canvas measures the window in its own units, so a larger scale means a smaller
        // canvas: 1920 / 3 = 640.
        Assert.Equal(w / expected, ui.Canvas.Size.X, 2);
        Assert.Equal(h / expected, ui.Canvas.Size.Y, 2);
    }

    /// <summary>
    /// The smaller of width / 640 and height / 360 is used. For 720 × 1280 that is 1.125 rather
    /// than 3.56, and for 1920 × 400 it is 1.11 rather than 3.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f)]
    [InlineData(720, 1280, 1.125f)]     // tall: the width decides, so the interface is not wider than the window
    [InlineData(1920, 400, 1.1111111f)] // wide and low: the height decides
    [InlineData(320, 180, 0.5f)]
    public void Scaling_by_the_smaller_side_keeps_the_whole_reference_in_the_window(int w, int h, float expected)
    {
        using var ui = new UiScene(w, h);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithSmallerSide;
        ui.Canvas.ReferenceResolution = new Vector2(640, 360);
        ui.Step();

        Assert.Equal(expected, ui.Canvas.Scale, 4);
        // At least the reference size must fit in both directions; the 0.01 allows for rounding,
        // as with 400 / 1.1111 = 360.
        Assert.True(ui.Canvas.Size.X >= 640f - 0.01f && ui.Canvas.Size.Y >= 360f - 0.01f);
    }

    [Theory]
    // anchor and pivot (x, y; y up), position → rectangle's top left in window pixels at 1280 × 720 (scale 2), 100 × 40
    [InlineData(1f, 0f, -10f, 10f, 1160f, 660f)]    // bottom-right corner, 10 units in
    [InlineData(0f, 1f, 10f, -10f, 20f, 20f)]       // top-left corner
    [InlineData(0.5f, 0.5f, 0f, 0f, 590f, 340f)]    // centred
    [InlineData(0.5f, 1f, 0f, -30f, 590f, 60f)]     // top centre, 30 units down
    public void Anchored_rectangles_land_where_their_anchors_say(float ax, float ay, float x, float y, float left, float top)
    {
        using var ui = new UiScene(1280, 720);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(640, 360);
        var rect = ui.Runtime.CreateObject("Box", ui.Canvas.Transform).AddComponent<UiRect>();
        // With both anchors on one point, SizeDelta is the whole size and AnchoredPosition the
        // pivot's distance from that point. In the bottom-right row the right edge is 1280 - 2 ×
        // 10 = 1260 and the bottom 720 - 20 = 700, which gives a top left of (1160, 660).
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(ax, ay);
        rect.SizeDelta = new Vector2(50, 20);
        rect.AnchoredPosition = new Vector2(x, y);
        ui.Step();

        Assert.Equal(new RectF(left, top, 100, 40), rect.ScreenRect);
        // The transform sits at the pivot: window pixels from the bottom left, y up.
        var p = rect.Transform.Position;
        // For that same row the pivot is at 1160 + 100 = 1260 across and 720 - 700 = 20 up.
        Assert.Equal(left + ax * 100, p.X, 3);
        Assert.Equal(720 - (top + 40) + ay * 40, p.Y, 3);
    }

    [Fact]
    public void Stretched_rectangles_follow_a_resized_window()
    {
        using var ui = new UiScene(640, 360);
        var bar = ui.Runtime.CreateObject("Bar", ui.Canvas.Transform).AddComponent<UiRect>();
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-20, 30);   // 10 in from each side, 30 high, on the bottom edge
        ui.Step();
        Assert.Equal(new RectF(10, 330, 620, 30), bar.ScreenRect);

        ui.Runtime.Display.SetSize(800, 600);
        ui.Step();

        // The insets and height stay fixed while the rest follows the window: 800 - 20 = 780 wide,
        // with its top at 600 - 30 = 570.
        Assert.Equal(new RectF(10, 570, 780, 30), bar.ScreenRect);
    }

    [Fact]
    public void Re_parenting_keeps_the_screen_rectangle()
    {
        using var ui = new UiScene(1280, 720);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(640, 360);
        var panel = ui.Element("Panel", 100, 50, 200, 100);
        var slotRect = ui.Element("Slot", 20, 20, 40, 40, panel.Transform).GetComponent<UiRect>()!;
        var item = ui.Runtime.CreateObject("Item", slotRect.Transform).AddComponent<UiRect>().Stretch(4);
        ui.Step();
        var before = item.ScreenRect;
        // In canvas units the slot starts at (120, 70), and the inset of 4 gives (124, 74) with a
        // side of 32. The scale of 2 doubles all of these.
        Assert.Equal(new RectF(248, 148, 64, 64), before);

        // The item has stretched anchors, so its offsets must be worked out anew for the canvas or
        // it would spread across it. Moving it back below tests the same in the other direction.
        item.Transform.SetParent(ui.Canvas.Transform, keepWorldPosition: true);
        ui.Step();
        Assert.Equal(before, item.ScreenRect);

        ui.Runtime.Display.SetSize(1280, 720);
        item.Transform.SetParent(slotRect.Transform, keepWorldPosition: true);
        ui.Step();
        Assert.Equal(before, item.ScreenRect);
    }

    [Fact]
    public void Moving_an_element_by_its_world_position_moves_it_on_screen()
    {
        using var ui = new UiScene(1280, 720);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(640, 360);
        var box = ui.Runtime.CreateObject("Cursor", ui.Canvas.Transform).AddComponent<UiRect>()
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        ui.Step();

        box.Transform.Position = new Vector3(300, 200, 0);   // window pixels from the bottom left
        ui.Step();

        // The vertical axis flips: 720 - 200 = 520.
        Assert.Equal(new Vector2(300, 520), box.ScreenRect.Center);
        // The point is (150, 100) in canvas units at scale 2, and the centre of the 640 × 360
        // canvas is (320, 180), so the difference is (-170, -80).
        Assert.Equal(new Vector2(-170, -80), box.AnchoredPosition);   // canvas units from the centre
    }

    [Fact]
    public void Size_can_be_set_from_the_rectangle_it_should_have()
    {
        using var ui = new UiScene();
        var button = ui.Button("Start", 100, 100, 100, 40);
        var frame = ui.Runtime.CreateObject("Highlight", button.Transform).AddComponent<UiRect>();
        ui.Step();

        // Size means the resulting size and not an addition to the parent's, so 100 × 40 becomes
        // 115 × 55.
        frame.Size = button.Rect.Size + new Vector2(15, 15);
        ui.Step();

        Assert.Equal(new Vector2(115, 55), frame.ScreenRect.Size);
    }

    [Fact]
    public void Later_siblings_and_higher_canvases_are_on_top_for_drawing_and_hitting()
    {
        using var ui = new UiScene();
        // The canvases are created in the opposite order to their sort order, so creation order
        // alone cannot give the expected result.
        var top = ui.NewCanvas("Popup", sortOrder: 5);
        var under = ui.NewCanvas("Hud", sortOrder: -1);
        var a = ui.Button("Main", 100, 100);
        var b = ui.Button("Sibling", 120, 110);
        var c = ui.Button("Popup button", 130, 115, parent: top.Transform);
        var d = ui.Button("Hud button", 100, 100, parent: under.Transform);
        var clicks = new List<string>();
        // The loop variable is new in each round, so each handler reports its own button.
        foreach (var btn in new[] { a, b, c, d }) btn.Clicked += () => clicks.Add(btn.Name);
        ui.Step();

        ui.Click(140, 130);   // all four overlap here
        // Left of Sibling, which starts at x = 120, so Main wins over the lower canvas. The next
        // click is short of the popup button at (130, 115) and goes to Sibling.
        ui.Click(105, 105);   // Main and the hud's button overlap here
        ui.Click(125, 112);   // Main and Sibling

        Assert.Equal(new[] { "Popup button", "Main", "Sibling" }, clicks);
        var order = ui.UI.DrawList.Select(g => g.Name).ToArray();
        Assert.Equal(new[] { "Hud button", "Main", "Sibling", "Popup button" }, order);
    }

    [Fact]
    public void Inactive_branches_are_neither_drawn_nor_hit()
    {
        using var ui = new UiScene();
        var panel = ui.Element("Panel", 0, 0, 300, 300);
        var button = ui.Button("Inside", 10, 10, parent: panel.Transform);
        int clicks = 0;
        button.Clicked += () => clicks++;
        // Only the parent is switched off; the button is left as it was and must drop out through
        // its parent.
        panel.SetActive(false);
        ui.Step();

        ui.Click(20, 20);

        Assert.Equal(0, clicks);
        // Compared by owner, so that any graphic on the button's object would be noticed.
        Assert.DoesNotContain(ui.UI.DrawList, g => g.Owner == button.Owner);
    }
}

sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events = null!;
    public void OnPointerEnter(PointerEventData data) => Events.Add("enter " + Name);
    public void OnPointerExit(PointerEventData data) => Events.Add("exit " + Name);
}

public class PointerTests
{
    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_nested_elements()
    {
        using var ui = new UiScene();
        var events = new List<string>();
        var panel = ui.Image("Panel", 0, 0, 200, 200);
        panel.Owner.AddComponent<HoverProbe>().Events = events;
        var icon = ui.Image("Icon", 50, 50, 50, 50, panel.Transform);
        icon.Owner.AddComponent<HoverProbe>().Events = events;
        ui.Step();

        // The stops are the panel alone, the icon inside it (50 to 100), the panel again, and
        // empty space. Moving onto a child does not leave its parent, so the panel is entered once
        // and left once.
        ui.PointerTo(10, 10);
        ui.PointerTo(60, 60);
        ui.PointerTo(150, 150);
        ui.PointerTo(400, 300);

        Assert.Equal(new[] { "enter Panel", "enter Icon", "exit Icon", "exit Panel" }, events);
    }

    [Fact]
    public void Hovering_a_button_highlights_it()
    {
        using var ui = new UiScene();
        var button = ui.Button("Quit", 10, 10);
        ui.Step();

        ui.PointerTo(20, 20);
        Assert.Equal(ControlState.Highlighted, button.State);
        ui.PointerTo(300, 300);
        Assert.Equal(ControlState.Normal, button.State);
    }
}

public class NavigationRepeatTests
{
    [Fact]
    public void A_held_direction_steps_at_once_then_repeats_after_a_delay()
    {
        var repeat = new NavigationRepeat();
        var steps = new List<int>();
        // The small upward part of 0.2 must not disturb the step to the right.
        for (int frame = 0; frame < 60; frame++)   // one second held right at 60 frames a second
            if (repeat.Update(new Vector2(1, 0.2f), 1f / 60f) == MoveDirection.Right) steps.Add(frame);

        // frame 0, then after 0.4 s every 0.1 s
        Assert.Equal(new[] { 0, 24, 30, 36, 42, 48, 54 }, steps);
    }

    /// <summary>
    /// Each row uses a new NavigationRepeat, so its first update may step at once. In the third row
    /// the horizontal 0.8 outweighs the vertical 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, MoveDirection.None)]    // inside the dead zone
    [InlineData(0.2f, 0.9f, MoveDirection.Up)]
    [InlineData(-0.8f, -0.6f, MoveDirection.Left)]
    [InlineData(0f, -1f, MoveDirection.Down)]
    public void The_dominant_axis_outside_the_dead_zone_decides(float x, float y, MoveDirection expected)
    {
        Assert.Equal(expected, new NavigationRepeat().Update(new Vector2(x, y), 0.016f));
    }

    [Fact]
    public void Letting_go_and_pressing_again_steps_at_once()
    {
        var repeat = new NavigationRepeat();
        Assert.Equal(MoveDirection.Down, repeat.Update(new Vector2(0, -1), 0.016f));
        // Still held and only 0.016 s later, well within the delay, so there is no step.
        Assert.Equal(MoveDirection.None, repeat.Update(new Vector2(0, -1), 0.016f));
        Assert.Equal(MoveDirection.None, repeat.Update(Vector2.Zero, 0.016f));
        // The zero direction before this ended the hold; otherwise the delay would still be
        // running and the result would be None.
        Assert.Equal(MoveDirection.Down, repeat.Update(new Vector2(0, -1), 0.016f));
    }
}
