/*
 * Tests the day clock: the pictures and readout for each time of day, the rollover at midnight,
 * and sleeping until the next morning. Each test builds a DayRig, moves time on with PassTime or
 * by stepping the host, and reads the clock, icon, sky and readout. One second of play is one game
 * minute, so 300 is 05:00 and a day has 1440 seconds. A sleep started by NextDay works in two
 * steps about a second apart, the first changing the day and time and the second giving control
 * back, so tests wait 2.1 seconds for all of it.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Quests;

namespace Lanternvale.Game.Tests.World;

public class ClockTests
{
    /// <summary>
    /// One step is enough to set the pictures and the readout, so the player never sees them unset
    /// after the first frame.
    /// </summary>
    [Fact]
    public void The_first_frame_is_night_at_midnight_of_day_0()
    {
        using var w = new DayRig();
        w.Host.Step();
        Assert.Same(w.Night, w.Icon.Sprite);
        Assert.Same(w.Dark, w.Sky.Sprite);
        Assert.Equal(0, w.Clock.currentDay);
        Assert.Equal(2024, w.Clock.currentYear);
        Assert.Equal("00:00", w.Readout.Text);
    }

    /// <summary>
    /// The times are seconds since midnight: 990 is 16:30, and 1140.02 lies just past 19:00. Night
    /// covers both ends of the day, which is why 100 and 1140.02 give the same pictures.
    /// </summary>
    [Theory]
    [InlineData(300f, "morning", "clear")]
    [InlineData(600f, "day", "clear")]
    [InlineData(990f, "evening", "dusk")]     // both day and evening hold: evening wins
    [InlineData(1140.02f, "night", "dark")]
    [InlineData(100f, "night", "dark")]
    public void Each_time_of_day_shows_its_icon_and_sky(float t, string icon, string sky)
    {
        using var w = new DayRig();
        w.Host.Step();
        w.PassTime(t);
        Assert.Equal(icon, w.Icon.Sprite!.Name);
        Assert.Equal(sky, w.Sky.Sprite!.Name);
    }

    /// <summary>
    /// Reaches the changes by playing through them and not by jumping, so it also checks that the
    /// clock gains one second for each second of play.
    /// </summary>
    [Fact]
    public void The_icon_switches_after_300_990_and_1140_seconds_of_play()
    {
        using var w = new DayRig();
        w.Host.StepSeconds(299.9f);
        Assert.Same(w.Night, w.Icon.Sprite);
        w.Host.StepSeconds(0.2f);
        Assert.Same(w.Morning, w.Icon.Sprite);
        Assert.Equal("05:00", w.Readout.Text);
        // Stops on the last frame before 990, where the day icon must still be up; the next wait
        // runs over the edge and finds the evening one.
        Assert.True(w.Host.StepUntil(() => w.Clock.currentTime + TestHost.FrameDelta >= 990f, 700f));
        Assert.Same(w.Day, w.Icon.Sprite);
        Assert.True(w.Host.StepUntil(() => w.Clock.currentTime >= 990f, 1f));
        Assert.Same(w.Evening, w.Icon.Sprite);
        Assert.Same(w.Dusk, w.Sky.Sprite);
        Assert.True(w.Host.StepUntil(() => w.Clock.currentTime > 1140f, 200f));
        Assert.Same(w.Night, w.Icon.Sprite);
        Assert.Same(w.Dark, w.Sky.Sprite);
    }

    /// <summary>
    /// The phases leave out the moments 540 and 1140 themselves. On such a frame nothing is
    /// assigned, and the icon of the phase before remains.
    /// </summary>
    [Theory]
    [InlineData(540f)]
    [InlineData(1140f)]
    public void At_the_exact_edges_no_phase_holds_and_the_pictures_stay(float edge)
    {
        using var w = new DayRig();
        // Five seconds before the edge, so that the phase leading up to it has set its icon.
        w.PassTime(edge - 5f);
        var before = w.Icon.Sprite;
        w.Clock.Time.TimeScale = 0f;   // the frame adds nothing: the clock sits on the edge
        w.Clock.currentTime = edge;
        w.Host.Step();
        Assert.Same(before, w.Icon.Sprite);
    }

    /// <summary>
    /// A week is added when the new day is a multiple of 7, a month at a multiple of 30 and a year
    /// at 360. The counts run on and are not reset: day 360 follows 359, and month 12 follows 11.
    /// </summary>
    [Theory]
    // day before the rollover, month before, expected day, week, month, year after
    [InlineData(0, 0, 1, 0, 0, 2024)]
    [InlineData(6, 0, 7, 1, 0, 2024)]
    [InlineData(29, 0, 30, 0, 1, 2024)]   // day 30 is no multiple of 7: weeks stay
    [InlineData(359, 11, 360, 0, 12, 2025)]
    public void Midnight_rolls_the_day_week_month_and_year(int day, int month, int dayAfter, int weekGain, int monthAfter, int yearAfter)
    {
        using var w = new DayRig();
        w.Host.Step();
        w.Clock.currentDay = day;
        w.Clock.currentMonth = month;
        // The week is compared as a gain because only day and month are set up; it keeps whatever
        // count the clock already had.
        int week = w.Clock.currentWeek;
        w.PassTime(1440.01f);
        // Exactly 0: the 0.01 seconds past midnight are dropped and not carried into the new day.
        Assert.Equal(0f, w.Clock.currentTime);
        Assert.Equal(dayAfter, w.Clock.currentDay);
        Assert.Equal(week + weekGain, w.Clock.currentWeek);
        Assert.Equal(monthAfter, w.Clock.currentMonth);
        Assert.Equal(yearAfter, w.Clock.currentYear);
    }

    /// <summary>
    /// Separates the two steps of a sleep. After about one second it is morning of the next day but
    /// the player is still held; one second later the body is simulated again and movement is
    /// enabled.
    /// </summary>
    [Fact]
    public void Sleeping_at_23_of_day_3_wakes_at_05_of_day_4_and_gives_control_back()
    {
        using var w = new DayRig();
        w.Host.Step();
        w.Clock.currentDay = 3;
        w.PassTime(23 * 60f);
        // Control is taken away before the sleep begins, so that getting it back can be seen.
        w.Hub.Disable();
        w.Clock.NextDay();
        w.Host.StepSeconds(1.05f);
        Assert.Equal(4, w.Clock.currentDay);
        // The small range allows for the few frames that the clock runs on after being set to 300.
        Assert.InRange(w.Clock.currentTime, 300f, 300.1f);
        Assert.Same(w.Morning, w.Icon.Sprite);
        Assert.Equal("05:00", w.Readout.Text);
        Assert.False(w.Hub.rb.Simulated);
        w.Host.StepSeconds(1f);
        Assert.True(w.Hub.rb.Simulated);
        Assert.True(w.Hub.playerMovement.Enabled);
    }

    /// <summary>
    /// The other holder is created first, so code that looked one up in the scene instead of using
    /// the clock's reference could count the night on the wrong one.
    /// </summary>
    [Fact]
    public void A_night_counts_a_day_on_the_clock_s_own_quest_holder_not_on_the_first_one_in_the_scene()
    {
        QuestHolder first = null!, own = null!;
        using var w = new DayRig((b, rig) =>
        {
            first = b.Create("Another Holder").AddComponent<QuestHolder>();
            own = b.Create("Held Quest").AddComponent<QuestHolder>();
            rig.Clock.questHolder = own;
        });
        w.Host.Step();
        w.Clock.NextDay();
        w.Host.StepSeconds(2.1f);
        Assert.Equal(1, own.currentDay);
        Assert.Equal(0, first.currentDay);
    }

    /// <summary>
    /// Sleeping adds the day without the week step that midnight makes: the same change from 6 to 7
    /// during play does add a week.
    /// </summary>
    [Fact]
    public void A_sleep_from_day_6_to_7_counts_no_week()
    {
        using var w = new DayRig();
        w.Host.Step();
        w.Clock.currentDay = 6;
        w.Clock.NextDay();
        w.Host.StepSeconds(2.1f);
        Assert.Equal(7, w.Clock.currentDay);
        Assert.Equal(0, w.Clock.currentWeek);
    }

    /// <summary>
    /// hasPassed is true from the first step of the sleep until the second. At 60 frames a second
    /// that is 60 frames, starting about one second after NextDay.
    /// </summary>
    [Fact]
    public void The_growing_pulse_lasts_exactly_the_second_between_the_sleeps_last_two_steps()
    {
        using var w = new DayRig();
        w.Host.Step();
        w.Clock.NextDay();
        int first = -1, last = -1;
        // Three seconds of frames, enough to cover the two-second sleep and to see the flag go
        // down again.
        for (int f = 0; f < 180; f++)
        {
            w.Host.Step();
            if (!w.Clock.hasPassed) continue;
            if (first < 0) first = f;
            last = f;
        }
        Assert.Equal(60, last - first + 1);
        Assert.InRange(first, 58, 61);
        Assert.False(w.Clock.hasPassed);
    }

    /// <summary>
    /// A time scale of 0 must hold back the waits inside a sleep as well as the clock. Five seconds
    /// of stepping leave day 0, and once time runs again the sleep ends as usual.
    /// </summary>
    [Fact]
    public void With_time_standing_still_the_clock_and_a_sleep_stand_still()
    {
        using var w = new DayRig();
        // Far from midnight at 1440, so the day gained at the end can only come from the sleep.
        w.PassTime(700f);
        w.Clock.NextDay();
        w.Clock.Time.TimeScale = 0f;
        float at = w.Clock.currentTime;
        w.Host.StepSeconds(5f);
        Assert.Equal(at, w.Clock.currentTime);
        Assert.Equal(0, w.Clock.currentDay);
        w.Clock.Time.TimeScale = 1f;
        w.Host.StepSeconds(2.1f);
        Assert.Equal(1, w.Clock.currentDay);
    }

    /// <summary>
    /// The readout shows whole minutes: 61.2 and 61.7 both read 01:01, and 62.2 reads 01:02.
    /// Assert.Same also demands that the text object is kept while the minute lasts.
    /// </summary>
    [Fact]
    public void The_readout_changes_once_a_game_minute()
    {
        using var w = new DayRig();
        w.PassTime(61.2f);
        var text = w.Readout.Text;
        Assert.Equal("01:01", text);
        w.Host.StepSeconds(0.5f);
        Assert.Same(text, w.Readout.Text);
        w.Host.StepSeconds(0.5f);
        Assert.Equal("01:02", w.Readout.Text);
    }
}
