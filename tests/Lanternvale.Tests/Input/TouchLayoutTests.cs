using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Tests.Journeys;

namespace Lanternvale.Tests.Input;

/// <summary>
/// The touch controls beside the hotbar's row, or above it where the window is too narrow: walked with
/// a finger on the pad to the village trader (the Sell slot showing), no control lies on the hotbar, the
/// Sell slot or the in-hand line, every one is inside the picture, and the player stays in view above them.
/// </summary>
public class TouchLayoutTests
{
    static readonly string[] Row = { "Hotbar", "Trader Slot", "In Hand" };

    [Theory]
    [InlineData(640, 360)]
    [InlineData(620, 360)]
    [InlineData(560, 360)]
    [InlineData(500, 360)]   // a 500 × 1100 window
    [InlineData(400, 360)]
    [InlineData(320, 360)]
    public void At_the_trader_no_touch_control_meets_the_hotbar_row(int width, int height)
    {
        using var host = new TestHost();
        host.Runtime.Display.SetSize(width, height);
        host.Prefs.SetInt(PrefKeys.HasChosen, 1);
        host.Prefs.SetInt(PrefKeys.Touchscreen, 1);
        Trade.StoryTold.Mark(host.Prefs);
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("Village");
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded && movement.Enabled, 3f));
        host.Step(5);
        var controls = host.Runtime.FindFirst<TouchControls>()!;
        var hotbar = host.Runtime.FindFirst<InventoryManager>()!;
        float traderX = host.Runtime.FindFirst<TradingSystem>()!.Transform.Position.X;

        // a finger on the pad's right side walks to the trader; every frame on the way is judged
        var pad = controls.pad.ScreenRect;
        host.Runtime.Input.Virtual.Touch(0, new Vector2(pad.Right - 4f, pad.Y + pad.Height / 2f));
        Assert.True(host.StepUntil(() =>
        {
            Assert.Null(ViewCheck.Problem(host.Runtime));
            return movement.Transform.Position.X >= traderX - 0.2f;
        }, 8f), $"never reached the trader at {traderX}; at {movement.Transform.Position.X}; pad {pad} shown {controls.pad.Owner.ActiveInHierarchy} stick {controls.Stick}");
        host.Runtime.Input.Virtual.Lift(0);
        host.StepSeconds(0.5f);
        Assert.True(hotbar.traderSlot!.Owner.ActiveInHierarchy, "the Sell slot is not showing at the trader");
        Assert.Null(ViewCheck.Problem(host.Runtime));

        host.Runtime.UI.PrepareForDraw(width, height);
        var picture = new RectF(0, 0, width, height);
        var row = Row.Select(n => host.Runtime.FindByName(n)!).Where(o => o.ActiveInHierarchy)
            .Select(o => (o.Name, o.GetComponent<UiRect>()!.ScreenRect)).ToList();
        Assert.Equal(3, row.Count);
        var touch = controls.buttons.Prepend(controls.pad).ToList();
        foreach (var control in touch)
        {
            var r = control.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= picture.Right && r.Bottom <= picture.Bottom,
                $"touch '{control.Owner.Name}' {r} leaves the {width}×{height} picture");
            foreach (var (name, other) in row)
                Assert.False(Overlap(r, other),
                    $"touch '{control.Owner.Name}' {r} lies on '{name}' {other} at {width}×{height}");
        }
        for (int a = 0; a < row.Count; a++)
        {
            var (name, r) = row[a];
            Assert.True(r.X >= 0 && r.Right <= picture.Right, $"'{name}' {r} leaves the {width}×{height} picture");
            for (int b = a + 1; b < row.Count; b++)
                Assert.False(Overlap(r, row[b].Item2), $"'{name}' {r} lies on '{row[b].Name}' {row[b].Item2} at {width}×{height}");
        }
    }

    static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
