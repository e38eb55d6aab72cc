/*
 * Pins down the text of preference keys and the format of the values stored under them. PrefKeys
 * is tested first by itself, as plain formatting and parsing, and then through the store helpers
 * GetFlag, SetFlag, SetSlot and TryGetSlot, which must agree with it. Expected keys are written
 * out as literals, because a value already saved is only found again under exactly the same key.
 */
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Tests.Save;

public sealed class PrefKeysTests
{
    /// <summary>
    /// Each call gives an empty store in memory, so tests share no keys and touch no saved
    /// preferences.
    /// </summary>
    static PreferenceStore NewStore() => PreferenceStore.InMemory(new Log { WriteToConsole = false });

    [Fact]
    public void Slot_value_is_asset_name_comma_count()
    {
        Assert.Equal("Herb,3", PrefKeys.FormatSlot("Herb", 3));
        Assert.Equal("Katana,1", PrefKeys.FormatSlot("Katana", 1));
        Assert.Equal("Big Apple,12345", PrefKeys.FormatSlot("Big Apple", 12345));
        // The count is written as given; formatting neither clamps nor rejects a negative one.
        Assert.Equal("Herb,-2", PrefKeys.FormatSlot("Herb", -2));
    }

    /// <summary>
    /// Each row holds the stored text, whether it parses, and the name and count handed out. A
    /// rejected value must give an empty name and 0, even where the name itself could be read, as
    /// in "Herb,three".
    /// </summary>
    public static TheoryData<string?, bool, string, int> SlotValues => new()
    {
        { "Herb,3", true, "Herb", 3 },
        { "Herb,3,extra", true, "Herb", 3 },           // further pieces ignored
        { "Herb,3,", true, "Herb", 3 },
        { "Herb,3,,7", true, "Herb", 3 },
        { "Herb,0", true, "Herb", 0 },
        { "Herb,007", true, "Herb", 7 },
        { "Herb,-1", true, "Herb", -1 },              // an integer: what a negative count means is the restore's business
        { "Herb,+4", true, "Herb", 4 },
        { "Herb, 5 ", true, "Herb", 5 },              // the original's integer parse allows surrounding white space
        { "Big Apple,2", true, "Big Apple", 2 },
        { ",3", true, "", 3 },                        // empty name: matches no item, the slot stays empty
        { "Herb,2147483647", true, "Herb", int.MaxValue },
        { "Herb", false, "", 0 },                     // no comma
        { "", false, "", 0 },
        { null, false, "", 0 },
        { "Herb,", false, "", 0 },                    // empty count
        { "Herb,,3", false, "", 0 },                  // the second piece is empty
        { "Herb,three", false, "", 0 },
        { "Herb,3.0", false, "", 0 },
        { "Herb,3e2", false, "", 0 },
        { "Herb,0x10", false, "", 0 },
        { "Herb,2147483648", false, "", 0 },          // not a 32-bit integer
        { "Herb,٣", false, "", 0 },                   // Arabic-Indic digit: not decimal ASCII
        { "Herb;3", false, "", 0 },
    };

    [Theory]
    [MemberData(nameof(SlotValues))]
    public void TryParseSlot_reads_the_first_two_pieces(string? value, bool ok, string name, int count)
    {
        // The out values are compared on failure too, so no half-parsed name can reach a caller.
        Assert.Equal(ok, PrefKeys.TryParseSlot(value, out var parsedName, out var parsedCount));
        Assert.Equal(name, parsedName);
        Assert.Equal(count, parsedCount);
    }

    [Fact]
    public void Slot_values_round_trip()
    {
        // The names hold spaces but no comma, since parsing ends the name at the first comma.
        foreach (var (name, count) in new[] { ("Herb", 3), ("Apple Juice", 99), ("x", 0) })
        {
            Assert.True(PrefKeys.TryParseSlot(PrefKeys.FormatSlot(name, count), out var n, out var c));
            Assert.Equal((name, count), (n, c));
        }
    }

    /// <summary>
    /// Only exactly 1 counts as set; 2 and -1 are false, unlike a test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(int.MinValue, false)]
    public void A_flag_is_set_only_when_it_equals_one(int stored, bool expected)
    {
        Assert.Equal(expected, PrefKeys.IsSet(stored));
        // The same number goes through the store as well, so GetFlag and IsSet must agree on each
        // row.
        var store = NewStore();
        store.SetInt(PrefKeys.Gamepad, stored);
        Assert.Equal(expected, store.GetFlag(PrefKeys.Gamepad));
    }

    [Fact]
    public void Flags_are_written_as_one_and_zero_and_a_missing_or_non_integer_flag_is_false()
    {
        Assert.Equal(1, PrefKeys.FlagValue(true));
        Assert.Equal(0, PrefKeys.FlagValue(false));
        var store = NewStore();
        // Nothing has been written yet, so this reads a missing key.
        Assert.False(store.GetFlag(PrefKeys.HasChosen));
        store.SetFlag(PrefKeys.HasChosen, true);
        Assert.Equal(1, store.GetInt(PrefKeys.HasChosen));
        Assert.True(store.GetFlag(PrefKeys.HasChosen));
        store.SetFlag(PrefKeys.HasChosen, false);
        // The default of -1 tells a stored 0 from a missing key: clearing a flag writes 0 and
        // keeps the key.
        Assert.Equal(0, store.GetInt(PrefKeys.HasChosen, -1));
        Assert.True(store.HasKey(PrefKeys.HasChosen));
        // The type matters, not just the value: a float 1 and the text "1" both read as false.
        // Each write replaces what the key held before.
        store.SetFloat(PrefKeys.Touchscreen, 1f);
        Assert.False(store.GetFlag(PrefKeys.Touchscreen));
        store.SetString(PrefKeys.Touchscreen, "1");
        Assert.False(store.GetFlag(PrefKeys.Touchscreen));
    }

    /// <summary>
    /// Each row pairs a built key with its literal text. Numbers outside the usual range, such as
    /// slot -1, are still formatted rather than refused.
    /// </summary>
    public static TheoryData<string, string> CompositeKeys => new()
    {
        { PrefKeys.Slot(0), "Slot_0" },
        { PrefKeys.Slot(4), "Slot_4" },
        { PrefKeys.Slot(10), "Slot_10" },
        { PrefKeys.Slot(-1), "Slot_-1" },
        { PrefKeys.EnemyHealth("Wolf"), "HealthWolf" },
        { PrefKeys.EnemyShield("Wolf"), "ShieldWolf" },
        { PrefKeys.TreeFruit("Apple"), "TreeApple" },
        { PrefKeys.TreeLoaded("AppleTree"), "isLoadedAppleTree" },
        { PrefKeys.SpawnerRefilled("ForestGroup"), "totalSpawnedForestGroup" },
        { PrefKeys.Prologue(1), "prologueHasShow1" },
        { PrefKeys.Prologue(5), "prologueHasShow5" },
        { PrefKeys.Prologue(6), "prologueHasShow6" },
        { PrefKeys.EnemyHealth("Big Slime"), "HealthBig Slime" }, // no separator, no trimming
        { PrefKeys.EnemyHealth(""), "Health" },                   // a bare prefix, even where it meets the player's own key
    };

    [Theory]
    [MemberData(nameof(CompositeKeys))]
    public void Composite_keys_are_the_prefix_followed_directly_by_the_name(string built, string expected) =>
        Assert.Equal(expected, built);

    [Fact]
    public void Cached_keys_are_shared_instances()
    {
        // Same compares references. Strings joined at run time would be equal but separate
        // objects, so this passes only if the key is kept and handed out again.
        Assert.Same(PrefKeys.Slot(2), PrefKeys.Slot(2));
        Assert.Same(PrefKeys.Prologue(3), PrefKeys.Prologue(3));
        for (int i = 0; i < PrefKeys.HotbarSlotCount; i++) Assert.Equal("Slot_" + i, PrefKeys.Slot(i));
        // Prologue parts are numbered from 1 and slots from 0, hence the k + 1 here. Both loops
        // run over the full count, so an entry off by one in either would show.
        for (int k = 0; k < PrefKeys.ProloguePartCount; k++) Assert.Equal("prologueHasShow" + (k + 1), PrefKeys.Prologue(k + 1));
    }

    [Fact]
    public void The_plain_keys_and_defaults_are_those_of_the_catalogue()
    {
        // The arrays are compared position by position, so both lists must keep the same order
        // when a key is added.
        Assert.Equal(
            new[] { "Level", "Name", "SavedQuest", "Health", "Stamina", "PlayerName0", "Jump", "MusicVolume",
                    "SFXVolume", "Gamepad", "Touchscreen", "HasChosen" },
            new[] { PrefKeys.Level, PrefKeys.Name, PrefKeys.SavedQuest, PrefKeys.Health, PrefKeys.Stamina,
                    PrefKeys.PlayerName0, PrefKeys.Jump, PrefKeys.MusicVolume, PrefKeys.SFXVolume, PrefKeys.Gamepad,
                    PrefKeys.Touchscreen, PrefKeys.HasChosen });
        // One comparison covers all the defaults; the values on the left match the names on the
        // right by position, from level 1 to tree fruit 0.
        Assert.Equal((1, "", 50, 135, 0, 1f, "Player", 0),
            (PrefKeys.DefaultLevel, PrefKeys.DefaultName, PrefKeys.DefaultHealth, PrefKeys.DefaultStamina,
             PrefKeys.DefaultJump, PrefKeys.DefaultVolume, PrefKeys.DefaultPlayerName0, PrefKeys.DefaultTreeFruit));
    }

    [Fact]
    public void Slot_helpers_over_the_store()
    {
        var store = NewStore();
        // A slot that was never written reads as false, just like a malformed one.
        Assert.False(store.TryGetSlot(0, out _, out _));
        store.SetSlot(1, "Herb", 3);
        // Read back under the literal key, which checks both the key and the value that SetSlot
        // writes.
        Assert.Equal("Herb,3", store.GetString("Slot_1"));
        Assert.True(store.TryGetSlot(1, out var name, out var count));
        Assert.Equal(("Herb", 3), (name, count));

        store.SetString(PrefKeys.Slot(2), "Herb");        // malformed: no comma
        Assert.False(store.TryGetSlot(2, out _, out _));
        Assert.Equal("Herb", store.GetString("Slot_2")); // reading never rewrites the key
        // The number 5 is not turned into text, so there is no name or comma to parse and the slot
        // reads as false.
        store.SetInt(PrefKeys.Slot(3), 5);                // wrong type reads as the empty string
        Assert.False(store.TryGetSlot(3, out _, out _));
    }
}
