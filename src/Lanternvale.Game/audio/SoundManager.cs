using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;

namespace Lanternvale.Game.Audio;

/// <summary>
/// Plays sound groups by name: flat on its own source, layered over whatever that source plays,
/// or once at a world point. The one created last answers <see cref="Instance"/>.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The manager created last.</summary>
    public static SoundManager? Instance { get => PerRuntime.Get<SoundManager>(); set => PerRuntime.Set(value); }

    public SoundLibrary? sfxLibrary;
    public AudioSource? sfx2DSource;

    protected override void OnCreate() => Instance = this;

    public void PlaySound2D(string soundName)
    {
        if (sfx2DSource == null || sfxLibrary == null) return;
        sfx2DSource.PlayOneShot(sfxLibrary.GetClipFromName(soundName));
    }

    /// <summary>Plays a clip once at a point, on a temporary source routed like the flat one.</summary>
    public void PlaySound3D(AudioClip? clip, Vector3 pos)
    {
        if (clip == null) return;
        Runtime.Audio.PlayClipAtPoint(clip, pos, 1f, sfx2DSource?.Output);
    }

    public void PlaySound3D(string soundName, Vector3 pos) => PlaySound3D(sfxLibrary?.GetClipFromName(soundName), pos);
}
