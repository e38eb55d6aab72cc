using Lanternvale.Engine;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;
using Lanternvale.Game.World;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// "Practice" with a best run kept: the runner sets off slower than the best, and the best run's ghost
/// goes ahead of it, to the "2" stone and into the shaft. Pictures: "ghost-start", "ghost-ahead".
/// </summary>
public sealed class PracticeGhostJourney(Runtime runtime) : Journey(runtime)
{
    CourseGhost Ghost => Runtime.FindFirst<CourseGhost>(includeInactive: true)!;
    PlayerController Runner => Runtime.FindFirst<PlayerController>()!;

    protected override string State => $" runner at ({Runner.Transform.Position.X:0.00}, {Runner.Transform.Position.Y:0.00}), ghost sample {Ghost.Sample}";

    public override IEnumerable<string?> Run()
    {
        foreach (var s in Until(() => Runner.isGrounded, "saw the runner land")) yield return s;
        foreach (var s in Frames(20)) yield return s;
        foreach (var s in Tap("d", held: 4)) yield return s;
        foreach (var s in Until(() => Ghost.Owner.ActiveSelf, "saw the ghost set out")) yield return s;
        foreach (var s in Frames(14)) yield return s;
        Mark("ghost set out");
        yield return "ghost-start";
        foreach (var s in Until(() => Ghost.Transform.Position.X > Runner.Transform.Position.X + 3f, "saw the ghost go ahead")) yield return s;
        Mark("ghost ahead");
        yield return "ghost-ahead";
        foreach (var s in Frames(10)) yield return s;
        Mark("end");
    }

    static readonly Lazy<byte[]> BestStore = new(() =>
    {
        using var c = new PracticeCourse();
        c.CrossToTheFinish();
        return c.Host.Prefs.Snapshot();
    });

    /// <summary>The store of a player who has crossed the course once.</summary>
    public static void CrossedOnce(PreferenceStore prefs)
    {
        using var log = new Log { WriteToConsole = false };
        var from = PreferenceStore.FromSnapshot(BestStore.Value, log, out _)!;
        prefs.SetFloat(PrefKeys.PracticeBest("Practice"), from.GetFloat(PrefKeys.PracticeBest("Practice")));
        prefs.SetString(PrefKeys.PracticeGhost("Practice"), from.GetString(PrefKeys.PracticeGhost("Practice")));
    }

    public static int Probe() => JourneyWindow.Play("Practice", runtime => new PracticeGhostJourney(runtime), CrossedOnce);
}
