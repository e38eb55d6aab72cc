using Lanternvale.Engine;
using Lanternvale.Engine.Audio;

namespace Lanternvale.Game.Audio;

/// <summary>A named group of interchangeable clips: one is picked at random each time.</summary>
public record struct SoundEffect(string groupID, AudioClip[] clips);

/// <summary>The sound groups a scene can play, by group name.</summary>
public sealed class SoundLibrary : Component
{
    public SoundEffect[] soundEffects = [];

    /// <summary>A random clip of the first group with exactly this name; null for no group or an empty one.</summary>
    public AudioClip? GetClipFromName(string name)
    {
        var list = soundEffects;
        for (int i = 0; i < list.Length; i++)
        {
            if (!string.Equals(list[i].groupID, name, StringComparison.Ordinal)) continue;
            var clips = list[i].clips;
            if (clips == null || clips.Length == 0) return null;
            return clips[Runtime.Random.Range(0, clips.Length)];
        }
        return null;
    }
}
