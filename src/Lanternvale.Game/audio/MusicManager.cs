using System.Collections;
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;

namespace Lanternvale.Game.Audio;

/// <summary>
/// Changes the music with a crossfade on one looping source: the old track fades out, the new
/// one starts and fades in. Lives in its scene; the one created last answers <see cref="Instance"/>.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>The manager created last.</summary>
    public static MusicManager? Instance { get => PerRuntime.Get<MusicManager>(); set => PerRuntime.Set(value); }

    public MusicLibrary? musicLibrary;
    public AudioSource? musicSource;

    string? _headingFor;

    /// <summary>The track the latest <see cref="PlayMusic"/> asked for (null before any).</summary>
    public string? RequestedTrack => _headingFor;

    protected override void OnCreate() => Instance = this;

    /// <summary>Crossfades to the named track; an unknown name fades to silence.</summary>
    public void PlayMusic(string trackName, float fadeDuration)
    {
        _headingFor = trackName;
        var clip = musicLibrary?.GetClipFromName(trackName);
        StartRoutine(AnimateMusicCrossfade(clip, fadeDuration));
    }

    IEnumerator AnimateMusicCrossfade(AudioClip? nextTrack, float fadeDuration)
    {
        var source = musicSource;
        if (source == null) yield break;
        float percent = 0f;
        do
        {
            percent += Step(fadeDuration);
            source.Volume = Math.Clamp(1f - percent, 0f, 1f);
            yield return null;
        } while (percent < 1f);

        // A track still being mixed starts once it is ready, from its beginning; until then the
        // old one stays faded out.
        while (nextTrack != null && !nextTrack.IsReady) yield return null;
        source.Clip = nextTrack;
        source.Play();
        source.Loop = true;
        percent = 0f;

        do
        {
            percent += Step(fadeDuration);
            source.Volume = Math.Clamp(percent, 0f, 1f);
            yield return null;
        } while (percent < 1f);
    }

    // A fade of no length (or a broken one) ends in its first frame rather than dividing by zero.
    float Step(float fadeDuration) => fadeDuration > 0f && float.IsFinite(fadeDuration) ? Time.DeltaTime / fadeDuration : 1f;
}
