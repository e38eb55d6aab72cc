/*
 * Checks that one version text reaches the command line, the log and the menu, and that a crash
 * leaves a report the player can find. The first test starts the game as a separate process; the
 * other two call the code inside the test process. Sharing the "Window" collection keeps these
 * tests from running in parallel with others in it.
 */
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Shipping;

/// <summary>The version a player can quote, and what an unexpected error leaves them.</summary>
[Collection("Window")]
public class VersionAndCrashTests
{
    [Fact]
    public void The_version_flag_prints_the_version_and_the_log_starts_with_it()
    {
        var shown = GameProcess.Run(["--version"], TimeSpan.FromSeconds(60));
        Assert.Equal(0, shown.ExitCode);
        // The seven-digit hex part is optional: both "Lanternvale 1.2.3" and "Lanternvale 1.2.3
        // (0a1b2c3)" match, with trailing whitespace allowed.
        Assert.Matches(@"^Lanternvale \d+\.\d+\.\d+( \([0-9a-f]{7}\))?\s*$", shown.Output);
        Assert.Equal(GameVersion.Line, shown.Output.Trim());

        // A fresh folder for each run means the first log line read below comes from this process.
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-version-" + Guid.NewGuid().ToString("N"));
        var run = GameProcess.Run(["--frames", "2", "--data-dir", dataDir], TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal("[info] " + GameVersion.Line, File.ReadLines(Path.Combine(dataDir, "lanternvale.log")).First());
    }

    [Fact]
    public void The_menu_shows_the_version()
    {
        using var host = new Lanternvale.Engine.Testing.TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Start Menu");
        host.Step(2);
        var label = host.Runtime.FindByName("Version")!.GetComponent<Lanternvale.Engine.UI.UiLabel>()!;
        Assert.Equal("v" + GameVersion.Short, label.Text);
        Assert.True(label.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_crash_writes_a_report_into_the_data_folder_and_says_where_it_is()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanternvale-crashed-" + Guid.NewGuid().ToString("N"));
        var said = new StringWriter();
        var before = Console.Error;
        int code;
        // Console.Error is shared by the whole process, so the finally block puts the old writer
        // back even if ReportCrash throws.
        Console.SetError(said);
        try
        {
            code = new StartupPlan().ReportCrash(new InvalidOperationException("a bridge too far"), ["--data-dir", dataDir],
                [new LogLine(LogLevel.Information, "Scene loaded: Forest")], interactive: false);
        }
        finally { Console.SetError(before); }

        Assert.Equal(StartupPlan.CrashedExitCode, code);
        // Exactly one report must exist; none or two would fail here, and the new folder rules out
        // leftovers.
        var report = Assert.Single(Directory.GetFiles(dataDir, CrashReport.FilePrefix + "*" + CrashReport.FileExtension));
        var text = File.ReadAllText(report);
        Assert.Contains("Version: " + GameVersion.Line, text);
        Assert.Contains("a bridge too far", text);
        Assert.Contains("[info] Scene loaded: Forest", text);
        Assert.Contains(report, said.ToString());
        Assert.DoesNotContain("   at ", said.ToString());   // the player is told where, not shown a trace
    }
}
