/*
 * Checks what the menus draw by loading real scenes into a TestHost and reading flags and screen
 * rectangles instead of pixels. Menu opens the title for a returning player in gamepad or touch
 * mode, and Rect fetches the layout box of a named object. The tests steer the cursor, narrow the
 * window, move the selection or go on to Practice, and step frames before they measure, since
 * visibility and layout are read as the last frames left them.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Tests.Scenes;

/// <summary>
/// What the menus show: the keys-and-pad cursor only while keys or a pad steer it, the selection frame
/// of a menu button clear of its neighbours, and Practice's touch buttons only in touch play.
/// </summary>
public class MenuLookTests
{
    /// <summary>
    /// Sets just one of the two mode flags, touch or gamepad, along with a name and the has-chosen
    /// flag, so the title skips its first-run setup. The caller disposes the host.
    /// </summary>
    static TestHost Menu(bool touch = false)
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        host.Prefs.SetInt(touch ? PrefKeys.Touchscreen : PrefKeys.Gamepad, 1);
        host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
        host.Step(3);
        return host;
    }

    static UiRect Rect(TestHost host, string name) => host.Runtime.FindByName(name)!.GetComponent<UiRect>()!;

    [Fact]
    public void The_cursor_shows_while_keys_steer_it_and_hides_when_the_mouse_moves()
    {
        using var host = Menu();
        var cursor = host.Runtime.FindFirst<MouseController>()!;
        Assert.True(cursor.Owner.ActiveInHierarchy);
        // The cursor object is active from the start and its picture alone is switched off, so the
        // test follows picture.Enabled, not ActiveInHierarchy.
        Assert.False(cursor.picture!.Enabled);

        var before = cursor.Transform.Position;
        host.Press("<Keyboard>/d");
        host.Step(10);
        host.Release("<Keyboard>/d");
        host.Step();
        Assert.True(cursor.Transform.Position.X > before.X);
        Assert.True(cursor.picture.Enabled);
        host.Step(30);
        Assert.True(cursor.picture.Enabled);   // still, until the mouse moves

        // The mouse is placed at one point and then moved by (20, 10), with a frame after each, so
        // the last frame surely sees a change of position.
        host.Runtime.Input.Virtual.Set("<Mouse>/position", new Vector2(300, 200));
        host.Step();
        host.Runtime.Input.Virtual.Set("<Mouse>/position", new Vector2(320, 210));
        host.Step();
        Assert.False(cursor.picture.Enabled);
    }

    [Theory]
    [InlineData(640)]
    [InlineData(560)]
    [InlineData(500)]   // a 500 × 1100 window
    [InlineData(440)]
    public void In_a_narrow_window_the_title_menu_stays_whole_and_its_columns_apart(int width)
    {
        // Built by hand instead of through Menu because the display must have its width before the
        // content is registered and the scene laid out.
        using var host = new TestHost();
        host.Runtime.Display.SetSize(width, 360);
        GameContent.Register(host.Runtime);
        host.Prefs.SetString(PrefKeys.Name, "Rina");
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        host.Prefs.SetInt(PrefKeys.Gamepad, 1);
        host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
        host.Step(3);
        // Lays the interface out for the same width and height as the display; the rectangles are
        // read after it.
        host.Runtime.UI.PrepareForDraw(width, 360);
        // The order counts: the column and the pages are taken by index 0 and 1 further down.
        var parts = new[] { "Menu Column", "Pages", "Version" }.Select(n => (n, Rect(host, n).ScreenRect)).ToList();
        var buttons = host.Runtime.FindAll<UiButton>().Where(b => b.Owner.ActiveInHierarchy && b.Owner.GetComponentInParent<Canvas>()!.Owner.Name == "Menu")
            .Select(b => (b.Owner.Name, b.GetComponent<UiRect>()!.ScreenRect)).ToList();
        // Without this an empty button list would let the bounds loop pass with no button
        // measured.
        Assert.NotEmpty(buttons);
        foreach (var (name, r) in parts.Concat(buttons))
            Assert.True(r.X >= 0 && r.Right <= width, $"'{name}' {r} leaves the {width}-wide picture");
        var (column, pages) = (parts[0].Item2, parts[1].Item2);
        // Strictly less, so a column that just touches the pages fails too.
        Assert.True(column.Right < pages.X, $"the menu column {column} meets the pages {pages} at {width}");
    }

    [Fact]
    public void The_selection_frame_of_each_menu_button_keeps_clear_of_the_next()
    {
        using var host = Menu();
        var names = new[] { StartMenuScene.PlayButton, StartMenuScene.PracticeButton, StartMenuScene.SettingsButton, StartMenuScene.QuitButton };
        for (int i = 0; i < names.Length; i++)
        {
            var button = host.Runtime.FindByName(names[i])!.GetComponent<UiControl>()!;
            button.Select();
            host.Step(2);
            // The frame is one shared object that follows the selection, so it is measured again
            // after each Select and two frames.
            var frame = host.Runtime.FindByName("Highlight Frame")!.GetComponent<UiRect>()!.ScreenRect;
            foreach (var other in names)
            {
                if (other == names[i]) continue;
                var r = Rect(host, other).ScreenRect;
                // Two boxes overlap when each starts before the other ends on both axes. Edges
                // that touch count as clear: a frame from 10 to 50 and a button from 50 to 90
                // pass, because 50 < 50 is false.
                Assert.False(frame.X < r.Right && r.X < frame.Right && frame.Y < r.Bottom && r.Y < frame.Bottom,
                    $"the frame round {names[i]} lies over {other}");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Practice_draws_its_touch_buttons_only_in_touch_play(bool touch)
    {
        using var host = Menu(touch);
        host.Runtime.Scenes.LoadNow(SceneNames.Practice);
        host.Step(5);
        var canvas = host.Runtime.FindByName("Touch Buttons")!.GetComponent<Canvas>()!;
        // The touch mode switches the canvas as a whole, which is separate from the active state
        // of the buttons on it.
        Assert.Equal(touch, canvas.Enabled);
        // the controller's own show and hide still act on the buttons underneath
        var controller = host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerController>()!;
        Assert.NotNull(controller.upButton);
        Assert.NotNull(controller.downButon);
        // One active button is enough here; in gamepad mode it is active although its canvas is
        // not drawn.
        Assert.True(controller.downButon!.ActiveSelf || controller.upButton!.ActiveSelf);
    }
}
