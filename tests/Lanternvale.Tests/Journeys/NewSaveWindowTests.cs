/*
 * The test and its probe meet through environment variables: the test starts a process for each
 * part, and the probe reads the store folder and part back to choose the run to play. The parts go
 * in order on one store, since the second run continues the first one's save. Afterwards the test
 * examines the pictures the processes left.
 */
using StbImageSharp;

namespace Lanternvale.Tests.Journeys;

/// <summary>The new save's two runs played in the real window, one process each on one data folder, with a picture at every turn.</summary>
[Collection("Window")]
public class NewSaveWindowTests
{
    const string StoreVariable = "LANTERNVALE_JOURNEY_STORE", PartVariable = "LANTERNVALE_JOURNEY_PART";

    /// <summary>The probe: the run named by the part variable, on the store of the folder variable.</summary>
    public static int Probe()
    {
        var store = Environment.GetEnvironmentVariable(StoreVariable)!;
        // Any value other than "2", or none, plays the first run.
        bool second = Environment.GetEnvironmentVariable(PartVariable) == "2";
        return JourneyWindow.Play("Start Menu", runtime => new NewSaveJourney(runtime, second), storeFolder: store);
    }

    [Fact]
    public void The_new_save_plays_in_the_window_over_two_runs_with_a_picture_of_every_turn()
    {
        // The pictures outlive the test in either folder; the finally block deletes the store
        // alone.
        var shots = Environment.GetEnvironmentVariable("LANTERNVALE_KEEP_SHOTS")
                    ?? Path.Combine(Path.GetTempPath(), "lanternvale-newsave-shots-" + Guid.NewGuid().ToString("N"));
        var store = Path.Combine(Path.GetTempPath(), "lanternvale-newsave-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(store);
        try
        {
            foreach (var part in new[] { "1", "2" })
            {
                var result = DesktopProbe.Run("new-save-journey",
                    new Dictionary<string, string> { [DesktopProbe.OutVariable] = shots, [StoreVariable] = store, [PartVariable] = part },
                    TimeSpan.FromSeconds(300));
                // A failed first part stops the loop here, before the second can start on an
                // unfinished save.
                Assert.True(result.ExitCode == 0, result.ToString());
            }
            foreach (var moment in new[] { "2-prologue-mia", "3-board-before-accept", "5-quest-on-the-panel", "6-level-up", "7-fainted-at-home",
                         "8-slept", "9-title-question", "10-quit-question", "12-apple-falls", "13-apple-in-the-hotbar" })
            {
                var file = Path.Combine(shots, moment + ".png");
                Assert.True(File.Exists(file), $"no picture of {moment}");
                var data = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha).Data;
                var colours = new HashSet<int>();
                // A pixel is four bytes, so a step of 388 lands on the red byte of every 97th
                // pixel. Red 1, green 2, blue 3 packs to 0x010203; alpha is ignored.
                for (int i = 0; i < data.Length; i += 4 * 97) colours.Add(data[i] << 16 | data[i + 1] << 8 | data[i + 2]);
                Assert.True(colours.Count > 20, $"{moment}: the picture is nearly flat");
            }
        }
        finally
        {
            try { Directory.Delete(store, recursive: true); } catch (IOException) { }
        }
    }
}
