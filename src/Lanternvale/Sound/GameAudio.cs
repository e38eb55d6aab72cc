using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Sound;

/// <summary>
/// The game's mixer ("Music" and "SFX" under "Master", their levels exposed as "MusicVolume" and
/// "SFXVolume") and the audio object every scene carries: the music and sound libraries with their
/// managers and sources. Clips are made once per run and shared.
/// </summary>
public sealed class GameAudio
{
    static readonly Lazy<MusicTrack[]> SharedTracks = new(MakeTracks);
    static readonly Lazy<SoundEffect[]> SharedEffects = new(MakeEffects);

    public GameAudio()
    {
        Mixer = AudioMixer.CreateStandard("Lanternvale");
        MusicGroup = Mixer.FindGroup(AudioMixer.MusicName)!;
        SfxGroup = Mixer.FindGroup(AudioMixer.SfxName)!;
        Mixer.Expose(MainMenu.MusicParameter, MusicGroup);
        Mixer.Expose(MainMenu.SfxParameter, SfxGroup);
    }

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

    public static MusicTrack[] Tracks => SharedTracks.Value;
    public static SoundEffect[] Groups => SharedEffects.Value;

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
        musicLibrary.tracks = Tracks;
        var musicManager = obj.AddComponent<MusicManager>();
        musicManager.musicLibrary = musicLibrary;
        musicManager.musicSource = music;

        var soundLibrary = obj.AddComponent<SoundLibrary>();
        soundLibrary.soundEffects = Groups;
        var soundManager = obj.AddComponent<SoundManager>();
        soundManager.sfxLibrary = soundLibrary;
        soundManager.sfx2DSource = sfx;

        if (track != null) obj.AddComponent<SceneMusic>().trackName = track;
        return obj;
    }

    static MusicTrack[] MakeTracks()
    {
        // Mixed in turn on one worker, the title's first; the scenes get the clips at once and play
        // each when it is ready.
        var clips = Sequencer.RenderInTurn(MixingMayStart, Music.StartMenu(), Music.House(), Music.Forest());
        var (menu, house, forest) = (clips[0], clips[1], clips[2]);
        return
        [
            new(SoundNames.StartMenuTrack, menu),
            new(SoundNames.HouseTrack, house),
            new(SoundNames.VillageTrack, house),
            new(SoundNames.ForestTrack, forest),
        ];
    }

    static Task? MixingMayStart;

    /// <summary>
    /// Holds the making of the music and the sound effects until <paramref name="release"/> is done: at
    /// launch, until the first frame is on screen, so their work stays out of the start. The clips are
    /// there at once, their lengths known; a sound played before it is made waits for it. Asked before
    /// the sounds are first made, or it has no effect; without it they are made at once.
    /// </summary>
    public static void HoldSoundsUntil(Task release)
    {
        MixingMayStart = release;
        Effects.MakeAfter = release;
    }

    /// <summary>
    /// Sets the sound effects up on a worker, so they are there by the time the first scene asks.
    /// </summary>
    public static void Prepare()
    {
        if (SharedEffects.IsValueCreated) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            // A fault is kept by the lazy value and thrown where the effects are first asked for.
            try { _ = SharedEffects.Value; }
            catch (Exception) { }
        });
    }

    /// <summary>Waits until every track is mixed (tests that count frames of music, and tools).</summary>
    public static void FinishMusic()
    {
        foreach (var track in Tracks) track.clip?.WaitUntilReady();
    }

    static SoundEffect[] MakeEffects() =>
    [
        new(SoundNames.Ui, [Effects.Ui(0), Effects.Ui(1), Effects.Ui(2)]),
        new(SoundNames.Footsteps, [Effects.Footstep(0), Effects.Footstep(1), Effects.Footstep(2), Effects.Footstep(3)]),
        new(SoundNames.Jump, [Effects.Jump(0), Effects.Jump(1)]),
        new(SoundNames.Land, [Effects.Land()]),
        new(SoundNames.Slide, [Effects.Slide()]),
        new(SoundNames.Hit, [Effects.Hit(0), Effects.Hit(1)]),
        new(SoundNames.EnemyHurt, [Effects.EnemyHurt(0), Effects.EnemyHurt(1)]),
        new(SoundNames.EnemyDeath, [Effects.EnemyDeath()]),
        new(SoundNames.Pickup, [Effects.Pickup()]),
        new(SoundNames.Coins, [Effects.Coin(0), Effects.Coin(1)]),
        new(SoundNames.Door, [Effects.Door()]),
        new(SoundNames.Bed, [Effects.Bed()]),
    ];
}
