using Lanternvale.Engine;
using Lanternvale.Engine.UI;

namespace Lanternvale.Game.Audio;

/// <summary>
/// A second pair of volume sliders (the player shell's settings page): they show the main menu's
/// volumes whenever the page opens and set them when moved.
/// </summary>
public sealed class VolumeSliders : Component
{
    public UiSlider? music;
    public UiSlider? sfx;
    bool _bound;

    protected override void OnEnable()
    {
        if (!_bound)
        {
            if (music != null) music.ValueChanged += OnMusic;
            if (sfx != null) sfx.ValueChanged += OnSound;
            _bound = true;
        }
        Runtime.Find<MainMenu>()?.ShowVolumes(music, sfx);
    }

    protected override void OnDestroy()
    {
        if (music != null) music.ValueChanged -= OnMusic;
        if (sfx != null) sfx.ValueChanged -= OnSound;
    }

    void OnMusic(float volume) => Runtime.Find<MainMenu>()?.UpdateMusicVolume(volume);
    void OnSound(float volume) => Runtime.Find<MainMenu>()?.UpdateSoundVolume(volume);
}
