using Lanternvale.Engine;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// In a scene without the player shell (the practice course): the settings key opens and closes the
/// main menu's settings panel, as the shell's own settings key does in the other scenes. The menu
/// itself closes the panel on cancel, which shares the key: a press that closed it this frame does
/// not open it again.
/// </summary>
public sealed class SettingsKey : Component
{
    PlayerInputController _input = null!;
    bool _wasOpen;

    protected override void OnCreate() => _input = new PlayerInputController(Runtime.Input);

    protected override void OnEnable() => _input.Inventory.Setting.Enable();

    protected override void OnDisable() => _input.Inventory.Setting.Disable();

    protected override void OnFrame()
    {
        var menu = Runtime.Find<MainMenu>();
        if (menu == null) return;
        if (_input.Inventory.Setting.Triggered)
        {
            if (menu.SettingsOpen) menu.HideSettings();
            else if (!_wasOpen) menu.ShowSettings();
        }
        _wasOpen = menu.SettingsOpen;
    }
}
