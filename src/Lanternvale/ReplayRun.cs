using System.Globalization;
using Lanternvale.Engine.Platform;
using Lanternvale.Engine.Replays;

namespace Lanternvale;

/// <summary>
/// What `--replay FILE` needs beside the launch: the scratch folder it plays in (a copy of the store
/// the run started from, never the player's own), and the words that say how the playback came out.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    /// <summary>The window shows this many frames of a longer replay (ten minutes), the frames before them played unseen first.</summary>
    public const int ShownFrames = 10 * 60 * 60;

    /// <summary>Exit code of a playback whose state differs from the recorded one.</summary>
    public const int DiffersExitCode = 6;

    ReplayRun(Replay replay, string file, DataPaths paths)
    {
        Replay = replay;
        File = file;
        Paths = paths;
    }

    public Replay Replay { get; }
    public string File { get; }
    /// <summary>The scratch folder's store and log.</summary>
    public DataPaths Paths { get; }

    /// <summary>Reads the replay and lays its store out in a fresh scratch folder; a file that cannot be played is a <see cref="ReplayFormatException"/>.</summary>
    public static ReplayRun Open(string file)
    {
        var replay = Replay.Read(file);
        var folder = Directory.CreateTempSubdirectory("lanternvale-replay-").FullName;
        System.IO.File.WriteAllBytes(DataFolder.StorePath(folder), replay.StartStore);
        return new ReplayRun(replay, file, new DataPaths(folder, DataFolder.StorePath(folder), DataFolder.LogPath(folder), DataFolderSource.CommandLine));
    }

    /// <summary>"Replay x.lvbundle: 1,866 frames from "House", recorded by Lanternvale 0.9.0 on 2025-03-04 05:06 UTC."</summary>
    public string Describe() => string.Format(CultureInfo.InvariantCulture,
        "Replay {0}: {1:N0} frames from \"{2}\", recorded by {3} on {4:yyyy-MM-dd HH:mm} UTC{5}; playing on a copy of its store in {6}.",
        File, Replay.FrameCount, Replay.Scene, Replay.GameVersion, Replay.WrittenAt,
        Replay.Crash != null ? ", ending in an error" : "", Paths.Folder);

    /// <summary>Whether this game differs from the one that recorded it (a replay may then go its own way).</summary>
    public string? VersionWarning(string gameVersion) => Replay.GameVersion == gameVersion ? null
        : $"The replay was recorded by {Replay.GameVersion}, and this is {gameVersion}: it may not play the same.";

    /// <summary>How the playback came out, and its exit code: 0 when it reached the recorded state (or the recorded error).</summary>
    public (int ExitCode, string Message) Outcome(ReplayPlayer player, Exception? error)
    {
        var r = Replay;
        string where = player.FirstDifference is { } first
            ? $" It first differed at frame {first.Frame:N0}, in {string.Join(", ", first.Parts)}."
            : "";
        if (error != null)
        {
            bool same = r.Crash != null && FirstLine(r.Crash) == FirstLine(error.ToString());
            return same
                ? (0, $"Played {player.Frame:N0} frames: the replay ends in the error it recorded ({FirstLine(r.Crash!)}).")
                : (DiffersExitCode, $"Played {player.Frame:N0} of {r.FrameCount:N0} frames: the playback stopped on an error the recording did not have ({FirstLine(error.ToString())}).{where}");
        }
        if (!player.Finished)
            return (player.FirstDifference == null ? 0 : DiffersExitCode,
                $"Played {player.Frame:N0} of {r.FrameCount:N0} frames (stopped by --frames); the digest now is {player.DigestNow()}."
                + (player.FirstDifference == null ? " Every digest on the way matched." : where));
        if (r.Crash != null)
            return (DiffersExitCode, $"Played {player.Frame:N0} frames: the recording ended in an error ({FirstLine(r.Crash)}), and the playback did not.{where}");
        var now = player.DigestNow();
        var differ = r.FinalDigest!.Differences(now);
        return differ.Count == 0
            ? (0, $"Played {player.Frame:N0} frames: the state matches the recording (digest {now.Combined:x16}).")
            : (DiffersExitCode, $"Played {player.Frame:N0} frames: the state differs from the recording in {string.Join(", ", differ)}.{where}");
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).Trim();
    }

    /// <summary>The scratch folder goes with the playback.</summary>
    public void Dispose()
    {
        try { Directory.Delete(Paths.Folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
