/*
 * Opens preference files that are damaged, odd or oversized and checks the values read, the
 * warnings logged and the files left in the folder. The Kinds table drives the main theory: each
 * row holds an action that lays the file down, the outcome to expect and the key that is lost.
 * Most rows build their bytes around the same four good entries, so one set of assertions with
 * fixed values serves them all. Two further tests cover keys read as the wrong type and a store
 * that outgrows its size limit. xUnit makes a new instance per case, so folder and log are not
 * shared between cases.
 */
using System.Runtime.InteropServices;
using System.Text;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Engine.Tests.Prefs;

/// <summary>
/// Store files as a hostile disk or a careless hand edit leaves them. Each kind has one exact outcome:
/// the whole file kept aside (defaults, one warning naming the file and the backup), one entry lost (the
/// other keys kept, one warning naming the key), or read as it stands.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// Selects the assertion block in the theory. Read is handled by the default branch, so a
    /// member added here is checked as Read until it gets a case of its own.
    /// </summary>
    public enum Outcome { KeptAside, EntryLost, Read }

    readonly TempFolder _folder = new();
    /// <summary>
    /// Given only to the store under test. Stores reopened for checking get a log of their own, so
    /// their lines cannot upset the exact warning counts.
    /// </summary>
    readonly Log _log = new() { WriteToConsole = false };

    public void Dispose() => _folder.Dispose();

    string StorePath => _folder.File("preferences.json");

    // A save beside the broken entry: every one of these must survive a bad neighbour.
    const string GoodEntries = """
          "Health": {"type": "int", "value": 80},
          "Level": {"type": "int", "value": 4},
          "MusicVolume": {"type": "float", "value": 0.5},
          "Name": {"type": "string", "value": "Ana"}
        """;

    /// <summary>
    /// Splices the entries in as they come, without escaping or validation, which is what lets
    /// broken JSON reach the file. GetBytes adds no byte-order mark, so rows that want one put it
    /// in front themselves.
    /// </summary>
    static byte[] Store(string entries) => Encoding.UTF8.GetBytes(
        "{\"format\": \"Lanternvale preferences\", \"version\": 1, \"entries\": {\n" + entries + "\n}}\n");

    /// <summary>
    /// The broken entry comes last, after the four good ones. It has to be a complete JSON value if
    /// the root is to stay well formed and only the entry is to be at fault.
    /// </summary>
    static byte[] WithEntry(string entryJson) => Store(GoodEntries + ",\n  \"Broken\": " + entryJson);

    /// <summary>A store with the broken entry between the good ones: those after it load as well as those before.</summary>
    static byte[] Between(string entryJson)
    {
        var lines = GoodEntries.Split('\n');
        // Four lines give a half of 2: Health and Level go before the broken entry, MusicVolume
        // and Name after it.
        int half = lines.Length / 2;
        // The first half already ends with the comma after Level, so the broken entry needs only a
        // comma behind it.
        return Store(string.Join('\n', lines[..half]) + "\n  \"Broken\": " + entryJson + ",\n" + string.Join('\n', lines[half..]));
    }

    /// <summary>A store whose last entry is written from raw pieces: text as UTF-8, byte arrays as they are.</summary>
    static byte[] WithRawEntry(params object[] pieces)
    {
        // Collected as bytes because a sequence such as C3 28 FF is not valid UTF-8 and would not
        // survive a trip through a string.
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(
            "{\"format\": \"Lanternvale preferences\", \"version\": 1, \"entries\": {\n" + GoodEntries + ",\n  "));
        // A piece must be a byte array or a string; the cast throws on anything else.
        foreach (var piece in pieces) bytes.AddRange(piece as byte[] ?? Encoding.UTF8.GetBytes((string)piece));
        bytes.AddRange("\n}}\n"u8.ToArray());
        return bytes.ToArray();
    }

    /// <summary>
    /// Goes by the row's name, so a new row with a FIFO or a link must be named to match. The
    /// answer is used twice: to leave the case out on Windows, and to keep the test itself from
    /// reading a file that may block or never end.
    /// </summary>
    static bool NeedsUnix(string kind) => kind == "a FIFO" || kind.StartsWith("a link", StringComparison.Ordinal);

    /// <summary>
    /// Nested(3) gives [[[]]], which is valid JSON, so depth is the only thing wrong with it.
    /// </summary>
    static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>Name → (how to lay the file down, the outcome, the key lost for EntryLost).</summary>
    static readonly Dictionary<string, (Action<string> Make, Outcome Outcome, string? LostKey)> Kinds = new()
    {
        // ---- the whole file cannot be used ----
        ["garbage"] = (p => File.WriteAllText(p, "\u0001\u0002 this is not json at all"), Outcome.KeptAside, null),
        ["binary"] = (p => File.WriteAllBytes(p, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 % 256)).ToArray()), Outcome.KeptAside, null),
        ["truncated"] = (p => File.WriteAllBytes(p, Store(GoodEntries)[..60]), Outcome.KeptAside, null),
        ["truncated inside an entry"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\", \"value\": 12345}")[..^12]), Outcome.KeptAside, null),
        ["empty file"] = (p => File.WriteAllBytes(p, []), Outcome.KeptAside, null),
        ["only a byte-order mark"] = (p => File.WriteAllBytes(p, [0xEF, 0xBB, 0xBF]), Outcome.KeptAside, null),
        ["array root"] = (p => File.WriteAllText(p, "[1, 2, 3]"), Outcome.KeptAside, null),
        ["string root"] = (p => File.WriteAllText(p, "\"Level\""), Outcome.KeptAside, null),
        ["no entries"] = (p => File.WriteAllText(p, "{\"format\": \"Lanternvale preferences\", \"version\": 1}"), Outcome.KeptAside, null),
        ["entries not an object"] = (p => File.WriteAllText(p, "{\"entries\": [{\"Level\": 1}]}"), Outcome.KeptAside, null),
        ["other format"] = (p => File.WriteAllText(p, "{\"format\": \"something else\", \"entries\": {}}"), Outcome.KeptAside, null),
        ["newer version"] = (p => File.WriteAllText(p, "{\"format\": \"Lanternvale preferences\", \"version\": 2, \"entries\": {}}"), Outcome.KeptAside, null),
        ["text after the root"] = (p => File.WriteAllBytes(p, [.. Store(GoodEntries), .. "{}"u8]), Outcome.KeptAside, null),
        ["larger than the size limit"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"string\", \"value\": \"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}")),
            Outcome.KeptAside, null),
        ["a folder"] = (p => Directory.CreateDirectory(Path.Combine(p, "inside")), Outcome.KeptAside, null),
        ["a FIFO"] = (MakeFifo, Outcome.KeptAside, null),
        ["a link to an endless device"] = (p => File.CreateSymbolicLink(p, "/dev/zero"), Outcome.KeptAside, null),
        ["a link to the null device"] = (p => File.CreateSymbolicLink(p, "/dev/null"), Outcome.KeptAside, null),

        // ---- one entry cannot be used ----
        ["a deeply nested value"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\", \"value\": " + Nested(100_000) + "}")), Outcome.EntryLost, "Broken"),
        ["a deeply nested entry"] = (p => File.WriteAllBytes(p, WithEntry(Nested(5_000))), Outcome.EntryLost, "Broken"),
        ["invalid UTF-8 in a value"] = (p => File.WriteAllBytes(p, WithRawEntry("\"Broken\": {\"type\": \"string\", \"value\": \"a", new byte[] { 0xC3, 0x28, 0xFF }, "\"}")),
            Outcome.EntryLost, "Broken"),
        ["a lone surrogate in a value"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"string\", \"value\": \"x\\uD800y\"}")), Outcome.EntryLost, "Broken"),
        ["invalid UTF-8 in a key"] = (p => File.WriteAllBytes(p, WithRawEntry("\"", new byte[] { 0x42, 0xFF, 0xFE }, "\": {\"type\": \"int\", \"value\": 1}")), Outcome.EntryLost, "B\uFFFD\uFFFD"),
        ["a lone surrogate in a key"] = (p => File.WriteAllBytes(p, WithRawEntry("\"K\\uDC00\": {\"type\": \"int\", \"value\": 1}")), Outcome.EntryLost, "K\\uDC00"),
        ["a float of 1e39"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"float\", \"value\": 1e39}")), Outcome.EntryLost, "Broken"),
        ["a float of -1e39"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"float\", \"value\": -1e39}")), Outcome.EntryLost, "Broken"),
        ["a float of 1e400"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"float\", \"value\": 1e400}")), Outcome.EntryLost, "Broken"),
        ["an int holding a fraction"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\", \"value\": 1.5}")), Outcome.EntryLost, "Broken"),
        ["an int holding 2.0"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\", \"value\": 2.0}")), Outcome.EntryLost, "Broken"),
        ["an int out of range"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\", \"value\": 3000000000}")), Outcome.EntryLost, "Broken"),
        ["a huge int"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\", \"value\": 1" + new string('0', 5000) + "}")), Outcome.EntryLost, "Broken"),
        ["an int as a string"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\", \"value\": \"3\"}")), Outcome.EntryLost, "Broken"),
        ["a float as a string"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"float\", \"value\": \"0.5\"}")), Outcome.EntryLost, "Broken"),
        ["a string as a number"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"string\", \"value\": 5}")), Outcome.EntryLost, "Broken"),
        ["an unknown type name"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"double\", \"value\": 1.5}")), Outcome.EntryLost, "Broken"),
        ["a type that is not text"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": 1, \"value\": 5}")), Outcome.EntryLost, "Broken"),
        ["no type"] = (p => File.WriteAllBytes(p, WithEntry("{\"value\": 1}")), Outcome.EntryLost, "Broken"),
        ["no value"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"int\"}")), Outcome.EntryLost, "Broken"),
        ["a bare value"] = (p => File.WriteAllBytes(p, WithEntry("5")), Outcome.EntryLost, "Broken"),
        ["null"] = (p => File.WriteAllBytes(p, WithEntry("null")), Outcome.EntryLost, "Broken"),
        ["a fraction amid good entries"] = (p => File.WriteAllBytes(p, Between("{\"type\": \"int\", \"value\": 1.5}")), Outcome.EntryLost, "Broken"),
        ["a bare value amid good entries"] = (p => File.WriteAllBytes(p, Between("true")), Outcome.EntryLost, "Broken"),
        ["a nested entry amid good entries"] = (p => File.WriteAllBytes(p, Between(Nested(5_000))), Outcome.EntryLost, "Broken"),
        ["a lone surrogate amid good entries"] = (p => File.WriteAllBytes(p, Between("{\"type\": \"string\", \"value\": \"x\\uD800y\"}")), Outcome.EntryLost, "Broken"),
        ["a duplicate key"] = (p => File.WriteAllBytes(p, Store("\"Level\": {\"type\": \"int\", \"value\": 99},\n" + GoodEntries)), Outcome.EntryLost, "Level"),

        // ---- read as it stands ----
        ["a generation and a running flag of the wrong kinds"] = (p => File.WriteAllBytes(p, Encoding.UTF8.GetBytes(
            "{\"format\": \"Lanternvale preferences\", \"version\": 1, \"generation\": \"many\", \"running\": 7, \"entries\": {\n" + GoodEntries + "\n}}\n")),
            Outcome.Read, null),
        ["a negative generation"] = (p => File.WriteAllBytes(p, Encoding.UTF8.GetBytes(
            "{\"generation\": -4, \"entries\": {\n" + GoodEntries + "\n}}\n")), Outcome.Read, null),
        ["a torn temporary file beside it"] = (p =>
        {
            File.WriteAllBytes(p, Store(GoodEntries));
            // Forty bytes end inside the word "version" in the header, so this copy holds no
            // entries at all.
            File.WriteAllBytes(p + ".31337" + PreferenceStore.TemporarySuffix, Store(GoodEntries)[..40]);
        }, Outcome.Read, null),
        ["an older complete temporary file beside it"] = (p =>
        {
            // Generation 5 here against 2 in the temporary file. The theory expects Health 80, so
            // taking the older copy would show up as Health 10 and a missing Name.
            File.WriteAllBytes(p, Encoding.UTF8.GetBytes("{\"generation\": 5, \"entries\": {\n" + GoodEntries + "\n}}\n"));
            File.WriteAllBytes(p + ".31337" + PreferenceStore.TemporarySuffix,
                Encoding.UTF8.GetBytes("{\"generation\": 2, \"entries\": {\"Health\": {\"type\": \"int\", \"value\": 10}}}\n"));
        }, Outcome.Read, null),
        ["a byte-order mark"] = (p => File.WriteAllBytes(p, [0xEF, 0xBB, 0xBF, .. Store(GoodEntries)]), Outcome.Read, null),
        ["a huge string value"] = (p => File.WriteAllBytes(p, WithEntry("{\"type\": \"string\", \"value\": \"" + new string('h', 3 << 20) + "\"}")), Outcome.Read, null),
        ["unknown fields"] = (p => File.WriteAllBytes(p, Encoding.UTF8.GetBytes("{\"saved-by\": {\"tool\": [1, {\"x\": null}]}, \"entries\": {"
            + GoodEntries.Replace("\"value\": 80}", "\"value\": 80, \"note\": [\"hand edit\"]}") + "}}")), Outcome.Read, null),
    };

    /// <summary>
    /// Hands xUnit the names alone, since a plain string can be listed and run as its own case
    /// while a delegate cannot be serialized. The test looks the row up again by name.
    /// </summary>
    public static TheoryData<string> KindNames => new(Kinds.Keys);

    /// <summary>
    /// Takes every row down one path: lay the file down, open it within a time limit, check by
    /// outcome, then write and reopen. The number of warnings is part of each check, so damage
    /// reported twice fails just as damage passed over in silence does.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindNames))]
    public async Task A_damaged_store_costs_exactly_what_it_must(string kind)
    {
        var (make, outcome, lostKey) = Kinds[kind];
        if (OperatingSystem.IsWindows() && NeedsUnix(kind)) return;
        make(StorePath);
        // Stays null for a folder, where File.Exists is false, and for FIFOs and links, where
        // reading could hang. Null turns off the byte comparison with the backup further down.
        var before = File.Exists(StorePath) && !NeedsUnix(kind) ? File.ReadAllBytes(StorePath) : null;

        // A hang (a FIFO read that waits for a writer) fails the case instead of stopping the suite.
        var opening = Task.Run(() => PreferenceStore.Open(StorePath, _log));
        // WhenAny returns whichever task ends first, so getting the delay back means the open is
        // stuck. Open runs on a pool thread, which does not keep the process alive if it never
        // returns.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(60))) == opening, $"{kind}: opening the store did not finish");
        // Already finished at this point; awaiting it brings out the store, or rethrows what Open
        // threw.
        var store = await opening;

        // Copied now, before the later SetInt and Flush could add lines.
        var warnings = _log.Lines.Where(l => l.Level == LogLevel.Warning).ToArray();
        Assert.Equal(_log.Lines.Count, warnings.Length); // nothing but warnings
        switch (outcome)
        {
            case Outcome.KeptAside:
            {
                // Zero entries and the caller's default of 50 show that nothing from the damaged
                // file was half loaded.
                Assert.Equal(0, store.Count);
                Assert.Equal(50, store.GetInt("Health", 50));
                var warning = Assert.Single(warnings).Message;
                // Both checks are needed because one row puts a folder at the path. They must run
                // before the flush below, which creates the store there again.
                Assert.False(File.Exists(StorePath) || Directory.Exists(StorePath), $"{kind}: the damaged store is still in place");
                var backup = Assert.Single(_folder.Names(), n => n.Contains(PreferenceStore.BackupInfix));
                Assert.Contains(StorePath, warning);
                Assert.Contains(_folder.File(backup), warning);
                if (before is not null) Assert.Equal(before, File.ReadAllBytes(_folder.File(backup))); // kept exactly as it was
                break;
            }
            case Outcome.EntryLost:
            {
                // The defaults passed here differ from the stored values, 50 against 80 and 1
                // against 4, so a lost good entry cannot pass unnoticed. In the duplicate row
                // Level is first 99 and then 4: the later one counts.
                Assert.Equal(80, store.GetInt("Health", 50));
                Assert.Equal(4, store.GetInt("Level", 1));
                Assert.Equal(0.5f, store.GetFloat("MusicVolume", 1f));
                Assert.Equal("Ana", store.GetString("Name"));
                Assert.False(store.HasKey("Broken"));
                // For rows that lose a key other than Broken, the HasKey check holds anyway, and
                // this count of four is what shows that the entry was dropped.
                Assert.Equal(4, store.Count);
                var warning = Assert.Single(warnings).Message;
                // Bad bytes in a key are expected as one U+FFFD each, so 42 FF FE reads as B and
                // two of them. A lone surrogate is expected as its escape, spelled out with the
                // backslash.
                Assert.Contains($"\"{lostKey}\"", warning);
                Assert.Contains(StorePath, warning);
                Assert.DoesNotContain(_folder.Names(), n => n.Contains(PreferenceStore.BackupInfix));
                break;
            }
            default:
                // Count is left out here because the huge string row rightly holds a fifth entry.
                Assert.Empty(warnings);
                Assert.Equal(80, store.GetInt("Health", 50));
                Assert.Equal("Ana", store.GetString("Name"));
                break;
        }

        // Nothing has been flushed yet, so for the rows that plant a temporary file this shows
        // that opening the store removed it.
        Assert.DoesNotContain(_folder.Names(), n => n.EndsWith(PreferenceStore.TemporarySuffix, StringComparison.Ordinal));

        // Whatever happened, the store goes on working and the next start reads what it wrote.
        store.SetInt("Level", 7);
        store.Flush();
        var again = PreferenceStore.Open(StorePath, new Log { WriteToConsole = false });
        Assert.Equal(7, again.GetInt("Level"));
        // A store that was kept aside restarted from defaults and never held Health. In the other
        // outcomes the rewritten file must carry the 80 over along with the new Level.
        if (outcome != Outcome.KeptAside) Assert.Equal(80, again.GetInt("Health", 50));
    }

    /// <summary>
    /// No conversion takes place, even where one would be easy: an int 3 asked for as a float gives
    /// the default 1, and the text "3" asked for as an int also gives 1.
    /// </summary>
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("string", "int")]
    public void A_key_read_as_another_type_gives_the_default_with_one_warning(string held, string asked)
    {
        File.WriteAllBytes(StorePath, Store(held switch
        {
            "int" => "\"Level\": {\"type\": \"int\", \"value\": 3}",
            "float" => "\"Level\": {\"type\": \"float\", \"value\": 3.5}",
            _ => "\"Level\": {\"type\": \"string\", \"value\": \"3\"}",
        }));
        var store = PreferenceStore.Open(StorePath, _log);
        // The entry is valid in itself, so opening is silent; the warning belongs to the first
        // mismatched read.
        Assert.Empty(_log.Lines);
        for (int frame = 0; frame < 100; frame++) // a reader that polls every frame
        {
            switch (asked)
            {
                case "int": Assert.Equal(1, store.GetInt("Level", 1)); break;
                case "float": Assert.Equal(1f, store.GetFloat("Level", 1f)); break;
                default: Assert.Equal("d", store.GetString("Level", "d")); break;
            }
        }
        // One line after a hundred reads: the warning is not repeated for the same key and type.
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"Level\"", warning.Message);
        Assert.True(store.HasKey("Level"));  // the entry itself is kept as written
    }

    /// <summary>
    /// Goes through three stages: a small save that succeeds, an oversized one that is refused
    /// while the earlier file stays, and a recovery once the large value is deleted.
    /// </summary>
    [Fact]
    public void A_store_too_large_to_read_back_is_never_written()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetInt("Level", 5);
        store.Flush();
        // Each p is one byte in UTF-8, so the value alone fills the limit and the JSON around it
        // pushes the file over.
        store.SetString("Payload", new string('p', PreferenceStore.MaxFileBytes));
        store.Flush();
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        // The refused changes exist only in memory, so the store must still count as unsaved.
        Assert.True(store.Dirty);
        var again = PreferenceStore.Open(StorePath, new Log { WriteToConsole = false });
        Assert.Equal(5, again.GetInt("Level")); // the last good file is still there
        Assert.False(again.HasKey("Payload"));

        store.DeleteKey("Payload");
        store.SetInt("Level", 6);
        store.Flush();
        // The same store instance recovers: with Payload gone the file fits again, and a
        // successful flush clears the flag.
        Assert.False(store.Dirty);
        Assert.Equal(6, PreferenceStore.Open(StorePath, new Log { WriteToConsole = false }).GetInt("Level"));
    }

    static void MakeFifo(string path)
    {
        // A byte array is passed to native code without a terminator, so the NUL that ends a C
        // string is added by hand. C# has no octal literals, hence the hex: 0x1B6 is 438, or 6*64
        // + 6*8 + 6.
        if (mkfifo(Encoding.UTF8.GetBytes(path + "\0"), 0x1B6 /* 0666 */) != 0)
            throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>
    /// SetLastError makes the runtime save errno right after the call, which GetLastPInvokeError
    /// relies on in MakeFifo. The library is looked up at the first call, so Windows, where the
    /// FIFO case returns early, never needs it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(byte[] path, uint mode);
}
