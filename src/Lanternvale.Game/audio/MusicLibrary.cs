using Lanternvale.Engine;
using Lanternvale.Engine.Audio;

namespace Lanternvale.Game.Audio;

/// <summary>One named piece of music.</summary>
public record struct MusicTrack(string trackName, AudioClip? clip);

/// <summary>The music a scene can play, by track name.</summary>
public sealed class MusicLibrary : Component
{
    public MusicTrack[] tracks = [];

    /// <summary>The clip of the first track with exactly this name; null when none has it.</summary>
    public AudioClip? GetClipFromName(string trackName)
    {
        var list = tracks;
        for (int i = 0; i < list.Length; i++)
            if (string.Equals(list[i].trackName, trackName, StringComparison.Ordinal)) return list[i].clip;
        return null;
    }
}
