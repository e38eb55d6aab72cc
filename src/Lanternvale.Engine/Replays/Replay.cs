using System.Buffers.Binary;
using System.Text;

namespace Lanternvale.Engine.Replays;

/// <summary>
/// A recorded run: what it started from (the seed, the store, the first scene), every frame's inputs
/// and digests of its state along the way and at its end. A bug bundle is a replay that also carries
/// the store and the log as they were when it was written.
/// </summary>
/// <remarks>
/// File: the mark "LVREPLAY", a format byte, then sections (a kind byte, a 32-bit length, the bytes)
/// and last an end section holding the CRC-32 of everything before it. A file without its end is cut
/// short; one whose check does not match is damaged; sections of a kind this code does not know are
/// skipped, so a later format can add some.
/// </remarks>
public sealed class Replay
{
    public const int FormatVersion = 1;
    public static ReadOnlySpan<byte> Mark => "LVREPLAY"u8;
    /// <summary>File name endings: a replay, and a bug bundle.</summary>
    public const string Extension = ".lvreplay";
    public const string BundleExtension = ".lvbundle";

    enum Section : byte { End = 0, Meta = 1, StartStore = 2, Inputs = 3, Checkpoints = 4, EndStore = 5, Log = 6 }

    /// <summary>The version line of the game that recorded it.</summary>
    public string GameVersion { get; init; } = "";
    /// <summary>UTC time the replay was written.</summary>
    public DateTime WrittenAt { get; init; }
    public int Seed { get; init; }
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    /// <summary>The scene the run had loaded before its first frame.</summary>
    public string Scene { get; init; } = "";
    /// <summary>The store as the run found it (<see cref="Prefs.PreferenceStore.Snapshot"/>).</summary>
    public byte[] StartStore { get; init; } = Array.Empty<byte>();
    public int FrameCount { get; init; }
    /// <summary>Every frame's inputs (<see cref="ReplayRecorder"/> writes them, <see cref="ReplayPlayer"/> reads them).</summary>
    public byte[] Inputs { get; init; } = Array.Empty<byte>();

    /// <summary>The digest's part names, in the order every digest of this replay holds them.</summary>
    public string[] PartNames { get; init; } = Array.Empty<string>();
    /// <summary>Digests taken before the frame of that number (after that many frames ran), every few seconds.</summary>
    public List<(int Frame, ulong[] Hashes)> Checkpoints { get; init; } = new();
    /// <summary>The digest after the last frame; null when the run ended in an error mid-frame.</summary>
    public ulong[]? FinalHashes { get; init; }
    /// <summary>The error a run ended in, mid-frame (a crash's replay), or null.</summary>
    public string? Crash { get; init; }

    /// <summary>The store when the bundle was written (bug bundles).</summary>
    public byte[]? EndStore { get; init; }
    /// <summary>The log's lines when the bundle was written (bug bundles).</summary>
    public string? LogText { get; init; }

    public StateDigest? FinalDigest => FinalHashes is null ? null : DigestOf(FinalHashes);

    public StateDigest DigestOf(ulong[] hashes)
    {
        var d = new StateDigest();
        for (int i = 0; i < PartNames.Length && i < hashes.Length; i++) d.Set(PartNames[i], hashes[i]);
        return d;
    }

    // ---- writing ---------------------------------------------------------------------------

    public byte[] ToBytes()
    {
        var w = new ReplayBytesWriter(Inputs.Length + StartStore.Length + (EndStore?.Length ?? 0) + 4096);
        w.Bytes(Mark);
        w.Byte(FormatVersion);
        WriteSection(w, Section.Meta, MetaBytes());
        WriteSection(w, Section.StartStore, StartStore);
        WriteSection(w, Section.Inputs, Inputs);
        WriteSection(w, Section.Checkpoints, CheckpointBytes());
        if (EndStore != null) WriteSection(w, Section.EndStore, EndStore);
        if (LogText != null) WriteSection(w, Section.Log, Encoding.UTF8.GetBytes(LogText));
        var body = w.ToArray();
        var all = new byte[body.Length + 1 + 4 + 4];
        body.CopyTo(all, 0);
        all[body.Length] = (byte)Section.End;
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length + 1), 4);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length + 5), Crc32.Of(all.AsSpan(0, body.Length + 5)));
        return all;
    }

    /// <summary>Writes the file whole, through a temporary file, so a reader never meets half of one.</summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".part";
        File.WriteAllBytes(temporary, ToBytes());
        File.Move(temporary, full, overwrite: true);
    }

    static void WriteSection(ReplayBytesWriter w, Section kind, ReadOnlySpan<byte> bytes)
    {
        w.Byte((byte)kind);
        w.UInt32((uint)bytes.Length);
        w.Bytes(bytes);
    }

    byte[] MetaBytes()
    {
        var w = new ReplayBytesWriter(1024);
        w.Text(GameVersion);
        w.UInt64((ulong)WrittenAt.ToUniversalTime().Ticks);
        w.Int(Seed);
        w.Float(FixedDeltaTime);
        w.Text(Scene);
        w.Int(FrameCount);
        w.VarUInt((uint)PartNames.Length);
        foreach (var n in PartNames) w.Text(n);
        w.Byte(FinalHashes != null ? (byte)1 : (byte)0);
        if (FinalHashes != null) foreach (var h in FinalHashes) w.UInt64(h);
        w.Text(Crash);
        return w.ToArray();
    }

    byte[] CheckpointBytes()
    {
        var w = new ReplayBytesWriter(Checkpoints.Count * (PartNames.Length * 8 + 4) + 16);
        w.VarUInt((uint)Checkpoints.Count);
        foreach (var (frame, hashes) in Checkpoints)
        {
            w.Int(frame);
            foreach (var h in hashes) w.UInt64(h);
        }
        return w.ToArray();
    }

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>Reads a replay or a bug bundle from a file; what is wrong with it is a <see cref="ReplayFormatException"/> naming the file.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"The replay {path} cannot be read: {e.Message}");
        }
        try { return Read(bytes); }
        catch (ReplayFormatException e) { throw new ReplayFormatException($"The replay {path} cannot be played: {e.Message}."); }
    }

    /// <summary>Reads a replay from its bytes; a <see cref="ReplayFormatException"/> says what is wrong, in a few words.</summary>
    public static Replay Read(byte[] bytes)
    {
        if (bytes.Length < Mark.Length + 1 || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayFormatException("it is not a replay (it does not start with the replay mark)");
        int version = bytes[Mark.Length];
        if (version != FormatVersion)
            throw new ReplayFormatException($"it is of replay format {version}, and this game plays format {FormatVersion}");

        var sections = new Dictionary<Section, (int Start, int Length)>();
        int at = Mark.Length + 1;
        while (true)
        {
            if (bytes.Length - at < 5) throw new ReplayFormatException("it is cut short (its end is missing)");
            var kind = (Section)bytes[at];
            int length = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 1, 4)), int.MaxValue);
            int start = at + 5;
            if (bytes.Length - start < length) throw new ReplayFormatException("it is cut short (a section runs past its end)");
            if (kind == Section.End)
            {
                if (length != 4) throw new ReplayFormatException("it is damaged (its end is not a check sum)");
                uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(start, 4));
                if (Crc32.Of(bytes.AsSpan(0, start)) != stored) throw new ReplayFormatException("it is damaged (its check sum does not match)");
                if (start + 4 != bytes.Length) throw new ReplayFormatException("it is damaged (bytes follow its end)");
                break;
            }
            sections.TryAdd(kind, (start, length));
            at = start + length;
        }
        foreach (var needed in new[] { Section.Meta, Section.StartStore, Section.Inputs })
            if (!sections.ContainsKey(needed)) throw new ReplayFormatException($"it lacks its {Describe(needed)}");

        byte[] Slice(Section s) => sections.TryGetValue(s, out var r) ? bytes.AsSpan(r.Start, r.Length).ToArray() : null!;
        ReplayBytesReader Reader(Section s) => new(bytes, sections[s].Start, sections[s].Length, Describe(s));

        var meta = Reader(Section.Meta);
        string versionLine = meta.Text() ?? "";
        var written = new DateTime((long)Math.Min(meta.UInt64(), (ulong)DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        int seed = meta.Int();
        float fixedDelta = meta.Float();
        if (!(fixedDelta > 0f && fixedDelta <= 1f)) throw new ReplayFormatException("its step of time is not one a game can run at");
        string scene = meta.Text() ?? "";
        int frames = meta.Int();
        if (frames < 0) throw new ReplayFormatException("it counts fewer than no frames");
        var names = new string[meta.Count()];
        for (int i = 0; i < names.Length; i++) names[i] = meta.Text() ?? "";
        ulong[]? final = null;
        if (meta.Byte() == 1)
        {
            final = new ulong[names.Length];
            for (int i = 0; i < final.Length; i++) final[i] = meta.UInt64();
        }
        string? crash = meta.Text();

        var checkpoints = new List<(int, ulong[])>();
        if (sections.ContainsKey(Section.Checkpoints))
        {
            var c = Reader(Section.Checkpoints);
            int n = c.Count(1 + 8 * names.Length);
            for (int k = 0; k < n; k++)
            {
                int frame = c.Int();
                var hashes = new ulong[names.Length];
                for (int i = 0; i < hashes.Length; i++) hashes[i] = c.UInt64();
                checkpoints.Add((frame, hashes));
            }
        }
        var log = sections.ContainsKey(Section.Log) ? Encoding.UTF8.GetString(Slice(Section.Log)) : null;
        return new Replay
        {
            GameVersion = versionLine,
            WrittenAt = written,
            Seed = seed,
            FixedDeltaTime = fixedDelta,
            Scene = scene,
            StartStore = Slice(Section.StartStore),
            FrameCount = frames,
            Inputs = Slice(Section.Inputs),
            PartNames = names,
            Checkpoints = checkpoints,
            FinalHashes = final,
            Crash = crash,
            EndStore = sections.ContainsKey(Section.EndStore) ? Slice(Section.EndStore) : null,
            LogText = log,
        };
    }

    static string Describe(Section s) => s switch
    {
        Section.Meta => "description",
        Section.StartStore => "starting store",
        Section.Inputs => "inputs",
        Section.Checkpoints => "digests",
        Section.EndStore => "store",
        Section.Log => "log",
        _ => "end",
    };
}
