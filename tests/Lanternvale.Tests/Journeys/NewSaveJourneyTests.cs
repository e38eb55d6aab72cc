/*
 * Plays one journey twice on a shared temporary data folder, each time in its own TestHost. The
 * first run fills the folder and collects the texts the player was shown, which are checked once
 * its host is gone. The second run starts from that folder and must find the name, level and
 * apples left there, so the two blocks depend on their order and on the common folder.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Save;

namespace Lanternvale.Tests.Journeys;

/// <summary>A new save played by keys, and a second run of it: the world tells the player what happened at every turn.</summary>
public class NewSaveJourneyTests
{
    [Fact]
    public void A_new_save_hears_its_name_reads_each_turn_of_its_days_and_finds_the_tree_s_apple_after_a_restart()
    {
        // A fresh Guid gives each test run an empty folder, so the first journey cannot meet an
        // older save.
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-newsave-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the using block because its recorded texts are read after the host
            // is disposed.
            NewSaveJourney first;
            using (var host = new TestHost(dataFolder: folder))
            {
                GameContent.Register(host.Runtime);
                host.Runtime.Scenes.LoadNow("Start Menu");
                first = new NewSaveJourney(host.Runtime);
                first.Play(host);
                Assert.True(first.Quit);
                host.Runtime.Shutdown();   // the normal quit the window runs after Quit
            }
            Assert.Equal("Welcome, Mia", first.Greeting);
            Assert.Contains(first.Heard, h => h.StartsWith("This is your home, Mia.", StringComparison.Ordinal));
            Assert.Equal("You hold no quest: Accept takes this one.", first.BoardNote);
            Assert.Equal("held", first.HeldMark);
            Assert.Equal("Quest: Herbs for the Healer", first.QuestTitle);
            Assert.EndsWith("2 days left", first.QuestProgress);
            Assert.Equal("+25 exp", first.GainShown);
            Assert.Equal("Level up!", first.LevelUpTitle);
            Assert.StartsWith("You are now level 2.", first.LevelUpBody);
            Assert.Equal("You fainted in the Forest…", first.FaintTitle);
            Assert.StartsWith("You woke at home: Day 2, 05:00. Kept: level 2, your hotbar", first.FaintBody);
            Assert.Contains("the quest \"Herbs for the Healer\"", first.FaintBody);
            Assert.Equal("Day 3, 05:00. The day was saved.", first.SleepTitle);
            Assert.StartsWith("Saved: level 2, your hotbar", first.SleepBody);
            Assert.StartsWith(RunKeeps.LeaveTitle + "\nLost: ", first.TitleQuestion);
            Assert.Equal(RunKeeps.QuitTitle + "\n" + RunKeeps.QuitBody, first.QuitQuestion);

            using (var host = new TestHost(dataFolder: folder))
            {
                // Read before the content is registered or a scene loaded, so the name and level
                // can only come from what the first run stored.
                Assert.Equal("Mia", host.Prefs.GetString(PrefKeys.PlayerName0));
                Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Level));
                GameContent.Register(host.Runtime);
                host.Runtime.Scenes.LoadNow("Start Menu");
                var again = new NewSaveJourney(host.Runtime, secondRun: true);
                again.Play(host);
                Assert.Equal("Welcome back, Mia", again.Greeting);
                // a faint and a night in bed grew two apples; the restart shows them and a strike drops one
                Assert.Equal(2, again.ApplesOnTree);
                Assert.Equal(1, again.ApplesHeld);
            }
        }
        finally
        {
            // An IOException here is swallowed: thrown from the finally block, it would replace
            // the failure of an assertion above.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
