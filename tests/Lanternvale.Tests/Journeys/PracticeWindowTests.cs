/*
 * Runs the ghost journey in a separate probe process with a real window, then judges it by exit
 * code, printed marks and the pictures saved in the folder passed through an environment variable.
 */
namespace Lanternvale.Tests.Journeys;

/// <summary>The practice course's ghost and clock in the real window.</summary>
[Collection(Window.RunsAlone.Name)]
public class PracticeWindowTests
{
    [Fact]
    public void The_best_run_s_ghost_goes_ahead_of_a_slower_runner_in_the_window()
    {
        var folder = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                     ?? Path.Combine(Path.GetTempPath(), "lanternvale-ghost-" + Guid.NewGuid().ToString("N"));
        var result = DesktopProbe.Run("practice-ghost", new Dictionary<string, string> { [DesktopProbe.OutVariable] = folder },
            TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("ghost ahead", result.Output);
        // Both pictures must exceed 20 by the Colours measure, so a blank or single-colour window
        // fails even when the journey itself succeeds.
        foreach (var moment in new[] { "ghost-start", "ghost-ahead" })
            Assert.True(WorldWindowTests.Colours(folder, moment) > 20, $"{moment}: the picture is nearly flat");
    }
}
