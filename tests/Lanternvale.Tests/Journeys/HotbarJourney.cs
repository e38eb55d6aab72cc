using Lanternvale.Engine;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Story;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// The hotbar in "Forest", played as a player would: walk over the herbs and the apple at the
/// start, watch the notifications, drag the apple to another slot with the mouse, take a knock,
/// eat the apple, and save as the bed does.
/// </summary>
public sealed class HotbarJourney(Runtime runtime) : Journey(runtime, waitSeconds: 6f)
{
    public InventoryManager Hotbar => Runtime.FindFirst<InventoryManager>()!;
    public PlayerHealth Health => Runtime.FindFirst<PlayerHealth>()!;
    public int HealthBeforeEating;

    /// <summary>"Herb x2 | Apple x1 | - | - | -".</summary>
    public static string Contents(InventoryManager hotbar)
    {
        var parts = new string[hotbar.inventorySlots.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var s = hotbar.inventorySlots[i].Item;
            parts[i] = s == null ? "-" : $"{s.item!.Name} x{s.Count}";
        }
        return string.Join(" | ", parts);
    }

    public List<string> Toasts()
    {
        var list = new List<string>();
        foreach (var t in Runtime.FindAll<NotificationUI>()) list.Add(t.textMeshPro!.Text);
        return list;
    }

    protected override string State => $" at feet ({Feet.X:0.00}, {Feet.Y:0.00}): {Contents(Hotbar)}";

    public override IEnumerable<string?> Run()
    {
        foreach (var s in Until(() => Mover.isGrounded, "stood on the ground")) yield return s;
        Mark("start");

        // The herbs and the apple lie on the first run, before the sign's tufts end.
        Press("d");
        foreach (var s in Until(() => Feet.X > 17.2f, "walked over the herbs and the apple")) yield return s;
        Release("d");
        foreach (var s in Until(() => Contents(Hotbar) == "Herb x2 | Apple x1 | - | - | -", "picked up two herbs and an apple", 2f)) yield return s;
        Mark("picked up");
        yield return "notifications";

        // Drag the apple from slot 2 to slot 4 with the mouse, slowly enough to be seen.
        var from = Centre(Hotbar.inventorySlots[1]);
        var to = Centre(Hotbar.inventorySlots[3]);
        foreach (var s in Drag(from, to, moves: 20, after: 2, picture: "dragging")) yield return s;
        if (Contents(Hotbar) != "Herb x2 | - | - | Apple x1 | -")
            throw Lost("saw the apple land in slot 4");
        Mark("dragged");

        // A knock, then the apple: select its slot with key 4 and eat it with the use key.
        Health.TakeDamage(20);
        foreach (var s in Frames(2)) yield return s;
        HealthBeforeEating = Health.currentHealth;
        foreach (var s in Tap("4")) yield return s;
        foreach (var s in Tap("u", after: 2)) yield return s;
        if (Contents(Hotbar) != "Herb x2 | - | - | - | -")
            throw Lost("ate the apple");
        Mark($"ate the apple, health {HealthBeforeEating} -> {Health.currentHealth}");
        yield return "eaten";

        // Saved as going to bed saves it; the quit that follows flushes the store once more.
        Hotbar.CheckInventorySlots();
        Mark("saved");
        Log.Add("end");
    }
}
