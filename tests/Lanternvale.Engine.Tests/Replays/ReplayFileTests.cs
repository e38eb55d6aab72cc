/*
 * Turns replays into bytes and back, to hold the file format steady and to check what is said when
 * a file is refused. Sample supplies a replay with fixed values, and the damage tests cut or
 * change its bytes. Damage to the file surfaces in Replay.Read as a ReplayFormatException. Inputs
 * that are merely too short for the frame count pass the read and are found only when ReplayPlayer
 * reaches the gap.
 */
using Lanternvale.Engine.Replays;

namespace Lanternvale.Engine.Tests.Replays;

/// <summary>A replay file reads back as written; a damaged or cut one is refused, saying why.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Builds a new replay on each call, so the one written and the one compared against share no
    /// arrays. A negative seed and ulong.MaxValue test the ends of their types, and the checkpoint
    /// at frame 600 must come back although FrameCount is 3. Without bundle, EndStore and LogText
    /// are null and must read back as null, not as empty.
    /// </summary>
    static Replay Sample(bool bundle = false) => new()
    {
        GameVersion = "Lanternvale 0.9.0 (test)",
        WrittenAt = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc),
        Seed = -17,
        Scene = "House",
        StartStore = "{\"format\": \"Lanternvale preferences\", \"version\": 1, \"entries\": {}}\n"u8.ToArray(),
        FrameCount = 3,
        Inputs = new byte[] { 1, 0x89, 0x88, 0x88, 0x3c, 0, 0 },
        PartNames = new[] { "player", "store" },
        Checkpoints = { (600, new ulong[] { 1, 2 }) },
        FinalHashes = new ulong[] { 0xdeadbeefUL, ulong.MaxValue },
        EndStore = bundle ? new byte[] { 1, 2, 3 } : null,
        LogText = bundle ? "[error] a fault\n" : null,
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_and_a_bundle_read_back_as_written(bool bundle)
    {
        var back = Replay.Read(Sample(bundle).ToBytes());
        var want = Sample(bundle);
        Assert.Equal(want.GameVersion, back.GameVersion);
        Assert.Equal(want.WrittenAt, back.WrittenAt);
        Assert.Equal(want.Seed, back.Seed);
        Assert.Equal(want.Scene, back.Scene);
        Assert.Equal(want.StartStore, back.StartStore);
        Assert.Equal(want.FrameCount, back.FrameCount);
        Assert.Equal(want.Inputs, back.Inputs);
        Assert.Equal(want.PartNames, back.PartNames);
        Assert.Equal(600, Assert.Single(back.Checkpoints).Frame);
        Assert.Equal(want.FinalHashes, back.FinalHashes);
        Assert.Equal(want.EndStore, back.EndStore);
        Assert.Equal(want.LogText, back.LogText);
        Assert.Null(back.Crash);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below. A new name without an arm of its own
    /// falls to the last one, which appends a byte.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "not a replay" },
        { "another file", "not a replay" },
        { "a later format", "replay format 9" },
        { "cut after the mark", "cut short" },
        { "cut in the inputs", "cut short" },
        { "cut before the check", "cut short" },
        { "a byte changed", "check sum does not match" },
        { "bytes after the end", "bytes follow its end" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_cut_replay_is_refused_with_what_is_wrong(string damage, string said)
    {
        var good = Sample().ToBytes();
        // Byte 8 holds the format number, so the first nine bytes are the mark and that number
        // alone. Dropping the last two bytes must be reported as a cut, not as a check sum that
        // fails. The xor with 0x40 flips one bit, so the changed byte is sure to differ.
        byte[] bad = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "another file" => "{\"format\": \"Lanternvale preferences\"}"u8.ToArray(),
            "a later format" => good.Select((b, i) => i == 8 ? (byte)9 : b).ToArray(),
            "cut after the mark" => good[..9],
            "cut in the inputs" => good[..(good.Length / 2)],
            "cut before the check" => good[..^2],
            "a byte changed" => good.Select((b, i) => i == good.Length / 2 ? (byte)(b ^ 0x40) : b).ToArray(),
            _ => good.Concat(new byte[] { 0 }).ToArray(),
        };
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Read(bad));
        Assert.Contains(said, e.Message);
    }

    [Fact]
    public void A_file_that_is_missing_or_damaged_is_named_in_the_message()
    {
        var folder = Directory.CreateTempSubdirectory("lanternvale-replay-").FullName;
        try
        {
            var missing = Path.Combine(folder, "gone.lvreplay");
            Assert.Contains(missing, Assert.Throws<ReplayFormatException>(() => Replay.Read(missing)).Message);
            var cut = Path.Combine(folder, "cut.lvreplay");
            // Forty bytes are too few for the sample, so this fails like the cuts above, but now
            // with the path in the message.
            File.WriteAllBytes(cut, Sample().ToBytes()[..40]);
            var message = Assert.Throws<ReplayFormatException>(() => Replay.Read(cut)).Message;
            Assert.StartsWith($"The replay {cut} cannot be played: it is cut short", message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// An idle frame takes one byte, so two zero bytes last for two frames and the third finds
    /// nothing, which gives "frame 2 of 5". Reading succeeds first: the frame count is not checked
    /// against the inputs there.
    /// </summary>
    [Fact]
    public void Inputs_that_end_before_their_frames_stop_the_playback_with_the_frame()
    {
        var replay = new Replay
        {
            Seed = 1, Scene = "", FrameCount = 5, Inputs = new byte[] { 0, 0 },
            StartStore = Sample().StartStore,
        };
        using var host = new Testing.TestHost(seed: 1);
        var player = new ReplayPlayer(Replay.Read(replay.ToBytes()), host.Runtime);
        var e = Assert.Throws<ReplayFormatException>(() => player.PlayToEnd());
        Assert.Contains("inputs end at frame 2 of 5", e.Message);
    }
}
