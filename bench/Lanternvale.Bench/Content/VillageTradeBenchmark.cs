/*
 * Times a Village frame with the shop or the quest board open while the mouse moves over its
 * entries. Setup brings the player to the chosen window, opens it with a key tap, and fills
 * _targets with the rectangles of its entries. Frame cycles through that list, so it needs Setup
 * to have found at least one entry.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.World;

namespace Lanternvale.Bench.Content;

/// <summary>
/// A "Village" frame with a trade window open: the shop with an item chosen, or the board with a
/// quest shown and one held, the mouse going over the entries. One op is one frame.
/// </summary>
[MemoryDiagnoser]
public class VillageTradeBenchmark
{
    TestHost _host = null!;
    readonly List<UiRect> _targets = new();
    int _frame;

    /// <summary>
    /// Each value must equal the name of an InteractPanel's owner in the scene, as Setup looks the
    /// panel up by it.
    /// </summary>
    [Params("Shop", "Quest Board")]
    public string Window { get; set; } = "Shop";

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        // The test host's recorder keeps a record of sounds, which would otherwise count in the
        // measured memory.
        _host.Runtime.Audio.Output = null;
        _host.Runtime.Display.SetSize(1280, 720);
        GameContent.Register(_host.Runtime, ContentLibrary.Default);
        // the story told already: no conversation stops the walk to the window
        for (int part = 1; part <= Lanternvale.Game.Save.PrefKeys.ProloguePartCount; part++)
            Lanternvale.Game.Save.PreferenceStoreSaveExtensions.SetFlag(_host.Prefs, Lanternvale.Game.Save.PrefKeys.Prologue(part), true);
        foreach (var key in new[] { "metMarta", "metOsric", "metWren", "metTobin" }) Lanternvale.Game.Save.PreferenceStoreSaveExtensions.SetFlag(_host.Prefs, key, true);
        _host.Runtime.Scenes.LoadNow("Village");
        _host.Step(30);
        var point = _host.Runtime.FindAll<InteractPanel>().Find(p => p.Owner.Name == Window)!;
        var player = _host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>()!;
        // Only X changes, so the player keeps its own height; the steps that follow run before the
        // key is tapped.
        player.Transform.Position = new Vector3(point.Transform.Position.X, player.Transform.Position.Y, 0f);
        _host.Step(30);
        _host.Tap("<Keyboard>/x");
        _host.Step();
        if (!point.IsOpen) throw new InvalidOperationException($"the {Window} did not open");
        if (Window == "Shop")
        {
            var entries = new List<ItemShop>();
            point.panel!.GetComponentsInChildren(entries);
            entries[0].InitializedItem();
            foreach (var e in entries) _targets.Add(e.GetComponent<UiRect>()!);
        }
        else
        {
            var slots = new List<QuestSlot>();
            point.panel!.GetComponentsInChildren(slots);
            slots[0].ShowDescription();
            _host.Step();
            // Accepting the first quest before showing the second leaves one held and another on
            // display.
            _host.Runtime.FindFirst<QuestDescription>()!.Accept();
            slots[1].ShowDescription();
            foreach (var s in slots) _targets.Add(s.GetComponent<UiRect>()!);
        }
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Village frame, a trade window open, the mouse over its entries")]
    public void Frame()
    {
        _frame++;
        // Integer division holds each entry for ten frames: with three entries, frames 10 to 19
        // give index 1 and frame 30 returns to 0.
        _host.Devices.Set("<Mouse>/position", _targets[_frame / 10 % _targets.Count].ScreenRect.Center);
        _host.Step();
    }
}
