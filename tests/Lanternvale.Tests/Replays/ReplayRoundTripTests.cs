/*
 * Records runs in one host and plays them back in another, then compares digests of the game
 * state, part by part where they should differ. Record makes the night-and-fight run once, and
 * three tests share it through Recorded; the assist test records its own shorter run. PlayBack
 * rebuilds the world from the replay's seed, starting store and scene, with an optional other seed
 * or a filter that drops inputs. Recording and playback both register the content and then load
 * the scene, and they must keep to the same order.
 */
using Lanternvale.Engine.Replays;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.World;
using Lanternvale.Tests.Journeys;

namespace Lanternvale.Tests.Replays;

/// <summary>
/// A run of the real content recorded and played back from its inputs, seed and starting store
/// alone: the state at the end must be the one recorded, and a changed seed or a lost input must show.
/// </summary>
public sealed class ReplayRoundTripTests
{
    const int Seed = 4242;

    /// <summary>
    /// The preferences are filled before the recorder starts, so that they belong to the starting
    /// store. The replay goes through bytes and back, so the tests see only what the file format
    /// keeps. The host is disposed on return: read from the journey only values it has stored, such
    /// as Reached and DayAfterNight.
    /// </summary>
    static (Replay Replay, NightAndFightJourney Journey) Record()
    {
        using var host = new TestHost(seed: Seed);
        DayJourney.ReturningPlayer(host.Prefs);
        var recorder = ReplayRecorder.Start(host.Runtime, "test");
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("House");
        var journey = new NightAndFightJourney(host.Runtime);
        journey.Play(host);
        return (Replay.Read(recorder.Take().ToBytes()), journey);
    }

    /// <summary>
    /// Made on first use and then shared, so tests must treat the replay as read-only.
    /// </summary>
    static readonly Lazy<(Replay Replay, NightAndFightJourney Journey)> Recorded = new(Record);

    /// <summary>
    /// Without a seed the recorded one is used. When skip returns true for an input write, that
    /// write is left out. The returned player still works on this host's runtime, because callers
    /// ask it for DigestNow after the playback has ended.
    /// </summary>
    static ReplayPlayer PlayBack(Replay replay, int? seed = null, Func<int, Engine.Input.InputControl, System.Numerics.Vector4, bool>? skip = null)
    {
        var host = new TestHost(seed: seed ?? replay.Seed, startingStore: replay.StartStore);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(replay.Scene);
        var player = new ReplayPlayer(replay, host.Runtime) { SkipWrite = skip };
        player.PlayToEnd();
        return player;
    }

    [Fact]
    public void A_night_in_bed_and_a_forest_fight_play_back_to_the_recorded_digest()
    {
        var (replay, journey) = Recorded.Value;
        Assert.Contains("end", journey.Reached);
        Assert.Equal(1, journey.DayAfterNight);
        Assert.Equal("House", replay.Scene);
        // With no checkpoints there would be nothing to compare along the way, so the run has to
        // be long enough for at least two.
        Assert.True(replay.Checkpoints.Count >= 2, $"{replay.FrameCount} frames gave {replay.Checkpoints.Count} checkpoints");

        var player = PlayBack(replay);
        Console.WriteLine($"{replay.FrameCount} frames in {replay.Inputs.Length} bytes of input; {replay.FinalDigest}");
        Assert.True(player.Finished);
        Assert.Null(player.FirstDifference);
        // Compared as text so that a failure prints both digests.
        Assert.Equal(replay.FinalDigest!.ToString(), player.DigestNow().ToString());
        Assert.True(player.MatchesRecording);
    }

    [Fact]
    public void Another_seed_rolls_other_blows_and_the_digest_differs()
    {
        var (replay, _) = Recorded.Value;
        var player = PlayBack(replay, seed: Seed + 1);
        Assert.False(player.MatchesRecording);
        // Inputs and store are unchanged here, so what differs comes from the seed. Other parts
        // may differ too; only the creatures are required to.
        var differ = replay.FinalDigest!.Differences(player.DigestNow());
        Console.WriteLine("another seed differs in " + string.Join(", ", differ));
        Assert.Contains("creatures", differ);
        Assert.NotNull(player.FirstDifference);
    }

    [Fact]
    public void A_dropped_press_of_the_bed_key_loses_the_night_and_the_digest_differs()
    {
        var (replay, _) = Recorded.Value;
        // the first press of X (at the bed) is left out
        int dropped = -1;
        // The variable dropped is both the frame number and the sign that the press was found.
        // Only the first write of 1 to the X key is skipped; its release and the later press at
        // the door go through.
        var player = PlayBack(replay, skip: (frame, control, value) =>
        {
            if (dropped >= 0 || control.Path != "/Keyboard/x" || value.X != 1f) return false;
            dropped = frame;
            return true;
        });
        // Still -1 if the filter never met the press, in which case the playback would have lost
        // nothing.
        Assert.True(dropped > 0);
        var differ = replay.FinalDigest!.Differences(player.DigestNow());
        Assert.Contains("clock", differ);
        Assert.Contains("store", differ);
    }

    [Fact]
    public void A_forest_run_with_every_assist_on_plays_back_to_the_recorded_digest_and_at_full_speed_ends_elsewhere()
    {
        Replay replay;
        using (var host = new TestHost(seed: Seed))
        {
            // These settings are made before the recorder starts, so they travel in StartStore and
            // PlayBack needs no word of them.
            DayJourney.ReturningPlayer(host.Prefs);
            // slowed play steps the physics in shorter steps: the replay must follow them exactly
            host.Prefs.SetInt(Game.Save.PrefKeys.GameSpeed, 60);
            foreach (var key in new[] { Game.Save.PrefKeys.InfiniteStamina, Game.Save.PrefKeys.NoDamage, Game.Save.PrefKeys.ForgivingJumps,
                         Game.Save.PrefKeys.ReduceFlashing, Game.Save.PrefKeys.LabelBackdrop })
                host.Prefs.SetInt(key, 1);
            host.Prefs.SetInt(Game.Save.PrefKeys.InterfaceSize, 150);
            var recorder = ReplayRecorder.Start(host.Runtime, "test");
            GameContent.Register(host.Runtime);
            host.Runtime.Scenes.LoadNow("Forest");
            host.Step(30);
            // Each round runs for 40 frames, jumps with the direction still held, lets go 12
            // frames later, then presses U and waits 30 frames.
            for (int round = 0; round < 6; round++)
            {
                host.Press("<Keyboard>/d");
                host.Step(40);
                host.Tap("<Keyboard>/space");
                host.Step(12);
                host.Release("<Keyboard>/d");
                host.Tap("<Keyboard>/u");
                host.Step(30);
            }
            replay = Replay.Read(recorder.Take().ToBytes());
        }
        var player = PlayBack(replay);
        Assert.True(player.Finished);
        Assert.Null(player.FirstDifference);
        Assert.True(player.MatchesRecording, $"{replay.FinalDigest} against {player.DigestNow()}");

        // the same inputs from a store at full speed end somewhere else
        var store = Engine.Prefs.PreferenceStore.FromSnapshot(replay.StartStore, new Engine.Diagnostics.Log { WriteToConsole = false }, out _)!;
        // Game speed is the one setting changed, from 60 to 100. The host is built here because
        // PlayBack takes the replay's own store.
        store.SetInt(Game.Save.PrefKeys.GameSpeed, 100);
        using var fullSpeed = new TestHost(seed: replay.Seed, startingStore: store.Snapshot());
        GameContent.Register(fullSpeed.Runtime);
        fullSpeed.Runtime.Scenes.LoadNow(replay.Scene);
        var other = new ReplayPlayer(replay, fullSpeed.Runtime);
        other.PlayToEnd();
        Assert.False(other.MatchesRecording);
        Assert.Contains("player", replay.FinalDigest!.Differences(other.DigestNow()));
    }
}
