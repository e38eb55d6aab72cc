using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.Story;
using Lanternvale.Levels;

namespace Lanternvale.Bench.Content;

/// <summary>
/// A "Forest" frame with the hotbar at its busiest: five full slots, three notifications standing
/// (kept from removing themselves), a stack dragged round the screen by the mouse and the player
/// running. One op is one frame.
/// </summary>
[MemoryDiagnoser]
public class HotbarFrameBenchmark
{
    TestHost _host = null!;
    Lanternvale.Game.Players.PlayerMovement _player = null!;
    Vector2 _from;
    int _frame;
    bool _right = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        // The test host's recorder keeps a record of every footstep; the game without a sound device keeps none.
        _host.Runtime.Audio.Output = null;
        _host.Runtime.Display.SetSize(1280, 720);
        GameContent.Register(_host.Runtime, ContentLibrary.Default);
        _host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        _host.Step(3);
        var hotbar = _host.Runtime.FindFirst<InventoryManager>()!;
        var items = hotbar.GetComponent<ItemDatabase>()!.items;
        foreach (var name in new[] { "Apple", "Herb", "Katana", "TrailBread", "Moonpetal" })
            for (int i = 0; i < (name == "Katana" ? 1 : 4); i++) hotbar.AddItem(items.Find(it => it.Name == name)!);
        // Standing toasts: their timers go with the component, the pictures and texts stay.
        foreach (var toast in _host.Runtime.FindAll<NotificationUI>()) _host.Runtime.Destroy(toast);
        _host.Step();
        for (int i = 0; i < 3; i++)
        {
            hotbar.InitializeUI(items[i]);
            foreach (var toast in _host.Runtime.FindAll<NotificationUI>()) _host.Runtime.Destroy(toast);
        }
        // With the hotbar full, each bump into a pickup would be a fresh "No room" toast, an event and not
        // the steady state measured here.
        foreach (var pickup in _host.Runtime.FindAll<Item>()) _host.Runtime.Destroy(pickup.Owner);
        _player = _host.Runtime.FindFirst<Lanternvale.Game.Players.PlayerMovement>()!;
        _host.Press("<Keyboard>/d");
        _from = hotbar.inventorySlots[2].GetComponent<UiRect>()!.ScreenRect.Center;
        _host.Devices.Set("<Mouse>/position", _from);
        _host.Step();
        _host.Press("<Mouse>/leftButton");
        _host.Step();
        for (int i = 0; i < 240; i++) Frame();   // the drag under way, running steadily
        if (_host.Runtime.UI.Dragged == null) throw new InvalidOperationException("the drag did not start");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Forest frame, full hotbar, three toasts, a drag in progress")]
    public void Frame()
    {
        _frame++;
        _host.Devices.Set("<Mouse>/position", _from + new Vector2(MathF.Sin(_frame * 0.05f) * 300f, -120f - MathF.Cos(_frame * 0.05f) * 80f));
        float x = _player.Transform.Position.X;
        if (_right && x > 18f) Turn("<Keyboard>/d", "<Keyboard>/a");
        else if (!_right && x < 8f) Turn("<Keyboard>/a", "<Keyboard>/d");
        _host.Runtime.Frame(TestHost.FrameDelta);
    }

    void Turn(string from, string to)
    {
        _host.Release(from);
        _host.Press(to);
        _right = !_right;
    }
}
