using System.Runtime.CompilerServices;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Data;
using Lanternvale.Game.Audio;

namespace Lanternvale.Sound;

/// <summary>
/// The game's music and sound effects of one content library: the tune files of <c>sound/music/</c> and
/// the effects file <c>sound/effects.txt</c>, read and checked once, their clips made once and shared
/// by every runtime that plays from the library. The clips exist as soon as the making is started,
/// their lengths known; the music is mixed in turn on one worker, the title first, and a clip played
/// before it is made waits.
/// </summary>
public sealed class GameSounds
{
    static readonly ConditionalWeakTable<ContentLibrary, GameSounds> Known = new();

    readonly List<TuneFile.Tune> _tunes;
    readonly List<EffectsFile.Group> _groups;
    readonly object _gate = new();
    Made? _made;

    GameSounds(ContentLibrary content)
    {
        _tunes = ReadTunes(MusicFolder(content));
        _groups = EffectsFile.Read(Path.Combine(content.Root, "sound", EffectsFile.Name), SoundNames.Groups);
    }

    /// <summary>The library's sounds, read on first ask; a broken file is a <see cref="ContentException"/> naming it.</summary>
    public static GameSounds Of(ContentLibrary content) => Known.GetValue(content, static c => new GameSounds(c));

    public static string MusicFolder(ContentLibrary content) => Path.Combine(content.Root, "sound", "music");

    /// <summary>The scores, in the order they are mixed.</summary>
    public IEnumerable<(Sequencer Score, string Name, int Steps)> Tunes
    {
        get
        {
            foreach (var tune in _tunes) yield return (tune.Score, tune.Name, tune.Steps);
        }
    }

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
            var clips = new List<Task>();
            // Mixed in turn on one worker, the title's first; the scenes get the clips at once and play
            // each when it is ready.
            var mixed = Sequencer.RenderInTurn(after, [.. Tunes]);
            var tracks = new List<MusicTrack>();
            for (int i = 0; i < _tunes.Count; i++)
            {
                clips.Add(mixed[i].Made);
                foreach (var track in _tunes[i].Plays) tracks.Add(new MusicTrack(track, mixed[i]));
            }
            var groups = new List<SoundEffect>();
            foreach (var group in _groups)
            {
                var made = new AudioClip[group.Clips.Length];
                for (int i = 0; i < made.Length; i++)
                {
                    made[i] = Effects.Make(group.Clips[i].Name, group.Clips[i].Recipe, after);
                    clips.Add(made[i].Made);
                }
                groups.Add(new SoundEffect(group.Name, made));
            }
            return _made = new Made([.. tracks], [.. groups], Task.WhenAll(clips));
        }
    }

    // Every track the game plays has one tune, the title's mixed first; a tune playing a track the game
    // never asks for is a slip of the pen.
    static List<TuneFile.Tune> ReadTunes(string folder)
    {
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.txt") : [];
        Array.Sort(files, StringComparer.Ordinal);
        var byTrack = new Dictionary<string, TuneFile.Tune>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var tune = TuneFile.Read(file);
            foreach (var track in tune.Plays)
            {
                if (Array.IndexOf(SoundNames.Tracks, track) < 0)
                    throw new ContentException(file, "line " + tune.PlaysLine, $"the game plays no track '{track}' (the tracks are: {string.Join(", ", SoundNames.Tracks)}).");
                if (byTrack.TryGetValue(track, out var other))
                    throw new ContentException(file, "line " + tune.PlaysLine, $"the track '{track}' is played by {Path.GetFileName(other.File)} already.");
                byTrack[track] = tune;
            }
        }
        var tunes = new List<TuneFile.Tune>();
        foreach (var track in SoundNames.Tracks)
        {
            if (!byTrack.TryGetValue(track, out var tune))
                throw new ContentException(Path.Combine(folder, track.Replace(" ", "") + ".txt"), "", $"missing: no tune plays the track '{track}', which the game plays.");
            if (!tunes.Contains(tune)) tunes.Add(tune);
        }
        return tunes;
    }
}
