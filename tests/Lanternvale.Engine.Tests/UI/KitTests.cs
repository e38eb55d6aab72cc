/*
 * Checks the ready-made widgets of UiKit: panel, button, tab strip, bar and slot. Each test
 * creates one on the canvas of a UiScene, steps the scene so that layout runs, and then compares
 * screen rectangles, pointer settings or the callbacks raised by clicks and submit. Offsets passed
 * to the kit count upwards from the top-left anchor, while the rectangles checked count downwards.
 */
using System.Numerics;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

/// <summary>The shared widgets lay out where panels expect them and answer the pointer and submit.</summary>
public class KitTests
{
    /// <summary>
    /// The expected rectangles in the panel test are worked out from these two numbers, so changing
    /// them changes the results there.
    /// </summary>
    static readonly UiKitStyle Style = new() { Padding = 6, TitleHeight = 18 };

    [Fact]
    public void A_panel_puts_its_title_on_top_and_its_content_below_inside_the_padding()
    {
        using var ui = new UiScene();
        var panel = UiKit.Panel(ui.Runtime, ui.Canvas.Transform, "Bag", "Bag", UiKit.TopLeft, new Vector2(20, -20), new Vector2(200, 150), Style);
        ui.Step();
        Assert.Equal(new RectF(20, 20, 200, 150), panel.Rect.ScreenRect);
        Assert.Equal(new RectF(26, 26, 188, 18), panel.Title.Rect.ScreenRect);
        // The title ends at 26 + 18 = 44 and the content starts 3 below it. It runs down to 47 +
        // 117 = 164, which is the panel's bottom edge at 170 less the padding of 6.
        Assert.Equal(new RectF(26, 47, 188, 117), panel.Content.ScreenRect);
        Assert.Equal("Bag", panel.Title.Text);
        Assert.True(panel.Background.ReceivesPointer);   // clicks on a panel stop there
        Assert.False(panel.Title.ReceivesPointer);
    }

    [Fact]
    public void A_labelled_button_is_clicked_by_the_pointer_and_by_submit()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var button = UiKit.Button(ui.Runtime, ui.Canvas.Transform, "Buy", "Buy", UiKit.TopLeft, new Vector2(10, -10), new Vector2(80, 20), Style,
            () => clicks++);
        ui.Step();
        Assert.Equal("Buy", button.Label.Text);
        ui.Click(50, 20);   // on the caption: it lets the pointer through to the button
        Assert.Equal(1, clicks);
        // Submit goes to the selected control, so the button is selected first; the same callback
        // then runs a second time.
        button.Button.Select();
        ui.Input.Submit();
        ui.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_tab_strip_keeps_one_tab_open_and_says_which_opened()
    {
        using var ui = new UiScene();
        var opened = new List<int>();
        var tabs = UiKit.Tabs(ui.Runtime, ui.Canvas.Transform, "Tabs", new[] { "Items", "Quests", "Map" }, UiKit.TopLeft, new Vector2(0, 0),
            new Vector2(300, 20), Style, opened.Add);
        ui.Step();
        Assert.Equal(new[] { true, false, false }, tabs.Tabs.Select(t => t.IsOn));
        Assert.Equal(new[] { 0f, 100f, 200f }, tabs.Tabs.Select(t => t.GetComponent<UiRect>()!.ScreenRect.X));

        // Three tabs share 300 pixels, so x = 250 falls in the third.
        ui.Click(250, 10);
        Assert.Equal(new[] { false, false, true }, tabs.Tabs.Select(t => t.IsOn));
        ui.Click(250, 10);   // the open tab stays open
        Assert.True(tabs.Tabs[2].IsOn);
        tabs.Tabs[1].IsOn = true;
        // Neither the tab open from the start nor the repeated click on the open one is reported,
        // but setting IsOn from code is.
        Assert.Equal(new[] { 2, 1 }, opened);
        Assert.Same(tabs.Tabs[1], tabs.Group.ActiveToggle);
    }

    [Fact]
    public void A_bar_is_a_read_out_whose_fill_follows_its_value()
    {
        using var ui = new UiScene();
        var bar = UiKit.Bar(ui.Runtime, ui.Canvas.Transform, "Health", UiKit.TopLeft, new Vector2(10, -10), new Vector2(102, 10), Color.White, Style);
        bar.Slider.Value = 0.25f;
        ui.Step();
        // A quarter of 100: the fill's full run is 2 less than the bar's width of 102.
        Assert.Equal(25f, bar.Fill.Rect.ScreenRect.Width, 3);
        // A read-out must not be changed by the user, be reached by navigation or catch clicks
        // meant for what lies behind it.
        Assert.False(bar.Slider.Interactable);
        Assert.Equal(NavigationMode.None, bar.Slider.Navigation);
        Assert.False(bar.Frame.ReceivesPointer);
    }

    [Fact]
    public void A_slot_takes_the_pointer_and_holds_its_picture_and_count_inside()
    {
        using var ui = new UiScene();
        var slot = UiKit.Slot(ui.Runtime, ui.Canvas.Transform, "Slot 1", UiKit.TopLeft, new Vector2(10, -10), 28, Style);
        slot.Count.Text = "3";
        ui.Step();
        var outer = slot.Rect.ScreenRect;
        var picture = slot.Picture.Rect.ScreenRect;
        Assert.True(picture.X > outer.X && picture.Right < outer.Right && picture.Y > outer.Y && picture.Bottom < outer.Bottom);
        Assert.Equal(outer.Right - 1, slot.Count.Rect.ScreenRect.Right, 3);
        Assert.Equal(TextAlign.BottomRight, slot.Count.Alignment);
        // Only the background answers, so the picture cannot take the pointer away from the slot.
        Assert.True(slot.Background.ReceivesPointer);
        Assert.False(slot.Picture.ReceivesPointer);
    }
}
