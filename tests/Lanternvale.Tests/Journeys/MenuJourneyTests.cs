/*
 * Plays MenuJourney headless with its store in a temporary folder, then opens a second host on the
 * same folder to see that the name, the choice of mode and both volumes were kept. The first host
 * is shut down and disposed before the second opens, since the second can only show what the first
 * left on disk.
 */
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Scenes;

namespace Lanternvale.Tests.Journeys;

public class MenuJourneyTests
{
    [Fact]
    public void A_first_run_goes_from_the_setup_through_the_menu_into_the_game_and_a_second_run_skips_the_setup()
    {
        // A fresh name for each run, so the first host finds no earlier choices and runs side by
        // side don't share a store.
        var folder = Path.Combine(Path.GetTempPath(), "lanternvale-menu-journey-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost(dataFolder: folder))
            {
                GameContent.Register(host.Runtime);
                host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
                var journey = new MenuJourney(host.Runtime);
                journey.Play(host);
                Assert.Contains(journey.Log, l => l.EndsWith("menu shown for Welcome, Rina", StringComparison.Ordinal));
                Assert.Contains(journey.Log, l => l.EndsWith("zoomed to 40 pixels per unit", StringComparison.Ordinal));
                Assert.Contains(journey.Log, l => l.EndsWith("music 0.7, effects 0.9", StringComparison.Ordinal));
                Assert.NotEqual(SceneNames.StartMenu, host.Runtime.Scenes.ActiveScene.Name);
                host.Runtime.Shutdown();
            }
            using (var host = new TestHost(dataFolder: folder))
            {
                GameContent.Register(host.Runtime);
                host.Runtime.Scenes.LoadNow(SceneNames.StartMenu);
                host.Step(2);
                Assert.False(host.Runtime.FindByName("Setup")!.ActiveSelf);
                Assert.Equal(StartMenuScene.PlayButton, host.Runtime.UI.CurrentSelection?.Owner.Name);
                Assert.Equal("Welcome back, Rina", host.Runtime.FindByName("Welcome Back")!.GetComponent<Engine.UI.UiLabel>()!.Text);
                var menu = host.Runtime.Find<MainMenu>()!;
                // Compared to three decimals, as volumes reached by repeated steps need not be
                // exact floats.
                Assert.Equal(0.7f, menu.MusicVolume, 3);
                Assert.Equal(0.9f, menu.SfxVolume, 3);
                Assert.Equal(1, host.Prefs.GetInt(PrefKeys.HasChosen));
            }
        }
        finally
        {
            // Checked first, because deleting a folder that was never made would throw and hide
            // the failure that led here.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
