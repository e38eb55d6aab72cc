/*
 * Checks the text file left behind by a crash: its name, its contents and where it goes when the
 * usual folder can't be used. CrashReport.Write gets a folder, a version, the exception, the log
 * and a time, and may be given a callback that writes a bug bundle. The cases go from a plain
 * report through a bundle that works and one that throws to a folder that can't be created.
 */
using Lanternvale.Engine.Diagnostics;

namespace Lanternvale.Engine.Tests;

public class CrashReportTests
{
    /// <summary>
    /// Fixed, so the file name can be written out in full: 2026-03-04 05:06:07 becomes
    /// crash-20260304-050607.txt.
    /// </summary>
    static readonly DateTime At = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    /// <summary>
    /// Returns a new path without creating anything, so Write has to make the folder itself.
    /// </summary>
    static string Folder() => Path.Combine(Path.GetTempPath(), "lanternvale-crash-" + Guid.NewGuid().ToString("N"));

    static Exception Thrown()
    {
        // Really thrown and caught, because an exception that is only constructed has no stack
        // trace, and the report is checked for this method's name.
        try { throw new InvalidOperationException("the lantern went out"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void A_report_holds_the_version_the_error_and_the_last_lines_of_the_log()
    {
        var log = new List<LogLine>();
        for (int i = 0; i < CrashReport.LogLines + 50; i++) log.Add(new LogLine(LogLevel.Information, "line " + i));
        log.Add(new LogLine(LogLevel.Warning, "the last warning"));
        var folder = Folder();

        var path = CrashReport.Write(folder, "Lanternvale 1.2.3 (abcdef0)", Thrown(), log, At);

        Assert.Equal(Path.Combine(folder, "crash-20260304-050607.txt"), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("Version: Lanternvale 1.2.3 (abcdef0)", text);
        Assert.Contains("System.InvalidOperationException: the lantern went out", text);
        Assert.Contains(nameof(Thrown), text);   // the trace is in the file, for whoever reads it
        Assert.Contains("[warning] the last warning", text);
        Assert.Contains("[info] line 249", text);
        Assert.DoesNotContain("[info] line 50\n", text.Replace("\r", ""));   // only the last lines
        Assert.Contains(CrashReport.NoBundle, text);
    }

    [Fact]
    public void The_bug_bundle_is_written_beside_the_report_and_named_in_it()
    {
        var folder = Folder();
        string? askedFolder = null, askedFor = null;
        // The callback gets the folder and the report's bare file name and returns the name to
        // mention. It can write into the folder, so the folder must exist before it is called.
        var path = CrashReport.Write(folder, "v", Thrown(), [], At, (into, report) =>
        {
            askedFolder = into;
            askedFor = report;
            File.WriteAllText(Path.Combine(into, "bundle.zip"), "replay");
            return "bundle.zip";
        });
        Assert.Equal(folder, askedFolder);
        Assert.Equal("crash-20260304-050607.txt", askedFor);
        Assert.Contains("Bug bundle: bundle.zip", File.ReadAllText(path!));
    }

    [Fact]
    public void A_bundle_that_fails_still_leaves_the_report_with_both_errors()
    {
        // The exception from the callback must not escape Write: the report is still written, says
        // there is no bundle, and holds this error beside the first.
        var path = CrashReport.Write(Folder(), "v", Thrown(), [], At, (_, _) => throw new IOException("disk full"));
        var text = File.ReadAllText(path!);
        Assert.Contains(CrashReport.NoBundle, text);
        Assert.Contains("the lantern went out", text);
        Assert.Contains("disk full", text);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_sends_the_report_to_the_temporary_folder()
    {
        // a file where the folder should be
        var blocker = Path.Combine(Path.GetTempPath(), "lanternvale-crash-file-" + Guid.NewGuid().ToString("N"));
        // A directory can't be created below a plain file, so this makes the write fail without
        // relying on permissions.
        File.WriteAllText(blocker, "");
        // The random shift of the time varies the file name, as this report lands in the temporary
        // folder itself and not in one of its own.
        var path = CrashReport.Write(Path.Combine(blocker, "data"), "v", Thrown(), [], At.AddSeconds(Random.Shared.Next(1, 100000)));
        Assert.NotNull(path);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), path);
        Assert.True(File.Exists(path));
        // Removed because it lies in the shared temporary folder. The message check after it needs
        // only the path.
        File.Delete(path!);
        Assert.Contains(path!, CrashReport.Message(path));
    }
}
