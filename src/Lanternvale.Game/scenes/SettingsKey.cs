using Lanternvale.Engine;
using Lanternvale.Game.Audio;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// In a scene without the player shell (the practice course): the settings key opens and closes the
/// main menu's settings panel, and cancel closes it, as the shell's own settings key would.
/// Without it the panel, once opened with its button, could only be left through its Back button.
/// </summary>
public sealed class SettingsKey : Component
{
    PlayerInputController _input = null!;

    protected override void OnCreate() => _input = new PlayerInputController(Runtime.Input);

    protected override void OnEnable()
    {
        _input.Inventory.Setting.Enable();
        _input.UI.Cancel.Enable();
    }

    protected override void OnDisable()
    {
        _input.Inventory.Setting.Disable();
        _input.UI.Cancel.Disable();
    }

    protected override void OnFrame()
    {
        var menu = MainMenu.For(Runtime);
        if (menu?.settingsPanel == null) return;
        bool open = menu.settingsPanel.ActiveSelf;
        if (open && (_input.Inventory.Setting.Triggered || _input.UI.Cancel.Triggered)) menu.HideSettings();
        else if (!open && _input.Inventory.Setting.Triggered) menu.ShowSettings();
    }
}
