/*
 * Tests sliders, text fields and toggles in a small UI scene driven by simulated pointer, keyboard
 * and navigation input. Helpers build a control with its child elements and step the scene once,
 * so the layout is in place before a test reads a screen rectangle or clicks. Input is queued on
 * ui.Input and takes effect at the next Step, whereas values set in code act at once. Most tests
 * collect events in a list and compare both what was heard and the state the control ends in.
 */
using System.Numerics;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// Hands out the fill and the handle because tests read the slider's effect from their
    /// rectangles. Both areas stretch over the whole bar, so positions run from x 100 to 300 and a
    /// value v lies at 100 + 200v.
    /// </summary>
    static UiSlider Slider(UiScene ui, out UiRect fill, out UiRect handle)
    {
        // A bar 200 wide at (100, 100): background, fill area with the fill, handle area with the handle.
        var obj = ui.Element("Volume", 100, 100, 200, 20);
        obj.AddComponent<UiImage>();
        var slider = obj.AddComponent<UiSlider>();
        var fillArea = ui.Runtime.CreateObject("Fill Area", obj.Transform).AddComponent<UiRect>().Stretch();
        fill = ui.Runtime.CreateObject("Fill", fillArea.Transform).AddComponent<UiRect>().Stretch();
        fill.Owner.AddComponent<UiImage>();
        var handleArea = ui.Runtime.CreateObject("Handle Area", obj.Transform).AddComponent<UiRect>().Stretch();
        handle = ui.Runtime.CreateObject("Handle", handleArea.Transform).AddComponent<UiRect>();
        handle.SizeDelta = new Vector2(10, 0);
        handle.Owner.AddComponent<UiImage>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        ui.Step();
        return slider;
    }

    [Fact]
    public void Setting_the_value_in_code_notifies_the_listeners_once_per_change()
    {
        using var ui = new UiScene();
        var slider = Slider(ui, out var fill, out _);
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.25f);
        slider.Value = 2f;   // clamped to the maximum

        // Setting 0.5 again changes nothing and 0.25 is set silently, so neither is heard. The 2
        // is reported as 1, the value kept rather than the value asked for.
        Assert.Equal(new[] { 0.5f, 1f }, heard);
        Assert.Equal(1f, slider.Value);
        slider.Value = 0.3f;
        ui.Step();
        Assert.Equal(0.3f, fill.AnchorMax.X, 5);
        // A value of 0.3 puts the right edge at 100 + 60 = 160. The Step before is needed because
        // screen rectangles follow the anchors only after layout.
        Assert.Equal(100 + 0.3f * 200, fill.ScreenRect.Right, 3);
    }

    /// <summary>
    /// Whole numbers turn 3.6 into 4, a value below the range becomes the minimum, and NaN also
    /// ends at the minimum instead of being stored.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, 3.6f, 3.6f)]
    [InlineData(5f, 10f, true, -3f, 5f)]
    [InlineData(0f, 100f, true, float.NaN, 0f)]
    public void Values_are_kept_inside_the_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiScene();
        var slider = Slider(ui, out _, out _);
        // Max goes first because it starts at 1: a minimum of 5 set before it would lie above the
        // maximum.
        slider.Max = max;
        slider.Min = min;
        slider.WholeNumbers = whole;

        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Lowering_the_maximum_below_the_value_moves_the_value_and_notifies()
    {
        using var ui = new UiScene();
        var slider = Slider(ui, out _, out _);
        slider.Max = 100;
        slider.Value = 80;
        // The listener is added after 80 is set, so the list holds only the change that the new
        // maximum forces.
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        slider.Max = 50;

        Assert.Equal(new[] { 50f }, heard);
    }

    /// <summary>
    /// One press moves the value by 0.1 on this range: 0.5 to 0.6, then two presses back to 0.4.
    /// Left and right are used up by the slider, so the selection stays on it, while down still
    /// goes to the button below.
    /// </summary>
    [Fact]
    public void Left_and_right_change_the_selected_slider_up_and_down_keep_navigating()
    {
        using var ui = new UiScene();
        var slider = Slider(ui, out _, out _);
        var below = ui.Button("Back", 100, 200);
        ui.Step();
        slider.Value = 0.5f;
        slider.Select();

        ui.Input.Navigate(MoveDirection.Right);
        ui.Step();
        Assert.Equal(0.6f, slider.Value, 4);
        ui.Input.Navigate(MoveDirection.Left);
        ui.Step();
        ui.Input.Navigate(MoveDirection.Left);
        ui.Step();
        Assert.Equal(0.4f, slider.Value, 4);
        Assert.Same(slider, ui.UI.CurrentSelection);

        ui.Input.Navigate(MoveDirection.Down);
        ui.Step();
        Assert.Same(below, ui.UI.CurrentSelection);
    }

    /// <summary>
    /// The pointer stays pressed across the moves. At x 150 the value is (150 - 100) / 200 = 0.25,
    /// at 250 it is 0.75, and 400 lies past the end at 300, so value and handle stop there.
    /// </summary>
    [Fact]
    public void Pressing_on_the_bar_and_dragging_the_handle_follow_the_pointer()
    {
        using var ui = new UiScene();
        var slider = Slider(ui, out _, out var handle);
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        ui.Input.MovePointer(150, 110);
        ui.Input.PressPointer();
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 3);

        ui.Input.MovePointer(250, 112);
        ui.Step();
        ui.Input.MovePointer(400, 115);   // past the end: held at the maximum
        ui.Step();
        ui.Input.ReleasePointer();
        ui.Step();

        Assert.Equal(1f, slider.Value, 3);
        Assert.Equal(0.25f, heard[0], 3);
        Assert.Contains(heard, v => MathF.Abs(v - 0.75f) < 1e-3f);
        Assert.Equal(300f, handle.ScreenRect.Center.X, 2);
    }
}

public class TextFieldTests
{
    /// <summary>
    /// The label is separate from the field's text, so tests can compare what is drawn with what is
    /// held. With the default limit of 0 typing is not limited.
    /// </summary>
    static UiTextField Field(UiScene ui, int limit = 0)
    {
        var obj = ui.Element("Name", 100, 100, 200, 30);
        obj.AddComponent<UiImage>();
        var field = obj.AddComponent<UiTextField>();
        field.TextLabel = ui.Element("Text", 5, 5, 190, 20, obj.Transform).AddComponent<UiLabel>();
        field.CharacterLimit = limit;
        ui.Step();
        return field;
    }

    [Fact]
    public void Typing_with_backspace_and_a_length_limit()
    {
        using var ui = new UiScene();
        var field = Field(ui, limit: 8);
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        field.Select();

        ui.Input.Type("Lanterx");
        ui.Input.Backspace();
        ui.Step();
        Assert.Equal("Lanter", field.Text);

        // "Lanter" has 6 characters and the limit is 8, so "nv" goes in and the rest is dropped
        // without an error.
        ui.Input.Type("nvale");   // only two more fit
        ui.Step();

        Assert.Equal("Lanternv", field.Text);
        Assert.Equal("Lanternv", field.TextLabel!.Text);
        Assert.Equal(8, field.CaretPosition);
        Assert.Equal("Lanter", changes[5]);   // the backspace was heard as a change
        Assert.Equal("Lanternv", changes[^1]);

        // Keys queued before one Step are handled in order: two backspaces make room first, then
        // the "!" goes in at the end.
        ui.Input.Backspace();
        ui.Input.Backspace();
        ui.Input.Type("!");
        ui.Step();
        Assert.Equal("Lanter!", field.Text);
    }

    /// <summary>
    /// Enter reports the submit before the end of the edit and leaves the field selected. That is
    /// why "xyz" is ignored, yet a later submit can open the edit again with the old text and the
    /// caret at its end.
    /// </summary>
    [Fact]
    public void Enter_submits_and_ends_the_edit_then_typing_is_ignored()
    {
        using var ui = new UiScene();
        var field = Field(ui);
        var events = new List<string>();
        field.Submitted += t => events.Add("submit " + t);
        field.EditEnded += t => events.Add("end " + t);
        field.Select();

        ui.Input.Type("Rina");
        ui.Input.Enter();
        ui.Input.Submit();   // the same key comes as submit too; it must not reopen the edit
        ui.Step();
        ui.Input.Type("xyz");
        ui.Step();

        Assert.Equal(new[] { "submit Rina", "end Rina" }, events);
        Assert.False(field.IsEditing);
        Assert.Equal("Rina", field.Text);

        ui.Input.Submit();   // submit on the selected field edits again
        ui.Step();
        ui.Input.Type("!");
        ui.Step();
        Assert.Equal("Rina!", field.Text);
    }

    /// <summary>
    /// Leaving by navigation ends the edit with the text kept, and EditEnded carries it. Down is
    /// free to navigate during an edit, unlike left and right, which belong to the caret.
    /// </summary>
    [Fact]
    public void Moving_the_selection_away_ends_the_edit()
    {
        using var ui = new UiScene();
        var field = Field(ui);
        var next = ui.Button("Gamepad", 100, 200);
        ui.Step();
        string? ended = null;
        field.EditEnded += t => ended = t;
        field.Select();
        ui.Input.Type("Ari");
        ui.Step();

        ui.Input.Navigate(MoveDirection.Down);
        ui.Step();

        Assert.Same(next, ui.UI.CurrentSelection);
        Assert.Equal("Ari", ended);
        Assert.False(field.IsEditing);
    }

    /// <summary>
    /// After "ac" the caret is at 2; left takes it to 1, so "b" lands between the two letters. The
    /// selection must not move, or the "b" would be lost.
    /// </summary>
    [Fact]
    public void Left_and_right_move_the_caret_while_editing()
    {
        using var ui = new UiScene();
        var field = Field(ui);
        field.Select();
        ui.Input.Type("ac");
        ui.Step();

        ui.Input.Navigate(MoveDirection.Left);
        ui.Step();
        ui.Input.Type("b");
        ui.Step();

        Assert.Equal("abc", field.Text);
        Assert.Same(field, ui.UI.CurrentSelection);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_typing()
    {
        using var ui = new UiScene();
        var field = Field(ui);
        // Text set in code does not depend on Interactable; only typing and backspace are turned
        // away.
        field.Text = "Stored";
        field.Interactable = false;
        field.Select();

        ui.Input.Type("x");
        ui.Input.Backspace();
        ui.Step();

        Assert.Equal("Stored", field.Text);
        Assert.False(field.IsEditing);
    }

    /// <summary>
    /// Select comes while the field is still closed to typing and is not repeated, so the edit has
    /// to begin from the existing selection once the field allows it.
    /// </summary>
    [Fact]
    public void A_field_selected_before_it_is_made_interactable_takes_typing_once_it_is()
    {
        using var ui = new UiScene();
        var field = Field(ui);
        field.Interactable = false;
        field.Select();

        field.Interactable = true;
        ui.Input.Type("Rina");
        ui.Step();

        Assert.Equal("Rina", field.Text);
    }

    /// <summary>
    /// The limit binds typing, not code. Length counts UTF-16 units: "ab" with the emoji is 4 and
    /// already over its limit of 3, "Longer than eight" is 17, and "short" with 5 has room for the
    /// "z".
    /// </summary>
    [Theory]
    [InlineData("Longer than eight", 8)]
    [InlineData("ab\U0001F600", 3)]
    [InlineData("short", 8)]
    public void Text_set_in_code_is_kept_whole_and_typing_adds_only_within_the_limit(string text, int limit)
    {
        using var ui = new UiScene();
        var field = Field(ui, limit);
        field.ShownAs = t => t.ToUpperInvariant();

        field.Text = text;
        Assert.Equal(text, field.Text);
        Assert.Equal(text.ToUpperInvariant(), field.TextLabel!.Text);   // drawn as asked, held as given

        field.Select();
        ui.Input.Type("z");
        ui.Step();
        Assert.Equal(text.Length < limit ? text + "z" : text, field.Text);
    }

    /// <summary>
    /// The emoji takes two units, so "a" and one pair fill the limit of 3. Backspace removes both
    /// units together; taking only one would leave half a character in the text.
    /// </summary>
    [Fact]
    public void A_typed_surrogate_pair_goes_in_whole_or_not_at_all()
    {
        using var ui = new UiScene();
        var field = Field(ui, limit: 3);
        field.Select();

        ui.Input.Type("a\U0001F600\U0001F600");   // room for one pair only
        ui.Step();
        Assert.Equal("a\U0001F600", field.Text);

        ui.Input.Backspace();
        ui.Step();
        Assert.Equal("a", field.Text);
    }
}

public class ToggleTests
{
    [Fact]
    public void Tabs_in_a_group_keep_exactly_one_on()
    {
        using var ui = new UiScene();
        var group = ui.Runtime.CreateObject("Tabs").AddComponent<UiToggleGroup>();
        var tabs = new UiToggle[3];
        var heard = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var obj = ui.Element("Tab" + i, 100 + i * 100, 50, 80, 30);
            obj.AddComponent<UiImage>();
            var mark = ui.Element("Mark", 5, 5, 10, 10, obj.Transform).AddComponent<UiImage>();
            tabs[i] = obj.AddComponent<UiToggle>();
            tabs[i].Checkmark = mark;
            tabs[i].Group = group;
            // The handler needs its own copy: a for loop has one i for all its rounds, so a
            // captured i would be 3 by the time a tab changes.
            int n = i;
            tabs[i].Changed += on => heard.Add($"{n}:{on}");
        }
        // Turns the first tab on before the list is cleared, so the click below has a tab to turn
        // off.
        tabs[0].IsOn = true;
        ui.Step();
        heard.Clear();

        // Tab 1 spans x 200 to 280 and y 50 to 80. The old tab is heard going off before the new
        // one comes on, and listeners can count on that order.
        ui.Click(240, 60);   // tab 1
        Assert.Equal(new[] { "0:False", "1:True" }, heard);
        Assert.Same(tabs[1], group.ActiveToggle);
        Assert.False(tabs[0].Checkmark!.Enabled);
        Assert.True(tabs[1].Checkmark!.Enabled);

        heard.Clear();
        ui.Click(240, 60);   // the tab that is on stays on
        Assert.Empty(heard);
        Assert.True(tabs[1].IsOn);

        // Selecting alone does not switch the tab; the submit does, by the same group rule as a
        // click.
        tabs[2].Select();
        ui.Input.Submit();
        ui.Step();
        Assert.Same(tabs[2], group.ActiveToggle);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_set_without_notify_is_silent()
    {
        using var ui = new UiScene();
        var obj = ui.Element("Mute", 10, 10, 30, 30);
        obj.AddComponent<UiImage>();
        var toggle = obj.AddComponent<UiToggle>();
        var heard = new List<bool>();
        toggle.Changed += heard.Add;
        ui.Step();

        ui.Click(20, 20);
        ui.Click(20, 20);
        // Two clicks have left the toggle off, so this really changes it, and the list shows that
        // nobody was told.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, heard);
        Assert.True(toggle.IsOn);
    }
}
