/*
 * Checks PreferenceStore through its public calls: typed values in memory, change tracking and
 * flushing, the JSON on disk, recovery from damaged or half-finished writes, the mark of an
 * unfinished run, and folders that cannot be written. The usual path is to open a store on
 * StorePath, set values, flush, then open a second store on the same file and compare. Nothing
 * reaches the disk before Flush, so a test that reads the file or reopens it must flush first. The
 * damage tests write or move files by hand between two opens. The log counts as a result too:
 * warnings are counted, and quiet recoveries must leave it empty.
 */
using System.Text;
using System.Text.Json;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Prefs;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the folder and the
/// log start fresh even for each row of a theory.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Only stores given this log are covered by Warnings and by the checks that its lines are
    /// empty.
    /// </summary>
    readonly Log _log = new() { WriteToConsole = false };

    string StorePath => _folder.File("preferences.json");

    public void Dispose() => _folder.Dispose();

    int Warnings => _log.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// Opens a second store on the same file, as the next start of the game would. Without an
    /// argument it logs to a throwaway log, so a test that cares about messages from the reopening
    /// must pass _log.
    /// </summary>
    PreferenceStore Reopen(Log? log = null) => PreferenceStore.Open(StorePath, log ?? new Log { WriteToConsole = false });

    /// <summary>
    /// Gives bare file names, not paths; pass them through _folder.File before reading.
    /// </summary>
    string[] Backups() => _folder.Names().Where(n => n.Contains(PreferenceStore.BackupInfix)).ToArray();

    // ---- values in memory ---------------------------------------------------------------------------------

    [Fact]
    public void Missing_keys_return_the_given_default_or_the_type_default()
    {
        // No file exists yet at this path. That counts as a first run: an empty store and no log
        // line, which the last assertion checks.
        var store = PreferenceStore.Open(StorePath, _log);
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(7, store.GetInt("Level", 7));
        Assert.Equal(0f, store.GetFloat("MusicVolume"));
        Assert.Equal(1f, store.GetFloat("MusicVolume", 1f));
        Assert.Equal("", store.GetString("Name"));
        Assert.Equal("Player", store.GetString("PlayerName0", "Player"));
        Assert.False(store.HasKey("Level"));
        Assert.Equal(0, store.Count);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_type_reads_back_what_was_set_at_once()
    {
        var store = PreferenceStore.InMemory(_log);
        store.SetInt("Level", 3);
        store.SetFloat("MusicVolume", 0.25f);
        store.SetString("Name", "Ana");
        Assert.Equal(3, store.GetInt("Level", 1));
        Assert.Equal(0.25f, store.GetFloat("MusicVolume", 1f));
        Assert.Equal("Ana", store.GetString("Name", "x"));
        Assert.True(store.HasKey("Level") && store.HasKey("MusicVolume") && store.HasKey("Name"));
        // A store in memory has no file behind it, and a null Path is how callers can tell.
        Assert.Null(store.Path);
    }

    /// <summary>
    /// The same five is stored in each of three forms, so a getter that converted between types
    /// would return 5 or "5" instead of the default and fail here.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_key_holds_one_type_and_other_getters_return_their_default(string type)
    {
        var store = PreferenceStore.InMemory(_log);
        switch (type)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }
        // The defaults -1 and "d" differ from both the stored value and the type defaults, so a
        // result shows plainly which path was taken.
        Assert.Equal(type == "int" ? 5 : -1, store.GetInt("k", -1));
        Assert.Equal(type == "float" ? 5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(type == "string" ? "5" : "d", store.GetString("k", "d"));
        Assert.True(store.HasKey("k"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        var store = PreferenceStore.InMemory(_log);
        store.SetInt("k", 5);
        // A key has one slot whatever the type: the string takes the place of the int, so GetInt
        // falls back to 0 and Count stays 1 instead of becoming 2.
        store.SetString("k", "five");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("five", store.GetString("k"));
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = PreferenceStore.InMemory(_log);
        store.SetInt("Level", 4);
        Assert.False(store.HasKey("level"));
        Assert.False(store.HasKey("LEVEL"));
        Assert.Equal(0, store.GetInt("level"));
        // The second spelling makes a separate entry, and the first keeps its 4.
        store.SetInt("level", 9);
        Assert.Equal(4, store.GetInt("Level"));
        Assert.Equal(2, store.Count);
    }

    [Fact]
    public void Delete_key_and_delete_all_remove_values()
    {
        var store = PreferenceStore.InMemory(_log);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.True(store.HasKey("b"));
        // Deleting a key that is not there must pass quietly, without throwing.
        store.DeleteKey("never-there");
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Null_string_is_stored_as_empty()
    {
        var store = PreferenceStore.InMemory(_log);
        // The null is turned into "" on the way in and the key exists afterwards. That is why the
        // getter returns "" and not its default "d".
        store.SetString("Name", null!);
        Assert.True(store.HasKey("Name"));
        Assert.Equal("", store.GetString("Name", "d"));
    }

    // ---- dirty tracking and flush -------------------------------------------------------------------------

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        // Dirty means that something differs from the last successful flush. It is set by a change
        // in value, not by the mere call of a setter, which is what lets game code set the same
        // volume on each frame at no cost.
        var store = PreferenceStore.InMemory(_log);
        Assert.False(store.Dirty);
        store.SetFloat("v", 0.5f);
        Assert.True(store.Dirty);
        store.Flush();
        Assert.False(store.Dirty);

        store.SetFloat("v", 0.5f);      // same value
        store.DeleteKey("missing");     // nothing to delete
        Assert.False(store.Dirty);

        // Neither == nor float.Equals tells -0 from 0, and == would report NaN as changed on every
        // set. Comparing the bits of the two floats gives all the results asserted in this test.
        store.SetFloat("v", -0f);
        Assert.True(store.Dirty);       // 0.5 → -0
        store.Flush();
        store.SetFloat("v", 0f);
        Assert.True(store.Dirty);       // -0 and 0 are different floats
        store.Flush();
        store.SetFloat("v", float.NaN);
        store.Flush();
        store.SetFloat("v", float.NaN);
        Assert.False(store.Dirty);      // NaN stays NaN

        store.SetInt("v", 0);           // same bits, other type: a change
        Assert.True(store.Dirty);
        store.Flush();
        store.DeleteAll();
        Assert.True(store.Dirty);
        store.Flush();
        // The store is already empty, so clearing it again is no change.
        store.DeleteAll();
        Assert.False(store.Dirty);
        // The six writes are 0.5, -0, 0, NaN, the int, and the emptied store. A store in memory
        // counts a write for each flush that had changes, although no file is involved.
        Assert.Equal(6, store.WriteCount);
    }

    [Fact]
    public void Flush_writes_the_file_and_a_flush_with_no_change_writes_nothing()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        Assert.Equal(StorePath, store.Path);
        store.Flush();
        Assert.False(File.Exists(StorePath)); // nothing ever set: nothing to write
        Assert.Equal(0, store.WriteCount);

        store.SetInt("Level", 2);
        Assert.False(File.Exists(StorePath)); // not before the flush
        store.Flush();
        Assert.True(File.Exists(StorePath));
        Assert.Equal(1, store.WriteCount);

        // Remove the file behind the store's back: a flush without changes must not bring it back.
        File.Delete(StorePath);
        // Level already holds 2, so this leaves the store clean and the ten flushes below have
        // nothing to do.
        store.SetInt("Level", 2);
        for (int i = 0; i < 10; i++) store.Flush();
        Assert.False(File.Exists(StorePath));
        Assert.Equal(1, store.WriteCount);
        // FlushCount counts calls, whether or not they write: one on the empty store, one that
        // wrote, and ten idle ones make 12.
        Assert.Equal(12, store.FlushCount);

        // A real change writes the whole file anew, so it comes back although it was deleted in
        // between.
        store.SetInt("Level", 3);
        store.Flush();
        Assert.True(File.Exists(StorePath));
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(new[] { "preferences.json" }, _folder.Names()); // no temporary file left
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Flush_with_nothing_changed_allocates_nothing()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetFloat("MusicVolume", 0.8f);
        store.SetFloat("SFXVolume", 0.6f);
        // This flush does the one real write. What follows sets equal values and so stays on the
        // path without changes.
        store.Flush();
        // The main menu's frame tick: set both volumes to the values they hold, then flush.
        for (int i = 0; i < 10; i++) { store.SetFloat("MusicVolume", 0.8f); store.SetFloat("SFXVolume", 0.6f); store.Flush(); }
        // Each measured round repeats 200 ticks, so even one small allocation per tick would show
        // up clearly in the total.
        long allocated = Allocations.SteadyState(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                store.SetFloat("MusicVolume", 0.8f);
                store.SetFloat("SFXVolume", 0.6f);
                store.Flush();
            }
        });
        Assert.Equal(0, allocated);
        // Guards the measurement: had the loop written the file, the test would have measured the
        // wrong path.
        Assert.Equal(1, store.WriteCount);
    }

    [Fact]
    public void Values_survive_reopen_with_their_types()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetInt("Level", 12);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        store.SetFloat("MusicVolume", 0.1f);
        store.SetFloat("Whole", 2f);            // a float that looks like an integer stays a float
        store.SetString("Name", "Ana");
        store.SetString("Number", "42");        // a string that looks like a number stays a string
        store.SetString("Empty", "");
        store.SetInt("Gone", 1);
        // Set and deleted before the flush, so the key must leave no trace in the file. Eight of
        // the nine keys remain, which is the count checked below.
        store.DeleteKey("Gone");
        store.Flush();

        var again = Reopen();
        Assert.Equal(12, again.GetInt("Level"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        Assert.Equal(0.1f, again.GetFloat("MusicVolume"));
        Assert.Equal(2f, again.GetFloat("Whole"));
        // The file keeps the type beside the value, so 2f does not come back as an int even though
        // it may be written without a fraction.
        Assert.Equal(-1, again.GetInt("Whole", -1));
        Assert.Equal("Ana", again.GetString("Name"));
        Assert.Equal("42", again.GetString("Number"));
        Assert.Equal(-1, again.GetInt("Number", -1));
        Assert.True(again.HasKey("Empty"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(8, again.Count);
        // Loading fills the store without marking it as changed; otherwise each start would
        // rewrite the file at its first flush.
        Assert.False(again.Dirty);
    }

    [Fact]
    public void The_file_is_readable_json_with_explicit_types()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetInt("Level", 3);
        store.SetFloat("MusicVolume", 0.75f);
        store.SetString("Name", "Ana");
        store.Flush();
        // Reads the file with a plain JSON parser instead of the store, so the layout itself is
        // pinned: an "entries" object by key, each entry with "type" and "value", and a "version"
        // beside it. Renaming any of these would leave existing files unreadable while the
        // round-trip tests still passed.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal("int", entries.GetProperty("Level").GetProperty("type").GetString());
        Assert.Equal(3, entries.GetProperty("Level").GetProperty("value").GetInt32());
        Assert.Equal("float", entries.GetProperty("MusicVolume").GetProperty("type").GetString());
        Assert.Equal("string", entries.GetProperty("Name").GetProperty("type").GetString());
        Assert.Equal(PreferenceStore.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
    }

    [Fact]
    public void Floats_round_trip_bit_for_bit()
    {
        // Edge values: both zeros, the smallest and largest magnitudes, the infinities, and two
        // NaNs with different bits. 16777217 is 2^24 + 1, which a float cannot hold, so the
        // literal is already rounded to 16777216.
        var special = new[]
        {
            0f, -0f, 1f, -1f, 0.1f, 1f / 3, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
            1.17549435E-38f /* smallest normal */, 16777217f, 3.4028233E+38f, float.NaN,
            float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC00001),
        };
        // The fixed seed gives the same values on each run of the same runtime, so a failing index
        // can be looked at again.
        var random = new Random(1234);
        // random.Next() fills only the lower 31 bits, so a second draw of 0 or 1 is shifted into
        // the sign bit. Without it no negative float would be drawn. ToArray fixes the sequence,
        // since going through it again would draw new numbers.
        var values = special.Concat(Enumerable.Range(0, 20000).Select(_ => BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31))))
            .ToArray();
        var store = PreferenceStore.Open(StorePath, _log);
        for (int i = 0; i < values.Length; i++) store.SetFloat("f" + i, values[i]);
        store.Flush();

        var again = Reopen();
        for (int i = 0; i < values.Length; i++)
        {
            // The default stands in for a lost key, so a missing entry shows up as a wrong value
            // instead of passing as 0.
            var read = again.GetFloat("f" + i, 12345f);
            // A NaN need only come back as some NaN, because its exact bits are not kept as text.
            // Everything else is compared by bits, which also tells -0 from 0.
            if (float.IsNaN(values[i])) Assert.True(float.IsNaN(read), $"f{i}");
            else Assert.True(BitConverter.SingleToInt32Bits(values[i]) == BitConverter.SingleToInt32Bits(read),
                $"f{i}: wrote {values[i]:R} ({BitConverter.SingleToInt32Bits(values[i]):X8}), read {read:R}");
        }
    }

    /// <summary>
    /// Text that needs escaping in JSON, lies outside ASCII, looks like markup or like the store's
    /// own format, is empty, or is very long. Each serves as key and as value.
    /// </summary>
    public static TheoryData<string> UnusualKeys => new()
    {
        "", " ", "with \"quotes\"", "back\\slash", "new\nline", "cr\r\nlf", "tab\there", "nul\0char",
        "ünïcödé", "日本語", "emoji 😀", "</script>", "{\"entries\":1}", "Slot_0,Herb,3", new string('k', 5000),
    };

    [Theory]
    [MemberData(nameof(UnusualKeys))]
    public void Unusual_keys_and_values_round_trip(string text)
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetString(text, text);
        // The suffix keeps this key apart from the first one, even when the text is empty, so two
        // entries are expected.
        store.SetInt(text + "#int", 7);
        store.Flush();
        var again = Reopen();
        Assert.Equal(text, again.GetString(text, "missing"));
        Assert.Equal(7, again.GetInt(text + "#int"));
        Assert.Equal(2, again.Count);
        // A file that could not be parsed would have been set aside as a backup, so no backup
        // means that the reopening took it as sound.
        Assert.Empty(Backups());
    }

    // ---- damaged files ------------------------------------------------------------------------------------

    [Fact]
    public void A_second_damaged_file_never_overwrites_an_earlier_backup()
    {
        // Each Open sets the unreadable file aside under a new name. The three opens follow one
        // another at once, so the names must differ even when the clock has hardly moved.
        File.WriteAllText(StorePath, "first garbage");
        PreferenceStore.Open(StorePath, _log);
        File.WriteAllText(StorePath, "second garbage");
        PreferenceStore.Open(StorePath, _log);
        File.WriteAllText(StorePath, "third garbage");
        PreferenceStore.Open(StorePath, _log);

        // Sorted by content, because the order of the backup names is not part of what is promised
        // here.
        var contents = Backups().Select(b => File.ReadAllText(_folder.File(b))).Order().ToArray();
        Assert.Equal(new[] { "first garbage", "second garbage", "third garbage" }, contents);
        Assert.Equal(3, Warnings);
    }

    [Fact]
    public void Special_float_strings_and_a_missing_format_field_are_accepted()
    {
        // JSON has no literal for NaN or the infinities, so these are stored as strings. The plain
        // 2 shows that a float entry also takes a number without a fraction, and the absent
        // "version" must not count as damage.
        File.WriteAllText(StorePath, """
            {"entries": {
              "a": {"type": "float", "value": "NaN"},
              "b": {"type": "float", "value": "-Infinity"},
              "c": {"type": "float", "value": 2}
            }}
            """);
        var store = PreferenceStore.Open(StorePath, _log);
        Assert.True(float.IsNaN(store.GetFloat("a")));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("b"));
        Assert.Equal(2f, store.GetFloat("c"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark that some editors put in front of a file. A JSON
        // reader working on bytes does not accept it, so the store has to skip it before parsing.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. """{"entries": {"Level": {"type": "int", "value": 5}}}"""u8]);
        Assert.Equal(5, PreferenceStore.Open(StorePath, _log).GetInt("Level"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Stray_temporary_files_are_removed_on_open_and_never_read()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetInt("Level", 6);
        store.Flush();
        // One leftover breaks off in the middle of a value and the other is empty, as after a cut
        // during writing. Neither can be completed, so both are deleted without a warning, while a
        // file with an unrelated name stays.
        File.WriteAllText(_folder.File("preferences.json.4242.tmp"), "{\"entries\": {\"Level\": {\"type\": \"int\", \"val");
        File.WriteAllText(_folder.File("preferences.json.1.tmp"), "");
        File.WriteAllText(_folder.File("other.txt"), "not ours");

        var again = Reopen(_log);

        Assert.Equal(6, again.GetInt("Level"));
        Assert.Equal(new[] { "other.txt", "preferences.json" }, _folder.Names());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_start_finishes_a_complete_newer_temporary_file_and_removes_an_older_one()
    {
        // Two real writes are kept as bytes, Level 2 and then Level 3, so that the states around
        // an interrupted write can be laid out by hand.
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetInt("Level", 2);
        store.Flush();
        var second = File.ReadAllBytes(StorePath);
        store.SetInt("Level", 3);
        store.Flush();
        var third = File.ReadAllBytes(StorePath);

        // the cut came between syncing the temporary file and renaming it: the store is the write before
        File.WriteAllBytes(StorePath, second);
        File.WriteAllBytes(_folder.File("preferences.json.4242.tmp"), third);
        var finished = Reopen(_log);
        Assert.Equal(3, finished.GetInt("Level"));
        Assert.Equal(new[] { "preferences.json" }, _folder.Names());
        // The store file now holds exactly the bytes of the temporary one.
        Assert.Equal(third, File.ReadAllBytes(StorePath));

        // a temporary file older than the store is an earlier write: the store is kept
        File.WriteAllBytes(_folder.File("preferences.json.4243.tmp"), second);
        Assert.Equal(3, Reopen(_log).GetInt("Level"));
        Assert.Equal(new[] { "preferences.json" }, _folder.Names());

        // the next write goes on from the newest: a later start does not mistake it for an older one
        finished.SetInt("Level", 4);
        finished.Flush();
        File.WriteAllBytes(_folder.File("preferences.json.4244.tmp"), third);
        Assert.Equal(4, Reopen(_log).GetInt("Level"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_complete_temporary_file_stands_in_for_a_store_that_never_arrived_or_was_damaged()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetInt("Level", 5);
        store.Flush();
        var written = File.ReadAllBytes(StorePath);

        // Leaves only the temporary file, as when the very first write was cut before its rename.
        File.Move(StorePath, _folder.File("preferences.json.77.tmp"));
        Assert.Equal(5, Reopen(_log).GetInt("Level"));
        Assert.Empty(_log.Lines);

        // Now both exist. The damaged store is moved to a backup and the temporary file takes its
        // place, so the player loses nothing and still gets the warning.
        File.WriteAllText(StorePath, "{ damaged");
        File.WriteAllBytes(_folder.File("preferences.json.78.tmp"), written);
        Assert.Equal(5, Reopen(_log).GetInt("Level"));
        Assert.Single(Backups());   // the damaged one is kept aside, as ever, with its one warning
        Assert.Equal(1, Warnings);
        Assert.Equal(written, File.ReadAllBytes(StorePath));
    }

    // ---- runs that never ended ----------------------------------------------------------------------------

    /// <summary>What a run did before it stopped, and whether the next run is told it never ended.</summary>
    public static TheoryData<string, bool> Runs => new()
    {
        { "wrote and was killed", true },
        { "wrote and ended", false },
        { "wrote, ended, wrote again", false },
        { "ended without writing after a killed run", false },
        { "was killed without writing after an ended run", false },
        { "was killed without writing after a killed run", true },
        { "a file from before runs were told", false },
    };

    /// <summary>
    /// The mark lives in the file. A write before EndRun says that a run is going, and a flush
    /// after EndRun says that it ended. A run that writes nothing leaves the mark of the run before
    /// it, so a silent kill reports whatever the last write said.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_that_never_ended_is_told_to_the_next_one(string run, bool unfinished)
    {
        // a run: it opens the store, may write, and is killed or ends
        void Run(bool write, bool ends)
        {
            var store = Reopen();
            // Adding one makes a real change each time; setting an equal value would leave the
            // store clean and write no mark.
            if (write) { store.SetInt("Level", store.GetInt("Level") + 1); store.Flush(); }
            // EndRun only changes the state in memory, and the flush puts it on disk.
            if (ends) { store.EndRun(); store.Flush(); }
        }
        switch (run)
        {
            case "wrote and was killed": Run(write: true, ends: false); break;
            case "wrote and ended": Run(write: true, ends: true); break;
            case "wrote, ended, wrote again":
                var store = Reopen();
                store.SetInt("Level", 1);
                store.Flush();
                // Once a run has ended, later writes by the same store keep saying so. Otherwise a
                // late save during shutdown would look like a crash.
                store.EndRun();
                store.SetInt("Level", 2);
                store.Flush();
                break;
            case "ended without writing after a killed run": Run(true, false); Run(false, true); break;
            case "was killed without writing after an ended run": Run(true, true); Run(false, false); break;
            case "was killed without writing after a killed run": Run(true, false); Run(false, false); break;
            // The file carries no mark at all, which must read as a run that ended.
            default: File.WriteAllText(StorePath, """{"entries": {"Level": {"type": "int", "value": 5}}}"""); break;
        }
        var next = Reopen(_log);
        Assert.Equal(unfinished, next.LastRunUnfinished);
        // Shows that the file was really read. A store that came up empty would also report no
        // unfinished run and pass the check above for the wrong reason.
        Assert.True(next.GetInt("Level") > 0);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Ending_a_run_writes_only_to_say_so_when_the_file_says_a_run_is_going()
    {
        var store = PreferenceStore.Open(StorePath, _log);
        store.SetInt("Level", 2);
        store.Flush();
        // The file says that a run is going, so ending it is a change although no value differs,
        // and it costs a second write.
        store.EndRun();
        Assert.True(store.Dirty);
        store.Flush();
        Assert.Equal(2, store.WriteCount);

        // This run wrote nothing and the file already says that the last one ended, so EndRun has
        // nothing to change.
        var quiet = Reopen();
        quiet.EndRun();
        Assert.False(quiet.Dirty);
        quiet.Flush();
        Assert.Equal(0, quiet.WriteCount);
        Assert.False(PreferenceStore.InMemory(_log).LastRunUnfinished);
    }

    // ---- unwritable folder --------------------------------------------------------------------------------

    [Fact]
    public void An_unwritable_folder_keeps_the_game_running_with_one_warning_until_a_write_succeeds()
    {
        // Tests run as root, so permissions block nothing: make the store's folder a path under a regular file.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a regular file where a folder should be");
        var path = System.IO.Path.Combine(blocker, "Lanternvale", "preferences.json");

        var store = PreferenceStore.Open(path, _log);
        Assert.Empty(_log.Lines); // a missing (even an impossible) folder is a first run, not a problem yet

        for (int frame = 0; frame < 120; frame++)
        {
            // Each frame sets a new value, so each flush has a reason to try again and fails. The
            // failures after the first must stay silent.
            store.SetFloat("MusicVolume", frame / 120f);
            store.Flush();
            Assert.Equal(frame / 120f, store.GetFloat("MusicVolume")); // values stay in memory
        }
        Assert.Equal(1, Warnings);
        var warning = _log.Lines.Single(l => l.Level == LogLevel.Warning).Message;
        Assert.Contains(path, warning);
        // A failed flush keeps the change pending, so it can still be saved later.
        Assert.True(store.Dirty);
        Assert.Equal(0, store.WriteCount);

        // Flushes without a change do not try again (and so cannot flood the log either).
        for (int i = 0; i < 100; i++) store.Flush();
        Assert.Equal(1, Warnings);

        // The folder becomes writable: the next flush with a change writes everything held.
        File.Delete(blocker);
        // This new change is what sets off the attempt. It saves all values held, including the
        // last volume, 119/120, from a flush that failed.
        store.SetInt("Level", 9);
        store.Flush();
        Assert.False(store.Dirty);
        Assert.Equal(1, store.WriteCount);
        var reopened = PreferenceStore.Open(path, new Log { WriteToConsole = false });
        Assert.Equal(9, reopened.GetInt("Level"));
        Assert.Equal(119 / 120f, reopened.GetFloat("MusicVolume"));
        Assert.Equal(1, _log.Count("written again"));

        // A new failure after a success is reported again, once.
        Directory.Delete(System.IO.Path.Combine(blocker), recursive: true);
        File.WriteAllText(blocker, "blocked again");
        // Ten failing flushes with the values 10 to 19 add just one warning, since the success in
        // between had reset the reporting.
        for (int i = 0; i < 10; i++) { store.SetInt("Level", 10 + i); store.Flush(); }
        Assert.Equal(2, Warnings);
        Assert.Equal(19, store.GetInt("Level"));
    }

    [Fact]
    public void An_unwritable_folder_that_never_recovers_costs_no_allocation_per_unchanged_flush()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "x");
        var store = PreferenceStore.Open(System.IO.Path.Combine(blocker, "preferences.json"), _log);
        store.SetFloat("MusicVolume", 0.5f);
        store.Flush();
        // The value is equal to the one held, so the failed write is not tried again. Retrying
        // would build paths and exceptions on each frame.
        store.SetFloat("MusicVolume", 0.5f);
        store.Flush();
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 200; i++) { store.SetFloat("MusicVolume", 0.5f); store.Flush(); } }));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_missing_folder_is_created_by_the_first_flush()
    {
        // Two folders are missing, so the whole chain has to be created and not just the last one.
        var path = System.IO.Path.Combine(_folder.Path, "a", "b", "preferences.json");
        var store = PreferenceStore.Open(path, _log);
        store.SetString("Name", "Ana");
        store.Flush();
        Assert.Equal("Ana", PreferenceStore.Open(path, _log).GetString("Name"));
        Assert.Empty(_log.Lines);
    }
}
