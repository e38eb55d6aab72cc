using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Sound;

/// <summary>
/// The game's mixer ("Music" and "SFX" under "Master", their levels exposed as "MusicVolume" and
/// "SFXVolume") and the audio object every scene carries: the music and sound libraries with their
/// managers and sources. The clips are the content library's <see cref="GameSounds"/>, shared.
/// </summary>
public sealed class GameAudio
{
    public GameAudio(GameSounds sounds)
    {
        Sounds = sounds;
        Mixer = AudioMixer.CreateStandard("Lanternvale");
        MusicGroup = Mixer.FindGroup(AudioMixer.MusicName)!;
        SfxGroup = Mixer.FindGroup(AudioMixer.SfxName)!;
        Mixer.Expose(MainMenu.MusicParameter, MusicGroup);
        Mixer.Expose(MainMenu.SfxParameter, SfxGroup);
    }

    public GameSounds Sounds { get; }
    public AudioMixer Mixer { get; }
    public AudioMixerGroup MusicGroup { get; }
    public AudioMixerGroup SfxGroup { get; }

    /// <summary>Each place's track; a scene not listed plays the trail's.</summary>
    static readonly Dictionary<string, string> PlaceTracks = new(StringComparer.Ordinal)
    {
        [SceneNames.House] = SoundNames.HouseTrack,
        [SceneNames.Village] = SoundNames.VillageTrack,
        // The camp is a safe zone: it gets the calm home tune rather than the trail's.
        [SceneNames.ForestCamp] = SoundNames.HouseTrack,
    };

    public static string TrackFor(string scene) => PlaceTracks.TryGetValue(scene, out var track) ? track : SoundNames.ForestTrack;

    /// <summary>Adds the scene's audio object; <paramref name="track"/> is asked for when the scene starts.</summary>
    public SceneObject AddTo(SceneBuilder b, string? track)
    {
        var obj = b.Create("Audio");
        var music = b.Create("Music", obj.Transform).AddComponent<AudioSource>();
        music.Output = MusicGroup;
        music.Loop = true;
        var sfx = b.Create("Sound Effects", obj.Transform).AddComponent<AudioSource>();
        sfx.Output = SfxGroup;

        var musicLibrary = obj.AddComponent<MusicLibrary>();
        musicLibrary.tracks = Sounds.Tracks;
        var musicManager = obj.AddComponent<MusicManager>();
        musicManager.musicLibrary = musicLibrary;
        musicManager.musicSource = music;

        var soundLibrary = obj.AddComponent<SoundLibrary>();
        soundLibrary.soundEffects = Sounds.Groups;
        var soundManager = obj.AddComponent<SoundManager>();
        soundManager.sfxLibrary = soundLibrary;
        soundManager.sfx2DSource = sfx;

        if (track != null) obj.AddComponent<SceneMusic>().trackName = track;
        return obj;
    }
}
