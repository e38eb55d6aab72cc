/*
 * Checks the pad's rumble in the loaded Forest scene, and the two pad options on the controls
 * page. The first class raises the player's level and reads the pad's motors and rumble count. The
 * second clicks the option buttons, reading captions and motors, then loads a second host on the
 * same data folder to see both choices kept. In both, a stick is pushed first so that the pad is
 * the device in use.
 */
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
        // The push made the pad the device in use; centring the stick leaves it so without holding
        // any input. The right stick serves because the left one would make the player run.
        host.Devices.Set("<Gamepad>/rightStick", Vector2.Zero);
        host.Step();
        var pad = host.Runtime.Input.Devices.Gamepads[0];
        var stat = host.Runtime.FindFirst<PlayerStat>()!;
        int level = stat.Level;

        // Adding the full amount the current level asks for is enough to rise, and the check below
        // expects exactly one level.
        stat.currentExperience += stat.Experience;   // what a fallen creature gives
        host.Step(2);
        Assert.Equal(level + 1, stat.Level);
        Assert.Equal(1, pad.RumbleCount);
        Assert.Equal((PadRumble.LevelUp.Low, PadRumble.LevelUp.High), pad.Motors);
        // A second later the motors must have stopped by themselves, and the count of 1 shows that
        // the rumble was not started again meanwhile.
        host.StepSeconds(1f);
        Assert.Equal(1, pad.RumbleCount);
        Assert.Equal((0f, 0f), pad.Motors);
    }
}

/// <summary>The pad's settings on the controls page: the rumble's strength and whether an unplug pauses, kept.</summary>
public class PadOptionsTests
{
    [Fact]
    public void The_controls_page_steps_the_rumble_through_full_low_and_off_and_turns_the_unplug_pause_on_and_keeps_both()
    {
        // Both hosts in this test use this folder, which is what carries the choices from the
        // first to the second.
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-options-" + Guid.NewGuid().ToString("N"));
        using (var host = new TestHost(dataFolder: folder))
        {
            GameContent.Register(host.Runtime);
            host.Runtime.Scenes.LoadNow("Forest");
            host.Step(3);
            var page = host.Runtime.FindAll<RebindPanel>(includeInactive: true).Single(p => p.Owner.Transform.Root.Owner.Name == Templates.PlayerShell.ShellName);
            host.Tap("<Keyboard>/escape");
            page.Owner.SetActive(true);
            host.Step();
            var rumble = page.Owner.Transform.Find("Rumble")!.Owner.GetComponent<Lanternvale.Engine.UI.UiButton>()!;
            var unplug = page.Owner.Transform.Find("Pad Unplugged")!.Owner.GetComponent<Lanternvale.Engine.UI.UiButton>()!;
            string Caption(Lanternvale.Engine.UI.UiButton b) => b.Owner.GetComponentInChildren<Lanternvale.Engine.UI.UiLabel>()!.Text;
            Assert.Equal("Rumble: full", Caption(rumble));
            Assert.Equal("Pad unplugged: play on", Caption(unplug));

            // with the pad in hand, each step is felt at its new strength
            host.Devices.Set("<Gamepad>/rightStick", new Vector2(0.9f, 0f));
            host.Step();
            host.Devices.Set("<Gamepad>/rightStick", Vector2.Zero);
            host.Step();
            var pad = host.Runtime.Input.Devices.Gamepads[0];
            // A click takes effect at once, so caption and motors are read without a step between.
            rumble.Click();
            Assert.Equal("Rumble: low", Caption(rumble));
            // The felt strength is the hit rumble's high motor multiplied by the scale for low,
            // compared to three decimals.
            Assert.Equal(PadRumble.Hit.High * PadRumble.Scale(RumbleStrength.Low), pad.Motors.High, 3);
            rumble.Click();
            Assert.Equal("Rumble: off", Caption(rumble));
            unplug.Click();
            Assert.Equal("Pad unplugged: pause", Caption(unplug));
        }
        using (var again = new TestHost(dataFolder: folder))
        {
            GameContent.Register(again.Runtime);
            again.Runtime.Scenes.LoadNow("Forest");
            again.Step(3);
            // Two clicks took the rumble from full through low to off, so off is what the new host
            // must read back.
            Assert.Equal(RumbleStrength.Off, PadRumble.Setting(again.Runtime));
            var shell = again.Runtime.FindFirst<Lanternvale.Game.Scenes.PlayerContainer>()!;
            // Holding the left stick makes the pad the device in use, which an unplug needs before
            // it can pause.
            again.Devices.Set("<Gamepad>/leftStick", new Vector2(1f, 0f));
            again.Step(5);
            again.Devices.Disconnect("Gamepad");
            again.Step();
            Assert.Same(shell.settingUI, shell.OpenPanel);   // the kept choice: an unplug pauses
        }
    }
}
