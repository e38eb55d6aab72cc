using System.Numerics;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Input;
using Lanternvale.Game.Save;
using Lanternvale.Game.Tests.Players;

namespace Lanternvale.Game.Tests.Input;

/// <summary>The pad in the player's hands shakes on a blow and on a heavy landing, as strongly as the setting says.</summary>
public class RumbleTests
{
    static PlayerRig Rig(int? setting, float feetY = 0f)
    {
        var rig = PlayerRig.Build(l => l.Floor(), new PlayerSetup { Feet = new Vector2(0f, feetY) }, host =>
        {
            GamepadDefaults.Apply(host.Runtime.Input);
            if (setting is int s) host.Prefs.SetInt(PrefKeys.Rumble, s);
        });
        return rig;
    }

    /// <summary>The player picks up the pad: a nudge of the right stick, which moves nothing.</summary>
    static GamepadDevice PickUpPad(PlayerRig rig)
    {
        rig.Host.Devices.Set("<Gamepad>/rightStick", new Vector2(0.8f, 0f));
        rig.Step();
        rig.Host.Devices.Set("<Gamepad>/rightStick", Vector2.Zero);
        rig.Step();
        return rig.Runtime.Input.Devices.Gamepads[0];
    }

    public static TheoryData<int?, float> Strengths => new()
    {
        { null, 1f },   // never set: full
        { 2, 1f },
        { 1, 0.4f },
        { 0, 0f },
        { 7, 1f },      // a value the setting does not know reads as full
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void A_blow_shakes_the_pad_in_hand_as_strongly_as_the_setting_says(int? setting, float scale)
    {
        using var rig = Rig(setting);
        var pad = PickUpPad(rig);
        rig.Health.TakeDamage(5);
        rig.Step();
        var (low, high) = pad.Motors;
        Assert.Equal(PadRumble.Hit.Low * scale, low, 3);
        Assert.Equal(PadRumble.Hit.High * scale, high, 3);
        Assert.Equal(scale > 0 ? 1 : 0, pad.RumbleCount);

        // the shake is short and ends by itself
        rig.StepSeconds(PadRumble.Hit.Seconds + 0.05f);
        Assert.Equal((0f, 0f), pad.Motors);
    }

    [Fact]
    public void Playing_on_the_keyboard_no_pad_shakes_and_healing_shakes_nothing()
    {
        using var rig = Rig(null);
        var pad = PickUpPad(rig);
        rig.Health.TakeDamage(5);
        rig.Step();
        Assert.Equal(1, pad.RumbleCount);

        rig.Health.currentHealth += 10;   // eaten or woken: health back, no shake
        rig.Step();
        Assert.Equal(1, pad.RumbleCount);

        rig.Tap("a");   // the keyboard in hand now
        rig.Health.TakeDamage(5);
        rig.Step();
        Assert.Equal(1, pad.RumbleCount);
    }

    [Fact]
    public void A_long_drop_lands_heavily_and_shakes_the_pad_but_jumps_do_not()
    {
        using (var rig = Rig(null, feetY: 12f))
        {
            var pad = PickUpPad(rig);
            Assert.Equal(0, pad.RumbleCount);   // still falling
            bool shook = false;
            for (int i = 0; i < 120 && !shook; i++)
            {
                rig.Step();
                shook = pad.RumbleCount == 1 && pad.Motors == (PadRumble.HeavyLanding.Low, PadRumble.HeavyLanding.High);
            }
            Assert.True(shook, "no shake when the drop landed");
            Assert.True(rig.Movement.isGrounded);
        }

        using (var rig = Rig(null))
        {
            var pad = PickUpPad(rig);
            rig.Host.Tap("<Gamepad>/buttonSouth");   // a jump, and near its top a second one
            float single = 0f, peak = 0f;
            for (int i = 0; i < 10; i++) { rig.Step(); single = MathF.Max(single, rig.Feet.Y); }
            rig.Host.Tap("<Gamepad>/buttonSouth");
            for (int i = 0; i < 150; i++) { rig.Step(); peak = MathF.Max(peak, rig.Feet.Y); }
            Assert.True(peak > single * 1.5f, $"no second jump: {single} then {peak}");
            Assert.True(rig.Movement.isGrounded);
            Assert.Equal(0, pad.RumbleCount);
        }
    }
}
