using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.World;

/// <summary>
/// A place in the world that opens a window: the shop's counter, the quest board. While the player
/// stands in its area the prompt shows; the interact key opens the window, freezes the player and
/// puts the selection on its first control, so a gamepad can work it; the interact key again, cancel
/// or a close button shuts it and lets the player go.
/// </summary>
public sealed class InteractPanel : Component
{
    PlayerInputController _input = null!;
    PlayerColliders _player;
    bool _open;

    /// <summary>Shown while the player stands here with the window closed.</summary>
    public SceneObject? prompt;
    /// <summary>The window.</summary>
    public SceneObject? panel;
    /// <summary>Selected when the window opens.</summary>
    public UiControl? firstSelected;

    public bool IsOpen => _open;
    public bool InRange => _player.Inside;

    ActionList _reads = null!;

    protected override void OnCreate()
    {
        _input = new PlayerInputController(Runtime.Input);
        _reads = new ActionList(_input.UI.Interact, _input.UI.Cancel);
    }

    protected override void OnEnable() => _reads.Enable();

    protected override void OnDisable() => _reads.Disable();

    protected override void OnDestroy() => _input.Dispose();

    protected override void OnStart()
    {
        prompt?.SetActive(false);
        panel?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_player.Enter(other)) ShowPrompt();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_player.Exit(other)) ShowPrompt();
    }

    void ShowPrompt() => prompt?.SetActive(_player.Inside && !_open);

    protected override void OnFrame()
    {
        if (!_open)
        {
            if (_player.Inside && _input.UI.Interact.Triggered) Open();
            return;
        }
        // Closed from outside (a close button), or by the keys.
        if (panel != null && !panel.ActiveSelf) Close();
        else if (_input.UI.Interact.Triggered || _input.UI.Cancel.Triggered) Close();
    }

    public void Open()
    {
        if (_open) return;
        _open = true;
        Runtime.Find<PlayerHub>()?.Disable();
        panel?.SetActive(true);
        ShowPrompt();
        if (firstSelected.Exists()) Runtime.UI.SetSelection(firstSelected);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        panel?.SetActive(false);
        if (Runtime.UI.CurrentSelection is { } selected && panel != null && selected.Transform.IsChildOf(panel.Transform))
            Runtime.UI.SetSelection(null);
        ShowPrompt();
        Runtime.Find<PlayerHub>()?.Enable();
    }
}
