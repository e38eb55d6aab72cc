/*
 * Builds one scene in which the music and sound managers are wired to their libraries, sources and
 * mixer groups, then runs a frame before handing it to the test. Tests supply tracks and sound
 * groups, and can add objects through a callback that runs inside the scene builder. The rig
 * disposes its host, even one the caller passed in.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Audio;

namespace Lanternvale.Game.Tests.Audio;

/// <summary>A scene with the music and sound managers on one object, routed through a standard mixer.</summary>
sealed class AudioRig : IDisposable
{
    public readonly TestHost Host;
    public readonly AudioMixer Mixer = AudioMixer.CreateStandard();
    /// <summary>
    /// The scene builder below fills these in. It runs again if the same scene is reloaded, and
    /// they then refer to the new objects.
    /// </summary>
    public MusicManager Music = null!;
    public SoundManager Sounds = null!;
    public AudioSource MusicSource = null!;
    public AudioSource SfxSource = null!;

    public static AudioClip Clip(string name, float seconds = 0.2f) => AudioClip.Tone(name, 440, seconds);

    public AudioRig(MusicTrack[]? tracks = null, SoundEffect[]? groups = null, string scene = "Audio Scene", Action<SceneBuilder, AudioRig>? more = null,
        TestHost? host = null)
    {
        Host = host ?? new TestHost();
        // Both parameters are exposed before the scene loads, so components that set volumes by
        // name find them when they start.
        Mixer.Expose(MainMenu.MusicParameter, Mixer.FindGroup(AudioMixer.MusicName)!);
        Mixer.Expose(MainMenu.SfxParameter, Mixer.FindGroup(AudioMixer.SfxName)!);
        Host.LoadScene(scene, b =>
        {
            var obj = b.Create("Audio");
            MusicSource = b.Create("Music", obj.Transform).AddComponent<AudioSource>();
            MusicSource.Output = Mixer.FindGroup(AudioMixer.MusicName);
            SfxSource = b.Create("Effects", obj.Transform).AddComponent<AudioSource>();
            SfxSource.Output = Mixer.FindGroup(AudioMixer.SfxName);
            var library = obj.AddComponent<MusicLibrary>();
            library.tracks = tracks ?? [];
            Music = obj.AddComponent<MusicManager>();
            Music.musicLibrary = library;
            Music.musicSource = MusicSource;
            var sounds = obj.AddComponent<SoundLibrary>();
            sounds.soundEffects = groups ?? [];
            Sounds = obj.AddComponent<SoundManager>();
            Sounds.sfxLibrary = sounds;
            Sounds.sfx2DSource = SfxSource;
            // Runs last, so the callback can already use the rig's managers, sources and mixer.
            more?.Invoke(b, this);
        });
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
