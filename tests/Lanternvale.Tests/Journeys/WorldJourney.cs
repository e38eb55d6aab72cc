using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A scripted walk through the connected world with the keyboard: Start Menu → Play → "House" →
/// its door → "Village" (the three panels opened and closed there) → the tower → "Forest" → the
/// way back to "Village". Steps yield null for a frame, or a picture's name at moments worth a
/// screenshot; the same script runs headless and in the window.
/// </summary>
public sealed class WorldJourney
{
    readonly Runtime _runtime;
    public readonly List<string> Log = new();
    public readonly HashSet<string> Reached = new();
    /// <summary>What each scene looked like on arrival: the player, the HUD and the hotbar area were there.</summary>
    public readonly Dictionary<string, string> Arrivals = new();

    public WorldJourney(Runtime runtime) => _runtime = runtime;

    /// <summary>A returning player: a name and a way of playing stored, so the title shows the menu at once.</summary>
    public static void ReturningPlayer(Engine.Prefs.PreferenceStore prefs)
    {
        prefs.SetString(Game.Save.PrefKeys.Name, "Rina");
        prefs.SetInt(Game.Save.PrefKeys.Gamepad, 1);
        prefs.SetInt(Game.Save.PrefKeys.HasChosen, 1);
    }

    public string Scene => _runtime.Scenes.ActiveScene.Name;
    public PlayerMovement? Movement => _runtime.FindFirst<PlayerMovement>();
    public TransitionManager? Transition => TransitionManager.For(_runtime);
    public bool Covering => Transition?.IsCovering ?? false;
    public float CoverAlpha => _runtime.FindFirst<ScreenCover>()?.alpha ?? 0f;
    public Vector2 Feet => Movement == null ? default : Movement.Transform.Position2D - new Vector2(0, PlayerShell.FeetBelowCentre);
    public PlayerContainer? Shell => _runtime.FindFirst<PlayerContainer>();

    void Press(string key) => _runtime.Input.Virtual.Press("<Keyboard>/" + key);
    void Release(string key) => _runtime.Input.Virtual.Release("<Keyboard>/" + key);

    void Mark(string what)
    {
        Reached.Add(what);
        Log.Add($"{_runtime.Time.FrameCount}: {what} in \"{Scene}\" at feet ({Feet.X:0.00}, {Feet.Y:0.00})");
    }

    public IEnumerable<string?> Until(Func<bool> condition, string what, float seconds = 8f)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) yield break;
            yield return null;
        }
        throw new JourneyException($"never {what}; in \"{Scene}\", feet at ({Feet.X:0.00}, {Feet.Y:0.00})\n" + string.Join("\n", Log));
    }

    public IEnumerable<string?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    public IEnumerable<string?> Tap(string key)
    {
        Press(key);
        yield return null;
        Release(key);
        yield return null;
    }

    public bool Talking => Talk.Showing(_runtime);

    /// <summary>How many conversations the journey has read through.</summary>
    public int Conversations { get; private set; }
    /// <summary>Continue presses made in conversations.</summary>
    public int Presses { get; private set; }

    /// <summary>Reads a conversation through to its end with Enter, as a player would.</summary>
    public IEnumerable<string?> TalkThrough()
    {
        if (Talking) Conversations++;
        return Talk.Through(_runtime, () => Presses++);
    }

    /// <summary>Waits for the change to a scene to finish: there, revealed, the player free to move.</summary>
    public IEnumerable<string?> Arrive(string scene)
    {
        foreach (var s in Until(() => Scene == scene, "reached " + scene)) yield return s;
        foreach (var s in Frames(2)) yield return s;
        foreach (var s in TalkThrough()) yield return s;
        foreach (var s in Until(() => !Covering && CoverAlpha == 0f && Movement != null && Movement.Enabled && Movement.isGrounded,
                     "saw " + scene + " revealed")) yield return s;
        var shell = Shell!;
        bool hud = _runtime.FindByName("HUD") is { } h && h.ActiveInHierarchy && h.Transform.Root == shell.Transform;
        bool hotbar = _runtime.FindByName("Hotbar") is { } bar && bar.ActiveInHierarchy && bar.Transform.Root == shell.Transform;
        Arrivals[scene] = $"player {(Movement != null ? "yes" : "no")}, HUD {(hud ? "yes" : "no")}, hotbar area {(hotbar ? "yes" : "no")}";
        Mark("arrived");
    }

    /// <summary>Holds a direction, jumping where the way is blocked, until the condition holds.</summary>
    public IEnumerable<string?> Walk(string key, Func<bool> until, string what, float seconds = 20f)
    {
        Press(key);
        int frames = 0;
        while (!until())
        {
            if (++frames > seconds * 60)
                throw new JourneyException($"never {what}; in \"{Scene}\", feet at ({Feet.X:0.00}, {Feet.Y:0.00})\n" + string.Join("\n", Log));
            if (Talking)
            {
                // someone speaks on the way: read it through, then walk on
                Release(key);
                foreach (var s in TalkThrough()) yield return s;
                Press(key);
                continue;
            }
            var m = Movement;
            if (m != null && m.Enabled && m.isGrounded && MathF.Abs(m.rb.Velocity.X) < 1f && frames > 5)
            {
                foreach (var s in Tap("space")) yield return s;
                continue;
            }
            yield return null;
        }
        Release(key);
    }

    public IEnumerable<string?> Run()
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
        var door = _runtime.FindFirst<SceneDoor>()!;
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
            foreach (var s in Until(() => Shell!.OpenPanel?.Name == panel && _runtime.Time.TimeScale == 0f, "opened " + panel)) yield return s;
            foreach (var s in Frames(10)) yield return s;
            Mark("panel " + panel);
            yield return "panel-" + key;
        }
        foreach (var s in Tap("escape")) yield return s;
        foreach (var s in Until(() => Shell!.OpenPanel == null && _runtime.Time.TimeScale == 1f, "closed the panels")) yield return s;
        Mark("panels closed");

        // Along the village to the tower on its rise.
        var tower = _runtime.FindFirst<TowerSelector>()!;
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
