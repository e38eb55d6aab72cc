using Lanternvale.Tests.UI;
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Journeys;

/// <summary>Skipped, saying why, where SDL's virtual joystick calls are not there to make a pad from.</summary>
public sealed class VirtualPadFactAttribute : FactAttribute
{
    public VirtualPadFactAttribute()
    {
        if (SdlVirtualPad.Unavailable is { } why) Skip = "No virtual SDL pad: " + why;
    }
}

/// <summary>A pad plugged in through SDL plays the forest in the real window.</summary>
[Collection("Window")]
public class PadWindowTests
{
    [VirtualPadFact]
    public void A_pad_SDL_holds_plays_the_forest_in_the_window_is_unplugged_and_plugged_in_and_rumbles()
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-pad-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("pad-journey", new Dictionary<string, string>
        {
            [DesktopProbe.OutVariable] = folder,
            // SDL holds a pad's state still while its window is in the background, and a virtual display
            // hands the focus around as it likes (the journey's window does not follow the focus either)
            ["SDL_JOYSTICK_ALLOW_BACKGROUND_EVENTS"] = "1",
        }, TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (var step in new[]
                 {
                     "pad one connected as PlayStation", "crossed the forest", "struck",
                     "opened and closed the statistics and the settings", "stopped, told: Gamepad disconnected",
                     "ran again after the pad came back", "pad two connected as Xbox",
                     "the second pad plays; prompts speak of Gamepad of family Xbox", "rumbled", "end",
                 })
            Assert.Contains(step, result.Output);
        // the level-up's shake at full strength, as SDL handed it to the device, then the stop
        Assert.Contains($"rumbles asked of pad two: {Scaled(Game.Input.PadRumble.LevelUp.Low)}/{Scaled(Game.Input.PadRumble.LevelUp.High)} 0/0", result.Output);
        foreach (var moment in new[] { "pad-trail-end", "pad-stats", "pad-settings", "pad-unplugged" })
            Assert.True(File.Exists(Path.Combine(folder, moment + ".png")), $"no picture of {moment}:\n{result}");
    }

    // the framework's 0 to 1 is SDL's 0 to 65535
    static int Scaled(float share) => (int)(share * 65535f);
}
