/*
 * Runs the game as a separate process with --replay and judges it by its exit code and printed
 * output. Replays come from three places: a run recorded by the window probe, a run recorded in
 * this process and then altered, and files damaged on purpose. Play starts the process for all of
 * them, and the files lie in a temporary folder that belongs to one test case.
 */
using Lanternvale.Engine.Replays;
using Lanternvale.Engine.Testing;
using Lanternvale.Tests.Journeys;
using Lanternvale.Tests.Window;

namespace Lanternvale.Tests.Replays;

/// <summary>
/// `--replay FILE` on the real game: a run recorded in the window plays back headless to the recorded
/// state; a changed digest is told and fails; a damaged file is refused with its reason; the player's
/// own data folder is left as it was.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("lanternvale-replay-cmd-").FullName;

    /// <summary>
    /// A folder that cannot be deleted, for instance because a file in it is still open, must not
    /// fail a test that has passed; only IOException is swallowed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The frame limit comes first and the caller's arguments after it, so a second --frames in
    /// more takes over: passing 650 stops the run at 650, not at 100000.
    /// </summary>
    static GameProcess.Result Play(string file, params string[] more) =>
        GameProcess.Run(new[] { "--replay", file, "--frames", "100000" }.Concat(more), TimeSpan.FromSeconds(120));

    [Fact]
    public void A_run_recorded_in_the_window_plays_back_headless_to_the_same_digest()
    {
        // The probe gets _folder through OutVariable and leaves window.lvreplay there, which the
        // rest of the test reads.
        var result = DesktopProbe.Run("replay-window", new Dictionary<string, string> { [DesktopProbe.OutVariable] = _folder },
            TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("end in", result.Output);
        var file = Path.Combine(_folder, "window.lvreplay");
        var recorded = Replay.Read(file);
        Assert.Equal(777, recorded.Seed);

        var data = Path.Combine(_folder, "data");
        var played = Play(file, "--data-dir", data);
        Assert.True(played.ExitCode == 0, played.Output);
        // N0 groups the frame count by thousands and x16 pads the digest to sixteen hex digits;
        // the game's line must be formatted the same way.
        Assert.Contains($"Played {recorded.FrameCount:N0} frames: the state matches the recording (digest {recorded.FinalDigest!.Combined:x16})", played.Output);
        // the player's folder holds only the log's keeping of the run before: no store was written there
        Assert.False(File.Exists(Path.Combine(data, "preferences.json")));
    }

    [Fact]
    public void A_playback_that_ends_elsewhere_says_where_and_exits_with_6()
    {
        using var host = new TestHost(seed: 5);
        DayJourney.ReturningPlayer(host.Prefs);
        var recorder = ReplayRecorder.Start(host.Runtime, GameVersion.Line);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("House");
        host.Press("<Keyboard>/a");
        host.Step(700);
        var replay = recorder.Take();
        // The hashes are copied before the change, so the recording just taken keeps its own
        // values.
        var hashes = (ulong[])replay.FinalHashes!.Clone();
        int clock = Array.IndexOf(replay.PartNames, "clock");
        // Hashes and part names share their index. Flipping the lowest bit guarantees a different
        // value for the clock and leaves the other parts matching, so the message can name the
        // clock alone.
        hashes[clock] ^= 1;
        var file = Path.Combine(_folder, "elsewhere.lvreplay");
        new Replay
        {
            GameVersion = replay.GameVersion, Seed = replay.Seed, Scene = replay.Scene, StartStore = replay.StartStore,
            FrameCount = replay.FrameCount, Inputs = replay.Inputs, PartNames = replay.PartNames,
            Checkpoints = replay.Checkpoints, FinalHashes = hashes,
        }.WriteTo(file);

        var played = Play(file);
        Assert.Equal(ReplayRun.DiffersExitCode, played.ExitCode);
        Assert.Contains("Played 700 frames: the state differs from the recording in clock.", played.Output);

        // Stopping at 650 ends the run before the altered final hashes at frame 700 count. The
        // checkpoints were carried over unchanged, so this run matches and exits with 0.
        var part = Play(file, "--frames", "650");
        Assert.Equal(0, part.ExitCode);
        Assert.Contains("Played 650 of 700 frames (stopped by --frames)", part.Output);
        Assert.Contains("Every digest on the way matched.", part.Output);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "missing", "cannot be read" },
        { "text", "it is not a replay" },
        { "cut", "it is cut short" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_that_cannot_be_played_is_refused_with_its_reason_and_exit_2(string kind, string said)
    {
        var file = Path.Combine(_folder, kind + ".lvreplay");
        if (kind == "text") File.WriteAllText(file, "hello");
        // The store alone takes 40 bytes, so the first 30 bytes cannot hold the whole replay. For
        // the "missing" kind neither line writes a file.
        if (kind == "cut") File.WriteAllBytes(file, new Replay { Scene = "House", StartStore = new byte[40] }.ToBytes()[..30]);
        var played = Play(file);
        Assert.Equal(2, played.ExitCode);
        Assert.Contains($"The replay {file} cannot be", played.Output);
        Assert.Contains(said, played.Output);
    }
}
