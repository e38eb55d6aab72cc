using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Story;

/// <summary>
/// The continue press of a conversation's interface: Enter, X or the gamepad's south button while
/// the interface shows, and a click or a tap on its buttons. Every press, whichever way it came,
/// counts once a frame.
/// </summary>
public sealed class ContinueControl : Component
{
    /// <summary>What a press does: the story manager's or the conversation's next sentence.</summary>
    public Action? pressed;
    /// <summary>The buttons a click or tap on which continues (the dialogue box, the story panel).</summary>
    public UiButton?[] buttons = Array.Empty<UiButton?>();

    PlayerInputController _player = null!;
    LobbyInteractions _lobby = null!;
    ActionList _reads = null!;
    long _lastFrame = -1;

    protected override void OnCreate()
    {
        _player = new PlayerInputController(Runtime.Input);
        _lobby = new LobbyInteractions(Runtime.Input);
        _reads = new ActionList(_player.UI.Interact, _lobby.UI.Submit);
    }

    protected override void OnStart()
    {
        foreach (var b in buttons)
            if (b != null) b.Clicked += Press;
    }

    protected override void OnEnable() => _reads.Enable();

    protected override void OnDisable() => _reads.Disable();

    protected override void OnFrame()
    {
        if (_player.UI.Interact.Triggered || _lobby.UI.Submit.Triggered) Press();
    }

    /// <summary>One continue press; a second one in the same frame (a key and a click together) is the same press.</summary>
    public void Press()
    {
        long frame = Time.FrameCount;
        if (frame == _lastFrame) return;
        _lastFrame = frame;
        pressed?.Invoke();
    }
}
