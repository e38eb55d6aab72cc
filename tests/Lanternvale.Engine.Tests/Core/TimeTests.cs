/*
 * Checks what depends on game time, namely routines, delayed calls and physics ticks, and also the
 * random number source. OneCounter gives the time tests a host with a single Counter, whose counts
 * show how far a routine or call has come. A test starts something on it, steps the host by frames
 * or seconds and reads the counts. As time moves in whole frames, many checks stop a little short
 * of a deadline and then go a little past it.
 */
using System.Collections;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Core;

public class TimeTests
{
    static (TestHost, Counter) OneCounter()
    {
        var host = new TestHost();
        Counter? counter = null;
        host.LoadScene("S", b => counter = b.Create("c").AddComponent<Counter>());
        return (host, counter!);
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_then_resumes_after_scaled_seconds()
    {
        var (host, c) = OneCounter();
        // Steps is 1 before any frame has run, because starting a routine runs its body up to the
        // first yield. The wait then has to end between 0.45 and 0.55 seconds.
        c.StartRoutine(c.WaitThenBump(0.5f));
        Assert.Equal(1, c.Steps);
        host.StepSeconds(0.45f);
        Assert.Equal(0, c.Calls);
        host.StepSeconds(0.1f);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void One_timer_waits_a_different_length_each_time_it_is_yielded()
    {
        var (host, c) = OneCounter();
        var timer = Wait.Timer();
        IEnumerator Twice()
        {
            // The same timer object is yielded twice, so its duration must be taken afresh each
            // time. The waits end near 0.5 and 1.5 seconds; the steps below add up to 0.45, 0.55,
            // 1.45 and 1.6.
            timer.Duration = 0.5f;
            yield return timer;
            c.Calls++;
            timer.Duration = 1f;
            yield return timer;
            c.Calls++;
        }
        c.StartRoutine(Twice());
        host.StepSeconds(0.45f);
        Assert.Equal(0, c.Calls);
        host.StepSeconds(0.1f);
        Assert.Equal(1, c.Calls);
        host.StepSeconds(0.9f);
        Assert.Equal(1, c.Calls);
        host.StepSeconds(0.15f);
        Assert.Equal(2, c.Calls);
    }

    [Fact]
    public void At_time_scale_zero_waits_and_physics_stand_still_while_frames_go_on()
    {
        var (host, c) = OneCounter();
        var journal = new List<string>();
        var probe = c.Owner.AddComponent<Probe>();
        probe.Journal = journal;
        c.StartRoutine(c.WaitThenBump(0.5f));
        var everyFrame = c.StartRoutine(c.EveryFrame());
        host.Step();
        host.Time.TimeScale = 0;
        journal.Clear();
        int frames = c.Frames, steps = c.Steps;

        // Three seconds are 180 frames at 60 a second, and the host runs them all even though no
        // scaled time passes.
        host.StepSeconds(3);
        Assert.Equal(0, c.Calls);
        Assert.DoesNotContain(":physics", journal);
        Assert.Equal(frames + 180, c.Frames);
        Assert.Equal(steps + 180, c.Steps);          // one-frame waits still advance
        Assert.Equal(0f, host.Time.DeltaTime);

        host.Time.TimeScale = 1;
        host.StepSeconds(0.5f);
        Assert.Equal(1, c.Calls);
        everyFrame.Stop();
        Assert.False(everyFrame.IsRunning);
    }

    [Fact]
    public void Routine_keeps_running_while_disabled_and_stops_for_good_when_deactivated()
    {
        var (host, c) = OneCounter();
        var r = c.StartRoutine(c.EveryFrame());
        c.Enabled = false;
        host.Step(3);
        // One step from starting the routine plus three frames while disabled. After deactivation
        // the count must stay at 4, even once the object is active again.
        Assert.Equal(4, c.Steps);
        Assert.True(r.IsRunning);

        c.Owner.SetActive(false);
        host.Step();
        Assert.False(r.IsRunning);
        c.Owner.SetActive(true);
        host.Step(3);
        Assert.Equal(4, c.Steps);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var (host, c) = OneCounter();
        IEnumerator Outer()
        {
            // Yielding the inner enumerator makes the outer one wait for it. The inner bump comes
            // at about 0.25 seconds and the outer one follows, so both are in by 0.3.
            yield return c.WaitThenBump(0.25f);
            c.Bump();
        }
        c.StartRoutine(Outer());
        host.StepSeconds(0.3f);
        Assert.Equal(2, c.Calls);
    }

    [Fact]
    public void Delayed_call_fires_once_by_name_and_can_be_cancelled()
    {
        var (host, c) = OneCounter();
        c.Invoke(nameof(Counter.Bump), 0.5f);
        Assert.True(c.IsInvoking(nameof(Counter.Bump)));
        host.StepSeconds(0.45f);
        Assert.Equal(0, c.Calls);
        host.StepSeconds(0.1f);
        Assert.Equal(1, c.Calls);
        host.StepSeconds(1);
        Assert.Equal(1, c.Calls);
        Assert.False(c.IsInvoking(nameof(Counter.Bump)));

        c.Invoke(nameof(Counter.Bump), 0.5f);
        host.StepSeconds(0.25f);
        c.CancelInvoke(nameof(Counter.Bump));
        host.StepSeconds(1);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void Repeating_call_keeps_its_rate_until_cancelled_and_reaches_private_methods()
    {
        var (host, c) = OneCounter();
        c.InvokeRepeating(nameof(Counter.Bump), 0.1f, 0.25f);
        host.StepSeconds(1.0f);                  // at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, c.Calls);
        c.CancelInvoke();
        host.StepSeconds(1);
        Assert.Equal(4, c.Calls);

        // Written as a string because nameof cannot reach a private member from here. The total of
        // 14 shows that this method adds 10 to the earlier 4.
        c.Invoke("PrivateBump", 0);
        host.Step();
        Assert.Equal(14, c.Calls);
    }

    [Fact]
    public void Delayed_call_to_a_missing_method_warns_once()
    {
        var (host, c) = OneCounter();
        c.Invoke("NoSuchMethod", 0);
        c.Invoke("NoSuchMethod", 0);
        host.Step(2);
        Assert.Equal(1, host.Log.Count("NoSuchMethod"));
    }

    [Fact]
    public void Physics_ticks_follow_scaled_time_in_fixed_steps()
    {
        var (host, c) = OneCounter();
        var journal = new List<string>();
        c.Owner.AddComponent<Probe>().Journal = journal;
        host.Time.TimeScale = 0.5f;
        // 60 frames last one second, or 0.5 seconds of game time at half speed, which makes about
        // 30 ticks. The range allows one either way for rounding.
        host.Step(60);
        Assert.InRange(journal.Count(j => j == ":physics"), 29, 31);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 7)]
    [InlineData(-2, 2)]
    public void Integer_ranges_exclude_the_upper_bound(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With 2000 draws over at most four values, the test finds gaps as well as values out of
        // bounds. For 3 and 7 the set must be 3, 4, 5, 6.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(x => x));
    }

    [Fact]
    public void Float_ranges_stay_within_inclusive_bounds_and_seeds_repeat()
    {
        var a = new GameRandom(3);
        var b = new GameRandom(3);
        for (int i = 0; i < 1000; i++)
        {
            float v = a.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            // Both generators must draw equally often, or their sequences would slip apart.
            Assert.Equal(v, b.Range(-1f, 1f));
        }
        Assert.Equal(2f, a.Range(2f, 2f));
    }
}
