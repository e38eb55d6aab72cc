/*
 * Starts the House, leafs through the tutorial board with real mouse clicks and then walks the
 * player away until the board hides. Clicks go through the pointer position and button state, so
 * they also prove that the buttons can be reached on screen.
 */
using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.Story;

namespace Lanternvale.Tests.Items;

public class TutorialBoardTests
{
    [Fact]
    public void The_house_board_shows_its_pages_at_the_start_leafs_with_its_two_buttons_and_hides_when_the_player_walks_on()
    {
        using var host = new TestHost();
        host.Runtime.Display.SetSize(1280, 720);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("House");
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        var tutorial = host.Runtime.FindFirst<TutorialManager>()!;
        var board = host.Runtime.FindFirst<TutorialBoard>()!;
        Assert.True(board.panel!.ActiveSelf);
        Assert.Equal(0, tutorial.CurrentIndex);

        void Click(string caption)
        {
            // Inactive buttons are skipped, so a hidden one with the same name is not clicked by
            // mistake.
            var button = host.Runtime.FindAll<UiButton>().Find(b => b.Name == caption && b.IsActiveAndEnabled)!;
            // Pointer move, press and release each get a frame of their own, so the game sees them
            // in that order.
            host.Devices.Set("<Mouse>/position", button.Rect.ScreenRect.Center);
            host.Step();
            host.Press("<Mouse>/leftButton");
            host.Step();
            host.Release("<Mouse>/leftButton");
            host.Step();
        }

        Click(">");
        Assert.Equal(1, tutorial.CurrentIndex);
        Assert.True(tutorial.gameObjects[1]!.ActiveSelf);
        Assert.False(tutorial.gameObjects[0]!.ActiveSelf);
        // From page 1 the first click goes back to 0 and the second wraps round to 2, the last
        // page.
        Click("<");
        Click("<");
        Assert.Equal(2, tutorial.CurrentIndex);

        // The key stays down while frames run, until the board hides or three seconds pass.
        host.Press("<Keyboard>/d");
        Assert.True(host.StepUntil(() => !board.panel.ActiveSelf, 3f));
        Assert.True(movement.Transform.Position.X > 7f);
    }
}
