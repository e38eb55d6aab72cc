/*
 * Drives a scripted run of device input through a recorder and checks that the replay leads a
 * fresh host to the same state. Record scripts the run and returns the replay with the text typed;
 * Play builds the same scene on a new host and plays the replay to its end. Both register Digests,
 * so the compared digests cover the Roller's own fields as well as what the engine adds. The
 * remaining tests look at the starting store, the size and allocations of a recording, and when
 * Start refuses.
 */
using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Replays;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.Tests.Physics;

namespace Lanternvale.Engine.Tests.Replays;

/// <summary>
/// What a recording keeps: the frame lengths, the window, every device write, character, connection
/// and removal made from outside, and not what the game does to its own devices inside a frame.
/// </summary>
public sealed class ReplayRecorderTests
{
    /// <summary>A ball pushed by the keyboard and a pad's stick, wandering at random, and the text typed.</summary>
    sealed class Roller : Component
    {
        /// <summary>
        /// Typed and FramesWithoutFocus reach the digest through Digests, so lost characters or
        /// focus changes show up as a difference.
        /// </summary>
        public string Typed = "";
        public int FramesWithoutFocus;

        protected override void OnFrame()
        {
            var body = GetComponent<PhysicsBody>()!;
            var devices = Runtime.Input.Devices;
            float push = (devices.Keyboard.IsPressed("d") ? 1f : 0f) - (devices.Keyboard.IsPressed("a") ? 1f : 0f);
            foreach (var pad in devices.Gamepads) push += pad.LeftStick.Value.X;
            if (devices.Mouse.LeftButton.IsPressed) push += devices.Mouse.Position.Value.X / 100f;
            // Every frame draws from the seeded Random, so another seed gives another path even
            // with the same inputs. With the stick at -0.8 the push is -4, give or take 1.
            body.Velocity = new Vector2(push * 5f + Runtime.Random.Range(-1f, 1f), body.Velocity.Y);
            Typed += devices.Keyboard.TypedThisFrame.ToString();
            if (!Runtime.Display.HasFocus) FramesWithoutFocus++;
            // the game driving a device of its own, inside its frame: played back by the game again, not the replay
            if (Runtime.Time.FrameCount % 7 == 0) Runtime.Input.Virtual.Set("<Joystick>/stick", new Vector2(Runtime.Random.Value, 0f));
            // Written during the run, so it must not turn up in the replay's starting store.
            if (Runtime.Time.FrameCount == 50) Runtime.Prefs.SetInt("Level", 2);
        }
    }

    const string SceneName = "Rolling";

    /// <summary>
    /// Recording and playback both build the scene here; a difference between the two scenes would
    /// show up as a difference in the digest.
    /// </summary>
    static Roller Build(TestHost host)
    {
        Roller roller = null!;
        host.LoadScene(SceneName, b =>
        {
            PhysicsScene.Box(b.Runtime, "Floor", new Vector2(0, -1), new Vector2(200, 1));
            var ball = PhysicsScene.Circle(b.Runtime, "Ball", new Vector2(0, 1), 0.5f, PhysicsBodyType.Dynamic);
            roller = ball.AddComponent<Roller>();
        });
        return roller;
    }

    sealed class Digests : IStateDigestSource
    {
        public void AddParts(Runtime runtime, StateDigest digest)
        {
            var r = runtime.FindFirst<Roller>();
            // Without a roller the parts are still set, with -1 as a count that no roller can
            // reach.
            digest.Set("typed", Hash64.Of(r?.Typed));
            digest.Set("away", (ulong)(r?.FramesWithoutFocus ?? -1));
        }
    }

    /// <summary>Records a run of presses, a pad plugged in and out, a click, typing and a lost focus.</summary>
    static (Replay Replay, string Typed) Record(int frames = 900)
    {
        using var host = new TestHost(seed: 99);
        host.Runtime.Instances.Set<IStateDigestSource>(new Digests());
        // Set before the recorder starts, so it belongs to the store the run found.
        host.Prefs.SetString("Name", "Ana");
        var recorder = ReplayRecorder.Start(host.Runtime, "tests");
        var roller = Build(host);
        var d = host.Devices;
        // f counts from 0 and the input is given before the frame runs, so case 10 is first seen
        // by the frame whose FrameCount is 11.
        for (int f = 0; f < frames; f++)
        {
            switch (f)
            {
                case 10: d.Press("<Keyboard>/d"); break;
                case 70: d.Release("<Keyboard>/d"); d.Type("hi!"); break;
                case 100: d.Set("<Gamepad>/leftStick", new Vector2(-0.8f, 0.1f)); break;
                case 160: d.Disconnect("Gamepad"); break;
                case 200: d.Set("<Mouse>/position", new Vector2(123.5f, 40f)); d.Press("<Mouse>/leftButton"); break;
                case 230: d.Release("<Mouse>/leftButton"); break;
                // Focus is gone for f from 300 to 329, which makes FramesWithoutFocus 30.
                case 300: host.Runtime.Display.HasFocus = false; host.Runtime.Display.SetSize(800, 450); break;
                case 330: host.Runtime.Display.HasFocus = true; break;
                case 400: d.Touch(0, new Vector2(5, 6)); break;
                case 401: d.Lift(0); break;
            }
            // a hitch: one long frame among the steady ones
            host.Runtime.Frame(f == 500 ? 0.05f : TestHost.FrameDelta);
        }
        // The replay goes through its bytes and back, so the tests play what a file would hold,
        // not the recorder's own objects.
        return (Replay.Read(recorder.Take().ToBytes()), roller.Typed);
    }

    /// <summary>
    /// Another seed can be forced in; otherwise the host starts from the replay's own seed and
    /// store, without which the random draws would not match.
    /// </summary>
    static ReplayPlayer Play(Replay replay, int? seed = null)
    {
        var host = new TestHost(seed: seed ?? replay.Seed, startingStore: replay.StartStore);
        host.Runtime.Instances.Set<IStateDigestSource>(new Digests());
        Build(host);
        var player = new ReplayPlayer(replay, host.Runtime);
        player.PlayToEnd();
        return player;
    }

    [Fact]
    public void A_run_of_keys_a_pad_a_click_typing_a_touch_and_a_lost_focus_plays_back_to_the_same_digest()
    {
        var (replay, typed) = Record();
        Assert.Equal("hi!", typed);
        Assert.Equal(900, replay.FrameCount);
        Assert.Equal(SceneName, replay.Scene);
        Assert.Equal(99, replay.Seed);
        // A run of 900 frames holds just one checkpoint, at frame 600.
        Assert.Equal(new[] { 600 }, replay.Checkpoints.Select(c => c.Frame));
        var player = Play(replay);
        Assert.Null(player.FirstDifference);
        Assert.True(player.MatchesRecording, $"recorded {replay.FinalDigest}, played {player.DigestNow()}");
    }

    /// <summary>
    /// The run lasts 60 frames so that it passes frame 50, where the roller stores Level. Had the
    /// snapshot been taken at the end, the key would be in it.
    /// </summary>
    [Fact]
    public void The_store_it_starts_from_is_the_one_the_run_found_not_what_it_wrote_later()
    {
        var (replay, _) = Record(frames: 60);
        using var log = new Diagnostics.Log { WriteToConsole = false };
        var store = Engine.Prefs.PreferenceStore.FromSnapshot(replay.StartStore, log, out var problem)!;
        Assert.Null(problem);
        Assert.Equal("Ana", store.GetString("Name"));
        Assert.False(store.HasKey("Level"));
    }

    [Fact]
    public void Another_seed_plays_back_to_another_digest()
    {
        var (replay, _) = Record(frames: 300);
        // Seed 100 in place of 99 changes the random part of the ball's velocity, hence the
        // difference in the bodies.
        var player = Play(replay, seed: 100);
        Assert.Contains("bodies", replay.FinalDigest!.Differences(player.DigestNow()));
    }

    [Fact]
    public void A_frame_with_nothing_new_costs_one_byte_and_the_game_s_own_device_writes_are_not_kept()
    {
        using var host = new TestHost(seed: 1);
        var recorder = ReplayRecorder.Start(host.Runtime, "tests");
        Build(host);
        // Two frames go by first, so that what the opening frames record is not measured.
        host.Step(2);
        long before = recorder.InputBytes;
        // the roller writes to its joystick on every seventh frame: none of it is recorded
        host.Step(100);
        Assert.Equal(before + 100, recorder.InputBytes);
    }

    [Fact]
    public void Recording_allocates_nothing_while_keys_go_down_and_up()
    {
        using var host = new TestHost(seed: 1);
        ReplayRecorder.Start(host.Runtime, "tests");
        host.LoadScene("Empty", _ => { });
        var d = host.Devices;
        // Kept outside the lambda so that a further run goes on with new mouse positions; a
        // repeated position might leave nothing to record.
        int frame = 0;
        long bytes = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                if (frame++ % 10 == 0) d.Press("<Keyboard>/space"); else d.Release("<Keyboard>/space");
                d.Set("<Mouse>/position", new Vector2(frame, 3f));
                host.Runtime.Frame(TestHost.FrameDelta);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_replay_cannot_start_late_or_twice_or_without_a_seed()
    {
        using var host = new TestHost(seed: 1);
        ReplayRecorder.Start(host.Runtime, "tests");
        Assert.Throws<InvalidOperationException>(() => ReplayRecorder.Start(host.Runtime, "tests"));
        using var late = new TestHost(seed: 1);
        // A single frame is enough to be late, as its input can no longer be recorded.
        late.Step();
        Assert.Throws<InvalidOperationException>(() => ReplayRecorder.Start(late.Runtime, "tests"));
        var unseeded = new Runtime(new RuntimeOptions());
        Assert.Throws<InvalidOperationException>(() => ReplayRecorder.Start(unseeded, "tests"));
    }
}
