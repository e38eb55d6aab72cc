using Lanternvale.Engine;

namespace Lanternvale.Game.Audio;

/// <summary>A scene's own track: asked for once the scene starts, unless the music is already heading there.</summary>
public sealed class SceneMusic : Component
{
    public string trackName = "";
    public float fadeDuration = MainMenu.FadeSeconds;

    protected override void OnStart()
    {
        var manager = Runtime.Find<MusicManager>();
        if (manager == null || manager.RequestedTrack == trackName) return;
        manager.PlayMusic(trackName, fadeDuration);
    }
}
