using Lanternvale.Engine.Testing;
using Lanternvale.Tests.UI;
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Journeys;

public class PointerJourneyTests
{
    [Fact]
    public void Stacks_follow_the_mouse_to_a_slot_the_bin_and_the_sell_slot()
    {
        using var host = new TestHost();
        Trade.StoryTold.Mark(host.Prefs);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        var journey = new PointerJourney(host.Runtime);
        journey.Play(host);
        Assert.Contains("end", journey.Reached);
    }

    public const string MovesVariable = "LANTERNVALE_POINTER_MOVES";

    /// <summary>The window's side: the journey on the display's own pointer, moved as the variable says ("device" or "warp").</summary>
    public static int Probe() => JourneyWindow.Play("Forest", runtime => new PointerJourney(runtime), Trade.StoryTold.Mark,
        stepEachDrawnFrame: true, displayPointer: true, warpPointer: Environment.GetEnvironmentVariable(MovesVariable) == "warp");
}

/// <summary>
/// The same drags with the display's pointer in the real window: the events go through the server, the
/// window's library and the framework. A pointer that is warped (as desktop automation moves it) sends
/// no raw device motion, which the desktop-wide pointer reading waits for.
/// </summary>
[Collection(RunsAlone.Name)]
public class PointerWindowTests
{
    [Theory]
    [InlineData("device")]
    [InlineData("warp")]
    public void Stacks_follow_the_display_pointer_in_the_window_to_a_slot_the_bin_and_the_sell_slot(string moves)
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS") is { } keep
            ? Path.Combine(keep, moves)
            : Path.Combine(Path.GetTempPath(), "lanternvale-pointer-" + Guid.NewGuid().ToString("N"));
        // a display of its own: the pointer it moves is nobody else's
        var result = DesktopProbe.Run("pointer-journey",
            new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder, [PointerJourneyTests.MovesVariable] = moves },
            TimeSpan.FromSeconds(150), screen: "1280x720");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("end", result.Output);
        foreach (var moment in new[] { "carrying-to-slot", "carrying-to-bin", "carrying-to-sell" })
            Assert.True(File.Exists(Path.Combine(folder, moment + ".png")), $"no picture of {moment}:\n{result}");
    }
}
