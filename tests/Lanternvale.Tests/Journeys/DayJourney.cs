using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// A day in the world with the keyboard: out of "House" into "Village" at night, the afternoon there
/// and a punch that shakes an apple off the tree, on into "Forest" and a fight that ends in a fall,
/// the respawn home behind the cover, then the bed, and 05:00 of the next day with the apples back
/// on the tree.
/// </summary>
public sealed class DayJourney(Runtime runtime) : Journey(runtime)
{
    public int ApplesOnTreeAtDawn = -1, DayAtDawn = -1;
    public float TimeAtDawn = -1f;

    /// <summary>A returning player whose village tree bore two apples when the game was last saved.</summary>
    public static void ReturningPlayer(Engine.Prefs.PreferenceStore prefs)
    {
        WorldJourney.ReturningPlayer(prefs);
        prefs.SetInt(PrefKeys.TreeFruit("Apple"), 2);
    }

    PlayerHealth? Health => Runtime.FindFirst<PlayerHealth>();
    DateTimeSystem Clock => DateTimeSystem.instance!;
    TreeSO Apples => Runtime.Instances.Get<DataAssetCatalog>()!.All<TreeSO>().Find(t => t.Name == "AppleTree")!;
    int ApplesHeld
    {
        get
        {
            int n = 0;
            foreach (var item in Runtime.FindAll<InventoryItem>(true))
                if (item.item?.Name == "Apple") n += item.Count;
            return n;
        }
    }

    protected override string State => DateTimeSystem.instance is { } clock
        ? $" in \"{Scene}\" day {clock.currentDay} {clock.Hours:00}:{clock.Minutes:00}, feet ({Feet.X:0.00}, {Feet.Y:0.00})"
        : $" in \"{Scene}\", feet ({Feet.X:0.00}, {Feet.Y:0.00})";

    public override IEnumerable<string?> Run()
    {
        foreach (var s in Arrive("House")) yield return s;
        yield return "house";

        var door = Runtime.FindFirst<SceneDoor>()!;
        foreach (var s in Walk("d", () => door.InRange, "reached the door", 25f)) yield return s;
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Arrive("Village")) yield return s;
        foreach (var s in Frames(10)) yield return s;
        Mark("village at night");
        yield return "village-night";

        // The afternoon goes by (the clock is put on, as if the player had idled there).
        Clock.currentTime = 14 * 60f;
        var tree = Runtime.FindFirst<FruitTree>()!;
        if (Apples.spawnedFruits.Count != 2) throw Lost($"saw two apples on the tree (there are {Apples.spawnedFruits.Count})");
        foreach (var s in Walk("d", () => Feet.X > tree.Transform.Position.X - 1.3f, "reached the tree", 25f)) yield return s;
        foreach (var s in Until(() => MathF.Abs(Movement!.rb.Velocity.X) < 0.01f, "stopped at the tree")) yield return s;
        Mark("under the tree");
        yield return "village-afternoon";

        // A punch shakes the newest apple loose; it falls and is walked over.
        foreach (var s in Tap("1")) yield return s;   // the empty first slot: bare hands
        for (int tries = 0; tries < 6 && Apples.spawnedFruits.Count == 2; tries++)
        {
            foreach (var s in Tap("u")) yield return s;
            foreach (var s in Frames(30)) yield return s;
        }
        if (Apples.spawnedFruits.Count != 1) throw Lost("shook an apple off the tree");
        Mark("apple shaken off");
        foreach (var s in Frames(30)) yield return s;
        foreach (var s in Walk("d", () => ApplesHeld > 0, "picked up the apple", 3f)) yield return s;
        Mark("apple picked up");

        // On east into the forest.
        foreach (var s in Walk("d", () => Scene == "Forest", "walked into the forest", 40f)) yield return s;
        foreach (var s in Arrive("Forest")) yield return s;
        yield return "forest";
        // A fight that goes badly: a few swings, then the wolves' bites take the last of the health.
        for (int i = 0; i < 3; i++)
        {
            foreach (var s in Tap("u")) yield return s;
            foreach (var s in Frames(20)) yield return s;
        }
        Health!.TakeDamage(Health.currentHealth);
        Mark("fell");
        foreach (var s in Until(() => CoverAlpha >= 1f, "saw the cover come down")) yield return s;
        yield return "covered";
        foreach (var s in Arrive("House")) yield return s;
        foreach (var s in Until(() => !Movement!.GetComponent<Engine.Animation.AnimationStateMachine>()!.GetBool("Die") && Movement.rb.Simulated
                     && Clock.hasPassed == false && Clock.currentDay == 1, "woke at home after the fall")) yield return s;
        Mark("home after the fall");

        // To the bed at the left end, and to sleep.
        var bed = Runtime.FindAll<InteractHandler>().Find(h => h.Owner.Name == "Bed")!;
        foreach (var s in Walk("a", () => bed.canInteract, "reached the bed", 25f)) yield return s;
        foreach (var s in Until(() => MathF.Abs(Movement!.rb.Velocity.X) < 0.01f, "stopped at the bed")) yield return s;
        foreach (var s in Frames(10)) yield return s;
        Mark("at the bed");
        yield return "bed-prompt";
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Until(() => CoverAlpha >= 1f, "saw the night's cover")) yield return s;
        yield return "night";
        foreach (var s in Until(() => !Covering && CoverAlpha == 0f && Movement!.Enabled && !Clock.hasPassed, "woke up", 5f)) yield return s;
        DayAtDawn = Clock.currentDay;
        TimeAtDawn = Clock.currentTime;
        Mark("woke");
        yield return "dawn";

        foreach (var s in Walk("d", () => door.Exists() ? door.InRange : Runtime.FindFirst<SceneDoor>()!.InRange, "reached the door again", 25f)) yield return s;
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Arrive("Village")) yield return s;
        foreach (var s in Frames(10)) yield return s;
        ApplesOnTreeAtDawn = Apples.spawnedFruits.Count;
        Mark("village in the morning");
        yield return "village-morning";
        Mark("end");
        foreach (var s in Frames(5)) yield return s;
    }
}
