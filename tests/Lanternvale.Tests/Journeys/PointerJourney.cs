using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// Stacks dragged by hand: gather the herbs and the apple at the start of "Forest", drag the apple to
/// another slot and the herbs to the bin, then sell the apple at the village trader. While the button
/// is held the stack must follow the pointer: a press that never picks it up fails here, not only at
/// the drop. In the window it is played on the display's own pointer.
/// </summary>
public sealed class PointerJourney(Runtime runtime) : Journey(runtime)
{
    InventoryManager Hotbar => Runtime.FindFirst<InventoryManager>()!;
    PlayerWallet Wallet => Runtime.FindFirst<PlayerWallet>()!;

    protected override string State => $" at x {Movement?.Transform.Position.X:0.00}: hotbar {HotbarJourney.Contents(Hotbar)}, copper {Wallet.copper}";

    /// <summary>Presses on a stack, carries it in steps and, with the button still held, checks it hangs under the pointer before letting go.</summary>
    IEnumerable<string?> Carry(InventorySlot from, Component to, string picture)
    {
        var stack = from.Item ?? throw new JourneyException($"nothing to carry in {from.Owner.Name}: {HotbarJourney.Contents(Hotbar)}");
        Vector2 a = Centre(from), b = Centre(to);
        MouseTo(a);
        foreach (var s in Frames(3)) yield return s;
        Pointer.Button(Runtime, down: true);
        foreach (var s in Frames(2)) yield return s;
        const int moves = 12;
        for (int i = 1; i <= moves; i++)
        {
            MouseTo(Vector2.Lerp(a, b, i / (float)moves));
            yield return null;
        }
        foreach (var s in Frames(3)) yield return s;
        var held = stack.GetComponent<UiRect>()!.ScreenRect.Center;
        if (Vector2.Distance(held, b) > 3f)
            throw new JourneyException($"the {stack.item!.Name} stack was not carried: it sits at {held}, the pointer at {b};{State}");
        yield return picture;
        Pointer.Button(Runtime, down: false);
        foreach (var s in Frames(3)) yield return s;
    }

    void Expect(string contents, string what)
    {
        if (HotbarJourney.Contents(Hotbar) != contents) throw Lost(what + $" (wanted {contents})");
        Mark(what);
    }

    public override IEnumerable<string?> Run()
    {
        foreach (var s in Until(() => Mover.isGrounded, "stood on the ground")) yield return s;
        foreach (var s in WalkTo(17.4f)) yield return s;
        foreach (var s in Until(() => HotbarJourney.Contents(Hotbar) == "Herb x2 | Apple x1 | - | - | -", "gathered two herbs and an apple", 2f)) yield return s;
        Mark("gathered");

        foreach (var s in Carry(Hotbar.inventorySlots[1], Hotbar.inventorySlots[3], "carrying-to-slot")) yield return s;
        Expect("Herb x2 | - | - | Apple x1 | -", "moved the apple to slot 4");
        foreach (var s in Carry(Hotbar.inventorySlots[0], Runtime.FindFirst<Trash>()!, "carrying-to-bin")) yield return s;
        Expect("- | - | - | Apple x1 | -", "binned the herbs");

        Runtime.Find<Game.Scenes.LevelManager>()!.LoadScene("Village");
        foreach (var s in Until(() => Scene == "Village" && Mover.Enabled, "arrived in the village")) yield return s;
        foreach (var s in Frames(30)) yield return s;
        foreach (var s in WalkTo(Runtime.FindFirst<TradingSystem>()!.Transform.Position.X)) yield return s;
        var sell = Hotbar.traderSlot!;
        if (!sell.Owner.ActiveInHierarchy) throw Lost("saw the Sell slot at the trader");
        var apple = Hotbar.inventorySlots[3].Item!.item!;
        int before = Wallet.copper;
        foreach (var s in Carry(Hotbar.inventorySlots[3], sell, "carrying-to-sell")) yield return s;
        Expect("- | - | - | - | -", "sold the apple");
        if (Wallet.copper != before + DropBox.SaleValue(apple, 1)) throw Lost($"was paid {DropBox.SaleValue(apple, 1)}c for the apple");
        Mark("end");
    }
}
