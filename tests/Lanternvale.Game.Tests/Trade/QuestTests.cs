/*
 * Tests the life of a quest from the board to the wallet: accepting, counting the goal item,
 * completing, handing in, failing after too many nights, and being saved and restored. Each test
 * builds its own QuestRig, acts through mouse clicks or direct calls on the holder, runs frames,
 * and then reads the holder, panel, hotbar and wallet. The same panel button accepts a quest or
 * claims the reward, depending on whether a complete quest is held. The restart tests build two
 * rigs in turn on one temporary data folder, and the first must be disposed before the second
 * opens it.
 */
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Story;
using Lanternvale.Game.Tests.Inventory;

namespace Lanternvale.Game.Tests.Trade;

public class QuestTests
{
    /// <summary>
    /// Shared by many tests and compared by reference, so it must not be altered; a test that
    /// changes a quest makes its own.
    /// </summary>
    static readonly Quest Herbs = QuestRig.Make("HerbQuest", target: 3, coin: 250, days: 2);

    /// <summary>
    /// The whole path in one go: accept, collect, complete, claim. Accepting closes the panel, so
    /// the entry has to be clicked again before the button can be used to claim.
    /// </summary>
    [Fact]
    public void Three_herbs_in_one_stack_complete_the_quest_once_and_Claim_takes_them_for_the_reward()
    {
        using var rig = QuestRig.Build(new[] { Herbs });
        rig.Press(0);
        Assert.Same(Herbs, rig.Holder.quest);
        Assert.False(rig.Panel.Owner.ActiveSelf);

        rig.PickUp(Items.Herb, 3);
        // Many more frames than completion needs, so that a toast raised again on each frame would
        // be counted more than once.
        rig.Frames(30);
        Assert.True(rig.Holder.complete);
        Assert.Equal(1, rig.Toasts().Count(t => t == "HerbQuest title Complete"));
        rig.Click(QuestRig.EntryAt(0));
        Assert.Equal(QuestDescription.ClaimCaption, rig.Panel.textComplete!.Text);

        rig.Click(QuestRig.ButtonAt);
        rig.Frames();
        // The stack of exactly the target is gone from its slot; 250 copper are 2 silver and 50 copper.
        Assert.Equal("- | - | - | - | -", rig.Hotbar.Contents());
        Assert.Equal((50, 2, 0, 250), (rig.Wallet.copper, rig.Wallet.silver, rig.Wallet.gold, rig.Wallet.totalCoint));
        Assert.Null(rig.Holder.quest);
        Assert.False(rig.Holder.complete);
        // The hand-in also clears the stored quest, or it would come back at the next start.
        Assert.False(rig.Hotbar.Host.Prefs.HasKey("SavedQuest"));
    }

    /// <summary>
    /// Completion adds up all stacks, but the hand-in needs a single stack with the full target.
    /// Here 2 + 1 = 3 completes the quest, yet neither stack can pay for it.
    /// </summary>
    [Fact]
    public void Herbs_in_two_stacks_complete_the_quest_but_only_one_stack_holding_the_target_hands_it_in()
    {
        using var rig = QuestRig.Build(new[] { Herbs });
        rig.Hotbar.Fill(0, Items.Herb, 2);
        rig.Hotbar.Fill(2, Items.Herb, 1);
        rig.Frames();
        rig.Press(0);   // taken with the herbs already carried: three together
        rig.Frames(2);
        Assert.True(rig.Holder.complete);
        Assert.Equal(3, rig.Holder.currentQuantity);

        // The quest is complete, so this press claims instead of accepting. Nothing may change:
        // herbs, wallet and held quest stay as they are.
        rig.Press(0);
        rig.Frames();
        Assert.Equal("Herb x2 | - | Herb x1 | - | -", rig.Hotbar.Contents());
        Assert.Equal(0, rig.Wallet.totalCoint);
        Assert.Same(Herbs, rig.Holder.quest);
        Assert.True(rig.Holder.complete);

        // a later stack that holds the whole target pays, though an earlier one holds some
        rig.Hotbar.Manager.SpawnNewItem(Items.Herb, rig.Hotbar.Slots[3], 5);
        rig.Frames();
        rig.Press(0);
        rig.Frames();
        Assert.Equal("Herb x2 | - | Herb x1 | Herb x2 | -", rig.Hotbar.Contents());
        Assert.Equal(250, rig.Wallet.totalCoint);
        Assert.Null(rig.Holder.quest);
    }

    /// <summary>
    /// A hand-in is all or nothing. If either the herbs or the wallet is missing, the items stay in
    /// the hotbar and the quest stays held, so the player can try again.
    /// </summary>
    [Fact]
    public void Too_few_herbs_or_no_wallet_take_nothing_and_pay_nothing()
    {
        using var rig = QuestRig.Build(new[] { Herbs });
        rig.Press(0);
        rig.PickUp(Items.Herb, 3);
        rig.Frames();
        // One eaten after completion: still complete, but the hotbar no longer holds the target.
        rig.Hotbar.Manager.ChangeSelectedSlot(0);
        // Uses up one herb of the selected slot, which takes the stack from 3 to 2. Completion is
        // not withdrawn, so the claim itself has to check the stack.
        rig.Hotbar.Manager.GetSelectedItem(true);
        rig.Frames();
        Assert.True(rig.Holder.complete);
        rig.Press(0);
        Assert.Equal("Herb x2 | - | - | - | -", rig.Hotbar.Contents());
        Assert.Equal(0, rig.Wallet.totalCoint);
        Assert.Same(Herbs, rig.Holder.quest);

        // Back to three herbs, so that only the missing wallet can stop the next hand-in.
        rig.PickUp(Items.Herb, 1);
        // The reference is cleared and the wallet's object switched off, which leaves the holder
        // neither a stored wallet nor an active one in the scene.
        rig.Holder.wallet = null;
        rig.Wallet.Owner.SetActive(false);
        rig.Holder.givetheQuest();
        Assert.Equal("Herb x3 | - | - | - | -", rig.Hotbar.Contents());
        Assert.Same(Herbs, rig.Holder.quest);
    }

    /// <summary>
    /// The working time is the last number of nights still allowed: with 2 days the quest survives
    /// nights one and two, and fails when the third makes the count 3. The day count then returns
    /// to 0.
    /// </summary>
    [Fact]
    public void Three_nights_past_a_working_time_of_two_fail_the_quest_with_a_five_second_toast()
    {
        using var rig = QuestRig.Build(new[] { Herbs });
        rig.Press(0);
        // One herb of three keeps the quest unfinished, so the nights count against it.
        rig.PickUp(Items.Herb, 1);
        rig.Holder.DayPassed();
        rig.Holder.DayPassed();
        rig.Frames(2);
        Assert.Same(Herbs, rig.Holder.quest);
        rig.Holder.DayPassed();
        rig.Frames(2);
        Assert.Null(rig.Holder.quest);
        Assert.Equal(0, rig.Holder.currentDay);
        var toast = rig.Runtime.FindAll<NotificationUI>().Find(t => t.textMeshPro!.Text == "HerbQuest title Failed")!;
        Assert.True(toast.LongTime);
        Assert.Same(Items.Herb.sprite, toast.image!.Sprite);
        // The toast is on screen for about 4.5 seconds here and 5.1 after the next step, which
        // brackets its five seconds from both sides.
        rig.Hotbar.Host.StepSeconds(4.5f);
        Assert.Contains("HerbQuest title Failed", rig.Toasts());
        rig.Hotbar.Host.StepSeconds(0.6f);
        Assert.DoesNotContain("HerbQuest title Failed", rig.Toasts());
    }

    /// <summary>
    /// The holder keeps one quest at a time. Days and quantity belong to the held quest, so neither
    /// the one night nor the two herbs gathered for the first may count towards the second.
    /// </summary>
    [Fact]
    public void Accepting_another_quest_replaces_an_unfinished_one_and_starts_its_days_afresh()
    {
        var apples = QuestRig.Make("AppleQuest", goal: "Apple", target: 2, days: 1);
        using var rig = QuestRig.Build(new[] { Herbs, apples });
        rig.Press(0);
        rig.PickUp(Items.Herb, 2);
        rig.Holder.DayPassed();
        rig.Frames();
        rig.Press(1);
        rig.Frames();
        Assert.Same(apples, rig.Holder.quest);
        Assert.Equal(0, rig.Holder.currentDay);
        Assert.Equal(0, rig.Holder.currentQuantity);
        Assert.False(rig.Holder.complete);
        // The two herbs are still in the hotbar, so completion here shows that the new goal item
        // is the one counted.
        rig.PickUp(Items.Apple, 2);
        rig.Frames();
        Assert.True(rig.Holder.complete);
    }

    /// <summary>
    /// The panel's texts come from the entry that was clicked, but its button acts on the held
    /// quest. The rewards differ, 250 against 40, so the wallet shows which quest was paid.
    /// </summary>
    [Fact]
    public void With_a_complete_quest_held_another_quest_s_panel_shows_its_own_texts_and_Claim_hands_in_the_held_one()
    {
        var apples = QuestRig.Make("AppleQuest", goal: "Apple", target: 2, coin: 40, days: 1);
        using var rig = QuestRig.Build(new[] { Herbs, apples });
        rig.Press(0);
        rig.PickUp(Items.Herb, 3);
        rig.Frames();
        rig.Click(QuestRig.EntryAt(1));
        Assert.Equal("AppleQuest title", rig.Panel.Name!.Text);
        Assert.Equal(" Working Time : 1Day", rig.Panel.TargetQuantity!.Text);
        Assert.Equal("Reward : 40", rig.Panel.coin!.Text);
        Assert.Equal("Claim", rig.Panel.textComplete!.Text);
        rig.Click(QuestRig.ButtonAt);
        rig.Frames();
        Assert.Null(rig.Holder.quest);
        Assert.Equal(250, rig.Wallet.totalCoint);
        Assert.False(rig.Panel.Owner.ActiveSelf);
        // With no quest held any more, the same entry now offers to accept its own quest.
        rig.Click(QuestRig.EntryAt(1));
        Assert.Equal("Accept", rig.Panel.textComplete.Text);
    }

    /// <summary>
    /// One day is written in the singular and more than one in the plural. With 0 days the line is
    /// not written at all, so the text set by the rig remains.
    /// </summary>
    [Theory]
    [InlineData(3, " Working Time : 3Days")]
    [InlineData(2, " Working Time : 2Days")]
    [InlineData(1, " Working Time : 1Day")]
    [InlineData(0, "authored")]
    public void The_working_time_line(int days, string line)
    {
        using var rig = QuestRig.Build(new[] { QuestRig.Make("Q", days: days, coin: 250) });
        rig.Click(QuestRig.EntryAt(0));
        Assert.Equal(line, rig.Panel.TargetQuantity!.Text);
        Assert.Equal("Reward : 250", rig.Panel.coin!.Text);
        Assert.Equal("Q text", rig.Panel.Description!.Text);
        Assert.Equal("Accept", rig.Panel.textComplete!.Text);
    }

    /// <summary>
    /// Ten quests, one for each rank value from 0 to 9, tie the numeric order of the ranks to the
    /// order of the badges.
    /// </summary>
    [Fact]
    public void Every_rank_shows_its_own_badge_on_its_entry_and_in_the_panel()
    {
        var quests = new List<Quest>();
        for (int i = 0; i < 10; i++) quests.Add(QuestRig.Make("Q" + i, rank: (Quest.Rank)i));
        using var rig = QuestRig.Build(quests);
        for (int i = 0; i < 10; i++)
        {
            Assert.Same(rig.Badges[i], rig.Entries[i].rankImage!.Sprite);
            Assert.Equal("Q" + i + " title", rig.Entries[i].Name!.Text);
            rig.Click(QuestRig.EntryAt(i));
            Assert.Same(rig.Badges[i], rig.Panel.rankImage!.Sprite);
        }
        // A rank outside the ten leaves the picture as it was.
        quests[0].rank = (Quest.Rank)42;
        rig.Frames();
        Assert.Same(rig.Badges[0], rig.Entries[0].rankImage!.Sprite);
    }

    /// <summary>
    /// The quest is removed while the game runs; the entry notices this in its own frame, and its
    /// neighbour stays visible.
    /// </summary>
    [Fact]
    public void An_entry_without_a_quest_hides_itself()
    {
        using var rig = QuestRig.Build(new[] { Herbs, QuestRig.Make("Other") });
        rig.Entries[1].quest = null;
        rig.Frames();
        Assert.False(rig.Entries[1].Owner.ActiveSelf);
        Assert.True(rig.Entries[0].Owner.ActiveSelf);
    }

    /// <summary>
    /// Only the quest itself survives a restart: the day count starts at 0 again although a night
    /// had passed. The quantity is refreshed by a pickup and not by loading, so it stays 0 until
    /// the third herb makes it 2 + 1 = 3.
    /// </summary>
    [Fact]
    public void A_held_quest_is_saved_and_after_a_restart_is_held_again_counting_the_herbs_carried_from_the_next_pickup()
    {
        // A fresh folder name for each run keeps stored data of other tests out.
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-quest-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = QuestRig.Build(new[] { Herbs }, dataFolder: folder))
            {
                rig.Press(0);
                rig.PickUp(Items.Herb, 2);
                rig.Holder.DayPassed();
                rig.Hotbar.Manager.CheckInventorySlots();
                rig.Holder.SaveQuest(rig.Holder.quest);
                Assert.Equal("HerbQuest", rig.Hotbar.Host.Prefs.GetString("SavedQuest"));
            }
            using (var again = QuestRig.Build(new[] { Herbs }, dataFolder: folder))
            {
                Assert.Same(Herbs, again.Holder.quest);
                Assert.Equal(0, again.Holder.currentDay);
                Assert.False(again.Holder.complete);
                // the two herbs carried count only once a further herb is picked up
                again.Frames(30);
                Assert.Equal(0, again.Holder.currentQuantity);
                Assert.False(again.Holder.complete);
                again.PickUp(Items.Herb, 1);
                again.Frames();
                Assert.Equal(3, again.Holder.currentQuantity);
                Assert.True(again.Holder.complete);
            }
        }
        finally
        {
            // Runs even when an assertion fails. Both rigs are disposed by then, as their using
            // blocks lie inside the try.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Looks at the file and not only at the live store: a removal that was still pending would
    /// leave the old quest on disk, to be held again after a restart with its reward already paid.
    /// </summary>
    [Fact]
    public void A_hand_in_deletes_the_saved_quest_and_flushes_at_once_so_a_restart_holds_no_quest()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-quest-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = QuestRig.Build(new[] { Herbs }, dataFolder: folder))
            {
                var prefs = rig.Hotbar.Host.Prefs;
                rig.Press(0);
                rig.Holder.SaveQuest(rig.Holder.quest);   // a night in bed kept it
                rig.PickUp(Items.Herb, 3);
                rig.Frames();
                Assert.True(rig.Holder.complete);
                // Proves that the key had reached the disk, without which its absence after the
                // claim would say nothing.
                Assert.True(OnDisk(folder).HasKey("SavedQuest"));

                rig.Click(QuestRig.EntryAt(0));
                rig.Click(QuestRig.ButtonAt);   // claimed, and nothing else is saved after it
                Assert.Null(rig.Holder.quest);
                // No pending changes right after the click, so the claim wrote the store itself
                // and did not wait for the rig to be disposed.
                Assert.False(prefs.Dirty);
                Assert.False(OnDisk(folder).HasKey("SavedQuest"));
            }
            using (var again = QuestRig.Build(new[] { Herbs }, dataFolder: folder))
            {
                again.Frames(10);
                Assert.Null(again.Holder.quest);
                Assert.False(again.Holder.complete);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // the store as a new run would read it from disk, without the running one's pending changes
    static Engine.Prefs.PreferenceStore OnDisk(string folder) =>
        Engine.Prefs.PreferenceStore.Open(Engine.Platform.DataFolder.StorePath(folder), new Engine.Diagnostics.Log { WriteToConsole = false });

    /// <summary>
    /// The stored text must match a quest's asset name as a whole. "HerbQuest,3" begins with a
    /// known name and is still refused.
    /// </summary>
    [Theory]
    [InlineData("NoSuchQuest", true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("HerbQuest,3", true)]
    [InlineData("-2", true)]
    public void A_malformed_stored_quest_leaves_no_quest_with_one_warning(string stored, bool warns)
    {
        using var rig = QuestRig.Build(new[] { Herbs }, seed: p => p.SetString("SavedQuest", stored));
        Assert.Null(rig.Holder.quest);
        // Counts log lines that name the key, so repeated warnings fail the test as much as a
        // missing one.
        int warnings = rig.Hotbar.Host.Log.Lines.Count(l => l.Message.Contains("SavedQuest"));
        Assert.Equal(warns ? 1 : 0, warnings);
        rig.Frames(5);
        Assert.Null(rig.Holder.quest);
    }

    /// <summary>
    /// The key holds an integer where text is expected. The mismatch must be reported once in all,
    /// with no second warning from the quest code.
    /// </summary>
    [Fact]
    public void A_stored_quest_that_is_a_number_leaves_no_quest_with_the_store_s_one_warning()
    {
        using var rig = QuestRig.Build(new[] { Herbs }, seed: p => p.SetInt("SavedQuest", 7));
        Assert.Null(rig.Holder.quest);
        Assert.Equal(1, rig.Hotbar.Host.Log.Lines.Count(l => l.Message.Contains("SavedQuest")));
    }

    /// <summary>
    /// The count is corrected within one frame and the quest stays held, so a negative value gives
    /// no extra nights.
    /// </summary>
    [Fact]
    public void A_day_count_set_below_zero_is_read_as_no_days()
    {
        using var rig = QuestRig.Build(new[] { Herbs });
        rig.Press(0);
        rig.Holder.currentDay = -5;
        rig.Frames();
        Assert.Equal(0, rig.Holder.currentDay);
        Assert.Same(Herbs, rig.Holder.quest);
    }
}
