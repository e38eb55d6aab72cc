/*
 * Drives the audio system through a test host and checks two views of the result: the live voices
 * in Audio.Voices, and the records that RecordingAudioOutput keeps in Played, which stay readable
 * after a voice has ended. xUnit builds a new AudioTests for each test case, so the host and the
 * recorder start fresh, and Dispose closes the host. A test sets up sources and mixer groups,
 * moves time on with Step or StepSeconds and then asserts. AudioClipTests needs no host: it
 * exercises clip generation and the WAV reader and writer on in-memory streams.
 */
using System.Numerics;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    readonly TestHost _host = new();
    readonly RecordingAudioOutput _out = new();

    /// <summary>
    /// The recorder is plugged in before a test body runs, so the first sound a test starts is
    /// Played[0].
    /// </summary>
    public AudioTests() => _host.Runtime.Audio.Output = _out;

    public void Dispose() => _host.Dispose();

    AudioSystem Audio => _host.Runtime.Audio;

    AudioSource Source(string name = "Speaker")
    {
        var obj = _host.Runtime.CreateObject(name);
        return obj.AddComponent<AudioSource>();
    }

    static AudioClip Clip(string name, float seconds) => AudioClip.Tone(name, 440f, seconds);

    /// <summary>
    /// Both clips last 0.5 s and start 0.2 s apart. After the 0.35 s wait the click has had more
    /// than 0.55 s and is gone, while the chime is still short of 0.5 s; a further 0.3 s ends the
    /// chime as well.
    /// </summary>
    [Fact]
    public void Two_one_shots_overlap_on_one_source()
    {
        var source = Source("Sfx 2D");
        var click = Clip("click", 0.5f);
        var chime = Clip("chime", 0.5f);

        source.PlayOneShot(click);
        _host.StepSeconds(0.2f);
        source.PlayOneShot(chime, 0.5f);
        _host.Step();

        Assert.Equal(2, Audio.Voices.Count);
        Assert.Equal(new[] { "click", "chime" }, Audio.Voices.Select(v => v.Clip.Name));
        // The click kept advancing while the chime was added: its position covers the 0.2 s wait
        // plus one more step.
        Assert.True(Audio.Voices[0].Position > 0.2);
        Assert.Equal(0.5f, Audio.Voices[1].EffectiveVolume, 4);
        Assert.False(source.IsPlaying);   // one-shots are not the main clip
        Assert.True(source.IsSounding);

        _host.StepSeconds(0.35f);   // the first has ended, the second still plays
        Assert.Equal(new[] { "chime" }, Audio.Voices.Select(v => v.Clip.Name));
        // Audio.Voices has dropped the click by now, so the overlap is proved from the recorder.
        // WasStopped is false because the click ran out by itself.
        var first = _out.Played[0];
        var second = _out.Played[1];
        Assert.True(second.StartTime < first.EndTime);
        Assert.False(first.WasStopped);

        _host.StepSeconds(0.3f);
        Assert.Empty(Audio.Voices);
    }

    /// <summary>
    /// The step sound needs a voice of its own: had it taken over the voice of the main clip, one
    /// voice would be left and IsPlaying would be false.
    /// </summary>
    [Fact]
    public void A_one_shot_layers_over_the_main_clip_without_stopping_it()
    {
        var source = Source();
        source.Clip = Clip("music", 2f);
        source.Play();
        _host.Step(10);

        source.PlayOneShot(Clip("step", 0.1f));
        _host.Step();

        Assert.True(source.IsPlaying);
        Assert.Equal(2, Audio.Voices.Count);
    }

    /// <summary>
    /// Decibels become an amplitude factor by 10^(dB/20): -20 gives 0.1 and 6.0206 gives 2, so a
    /// group can amplify as well as cut. At -80 the formula gives 0.0001, which is 0 at the two
    /// decimals compared here, and negative infinity is accepted as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.02f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(6.0206f, 2f)]
    public void An_exposed_level_in_decibels_scales_a_routed_source(float db, float expected)
    {
        var mixer = AudioMixer.CreateStandard();
        mixer.Expose("MusicVolume", mixer.FindGroup("Music")!);
        var source = Source("Music");
        source.Output = mixer.FindGroup("Music");
        source.Volume = 0.8f;
        source.Clip = Clip("theme", 1f);
        source.Loop = true;
        source.Play();

        // The level is set after Play, so it has to reach a voice that has already been started.
        Assert.True(mixer.SetFloat("MusicVolume", db));
        _host.Step();

        // Source volume and group level multiply: 0.8 at -6.02 dB comes out near 0.4, both in the
        // voice and in what the output was given.
        Assert.Equal(0.8f * expected, Audio.Voices[0].EffectiveVolume, 2);
        Assert.Equal(0.8f * expected, _out.Played[0].Volume, 2);
        Assert.Equal("Music", _out.Played[0].Group);
        Assert.True(mixer.GetFloat("MusicVolume", out var back));
        // Exact equality: GetFloat must hand back the decibel value as it was set, negative
        // infinity included.
        Assert.Equal(db, back);
    }

    /// <summary>
    /// The source feeds UI SFX, a child of SFX, which sits under Master. Cutting SFX by 6.02 dB
    /// halves the sound and cutting Master as well halves it again: 1, 0.5, 0.25.
    /// </summary>
    [Fact]
    public void Minus_six_decibels_halves_the_amplitude_and_nested_groups_multiply()
    {
        var mixer = AudioMixer.CreateStandard();
        var ui = mixer.AddGroup("UI SFX", mixer.FindGroup("SFX"));
        mixer.Expose("SFXVolume", mixer.FindGroup("SFX")!);
        mixer.Expose("MasterVolume", mixer.Master);
        var source = Source();
        source.Output = ui;
        source.Clip = Clip("type", 1f);
        source.Play();
        _host.Step();
        Assert.Equal(1f, _out.Played[0].Volume, 4);

        mixer.SetFloat("SFXVolume", -6.02f);
        _host.Step();
        // Played[0] is the same record throughout; its Volume follows the playing voice from step
        // to step.
        Assert.Equal(0.5f, _out.Played[0].Volume, 3);

        mixer.SetFloat("MasterVolume", -6.02f);
        _host.Step();
        Assert.Equal(0.25f, _out.Played[0].Volume, 3);
        Assert.Equal("Master/SFX/UI SFX", ui.Path);
    }

    /// <summary>
    /// A level of -12 is stored first, so a refused call has something to spoil. NaN is refused
    /// even under a known name, unlike the negative infinity that the decibel test passes in.
    /// </summary>
    [Fact]
    public void Unknown_parameters_and_values_that_are_not_numbers_change_nothing()
    {
        var mixer = AudioMixer.CreateStandard();
        mixer.Expose("SFXVolume", mixer.FindGroup("SFX")!);
        mixer.SetFloat("SFXVolume", -12f);

        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.SetFloat("SFXVolume", float.NaN));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.True(mixer.GetFloat("SFXVolume", out var db));
        Assert.Equal(-12f, db);
    }

    [Fact]
    public void A_one_shot_at_a_point_removes_its_temporary_source_after_the_clip()
    {
        var mixer = AudioMixer.CreateStandard();
        var clip = Clip("hit", 0.25f);

        var source = Audio.PlayClipAtPoint(clip, new Vector3(3, 1, 0), 0.7f, mixer.FindGroup("SFX"));

        Assert.NotNull(source);
        // The owner is held in a local so its destruction can still be checked once the audio
        // system has let go of it.
        var obj = source!.Owner;
        Assert.Equal(new Vector3(3, 1, 0), obj.Transform.Position);
        _host.Step();
        Assert.Equal(1, Audio.TemporarySourceCount);
        Assert.True(source.IsPlaying);
        Assert.Equal("SFX", _out.Played[0].Group);
        Assert.True(_out.Played[0].Spatial);
        Assert.Equal(0.7f, _out.Played[0].Volume, 3);

        // One step plus 0.2 s is still inside the 0.25 s clip; the next 0.1 s carries it past the
        // end.
        _host.StepSeconds(0.2f);
        Assert.False(obj.IsDestroyed);

        _host.StepSeconds(0.1f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, Audio.TemporarySourceCount);
        Assert.Empty(Audio.Voices);
        // The voice must finish before its object is removed; removing the object first would cut
        // the sound off and mark the record as stopped.
        Assert.False(_out.Played[0].WasStopped);
        Assert.Null(_host.Runtime.FindByName("One shot audio"));
    }

    [Fact]
    public void A_point_far_from_the_listener_is_quieter_and_panned()
    {
        var cam = _host.Runtime.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        // The depth of 10 matters here: if it counted, the first point would be about 10.2 away
        // (the root of 2² + 10²), outside the full-volume distance of 10, and its volume would
        // fall below 1.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var clip = Clip("hit", 1f);

        Audio.PlayClipAtPoint(clip, new Vector3(2, 0, 0));
        Audio.PlayClipAtPoint(clip, new Vector3(20, 0, 0));
        Audio.PlayClipAtPoint(clip, new Vector3(-100, 0, 0));
        _host.Step();

        Assert.Equal(1f, Audio.Voices[0].EffectiveVolume, 3);   // inside the full-volume distance (depth is ignored)
        Assert.Equal(0.5f, Audio.Voices[1].EffectiveVolume, 3); // halfway between 10 and 30
        // A straight line from 10 to 30 would give (30 - 100) / 20, which is negative, so the
        // falloff has to stop at 0. The silent voice stays in the list and still gets a pan.
        Assert.Equal(0f, Audio.Voices[2].EffectiveVolume, 3);
        Assert.True(Audio.Voices[0].Pan > 0 && Audio.Voices[2].Pan < 0);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_ends()
    {
        var looping = Source("Loop");
        looping.Clip = Clip("loop", 0.5f);
        looping.Loop = true;
        looping.Play();
        var once = Source("Once");
        once.Clip = Clip("once", 0.5f);
        once.Play();

        _host.StepSeconds(0.75f);

        Assert.True(looping.IsPlaying);
        // 0.75 s into a 0.5 s loop is 0.25 s into the second round; the range leaves room for time
        // moving in whole frames.
        Assert.InRange(looping.PlaybackPosition, 0.2f, 0.3f);
        Assert.False(once.IsPlaying);
    }

    /// <summary>
    /// One source is taken through its states in sequence, and the later parts rely on the state
    /// the earlier ones leave, so the blocks cannot be reordered freely.
    /// </summary>
    [Fact]
    public void Pause_holds_the_place_stop_and_disable_silence_and_a_new_clip_stops_the_old()
    {
        var source = Source();
        source.Clip = Clip("song", 5f);
        source.Play();
        _host.StepSeconds(0.5f);

        source.Pause();
        float held = source.PlaybackPosition;
        _host.StepSeconds(0.5f);
        // Exact equality, since a paused clip must not creep forward by even a frame.
        Assert.Equal(held, source.PlaybackPosition);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, _out.Played[0].Volume);

        source.UnPause();
        _host.StepSeconds(0.25f);
        Assert.True(source.PlaybackPosition > held);

        // Assigning Clip takes effect at once: no step lies between it and the two checks.
        source.Clip = Clip("other", 5f);
        Assert.False(source.IsPlaying);
        Assert.True(_out.Played[0].WasStopped);

        source.Play();
        source.PlayOneShot(Clip("blip", 1f));
        // Disabling removes the voice of the main clip and that of the one-shot together, again
        // without waiting for a step.
        source.Enabled = false;
        Assert.Empty(Audio.Voices);

        // PlayOnEnable is set while the source is off, so it is the change to enabled on the next
        // line that starts the clip.
        source.PlayOnEnable = true;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal("other", Audio.Voices[0].Clip.Name);
    }

    /// <summary>
    /// With TimeScale at 0 the game clock stands still, so a position near 0.5 shows that audio
    /// advances on unscaled time.
    /// </summary>
    [Fact]
    public void Sound_plays_on_while_the_game_time_is_stopped()
    {
        var source = Source();
        source.Clip = Clip("menu", 2f);
        source.Play();
        _host.Time.TimeScale = 0f;

        _host.StepSeconds(0.5f);

        Assert.InRange(source.PlaybackPosition, 0.49f, 0.52f);
    }

    [Fact]
    public void A_destroyed_source_stops_its_voices()
    {
        var source = Source();
        source.Clip = Clip("song", 5f);
        source.Play();
        _host.Step();

        _host.Runtime.Destroy(source.Owner);
        // The step gives the runtime a frame in which to carry out the removal before the voices
        // are checked.
        _host.Step();

        Assert.Empty(Audio.Voices);
        Assert.True(_out.Played[0].WasStopped);
    }

    /// <summary>
    /// Two kinds of load run together: a looping clip routed through a mixer group, and short
    /// one-shots that keep starting and ending.
    /// </summary>
    [Fact]
    public void Steady_frames_with_sound_playing_allocate_nothing()
    {
        var source = Source();
        source.Clip = Clip("song", 60f);
        source.Loop = true;
        source.Output = AudioMixer.CreateStandard().FindGroup("Music");
        source.Play();
        var sfx = Source("Sfx");
        var click = Clip("click", 0.02f);
        Audio.Output = null;   // the recorder keeps a list on purpose
        _host.Step(30);
        for (int i = 0; i < 10; i++) { sfx.PlayOneShot(click); _host.Step(3); }   // warm the voice pool

        // The measured body repeats the warmed-up pattern, 20 shots with three steps after each,
        // so a voice that was created anew instead of reused would show up as allocated bytes.
        long allocated = Allocations.SteadyState(() => { for (int i = 0; i < 20; i++) { sfx.PlayOneShot(click); _host.Step(3); } }, warmupRounds: 1);

        Assert.Equal(0, allocated);
    }
}

public class AudioClipTests
{
    /// <summary>
    /// The ch term shifts the sine for each channel, so stereo channels differ and a slip in their
    /// interleaving would be caught. At 22050 the 0.05 s come to 1102.5 frames, not a whole number,
    /// so the length can match only approximately while the samples must match exactly.
    /// </summary>
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void A_written_wav_reads_back_sample_for_sample(int channels, int rate)
    {
        var clip = AudioClip.Generate("sweep", channels, 0.05f, (ch, t) => (float)Math.Sin(t * 2000 + ch), rate);
        var stream = new MemoryStream();
        clip.WriteWav(stream);
        // Writing leaves the stream at its end; without the rewind the reader would find no data.
        // The stream must also still be open after WriteWav.
        stream.Position = 0;

        var back = AudioClip.FromWav(stream, "sweep");

        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(0.05f, back.Length, 3);
    }

    [Fact]
    public void Eight_bit_and_extensible_wavs_with_extra_chunks_are_read()
    {
        var bytes = new List<byte>();
        void Str(string s) => bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void I32(int v) => bytes.AddRange(BitConverter.GetBytes(v));
        void I16(short v) => bytes.AddRange(BitConverter.GetBytes(v));
        // The RIFF size is written as 0, so the reader has to find its way by the sizes of the
        // chunks inside.
        Str("RIFF"); I32(0); Str("WAVE");
        // The size says 3 although 4 bytes follow, because the pad byte is not counted. A reader
        // that skipped just 3 would look for the next chunk one byte too early.
        Str("LIST"); I32(3); bytes.AddRange(new byte[] { 1, 2, 3, 0 });   // odd chunk with its pad byte
        // The 40 bytes are 16 of plain format, a 2-byte extension size and the 22 bytes it
        // announces. 0xFFFE does not fit a short, hence unchecked.
        Str("fmt "); I32(40); I16(unchecked((short)0xFFFE)); I16(1); I32(8000); I32(8000); I16(1); I16(8);
        I16(22); I16(8); I32(4); I16(1); bytes.AddRange(new byte[14]);    // extensible: sub-format PCM
        Str("data"); I32(3); bytes.AddRange(new byte[] { 128, 255, 0 });

        var clip = AudioClip.FromWav(new MemoryStream(bytes.ToArray()));

        // Eight-bit samples are unsigned around 128, so 128 is taken off and the rest shifted up 8
        // bits: 128 becomes 0, 255 becomes 32512 and 0 becomes -32768.
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8 }, clip.Samples);
        Assert.Equal(8000, clip.SampleRate);
    }

    /// <summary>
    /// The first text is long enough to hold a header but has the wrong content; the second is a
    /// bare 12-byte header with nothing after it. The message must also carry the clip name, so a
    /// failed load can be traced to its sound.
    /// </summary>
    [Theory]
    [InlineData("not a wav at all", "no RIFF/WAVE header")]
    [InlineData("RIFF\0\0\0\0WAVE", "no format chunk")]
    public void A_bad_file_is_refused_with_a_message(string content, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            AudioClip.FromWav(new MemoryStream(System.Text.Encoding.ASCII.GetBytes(content)), "door"));
        Assert.Contains("door", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Float_samples_are_refused_by_name()
    {
        var clip = AudioClip.Silence("x", 0.01f);
        var stream = new MemoryStream();
        clip.WriteWav(stream);
        var bytes = stream.ToArray();
        // Offset 20 is the 12-byte RIFF header plus the 8-byte header of the format chunk, so this
        // changes the low byte of the tag and leaves the rest of the file as written.
        bytes[20] = 3;   // format tag: IEEE float

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(new MemoryStream(bytes), "x"));
        Assert.Contains("format 3", e.Message);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Tones_reach_their_amplitude_and_fade_in_and_out(Waveform shape)
    {
        var clip = AudioClip.Tone("t", 220f, 0.2f, 0.5f, shape);

        // 0.2 s at 44100 is 8820 frames; no rate is passed, so this also pins the default rate.
        Assert.Equal((int)(0.2f * 44100), clip.FrameCount);
        Assert.Equal(0, clip.Samples[0]);
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 200);
        // Samples are widened to int first, because Math.Abs on a short throws for -32768.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        // Half of 32767 is about 16383, just under the upper bound. The lower one leaves room for
        // shapes whose samples miss the exact peak.
        Assert.InRange(peak, 14000, 16400);   // half of full scale
    }

    /// <summary>
    /// Two separate calls with seed 7 must agree sample for sample, so the noise has to follow from
    /// the arguments and not from a shared random source.
    /// </summary>
    [Fact]
    public void The_same_noise_recipe_gives_the_same_sound()
    {
        var a = AudioClip.Tone("n", 0f, 0.05f, 1f, Waveform.Noise, noiseSeed: 7);
        var b = AudioClip.Tone("n", 0f, 0.05f, 1f, Waveform.Noise, noiseSeed: 7);
        Assert.Equal(a.Samples, b.Samples);
    }
}
