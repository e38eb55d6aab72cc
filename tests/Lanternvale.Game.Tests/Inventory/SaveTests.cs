/*
 * Checks how the hotbar is restored from the stored keys Slot_0 to Slot_4 and how
 * CheckInventorySlots writes it back. Each key holds text of the form "name,count". Seeds are put
 * into the preferences before the rig loads, so the restore has finished when Build returns and
 * Contents() can be read at once. Problems are judged by the number of warnings in the host's log.
 * The last test runs two rigs one after the other on the same data folder to cover a whole save
 * and load.
 */
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Game.Tests.Inventory;

public class SaveTests
{
    /// <summary>
    /// Counts warnings from the whole log, so one raised by anything else in the rig would fail
    /// these tests too.
    /// </summary>
    static int Warnings(HotbarRig rig) => CountLevel(rig, LogLevel.Warning);

    static int CountLevel(HotbarRig rig, LogLevel level)
    {
        int n = 0;
        foreach (var line in rig.Host.Log.Lines)
            if (line.Level == level) n++;
        return n;
    }

    [Theory]
    [InlineData("Herb", "-")]                // no comma
    [InlineData("Herb,abc", "-")]            // count not a number
    [InlineData(",3", "-")]                  // no asset name
    [InlineData("Herb,-4", "-")]             // a stack cannot hold fewer than one
    [InlineData("Herb,0", "-")]
    [InlineData("Herb,5000", "Herb x5000")]  // a count far past the stack limit comes back as it stands
    [InlineData("Herb,99999999999", "Herb x2147483647")]  // too large for 32 bits: the largest count
    [InlineData("Mandrake,3", "-")]          // no such item in the database
    [InlineData("", "-")]
    [InlineData("Herb,3,extra", "Herb x3")]  // further pieces are ignored, as the format says
    [InlineData("Herb, 7 ", "Herb x7")]
    public void A_slot_value_is_restored_as_it_stands_and_a_malformed_one_leaves_that_slot_empty_with_one_warning_and_the_rest_restore(string stored, string slot2)
    {
        using var rig = HotbarRig.Build(new RigOptions
        {
            Seed = p =>
            {
                // Good values on both sides of slot 2 show that a bad one neither stops the loop
                // nor shifts its neighbours.
                p.SetString("Slot_0", "Apple,4");
                p.SetString("Slot_2", stored);
                p.SetString("Slot_4", "Katana,1");
            },
        });

        Assert.Equal($"Apple x4 | - | {slot2} | - | Katana x1", rig.Contents());
        // These three restore silently. "Herb,99999999999" also restores, but its count is cut to
        // 2147483647 and that costs a warning, so it is not in this list.
        bool clean = stored is "Herb,3,extra" or "Herb, 7 " or "Herb,5000";
        Assert.Equal(clean ? 0 : 1, Warnings(rig));
        // Loading never rewrites a key.
        Assert.Equal(stored, rig.Host.Prefs.GetString("Slot_2"));
    }

    [Fact]
    public void A_slot_key_of_the_wrong_type_restores_nothing_and_warns_once()
    {
        // Slot_1 holds a number where text is expected. Slot_3 comes after it and must still load.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => { p.SetInt("Slot_1", 7); p.SetString("Slot_3", "Herb,2"); } });
        Assert.Equal("- | - | - | Herb x2 | -", rig.Contents());
        Assert.Equal(1, Warnings(rig));
    }

    [Fact]
    public void Saving_writes_each_stack_deletes_emptied_slots_with_one_line_and_skips_items_not_in_the_database()
    {
        var stray = Items.Make("Pebble", ItemSO.ItemType.NonConsumsion);
        // The two empty pieces between the semicolons leave slots 2 and 3 free for the items
        // spawned below.
        using var rig = HotbarRig.Build(new RigOptions { Seed = p => HotbarTests.SeedSlots(p, "Herb,3;Apple,2;;;Fang,1") });
        var prefs = rig.Host.Prefs;
        // Slot 1 emptied by eating, slot 2 holds an item the database does not list, slot 4 keeps its old key.
        rig.Manager.ChangeSelectedSlot(1);
        // Each call with true uses up one apple, so two calls empty the stack of two.
        rig.Manager.GetSelectedItem(true);
        rig.Manager.GetSelectedItem(true);
        rig.Manager.SpawnNewItem(stray, rig.Slots[2], 1);
        rig.Manager.SpawnNewItem(Items.Katana, rig.Slots[3], 1);
        rig.Frames();
        // Taken just before the save, so that earlier flushes do not matter; the save as a whole
        // must add exactly one, not one per slot.
        int flushes = prefs.FlushCount;

        rig.Manager.CheckInventorySlots();

        Assert.Equal("Herb,3", prefs.GetString("Slot_0"));
        Assert.False(prefs.HasKey("Slot_1"));
        Assert.False(prefs.HasKey("Slot_2"));
        Assert.Equal("Katana,1", prefs.GetString("Slot_3"));
        Assert.Equal("Fang,1", prefs.GetString("Slot_4"));
        Assert.Equal(1, rig.Host.Log.Count("Slot_1 is empty"));
        Assert.Equal(flushes + 1, prefs.FlushCount);

        // A second save with nothing changed writes no more lines: slot 1 has no key left.
        rig.Manager.CheckInventorySlots();
        Assert.Equal(1, rig.Host.Log.Count("is empty"));
    }

    [Fact]
    public void A_worn_weapon_comes_back_with_full_durability_and_the_selection_starts_at_the_first_slot()
    {
        // A fresh GUID keeps runs from seeing each other's data, and the finally block removes the
        // folder even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-items-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = HotbarRig.Build(new RigOptions { DataFolder = folder }))
            {
                rig.Manager.AddItem(Items.Herb);
                rig.Manager.AddItem(Items.Katana);
                rig.Manager.ChangeSelectedSlot(1);
                // Four uses take the Katana from 8 to 4.
                for (int i = 0; i < 4; i++) rig.Manager.UseWeapon(true);
                Assert.Equal(4, rig.StackAt(1)!.durability);
                rig.Manager.CheckInventorySlots();
            }
            // The first rig is disposed before this one is built, so the folder is what links the
            // two sessions.
            using (var again = HotbarRig.Build(new RigOptions { DataFolder = folder }))
            {
                Assert.Equal("Herb x1 | Katana x1 | - | - | -", again.Contents());
                // A slot stores only name and count, as in "Katana,1", so wear is not carried over
                // and the weapon starts again at 8.
                Assert.Equal(8, again.StackAt(1)!.durability);
                Assert.Equal(8, again.StackAt(1)!.DurabilitySlider!.Value);
                // Slot 1 was selected when the first session saved; the selection is not restored.
                Assert.Equal(0, again.Manager.selectedSlot);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
