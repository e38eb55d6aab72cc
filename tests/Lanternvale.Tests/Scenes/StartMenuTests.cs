using Lanternvale.Engine.Testing;

namespace Lanternvale.Tests.Scenes;

public class StartMenuTests
{
    [Theory]
    [InlineData(new string[0], "House")]
    [InlineData(new[] { "<Keyboard>/downArrow" }, "Forest Camp")]
    [InlineData(new[] { "<Gamepad>/dpad/down", "<Gamepad>/dpad/up" }, "House")]
    public void The_menu_takes_the_player_to_the_chosen_scene(string[] moves, string scene)
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        host.Step(2);
        foreach (var move in moves)
        {
            host.Tap(move);
            host.Step();
        }
        host.Tap("<Keyboard>/enter");
        // behind the cover: the scene changes a second later
        host.StepSeconds(0.8f);
        Assert.Equal("Start Menu", host.Runtime.Scenes.ActiveScene.Name);
        host.StepSeconds(0.4f);
        Assert.Equal(scene, host.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Runtime.FindWithTag("Player"));
    }
}
