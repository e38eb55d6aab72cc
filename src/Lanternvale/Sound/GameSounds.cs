using System.Runtime.CompilerServices;
using Lanternvale.Engine.Audio;
using Lanternvale.Game.Audio;

namespace Lanternvale.Sound;

/// <summary>
/// The game's music and sound effects of one content library, made once and shared by every runtime
/// that plays from it. The clips exist as soon as the making is started, their lengths known; the
/// music is mixed in turn on one worker, the title first, and a clip played before it is made waits.
/// </summary>
public sealed class GameSounds
{
    static readonly ConditionalWeakTable<ContentLibrary, GameSounds> Known = new();

    readonly object _gate = new();
    Made? _made;

    GameSounds()
    {
    }

    /// <summary>The library's sounds.</summary>
    public static GameSounds Of(ContentLibrary content) => Known.GetValue(content, static _ => new GameSounds());

    sealed record Made(MusicTrack[] Tracks, SoundEffect[] Groups, Task All);

    /// <summary>
    /// Starts the making once <paramref name="after"/> is done (at launch: the first frame on screen),
    /// so its work stays out of the start. Only the first start counts: the clips are made once.
    /// </summary>
    public void MakeAfter(Task after) => Start(after);

    /// <summary>The tracks by name; their making starts now if nothing started it.</summary>
    public MusicTrack[] Tracks => Start(null).Tracks;

    /// <summary>The sound groups by name; their making starts now if nothing started it.</summary>
    public SoundEffect[] Groups => Start(null).Groups;

    /// <summary>Done once every clip is made; faulted with what went wrong in making one.</summary>
    public Task Making => Start(null).All;

    /// <summary>Waits until every track is mixed (tests that count frames of music, and tools).</summary>
    public void FinishMusic()
    {
        foreach (var track in Tracks) track.clip?.WaitUntilReady();
    }

    Made Start(Task? after)
    {
        lock (_gate)
        {
            if (_made != null) return _made;
            var tracks = MakeTracks(after);
            var groups = MakeEffects(after);
            var clips = new List<Task>();
            foreach (var t in tracks) clips.Add(t.clip!.Made);
            foreach (var g in groups)
                foreach (var c in g.clips) clips.Add(c.Made);
            return _made = new Made(tracks, groups, Task.WhenAll(clips));
        }
    }

    static MusicTrack[] MakeTracks(Task? after)
    {
        // Mixed in turn on one worker, the title's first; the scenes get the clips at once and play
        // each when it is ready.
        var clips = Sequencer.RenderInTurn(after, Music.StartMenu(), Music.House(), Music.Forest());
        var (menu, house, forest) = (clips[0], clips[1], clips[2]);
        return
        [
            new(SoundNames.StartMenuTrack, menu),
            new(SoundNames.HouseTrack, house),
            new(SoundNames.VillageTrack, house),
            new(SoundNames.ForestTrack, forest),
        ];
    }

    static SoundEffect[] MakeEffects(Task? after)
    {
        var effects = new Effects(after);
        return
        [
            new(SoundNames.Ui, [effects.Ui(0), effects.Ui(1), effects.Ui(2)]),
            new(SoundNames.Footsteps, [effects.Footstep(0), effects.Footstep(1), effects.Footstep(2), effects.Footstep(3)]),
            new(SoundNames.Jump, [effects.Jump(0), effects.Jump(1)]),
            new(SoundNames.Land, [effects.Land()]),
            new(SoundNames.Slide, [effects.Slide()]),
            new(SoundNames.Hit, [effects.Hit(0), effects.Hit(1)]),
            new(SoundNames.EnemyHurt, [effects.EnemyHurt(0), effects.EnemyHurt(1)]),
            new(SoundNames.EnemyDeath, [effects.EnemyDeath()]),
            new(SoundNames.Pickup, [effects.Pickup()]),
            new(SoundNames.Coins, [effects.Coin(0), effects.Coin(1)]),
            new(SoundNames.Door, [effects.Door()]),
            new(SoundNames.Bed, [effects.Bed()]),
        ];
    }
}
