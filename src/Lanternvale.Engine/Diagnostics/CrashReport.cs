using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Lanternvale.Engine.Diagnostics;

/// <summary>
/// What an unexpected error leaves behind for the player to send: a text file in the data folder with
/// the version, the machine, the error and the last lines of the log, and the bug bundle when there is
/// one to attach.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";
    public const string FileExtension = ".txt";
    /// <summary>How many of the log's last lines the report keeps.</summary>
    public const int LogLines = 200;
    public const string NoBundle = "Bug bundle: none (this build keeps no replay to attach).";

    /// <summary>
    /// Writes the bug bundle for a report (the replay of the last minutes, the store as it started) into
    /// the folder it is given and returns the bundle's file name, or null when there is nothing to attach.
    /// </summary>
    public delegate string? BundleWriter(string folder, string reportName);

    /// <summary>
    /// Writes a report into <paramref name="folder"/>, or into the temporary folder when that cannot be
    /// written; returns the report's full path, or null when neither can be.
    /// </summary>
    public static string? Write(string folder, string version, Exception error, IReadOnlyList<LogLine> log,
        DateTime utcNow, BundleWriter? bundle = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(log);
        string name = FilePrefix + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + FileExtension;
        foreach (var place in new[] { folder, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(place);
                string path = Path.Combine(Path.GetFullPath(place), name);
                string? bundled = null;
                try { bundled = bundle?.Invoke(place, name); }
                catch (Exception e) { bundled = null; error = new AggregateException(error, e); }
                File.WriteAllText(path, Text(version, error, log, utcNow, bundled));
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // the next place, if any
            }
        }
        return null;
    }

    /// <summary>The report's text.</summary>
    public static string Text(string version, Exception error, IReadOnlyList<LogLine> log, DateTime utcNow, string? bundle)
    {
        var sb = new StringBuilder();
        sb.AppendLine("The game stopped on an unexpected error.");
        sb.AppendLine("Version: " + version);
        sb.AppendLine("Time: " + utcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        sb.AppendLine($"System: {RuntimeInformation.OSDescription}, {RuntimeInformation.ProcessArchitecture}, .NET {Environment.Version}");
        sb.AppendLine(bundle is null ? NoBundle : "Bug bundle: " + bundle);
        sb.AppendLine();
        sb.AppendLine("Error:");
        sb.AppendLine(error.ToString());
        sb.AppendLine();
        int from = Math.Max(0, log.Count - LogLines);
        sb.AppendLine($"Last log lines ({log.Count - from}):");
        for (int i = from; i < log.Count; i++) sb.AppendLine(Log.Format(log[i]));
        return sb.ToString();
    }

    /// <summary>What the player is told: where the report is.</summary>
    public static string Message(string? path) => path is null
        ? "Lanternvale stopped on an unexpected error, and no report could be written."
        : $"Lanternvale stopped on an unexpected error. A report is in {path}; please send it with a word on what you were doing.";
}
