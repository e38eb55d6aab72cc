using BenchmarkDotNet.Attributes;
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Desktop.Audio;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Audio;
using Lanternvale.Sound;

namespace Lanternvale.Bench.Audio;

/// <summary>
/// Ten voices at once: the forest track and nine effects through the game's mixer groups, two of
/// them moving in the world. "mix" is one 1024-frame buffer (23 ms of sound; a 60 fps frame needs
/// 735 frames of it), "frame" a whole frame of the model with the managers firing a sound.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    const int Voices = 10;
    TestHost _host = null!;
    AudioStreamMixer _mixer = null!;
    readonly byte[] _buffer = new byte[1024 * 4];
    SoundManager _sounds = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        _host.Runtime.Audio.Output = null;   // the recording output keeps a history; measure our side alone
        var audio = new GameAudio(GameSounds.Of(ContentLibrary.Default));
        _host.LoadScene("Mixer", b =>
        {
            audio.AddTo(b, null);
            var groups = audio.Sounds.Groups;
            for (int i = 1; i < Voices; i++)
            {
                var source = b.Create("Effect " + i).AddComponent<AudioSource>();
                source.Output = audio.SfxGroup;
                source.Loop = true;
                source.Spatial = i % 5 == 0;
                source.Transform.Position = new System.Numerics.Vector3(i - 5, 0, 0);
                source.Clip = groups[i % groups.Length].clips[0];
            }
        });
        _sounds = _host.Runtime.Find<SoundManager>()!;
        var music = _host.Runtime.Find<MusicManager>()!;
        music.PlayMusic(SoundNames.ForestTrack, 0.5f);
        foreach (var s in _host.Runtime.FindAll<AudioSource>())
            if (s.Loop && s.Clip != null && !s.IsPlaying) s.Play();
        _host.StepSeconds(1.5f);
        if (_host.Runtime.Audio.Voices.Count != Voices)
            throw new InvalidOperationException($"{_host.Runtime.Audio.Voices.Count} voices, not {Voices}");
        audio.Mixer.SetFloat(MainMenu.MusicParameter, MainMenu.ToDecibels(0.7f));

        _mixer = new AudioStreamMixer(DesktopAudioOutput.SampleRate, 1024);
        var voices = _host.Runtime.Audio.Voices;
        for (int i = 0; i < voices.Count; i++) _mixer.VoiceStarted(voices[i]);
        for (int i = 0; i < 20; i++) Mix();   // warm: pools filled, code jitted
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "mix one buffer, 10 voices")]
    public void Mix()
    {
        _mixer.Follow(_host.Runtime.Audio.Voices);
        _mixer.MixInto(_buffer);
    }

    [Benchmark(Description = "frame, 10 voices, a flat sound every 10th frame")]
    public void Frame()
    {
        // A step-like one-shot now and then: it starts, plays out and its voice goes back to the pool.
        if (++_frame % 10 == 0) _sounds.PlaySound2D(SoundNames.Footsteps);
        _host.Runtime.Frame(TestHost.FrameDelta);
    }
}
