using Lanternvale.Engine;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A scripted walk through the connected world with the keyboard: Start Menu → Play → "House" →
/// its door → "Village" (the three panels opened and closed there) → the tower → "Forest" → the
/// way back to "Village".
/// </summary>
public sealed class WorldJourney(Runtime runtime) : Journey(runtime)
{
    /// <summary>What each scene looked like on arrival: the player, the HUD and the hotbar area were there.</summary>
    public readonly Dictionary<string, string> Arrivals = new();

    /// <summary>A returning player: a name and a way of playing stored, so the title shows the menu at once.</summary>
    public static void ReturningPlayer(Engine.Prefs.PreferenceStore prefs)
    {
        prefs.SetString(Game.Save.PrefKeys.Name, "Rina");
        prefs.SetInt(Game.Save.PrefKeys.Gamepad, 1);
        prefs.SetInt(Game.Save.PrefKeys.HasChosen, 1);
    }

    public PlayerContainer? Shell => Runtime.FindFirst<PlayerContainer>();

    protected override string State => $" in \"{Scene}\" at feet ({Feet.X:0.00}, {Feet.Y:0.00})";

    protected override void Arrived(string scene)
    {
        var shell = Shell!;
        bool hud = Runtime.FindByName("HUD") is { } h && h.ActiveInHierarchy && h.Transform.Root == shell.Transform;
        bool hotbar = Runtime.FindByName("Hotbar") is { } bar && bar.ActiveInHierarchy && bar.Transform.Root == shell.Transform;
        Arrivals[scene] = $"player {(Movement != null ? "yes" : "no")}, HUD {(hud ? "yes" : "no")}, hotbar area {(hotbar ? "yes" : "no")}";
    }

    public override IEnumerable<string?> Run()
    {
        // The title, revealed: Play is selected.
        foreach (var s in Until(() => CoverAlpha == 0f, "saw the title revealed")) yield return s;
        foreach (var s in Frames(5)) yield return s;
        Mark("start menu");
        yield return "start-menu";
        foreach (var s in Tap("enter")) yield return s;
        foreach (var s in Until(() => CoverAlpha > 0.5f && CoverAlpha < 0.9f, "saw the cover come down")) yield return s;
        yield return "cover";
        foreach (var s in Arrive("House")) yield return s;
        yield return "house";

        // To the door, and through it.
        var door = Runtime.FindFirst<SceneDoor>()!;
        foreach (var s in Walk("d", () => door.InRange, "reached the door")) yield return s;
        foreach (var s in Frames(20)) yield return s;
        yield return "at-the-door";
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Until(() => Covering, "saw the door cover the screen")) yield return s;
        foreach (var s in Arrive("Village")) yield return s;
        yield return "village-arrival";

        // The three panels, one after the other, and closed again.
        foreach (var (key, panel) in new[] { ("e", "Player Stats"), ("i", "Inventory"), ("escape", "Settings") })
        {
            foreach (var s in Tap(key)) yield return s;
            foreach (var s in Until(() => Shell!.OpenPanel?.Name == panel && Runtime.Time.TimeScale == 0f, "opened " + panel)) yield return s;
            foreach (var s in Frames(10)) yield return s;
            Mark("panel " + panel);
            yield return "panel-" + key;
        }
        foreach (var s in Tap("escape")) yield return s;
        foreach (var s in Until(() => Shell!.OpenPanel == null && Runtime.Time.TimeScale == 1f, "closed the panels")) yield return s;
        Mark("panels closed");

        // Along the village to the tower on its rise.
        var tower = Runtime.FindFirst<TowerSelector>()!;
        foreach (var s in Walk("d", () => tower.InRange && Movement!.isGrounded, "reached the tower")) yield return s;
        foreach (var s in Until(() => MathF.Abs(Movement!.rb.Velocity.X) < 0.01f, "stopped at the tower")) yield return s;
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Until(() => tower.IsOpen, "opened the selector")) yield return s;
        foreach (var s in Frames(10)) yield return s;
        Mark("selector open");
        yield return "selector";
        // Right to the camp, left back to the forest, and go.
        foreach (var s in Tap("d")) yield return s;
        foreach (var s in Frames(5)) yield return s;
        foreach (var s in Tap("a")) yield return s;
        foreach (var s in Frames(5)) yield return s;
        if (tower.teleport.Selected?.levelTujuan != "Forest") throw new JourneyException("the selector did not come back to the forest");
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Arrive("Forest")) yield return s;
        yield return "forest";

        // West, out of the forest, back to the village.
        foreach (var s in Walk("a", () => Scene == "Village", "walked back to the village")) yield return s;
        foreach (var s in Arrive("Village")) yield return s;
        yield return "back-in-village";
        Mark("end");
        foreach (var s in Frames(5)) yield return s;   // the last picture is taken on a later frame
    }
}
