using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Story;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// The hotbar in "Forest", played as a player would: walk over the herbs and the apple at the
/// start, watch the notifications, drag the apple to another slot with the mouse, take a knock,
/// eat the apple, and save as the bed does. Steps yield null for a frame or a picture's name.
/// </summary>
public sealed class HotbarJourney
{
    readonly Runtime _runtime;
    public readonly List<string> Log = new();

    public HotbarJourney(Runtime runtime) => _runtime = runtime;

    public InventoryManager Hotbar => _runtime.FindFirst<InventoryManager>()!;
    public PlayerMovement Movement => _runtime.FindFirst<PlayerMovement>()!;
    public PlayerHealth Health => _runtime.FindFirst<PlayerHealth>()!;
    public Vector2 Feet => Movement.Transform.Position2D - new Vector2(0, PlayerShell.FeetBelowCentre);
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
        foreach (var t in _runtime.FindAll<NotificationUI>()) list.Add(t.textMeshPro!.Text);
        return list;
    }

    void Press(string path) => _runtime.Input.Virtual.Press(path);
    void Release(string path) => _runtime.Input.Virtual.Release(path);
    void MouseTo(Vector2 p) => _runtime.Input.Virtual.Set("<Mouse>/position", p);

    static Vector2 Centre(Component c) => c.GetComponent<UiRect>()!.ScreenRect.Center;

    IEnumerable<string?> Until(Func<bool> condition, string what, float seconds = 6f)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            if (condition()) yield break;
            yield return null;
        }
        throw new JourneyException($"never {what}; feet at ({Feet.X:0.00}, {Feet.Y:0.00}), hotbar {Contents(Hotbar)}\n" + string.Join("\n", Log));
    }

    IEnumerable<string?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    void Mark(string what) => Log.Add($"{_runtime.Time.FrameCount}: {what}: {Contents(Hotbar)}");

    public IEnumerable<string?> Run()
    {
        foreach (var s in Until(() => Movement.isGrounded, "stood on the ground")) yield return s;
        Mark("start");

        // The herbs and the apple lie on the first run, before the sign's tufts end.
        Press("<Keyboard>/d");
        foreach (var s in Until(() => Feet.X > 17.2f, "walked over the herbs and the apple")) yield return s;
        Release("<Keyboard>/d");
        foreach (var s in Until(() => Contents(Hotbar) == "Herb x2 | Apple x1 | - | - | -", "picked up two herbs and an apple", 2f)) yield return s;
        Mark("picked up");
        yield return "notifications";

        // Drag the apple from slot 2 to slot 4 with the mouse, slowly enough to be seen.
        var from = Centre(Hotbar.inventorySlots[1]);
        var to = Centre(Hotbar.inventorySlots[3]);
        MouseTo(from);
        yield return null;
        Press("<Mouse>/leftButton");
        yield return null;
        for (int i = 1; i <= 20; i++)
        {
            MouseTo(Vector2.Lerp(from, to, i / 20f));
            yield return null;
            if (i == 12) yield return "dragging";
        }
        Release("<Mouse>/leftButton");
        foreach (var s in Frames(2)) yield return s;
        if (Contents(Hotbar) != "Herb x2 | - | - | Apple x1 | -")
            throw new JourneyException("the apple did not land in slot 4: " + Contents(Hotbar));
        Mark("dragged");

        // A knock, then the apple: select its slot with key 4 and eat it with the use key.
        Health.TakeDamage(20);
        foreach (var s in Frames(2)) yield return s;
        HealthBeforeEating = Health.currentHealth;
        Press("<Keyboard>/4");
        yield return null;
        Release("<Keyboard>/4");
        Press("<Keyboard>/u");
        yield return null;
        Release("<Keyboard>/u");
        foreach (var s in Frames(2)) yield return s;
        if (Contents(Hotbar) != "Herb x2 | - | - | - | -")
            throw new JourneyException("the apple was not eaten: " + Contents(Hotbar));
        Mark($"ate the apple, health {HealthBeforeEating} -> {Health.currentHealth}");
        yield return "eaten";

        // Saved as going to bed saves it; the quit that follows flushes the store once more.
        Hotbar.CheckInventorySlots();
        Mark("saved");
        Log.Add("end");
    }
}
