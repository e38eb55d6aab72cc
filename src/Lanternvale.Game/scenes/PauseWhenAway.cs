using Lanternvale.Engine;
using Lanternvale.Engine.Input;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// Stops the game when the player cannot be playing: the window loses the focus, or the gamepad in use
/// is unplugged. The settings panel opens (and with it the pause), so coming back is one press away.
/// </summary>
[Requires(typeof(PlayerContainer))]
public sealed class PauseWhenAway : Component
{
    PlayerContainer _container = null!;
    bool _hadFocus;
    GamepadDevice? _pad;

    protected override void OnCreate() => _container = GetComponent<PlayerContainer>()!;

    protected override void OnStart() => _hadFocus = Runtime.Display.HasFocus;

    protected override void OnFrame()
    {
        // only a loss counts: a window that never had the focus (a headless display) is not paused
        bool focus = Runtime.Display.HasFocus;
        bool away = _hadFocus && !focus;
        _hadFocus = focus;

        var devices = Runtime.Input.Devices;
        if (_pad != null && !_pad.IsConnected)
        {
            away = true;
            _pad = null;
        }
        // the on-screen controls play through a pad of their own; it comes and goes with touch play
        if (devices.LastUsed is GamepadDevice pad && pad.DisplayName != Input.TouchControls.PadName) _pad = pad;
        else if (devices.LastUsed != null) _pad = null;

        if (away) _container.OpenSetting();
    }
}
