/*
 * Checks how arrow navigation, submit, pointer clicks and calls from code move the interface
 * selection and fire buttons. Most tests take the same square of four buttons from Grid, set input
 * on the scene's manual input and run a frame with Step before they read the selection, state or
 * tint. Each test that calls Grid owns the scene it gets back and must dispose it.
 */
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

public class SelectionTests
{
    // Four buttons in a square: TL TR over BL BR.
    static (UiScene ui, Dictionary<string, UiButton> buttons) Grid()
    {
        var ui = new UiScene();
        // At the default size of 80 by 40, TL covers x 100 to 180 and y 100 to 140, and TR starts
        // at x 300. The pointer tests rely on this: (140, 120) is the centre of TL and (340, 120)
        // the centre of TR.
        var buttons = new Dictionary<string, UiButton>
        {
            ["TL"] = ui.Button("TL", 100, 100),
            ["TR"] = ui.Button("TR", 300, 100),
            ["BL"] = ui.Button("BL", 100, 220),
            ["BR"] = ui.Button("BR", 300, 220),
        };
        ui.Step();
        return (ui, buttons);
    }

    [Theory]
    [InlineData("TL", MoveDirection.Right, "TR")]
    [InlineData("TR", MoveDirection.Down, "BR")]
    [InlineData("BR", MoveDirection.Left, "BL")]
    [InlineData("BL", MoveDirection.Up, "TL")]
    [InlineData("TL", MoveDirection.Down, "BL")]
    [InlineData("TL", MoveDirection.Left, "TL")]   // nothing further left: the selection stays
    [InlineData("BR", MoveDirection.Down, "BR")]
    public void Navigation_moves_to_the_nearest_control_in_the_direction(string start, MoveDirection move, string expected)
    {
        var (ui, b) = Grid();
        // Grid hands over an undisposed scene, so this declaration exists only to dispose it when
        // the test ends.
        using var _ = ui;
        b[start].Select();

        ui.Input.Navigate(move);
        ui.Step();

        Assert.Same(b[expected], ui.UI.CurrentSelection);
    }

    [Fact]
    public void A_round_trip_of_arrow_presses_visits_all_four_and_marks_each_in_turn()
    {
        var (ui, b) = Grid();
        using var _ = ui;
        b["TL"].Select();
        var visited = new List<string>();
        foreach (var move in new[] { MoveDirection.Right, MoveDirection.Down, MoveDirection.Left, MoveDirection.Up })
        {
            ui.Input.Navigate(move);
            ui.Step();
            var sel = ui.UI.CurrentSelection!;
            visited.Add(sel.Name);
            Assert.Equal(ControlState.Selected, sel.State);
            Assert.Equal(ColorStates.Default.Selected, sel.TargetGraphic!.StateTint);
            // The control just left must be back to Normal in the same frame, so two buttons never
            // look selected at once.
            foreach (var other in b.Values)
                if (other != sel) Assert.Equal(ControlState.Normal, other.State);
        }
        Assert.Equal(new[] { "TR", "BR", "BL", "TL" }, visited);
    }

    [Fact]
    public void Navigation_skips_controls_that_are_not_interactable_or_hidden()
    {
        var (ui, b) = Grid();
        using var _ = ui;
        // With TR disabled and BL hidden, both straight neighbours of TL are out, which leaves
        // only BR on the diagonal.
        b["TR"].Interactable = false;
        b["BL"].Owner.SetActive(false);
        b["TL"].Select();
        ui.Step();

        ui.Input.Navigate(MoveDirection.Right);
        ui.Step();
        Assert.Same(b["BR"], ui.UI.CurrentSelection);   // the only control to the right that can take it

        // BL would be the straight neighbour to the left of BR, but it is hidden, so the move has
        // to reach up to TL.
        ui.Input.Navigate(MoveDirection.Left);
        ui.Step();
        Assert.Same(b["TL"], ui.UI.CurrentSelection);
    }

    [Fact]
    public void With_nothing_selected_a_navigation_press_selects_the_top_left_control()
    {
        var (ui, b) = Grid();
        using var _ = ui;
        Assert.Null(ui.UI.CurrentSelection);

        // Down from TL would end on BL. Landing on TL shows that the first press only picks a
        // starting point and does not also move.
        ui.Input.Navigate(MoveDirection.Down);
        ui.Step();

        Assert.Same(b["TL"], ui.UI.CurrentSelection);
    }

    [Fact]
    public void Submit_clicks_the_selected_button()
    {
        var (ui, b) = Grid();
        using var _ = ui;
        var clicks = new List<string>();
        // The loop gives each pass its own name variable, so each handler records its own button.
        foreach (var (name, button) in b) button.Clicked += () => clicks.Add(name);
        b["BR"].Select();

        ui.Input.Submit();
        ui.Step();

        Assert.Equal(new[] { "BR" }, clicks);
    }

    /// <summary>
    /// Tries the three ways to fire a button, by pointer, by submit and by calling Click, and
    /// expects none of them to count while Interactable is false.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_submit_and_code()
    {
        var (ui, b) = Grid();
        using var _ = ui;
        var button = b["TL"];
        int clicks = 0;
        button.Clicked += () => clicks++;
        button.Interactable = false;
        ui.Step();

        ui.Click(140, 120);
        Assert.Null(ui.UI.CurrentSelection);   // the press found nothing that takes the selection
        button.Select();
        ui.Input.Submit();
        ui.Step();
        button.Click();

        Assert.Equal(0, clicks);
        Assert.Equal(ControlState.Disabled, button.State);
        Assert.Equal(ColorStates.Default.Disabled, button.TargetGraphic!.StateTint);

        // The same click at the same point now counts, which proves that the zero above came from
        // Interactable and not from a pointer that missed the button.
        button.Interactable = true;
        ui.Click(140, 120);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var (ui, b) = Grid();
        using var _ = ui;
        int tl = 0, tr = 0;
        b["TL"].Clicked += () => tl++;
        b["TR"].Clicked += () => tr++;

        ui.Input.MovePointer(140, 120);
        ui.Input.PressPointer();
        ui.Step();
        Assert.Equal(ControlState.Pressed, b["TL"].State);
        // The pointer moves while still held, in a frame of its own, so that the release happens
        // over TR and not over the button that took the press.
        ui.Input.MovePointer(340, 120);
        ui.Step();
        ui.Input.ReleasePointer();
        ui.Step();

        Assert.Equal(0, tl + tr);
        Assert.Equal(ControlState.Highlighted, b["TR"].State);
        Assert.Same(b["TL"], ui.UI.CurrentSelection);   // the press selected it
    }

    [Fact]
    public void A_button_tints_its_image_even_when_the_image_is_added_after_it()
    {
        using var ui = new UiScene();
        var obj = ui.Element("Late", 10, 10, 80, 40);
        // No image exists yet when the button is added, so the button has to find its graphic
        // later, by the end of the frame below at the latest.
        var button = obj.AddComponent<UiButton>();
        var image = obj.AddComponent<UiImage>();

        button.Select();
        ui.Step();

        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(ColorStates.Default.Selected, image.StateTint);
    }

    [Fact]
    public void A_press_on_empty_space_clears_the_selection()
    {
        var (ui, b) = Grid();
        using var _ = ui;
        b["TL"].Select();

        // The grid ends at x 380 and y 260, so this point hits no button while still lying inside
        // the 640 by 360 display.
        ui.Click(600, 340);

        Assert.Null(ui.UI.CurrentSelection);
        Assert.Equal(ControlState.Normal, b["TL"].State);
    }

    [Fact]
    public void A_label_inside_a_button_passes_the_click_to_the_button()
    {
        var ui = new UiScene();
        using var _ = ui;
        var button = ui.Button("Play", 100, 100, 120, 40);
        // The caption's place is relative to the button, so it covers x 110 to 210 and y 105 to
        // 135 on the canvas. The click at (150, 120) therefore falls on both label and button.
        var label = ui.Element("Caption", 10, 5, 100, 30, button.Transform).AddComponent<UiLabel>();
        // With this set the label can itself be hit by the pointer, so the click reaches the
        // button only if it is passed up to the parent.
        label.ReceivesPointer = true;
        label.Text = "Play";
        int clicks = 0;
        button.Clicked += () => clicks++;
        ui.Step();

        ui.Click(150, 120);

        Assert.Equal(1, clicks);
    }
}
