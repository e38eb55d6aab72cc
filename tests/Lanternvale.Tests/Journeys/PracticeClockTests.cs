/*
 * Plays the practice course frame by frame on a test host and checks the run timer, the stored
 * best time and the recorded ghost against each other. One full crossing is played lazily and its
 * preference snapshot shared; tests that need an earlier best copy it into their own host through
 * the constructor's callback, which runs before the scene loads. From there each test drives the
 * keyboard and reads the timer's state, the on-screen labels and the preferences. Disposing a
 * course also asserts that the runner stayed in view, so a test can fail at its closing brace.
 */
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Game.Save;
using Lanternvale.Game.World;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>The practice course's clock, its best run and the ghost that runs it again.</summary>
public sealed class PracticeClockTests
{
    static CourseTimer Timer(PracticeCourse c) => c.Host.Runtime.FindFirst<CourseTimer>()!;
    /// <summary>
    /// The ghost's object is inactive until a run starts, so the search has to include inactive
    /// objects.
    /// </summary>
    static CourseGhost Ghost(PracticeCourse c) => c.Host.Runtime.FindFirst<CourseGhost>(includeInactive: true)!;
    static string Shown(PracticeCourse c, string name) => c.Host.Runtime.FindByName(name)!.GetComponent<Engine.UI.UiLabel>()!.Text;

    /// <summary>A store holding the course's best run, from one crossing, and the time it took.</summary>
    static (byte[] Store, float Time) OneCrossing()
    {
        using var c = new PracticeCourse();
        c.CrossToTheFinish();
        var timer = Timer(c);
        Assert.Equal(CourseTimer.RunState.Finished, timer.State);
        // The snapshot and time are both read before the using declaration disposes the host, so
        // the result outlives the course.
        return (c.Host.Prefs.Snapshot(), timer.Elapsed);
    }

    /// <summary>
    /// The crossing runs on first use and its result is kept, so the tests that read it compare
    /// against the same best time. If it fails, the cached exception fails each of them.
    /// </summary>
    static readonly Lazy<(byte[] Store, float Time)> Crossed = new(OneCrossing);

    [Fact]
    public void The_clock_waits_for_the_first_step_and_stops_at_the_top_of_the_last_wall_keeping_the_best_run()
    {
        using var c = new PracticeCourse();
        var timer = Timer(c);
        Assert.Equal("No best run yet", Shown(c, "Best Time"));
        // Ninety idle frames must leave the clock at zero: landing and standing still do not start
        // a run.
        c.Host.Step(90);
        Assert.Equal(CourseTimer.RunState.Waiting, timer.State);
        Assert.Equal("0:00.0", Shown(c, "Run Time"));

        c.CrossToTheFinish();
        Assert.Equal(CourseTimer.RunState.Finished, timer.State);
        // from the first press of a direction to the finish, in game time
        Assert.InRange(timer.Elapsed, 5f, 30f);
        // Clock takes whole tenths of a second, cut off rather than rounded: 12.5 s becomes 125
        // and reads "0:12.5".
        Assert.Equal(CourseTimer.Clock((int)(timer.Elapsed * 10)), Shown(c, "Run Time"));
        Assert.Equal("New best!", Shown(c, "Best Time"));
        Assert.Equal(timer.Elapsed, c.Host.Prefs.GetFloat(PrefKeys.PracticeBest("Practice")));
        var kept = GhostTrack.Decode(c.Host.Prefs.GetString(PrefKeys.PracticeGhost("Practice")), out _)!;
        // The track holds about one sample per frame at 60 frames a second, with slack at both
        // ends: a 10 s run may keep 599 to 602 samples.
        Assert.InRange(kept.Count, (int)(timer.Elapsed * 60) - 1, (int)(timer.Elapsed * 60) + 2);

        // the clock stands still once the run is over
        c.Host.Step(30);
        Assert.Equal(CourseTimer.Clock((int)(timer.Elapsed * 10)), Shown(c, "Run Time"));
    }

    [Fact]
    public void The_ghost_sets_out_at_the_first_step_and_is_where_the_best_run_was_at_each_moment()
    {
        var (store, best) = Crossed.Value;
        using var c = new PracticeCourse(h => RestoreInto(h, store));
        var timer = Timer(c);
        var ghost = Ghost(c);
        Assert.Equal("Best " + CourseTimer.Clock((int)(best * 10)), Shown(c, "Best Time"));
        Assert.False(ghost.Owner.ActiveSelf);
        var track = GhostTrack.Decode(c.Host.Prefs.GetString(PrefKeys.PracticeGhost("Practice")), out _)!;

        // the same crossing again: the ghost runs beside the runner, a sample a frame
        c.Hold("d");
        // A single frame with the key down is enough to start the clock and show the ghost.
        c.Host.Step();
        Assert.Equal(CourseTimer.RunState.Running, timer.State);
        Assert.True(ghost.Owner.ActiveSelf);
        c.Let("d");
        c.Host.Step(30);
        var sprite = ghost.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        Assert.True(sprite.Color.A < 0.6f, "the ghost is see-through");
        Assert.Equal(track.PositionAt(ghost.Sample), ghost.Transform.Position2D);
        // One frame with the key held plus 30 after it makes 31 frames, so the ghost must be at
        // sample 29, 30 or 31, even though the runner has stopped.
        Assert.InRange(ghost.Sample, 29, 31);
    }

    [Fact]
    public void A_slower_run_keeps_the_best_and_a_faster_one_replaces_it()
    {
        var (store, best) = Crossed.Value;
        // the same crossing after a pause on the stones: slower
        using (var slow = new PracticeCourse(h => RestoreInto(h, store)))
        {
            // Pressing left counts as the first step, so these 60 frames add about a second to the
            // run before the crossing begins.
            slow.Hold("a");
            slow.Host.Step(60);
            slow.Let("a");
            slow.CrossToTheFinish();
            var timer = Timer(slow);
            Assert.True(timer.Elapsed > best);
            Assert.False(timer.NewBest);
            Assert.Equal(best, slow.Host.Prefs.GetFloat(PrefKeys.PracticeBest("Practice")));
            Assert.Equal("Best " + CourseTimer.Clock((int)(best * 10)), Shown(slow, "Best Time"));
        }
        // a stored best slower than the crossing: the crossing replaces it
        using var fast = new PracticeCourse(h =>
        {
            RestoreInto(h, store);
            // Set after the restore, so it overwrites the copied time; a normal crossing then
            // beats it by about 5 s.
            h.Prefs.SetFloat(PrefKeys.PracticeBest("Practice"), best + 5f);
        });
        fast.CrossToTheFinish();
        Assert.True(Timer(fast).NewBest);
        Assert.Equal(Timer(fast).Elapsed, fast.Host.Prefs.GetFloat(PrefKeys.PracticeBest("Practice")));
    }

    [Fact]
    public void A_fall_into_a_pit_starts_the_run_again_and_calls_the_ghost_back()
    {
        var (store, _) = Crossed.Value;
        using var c = new PracticeCourse(h => RestoreInto(h, store));
        var timer = Timer(c);
        // The constructor has already waited for the landing, so this is the standing position
        // that the fall must return to.
        var start = c.Feet;
        // off the start's edge and down the shaft with no jumps stored
        c.Hold("d");
        c.Host.Step(20);
        Assert.Equal(CourseTimer.RunState.Running, timer.State);
        Assert.True(Ghost(c).Owner.ActiveSelf);
        c.Until(() => c.Feet.Y < start.Y - 3f, "fell into the shaft");
        c.Let("d");
        c.Until(() => System.Numerics.Vector2.Distance(c.Feet, start) < 0.5f, "came back to the start", 3f);
        // One more frame after the return lets the timer and the ghost settle before their state
        // is read.
        c.Host.Step();
        Assert.Equal(CourseTimer.RunState.Waiting, timer.State);
        Assert.Equal("0:00.0", Shown(c, "Run Time"));
        Assert.False(Ghost(c).Owner.ActiveSelf);
    }

    [Fact]
    public void A_damaged_best_run_costs_its_ghost_with_a_warning_and_the_clock_still_runs()
    {
        using var c = new PracticeCourse(h =>
        {
            h.Prefs.SetFloat(PrefKeys.PracticeBest("Practice"), 12.5f);
            // The time is valid but the ghost text is not: the time must still be shown while the
            // ghost stays hidden during the run.
            h.Prefs.SetString(PrefKeys.PracticeGhost("Practice"), "AQM=");
        });
        c.Host.Step();
        Assert.Contains(c.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("best run of \"Practice\" cannot be read (it is cut short)"));
        c.Hold("d");
        c.Host.Step(10);
        Assert.Equal(CourseTimer.RunState.Running, Timer(c).State);
        Assert.False(Ghost(c).Owner.ActiveSelf);
        Assert.Equal("Best 0:12.5", Shown(c, "Best Time"));
    }

    /// <summary>
    /// Copies just the best times and ghosts, choosing float or string by key prefix. Other saved
    /// values stay behind, such as the jump count the crossing stored, so the new course starts
    /// without it.
    /// </summary>
    static void RestoreInto(Engine.Testing.TestHost host, byte[] store)
    {
        using var log = new Log { WriteToConsole = false };
        var from = Engine.Prefs.PreferenceStore.FromSnapshot(store, log, out _)!;
        foreach (var key in from.Keys)
            if (key.StartsWith(PrefKeys.PracticeBestPrefix, StringComparison.Ordinal)) host.Prefs.SetFloat(key, from.GetFloat(key));
            else if (key.StartsWith(PrefKeys.PracticeGhostPrefix, StringComparison.Ordinal)) host.Prefs.SetString(key, from.GetString(key));
    }
}
