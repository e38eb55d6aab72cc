/*
 * Checks clips whose samples are made in the background after the clip object has been handed out.
 * Frame count, length and channels are known at once, while WaitUntilReady and reading Samples
 * block until the work is done. The sequencer tests compare a deferred or queued mix with a direct
 * Render of the same tune, sample for sample. The tests of AudioClip.Later supply their own sample
 * function, to control when it finishes and how much it returns.
 */
using Lanternvale.Engine.Audio;

namespace Lanternvale.Engine.Tests.Audio;

public class ClipsMadeLaterTests
{
    /// <summary>
    /// Builds a new sequencer on every call, so the expected and the tested mix share no notes.
    /// Echo, filter, vibrato, layer and drums are in use together, which brings many mixing steps
    /// into the comparison.
    /// </summary>
    static Sequencer Tune()
    {
        var seq = new Sequencer(120) { EchoSeconds = 0.25f, EchoFeedback = 0.3f, EchoMix = 0.2f };
        var lead = new Instrument { Wave = Waveform.Square, Layer = Waveform.Sine, Cutoff = 2000, VibratoHz = 5, VibratoCents = 10 };
        seq.Notes(lead, "C4 - E4 G4 | A4 - - . ");
        seq.Hits(Drum.Kick, "x . o . ", 0, 2);
        return seq;
    }

    [Fact]
    public void A_track_mixed_later_knows_its_length_at_once_and_sounds_the_same_as_one_mixed_now()
    {
        var now = Tune().Render("tune", 8);
        var later = Tune().RenderLater("tune", 8);

        // Compared before WaitUntilReady, so the length must come from the step count and not from
        // finished samples.
        Assert.Equal(now.FrameCount, later.FrameCount);
        Assert.Equal(now.Length, later.Length);
        Assert.Equal(2, later.Channels);
        later.WaitUntilReady();
        Assert.True(later.IsReady);
        Assert.Equal(now.Samples, later.Samples);
        // Keeps two silent mixes from passing as equal.
        Assert.Contains(now.Samples, s => s != 0);
    }

    [Fact]
    public void Tracks_mixed_in_turn_each_sound_as_mixed_alone_though_they_share_the_mixing_buffers()
    {
        var slow = new Sequencer(60) { EchoSeconds = 0.5f };
        slow.Notes(new Instrument { Wave = Waveform.Saw, Volume = 0.8f }, "A2 - - - - - - - ");
        // Sixteen steps come first, then four, then eight: shorter tracks follow the longest, so
        // sound left over in a shared buffer would show in their samples.
        var clips = Sequencer.RenderInTurn((Tune(), "long", 16), (slow, "after", 4), (Tune(), "short", 8));

        Assert.Equal(["long", "after", "short"], clips.Select(c => c.Name));
        Assert.Equal(Tune().Render("long", 16).Samples, clips[0].Samples);
        Assert.Equal(slow.Render("after", 4).Samples, clips[1].Samples);
        Assert.Equal(Tune().Render("short", 8).Samples, clips[2].Samples);
    }

    [Fact]
    public async Task Tracks_held_until_a_task_is_done_start_mixing_then_and_not_before()
    {
        var release = new TaskCompletionSource();
        var clip = Sequencer.RenderInTurn(release.Task, (Tune(), "held", 8))[0];
        // Gives a mix that wrongly ignored the hold 100 ms to finish and be noticed.
        await Task.Delay(100);
        Assert.False(clip.IsReady);
        release.SetResult();
        // The wait blocks its thread, so it runs on the pool and the test awaits it.
        await Task.Run(clip.WaitUntilReady);
        Assert.Equal(Tune().Render("held", 8).Samples, clip.Samples);

        var failed = Sequencer.RenderInTurn(Task.FromException(new InvalidOperationException("gone")), (Tune(), "anyway", 8))[0];
        await Task.Run(failed.WaitUntilReady);   // a hold that fails still lets the music mix
        Assert.True(failed.IsReady);
    }

    [Fact]
    public void Notes_written_after_the_mix_began_do_not_reach_it()
    {
        var seq = Tune();
        var later = seq.RenderLater("tune", 8);
        // The added note is loud and held through the loop. If the background mix read the live
        // note list instead of what was there at the call, the samples would differ.
        seq.Notes(new Instrument { Volume = 1f }, "C6 - - - - - - - ");
        Assert.Equal(Tune().Render("tune", 8).Samples, later.Samples);
    }

    [Fact]
    public async Task A_clip_is_not_ready_until_its_samples_are_made_and_reading_them_waits()
    {
        using var gate = new ManualResetEventSlim();
        var clip = AudioClip.Later("slow", 1, 8000, 4, () =>
        {
            gate.Wait();
            return [1, 2, 3, 4];
        });
        Assert.False(clip.IsReady);
        Assert.Equal(4, clip.FrameCount);
        var reading = Task.Run(() => clip.Samples);
        // WhenAny returns whichever task ends first. Getting the delay back shows the read was
        // still blocked after 50 ms; the gate is opened only after that.
        Assert.NotSame(reading, await Task.WhenAny(reading, Task.Delay(50)));
        gate.Set();
        Assert.Equal(new short[] { 1, 2, 3, 4 }, await reading);
        Assert.True(clip.IsReady);
    }

    [Fact]
    public void A_clip_made_with_other_than_the_promised_samples_says_so_when_read()
    {
        // Three frames of two channels promise 6 samples and the function returns 4. Later itself
        // must not throw, as it stands outside Assert.Throws.
        var clip = AudioClip.Later("short", 2, 8000, 3, () => new short[4]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.WaitUntilReady());
        Assert.Contains("'short'", e.Message);
        Assert.Contains("6 were promised", e.Message);
    }

    [Fact]
    public void A_track_of_no_steps_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tune().Render("none", 0));
        // Nothing waits on the clip here, so the refusal has to come from the RenderLater call
        // itself and not from the background work.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tune().RenderLater("none", 0));
    }
}
