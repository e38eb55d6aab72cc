/*
 * Records short runs of a small scene, writes them out as bug bundles and reads them back. Build
 * puts a Fragile component in the scene; it leaves the frame count in the store and throws while
 * space is down, so the store shows how far a run got. One test checks what a bundle holds, the
 * other plays a crash again on a second host. The recorder starts before the first frame, since
 * Start refuses a runtime that has already run one.
 */
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Replays;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Replays;

/// <summary>A bug bundle: the replay so far, the store as it is and the log, in one file that plays again.</summary>
public sealed class BugBundleTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("lanternvale-bundle-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Falls over at the first frame with the space key down, as a bug would.</summary>
    sealed class Fragile : Component
    {
        protected override void OnFrame()
        {
            // Stored before the throw below, so a frame that fails still leaves its number behind.
            Runtime.Prefs.SetInt("Frames", (int)Runtime.Time.FrameCount);
            if (Runtime.Input.Devices.Keyboard.IsPressed("space")) throw new InvalidOperationException("the bridge gave way");
        }
    }

    static void Build(TestHost host) => host.LoadScene("Bridge", b => b.Create("Bridge").AddComponent<Fragile>());

    [Fact]
    public void A_bundle_holds_the_replay_the_store_now_and_the_log_and_two_in_one_second_do_not_meet()
    {
        using var host = new TestHost(seed: 3);
        var recorder = ReplayRecorder.Start(host.Runtime, "tests");
        Build(host);
        host.Step(30);
        host.Log.Warning("a wobble");
        var first = recorder.WriteBundle(_folder, host.Log);
        // File names are stamped to the second, so two writes in a row would meet without the "-2"
        // suffix.
        var second = recorder.WriteBundle(_folder, host.Log);
        Assert.NotEqual(first, second);
        Assert.Matches(@"bug-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d(-2)?\.lvbundle$", first);

        var bundle = Replay.Read(first);
        Assert.Equal(30, bundle.FrameCount);
        Assert.Contains("[warning] a wobble", bundle.LogText);
        using var log = new Log { WriteToConsole = false };
        // Thirty steps leave 30 in the end store, while the start store, taken before the first
        // frame, has no such key.
        Assert.Equal(30, Engine.Prefs.PreferenceStore.FromSnapshot(bundle.EndStore!, log, out _)!.GetInt("Frames"));
        Assert.False(Engine.Prefs.PreferenceStore.FromSnapshot(bundle.StartStore, log, out _)!.HasKey("Frames"));
    }

    [Fact]
    public void A_crash_s_bundle_ends_in_its_error_and_playing_it_meets_the_same_error_at_the_same_frame()
    {
        string bundle;
        using (var host = new TestHost(seed: 3))
        {
            var recorder = ReplayRecorder.Start(host.Runtime, "tests");
            Build(host);
            host.Step(20);
            host.Press("<Keyboard>/space");
            var error = Assert.Throws<InvalidOperationException>(() => host.Step());
            bundle = recorder.WriteBundle(_folder, host.Log, crash: error.ToString());
        }
        var replay = Replay.Read(bundle);
        Assert.Null(replay.FinalDigest);
        Assert.StartsWith("System.InvalidOperationException: the bridge gave way", replay.Crash);
        // The frame that threw is counted: 20 clean steps and the failed one make 21.
        Assert.Equal(21, replay.FrameCount);

        // Seed and starting store come from the bundle, so the second run begins where the first
        // did.
        using var again = new TestHost(seed: replay.Seed, startingStore: replay.StartStore);
        Build(again);
        var player = new ReplayPlayer(replay, again.Runtime);
        var met = Assert.Throws<InvalidOperationException>(() => player.PlayToEnd());
        Assert.Equal("the bridge gave way", met.Message);
        Assert.Equal(21, player.Frame);
    }
}
