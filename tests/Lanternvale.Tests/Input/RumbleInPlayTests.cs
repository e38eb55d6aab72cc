using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Input;
using Lanternvale.Game.Quests;

namespace Lanternvale.Tests.Input;

/// <summary>The shipped player's pad rumbles when the level rises.</summary>
public class RumbleInPlayTests
{
    [Fact]
    public void Reaching_a_level_shakes_the_pad_in_hand_once()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step(3);
        host.Devices.Set("<Gamepad>/rightStick", new Vector2(0.9f, 0f));
        host.Step();
        host.Devices.Set("<Gamepad>/rightStick", Vector2.Zero);
        host.Step();
        var pad = host.Runtime.Input.Devices.Gamepads[0];
        var stat = host.Runtime.FindFirst<PlayerStat>()!;
        int level = stat.Level;

        stat.currentExperience += stat.Experience;   // what a fallen creature gives
        host.Step(2);
        Assert.Equal(level + 1, stat.Level);
        Assert.Equal(1, pad.RumbleCount);
        Assert.Equal((PadRumble.LevelUp.Low, PadRumble.LevelUp.High), pad.Motors);
        host.StepSeconds(1f);
        Assert.Equal(1, pad.RumbleCount);
        Assert.Equal((0f, 0f), pad.Motors);
    }
}
