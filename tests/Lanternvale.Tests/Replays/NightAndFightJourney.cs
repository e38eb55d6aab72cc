using Lanternvale.Engine;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;
using Lanternvale.Tests.Journeys;

namespace Lanternvale.Tests.Replays;

/// <summary>
/// A run played only through the keyboard, so that its inputs are all of it: a night in the house's
/// bed, out through the village into "Forest", and a fight with the first slime on the trail.
/// </summary>
public sealed class NightAndFightJourney(Runtime runtime) : Journey(runtime)
{
    public int Strikes { get; private set; }
    public int DayAfterNight { get; private set; } = -1;

    protected override string State => $" in \"{Scene}\" at feet ({Feet.X:0.00}, {Feet.Y:0.00})";

    public override IEnumerable<string?> Run()
    {
        foreach (var s in Arrive("House")) yield return s;
        var bed = Runtime.FindAll<InteractHandler>().Find(h => h.Owner.Name == "Bed")!;
        foreach (var s in Walk("a", () => bed.canInteract, "reached the bed", 25f)) yield return s;
        foreach (var s in Until(() => MathF.Abs(Movement!.rb.Velocity.X) < 0.01f, "stopped at the bed")) yield return s;
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Until(() => CoverAlpha >= 1f, "saw the night's cover")) yield return s;
        foreach (var s in Until(() => !Covering && CoverAlpha == 0f && Movement!.Enabled, "woke up", 6f)) yield return s;
        DayAfterNight = DateTimeSystem.instance!.currentDay;
        Mark("slept");

        var door = Runtime.FindFirst<SceneDoor>()!;
        foreach (var s in Walk("d", () => door.InRange, "reached the door", 25f)) yield return s;
        foreach (var s in Tap("x")) yield return s;
        foreach (var s in Arrive("Village")) yield return s;
        foreach (var s in Walk("d", () => Scene == "Forest", "walked into the forest", 60f)) yield return s;
        foreach (var s in Arrive("Forest")) yield return s;

        // along the trail to the first slime, and at it until it falls; then over what it dropped
        Enemy? Slime() => Runtime.FindAll<Enemy>().Find(e => e.enemySO!.Name == "MossSlime");
        foreach (var s in Walk("d", () => Slime() is { } e && e.Transform.Position.X - Mover.Transform.Position.X < 1.4f, "came up to the slime", 20f))
            yield return s;
        foreach (var s in Until(() => MathF.Abs(Mover.rb.Velocity.X) < 0.01f, "stopped at the slime")) yield return s;
        Mark("at the slime");
        for (int i = 0; i < 5; i++)
        {
            foreach (var s in Tap("u")) yield return s;
            Strikes++;
            foreach (var s in Frames(30)) yield return s;
        }
        foreach (var s in Frames(60)) yield return s;
        float past = Mover.Transform.Position.X + 2.5f;
        foreach (var s in Walk("d", () => Mover.Transform.Position.X > past, "walked over the drop", 10f)) yield return s;
        foreach (var s in Frames(30)) yield return s;
        Mark("end");
    }
}
