/*
 * Plays the hotbar route in one host, shuts it down, and opens a second host on the same data
 * folder to see what was kept. The first half checks notifications, healing and the stored slots;
 * the second checks the reloaded hotbar and the world's items. The folder has a fresh name per run
 * and is deleted once both hosts are disposed.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Tests.Journeys;

public class HotbarJourneyTests
{
    [Fact]
    public void Picked_up_dragged_and_eaten_in_the_forest_the_hotbar_is_there_again_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-hotbar-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost(dataFolder: folder))
            {
                GameContent.Register(host.Runtime);
                host.Runtime.Scenes.LoadNow("Forest");
                var journey = new HotbarJourney(host.Runtime);
                var toastsSeen = new HashSet<string>();
                // Toasts are gathered after every frame because they vanish by themselves; the set
                // folds the repeats into one entry per text.
                journey.Play(host, () =>
                {
                    foreach (var t in journey.Toasts()) toastsSeen.Add(t);
                });

                Assert.Equal(new[] { "Apple", "Herb" }, toastsSeen.OrderBy(t => t));
                Assert.Equal(journey.HealthBeforeEating + 10, journey.Health.currentHealth);
                Assert.Equal("Herb,2", host.Prefs.GetString("Slot_0"));
                // Keys count from zero: the apple was dragged to slot 4, index 3, and eaten there
                // before the save.
                Assert.False(host.Prefs.HasKey("Slot_3"));
                // The toasts go by themselves.
                host.StepSeconds(2.1f);
                Assert.Empty(journey.Toasts());

                host.Runtime.Quit();
                host.Runtime.Shutdown();
            }

            using (var again = new TestHost(dataFolder: folder))
            {
                GameContent.Register(again.Runtime);
                again.Runtime.Scenes.LoadNow("Forest");
                again.Step(2);
                var hotbar = again.Runtime.FindFirst<InventoryManager>()!;
                Assert.Equal("Herb x2 | - | - | - | -", HotbarJourney.Contents(hotbar));
                // The first run ended with key 4 pressed, so index 0 shows the selection starts
                // afresh.
                Assert.Equal(0, hotbar.selectedSlot);
                // What lies in the world is not saved: the herbs and the apple are back.
                Assert.Equal(3, again.Runtime.FindAll<Item>().FindAll(i => i.item!.Name is "Herb" or "Apple" && i.Transform.Position.X < 20f).Count);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
