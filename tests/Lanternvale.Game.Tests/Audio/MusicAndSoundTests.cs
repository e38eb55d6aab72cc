/*
 * Tests the music manager's crossfades and the sound manager's flat and positioned one-shots on an
 * AudioRig. Frames are stepped by hand, 60 to the second, so fades can be checked against exact
 * frame numbers. Most checks read the volume and clip of the music source, or the host's record of
 * played sounds with their group, position and state. A crossfade falls for the given time,
 * switches clips at silence and rises for the same time.
 */
using System.Numerics;
using Lanternvale.Engine.Audio;
using Lanternvale.Game.Audio;

namespace Lanternvale.Game.Tests.Audio;

public class MusicAndSoundTests
{
    [Fact]
    public void A_crossfade_falls_to_silence_over_half_a_second_then_the_new_track_loops_and_rises_back()
    {
        var menu = AudioRig.Clip("menu", 3f);
        using var rig = new AudioRig([new MusicTrack("Start Menu", menu)]);
        rig.Music.PlayMusic("Start Menu", 0.5f);

        // The entry taken before the first step makes each index equal to its frame number.
        var volumes = new List<float> { rig.MusicSource.Volume };
        int switchedAt = -1;
        // The fall and the rise take about 30 frames each, so 70 frames cover both and leave a few
        // at full volume.
        for (int frame = 1; frame <= 70; frame++)
        {
            rig.Host.Step();
            volumes.Add(rig.MusicSource.Volume);
            if (switchedAt < 0 && rig.MusicSource.Clip == menu) switchedAt = frame;
        }

        // Falling: the routine's first step runs as it starts, then one step a frame.
        for (int i = 1; i < switchedAt; i++) Assert.True(volumes[i] <= volumes[i - 1], $"frame {i} rose");
        Assert.InRange(volumes[15], 0.45f, 0.52f);     // a quarter second in: half way down
        // This also catches a switch that never came: switchedAt would still be -1, and the loop
        // above would have checked nothing.
        Assert.InRange(switchedAt, 29, 31);            // the switch comes after half a second
        Assert.Equal(0f, volumes[switchedAt - 1], 3);
        // Rising, and full again about half a second after the switch.
        for (int i = switchedAt + 1; i < volumes.Count; i++) Assert.True(volumes[i] >= volumes[i - 1], $"frame {i} fell");
        Assert.InRange(volumes[switchedAt + 15], 0.45f, 0.55f);
        Assert.Equal(1f, volumes[^1]);
        Assert.True(rig.MusicSource.IsPlaying);
        Assert.True(rig.MusicSource.Loop);
        // A single entry shows that the track was started once and not restarted during the rise.
        var played = Assert.Single(rig.Host.Audio.Played);
        Assert.Equal("menu", played.Clip);
        Assert.Equal("Music", played.Group);
    }

    [Fact]
    public void A_track_still_being_mixed_starts_from_its_beginning_once_ready_and_the_old_one_stays_silent_meanwhile()
    {
        // Holds back the samples of the fresh clip until the test calls Set, so the wait for an
        // unready track can be observed for as long as needed.
        using var gate = new ManualResetEventSlim();
        var old = AudioRig.Clip("old", 5f);
        var fresh = AudioClip.Later("fresh", 1, 44100, 44100, () =>
        {
            gate.Wait();
            return AudioClip.Tone("fresh", 440, 1f).Samples;
        });
        using var rig = new AudioRig([new MusicTrack("Old", old), new MusicTrack("Fresh", fresh)]);
        rig.Music.PlayMusic("Old", 0.1f);
        rig.Host.StepSeconds(0.5f);
        rig.Music.PlayMusic("Fresh", 0.1f);

        rig.Host.StepSeconds(1f);   // faded out long ago; the new track is not mixed yet
        Assert.Same(old, rig.MusicSource.Clip);
        Assert.Equal(0f, rig.MusicSource.Volume);

        gate.Set();
        // The samples are made on another thread, so the test waits for them here. Otherwise the
        // next frame could run before the clip is ready.
        fresh.WaitUntilReady();
        rig.Host.Step();
        Assert.Same(fresh, rig.MusicSource.Clip);
        Assert.True(rig.MusicSource.IsPlaying);
        // The limit is a little over one frame of 1/60 s. A track whose position had counted
        // during the wait would already be about a second in.
        Assert.InRange(rig.MusicSource.PlaybackPosition, 0f, 0.02f);
        // Twice the 0.1 s fade, so the rise is certainly over.
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(1f, rig.MusicSource.Volume);
    }

    [Fact]
    public void An_unknown_track_fades_out_to_nothing_and_the_fade_in_raises_silence()
    {
        using var rig = new AudioRig([new MusicTrack("Forest", AudioRig.Clip("forest", 2f))]);
        rig.Music.PlayMusic("Forest", 0.1f);
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.MusicSource.IsPlaying);

        rig.Music.PlayMusic("forest", 0.1f);   // names are case-sensitive
        rig.Host.StepSeconds(0.5f);
        Assert.Null(rig.MusicSource.Clip);
        Assert.False(rig.MusicSource.IsPlaying);
        // The rise still runs without a clip, so the source does not stay muted after a failed
        // request.
        Assert.Equal(1f, rig.MusicSource.Volume);
    }

    [Fact]
    public void A_crossfade_stands_still_while_game_time_is_stopped()
    {
        using var rig = new AudioRig([new MusicTrack("Start Menu", AudioRig.Clip("menu", 2f))]);
        rig.Music.PlayMusic("Start Menu", 0.5f);
        // Ten of the 30 falling frames leave the volume partway down, where any further movement
        // would show.
        rig.Host.Step(10);
        float before = rig.MusicSource.Volume;
        rig.Host.Time.TimeScale = 0f;
        // With time running, 60 frames would finish the whole crossfade. Here frames still pass
        // but game time does not.
        rig.Host.Step(60);
        Assert.Equal(before, rig.MusicSource.Volume);
        rig.Host.Time.TimeScale = 1f;
        rig.Host.Step(80);
        Assert.Equal(1f, rig.MusicSource.Volume);
    }

    [Fact]
    public void The_later_of_two_close_crossfades_plays_last()
    {
        var a = AudioRig.Clip("a", 2f);
        var b = AudioRig.Clip("b", 2f);
        using var rig = new AudioRig([new MusicTrack("A", a), new MusicTrack("B", b)]);
        rig.Music.PlayMusic("A", 0.5f);
        // Five frames in, the first fade is still falling when the second request arrives.
        rig.Host.Step(5);
        rig.Music.PlayMusic("B", 0.5f);
        // A full crossfade takes one second, so 1.5 s lets either request run to its end and the
        // result shows which one came last.
        rig.Host.StepSeconds(1.5f);
        Assert.Same(b, rig.MusicSource.Clip);
        Assert.Equal("B", rig.Music.RequestedTrack);
    }

    [Fact]
    public void A_group_of_three_yields_each_clip_about_a_third_of_the_time_and_a_group_of_one_always_its_clip()
    {
        var clips = new[] { AudioRig.Clip("step 1"), AudioRig.Clip("step 2"), AudioRig.Clip("step 3") };
        var jump = AudioRig.Clip("jump");
        using var rig = new AudioRig(groups: [new SoundEffect("Footsteps", clips), new SoundEffect("Jump", [jump])]);
        var library = rig.Sounds.sfxLibrary!;

        var counts = new Dictionary<AudioClip, int>();
        for (int i = 0; i < 3000; i++)
        {
            var c = library.GetClipFromName("Footsteps")!;
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        Assert.Equal(3, counts.Count);
        // 3000 draws give about 1000 for each clip. With even, independent draws the standard
        // deviation is about 26, so a margin of 120 rarely fails by chance.
        Assert.All(counts.Values, n => Assert.InRange(n, 880, 1120));
        for (int i = 0; i < 50; i++) Assert.Same(jump, library.GetClipFromName("Jump"));
    }

    [Fact]
    public void Only_the_first_of_two_groups_with_one_name_is_used_and_unknown_or_empty_groups_play_nothing()
    {
        var first = AudioRig.Clip("first");
        using var rig = new AudioRig(groups:
        [
            new SoundEffect("Coins", [first]),
            new SoundEffect("Coins", [AudioRig.Clip("second")]),
            new SoundEffect("Empty", []),
        ]);
        for (int i = 0; i < 20; i++) Assert.Same(first, rig.Sounds.sfxLibrary!.GetClipFromName("Coins"));

        // Four ways to end up without a clip: an empty group, a name in the wrong case, an unknown
        // name and a null clip. None may throw, play or leave a temporary source behind.
        rig.Sounds.PlaySound2D("Empty");
        rig.Sounds.PlaySound2D("coins");
        rig.Sounds.PlaySound3D("Nothing", Vector3.Zero);
        rig.Sounds.PlaySound3D((AudioClip?)null, Vector3.Zero);
        rig.Host.Step();
        Assert.Empty(rig.Host.Audio.Played);
        Assert.Equal(0, rig.Host.Runtime.Audio.TemporarySourceCount);
    }

    [Fact]
    public void A_flat_sound_played_again_before_the_first_ends_plays_over_it_through_the_effects_group()
    {
        using var rig = new AudioRig(groups: [new SoundEffect("UI SFX", [AudioRig.Clip("click", 0.5f)])]);
        rig.Sounds.PlaySound2D("UI SFX");
        // Three frames are 0.05 s into a click of 0.5 s, so the second one starts while the first
        // still sounds.
        rig.Host.Step(3);
        rig.Sounds.PlaySound2D("UI SFX");
        rig.Host.Step();

        var playing = rig.Host.Audio.Playing();
        Assert.Equal(2, playing.Count);
        Assert.All(playing, p => Assert.True(p.OneShot));
        Assert.All(playing, p => Assert.Equal("SFX", p.Group));
        Assert.All(playing, p => Assert.False(p.Spatial));
    }

    [Fact]
    public void A_point_one_shot_plays_once_at_its_place_and_its_temporary_source_goes_when_it_ends()
    {
        using var rig = new AudioRig(groups: [new SoundEffect("Enemy Death", [AudioRig.Clip("death", 0.3f)])]);
        // A position away from the origin, so a source left at its default place would fail the
        // check.
        var where = new Vector3(4, -2, 0);
        rig.Sounds.PlaySound3D("Enemy Death", where);
        rig.Host.Step();

        var sound = Assert.Single(rig.Host.Audio.Played);
        Assert.True(sound.Spatial);
        Assert.Equal(where, sound.SourcePosition);
        Assert.Equal("SFX", sound.Group);
        Assert.Equal(1, rig.Host.Runtime.Audio.TemporarySourceCount);

        // The clip lasts 0.3 s, so by now it has ended and its source should be gone. The record
        // in sound can still be read afterwards.
        rig.Host.StepSeconds(0.5f);
        Assert.False(sound.IsPlaying);
        Assert.Equal(0, rig.Host.Runtime.Audio.TemporarySourceCount);
        // Checks the scene as well as the counter, so no object stays behind once the source is no
        // longer counted.
        Assert.Null(rig.Host.Runtime.FindByName("One shot audio"));
    }
}
