/*
 * Sends hand-made MonoGame mouse states through the desktop input feed, one per frame, and checks
 * that a drag between two hotbar slots moves the stack. The feed needs no window here, because
 * each state is passed to it directly.
 */
using System.Numerics;
using Lanternvale.Engine.Desktop.Input;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Tests.Journeys;
using Microsoft.Xna.Framework.Input;

namespace Lanternvale.Tests.Items;

/// <summary>The window's mouse, as the framework reports it, drags a stack in the Forest's hotbar.</summary>
public class RealMouseDragTests
{
    [Fact]
    public void The_window_mouse_drags_a_stack_from_one_slot_to_another()
    {
        using var host = new TestHost();
        host.Runtime.Display.SetSize(1280, 720);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Forest");
        host.Step(3);
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        hotbar.AddItem(hotbar.GetComponent<ItemDatabase>()!.items.Find(i => i.Name == "Apple")!);
        host.Step();
        var from = hotbar.inventorySlots[0].GetComponent<UiRect>()!.ScreenRect.Center;
        var to = hotbar.inventorySlots[3].GetComponent<UiRect>()!.ScreenRect.Center;
        var feed = new MonoGameInputFeed(window: null);

        // One frame of mouse: the state is fed first, then the game steps and reacts to it. Only
        // the left button varies.
        void Frame(Vector2 p, bool down)
        {
            feed.FeedMouse(host.Runtime.Input, new MouseState((int)p.X, (int)p.Y, 0,
                down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released));
            host.Step();
        }

        // A frame with the button up comes first, so the next one is a fresh press over the stack.
        Frame(from, false);
        Frame(from, true);
        // Eight equal moves with the button held; the last has i / 8 = 1 and lands exactly on the
        // target, where the release follows.
        for (int i = 1; i <= 8; i++) Frame(Vector2.Lerp(from, to, i / 8f), true);
        Frame(to, false);
        host.Step();

        Assert.Equal("- | - | - | Apple x1 | -", HotbarJourney.Contents(hotbar));
    }
}
