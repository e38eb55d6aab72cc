using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// The destination selector of a teleport tower. At the tower the interact key opens it and freezes
/// the player; left and right choose among the teleport's destinations (the picture follows),
/// interact or submit travels behind the cover, and down or cancel steps away again.
/// </summary>
[Requires(typeof(TeleportSystem))]
public sealed class TowerSelector : Component
{
    const string PlayerTag = GameLayers.PlayerTag;

    PlayerInputController _input = null!;
    ActionList _reads = null!;
    bool _inRange;
    bool _open;
    bool _travelling;
    float _lastX;
    int _shownIndex = -1;

    public TeleportSystem teleport = null!;
    /// <summary>Shown while the player stands at the tower and the selector is closed.</summary>
    public SceneObject? prompt;
    /// <summary>The selector's window.</summary>
    public SceneObject? panel;
    /// <summary>Names the selected destination.</summary>
    public UiLabel? caption;

    public bool IsOpen => _open;
    public bool InRange => _inRange;

    protected override void OnCreate()
    {
        _input = new PlayerInputController(Runtime.Input);
        var ui = _input.UI;
        _reads = new ActionList(ui.Interact, ui.Navigate, ui.Submit, ui.Cancel);
        teleport ??= GetComponent<TeleportSystem>()!;
    }

    protected override void OnEnable() => _reads.Enable();

    protected override void OnDisable() => _reads.Disable();

    protected override void OnStart()
    {
        prompt?.SetActive(false);
        panel?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) { if (other.Owner.CompareTag(PlayerTag)) SetInRange(true); }
    protected override void OnTriggerStay(Collider other) { if (other.Owner.CompareTag(PlayerTag)) SetInRange(true); }
    protected override void OnTriggerExit(Collider other) { if (other.Owner.CompareTag(PlayerTag)) SetInRange(false); }

    void SetInRange(bool on)
    {
        if (_inRange == on) return;
        _inRange = on;
        if (!_open) prompt?.SetActive(on && !_travelling);
    }

    protected override void OnFrame()
    {
        var ui = _input.UI;
        if (!_open)
        {
            if (_inRange && !_travelling && ui.Interact.Triggered) Open();
            return;
        }
        var move = ui.Navigate.ReadValue<Vector2>();
        // one step per push of the stick or key
        float x = MathF.Abs(move.X) > 0.5f ? MathF.Sign(move.X) : 0f;
        if (x != _lastX && x > 0) teleport.NextLevel();
        if (x != _lastX && x < 0) teleport.PreviousLevel();
        _lastX = x;
        ShowSelection();

        if (ui.Interact.Triggered || ui.Submit.Triggered) Travel();
        else if (ui.Cancel.Triggered || move.Y < -0.5f) Close();
    }

    public void Open()
    {
        // the respawn carries a dying player home: no journey of the tower's on top of it
        if (_open || Players.PlayerHealth.PlayerDying(Runtime)) return;
        _open = true;
        _lastX = 0f;
        Runtime.Find<PlayerHub>()?.Disable();
        prompt?.SetActive(false);
        panel?.SetActive(true);
        _shownIndex = -1;
        ShowSelection();
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        panel?.SetActive(false);
        prompt?.SetActive(_inRange);
        Runtime.Find<PlayerHub>()?.Enable();
    }

    /// <summary>
    /// Travels to the selected destination behind the cover. A destination in this very scene is a
    /// jump: the teleport moves the player there and reveals, and the player is let go after it.
    /// </summary>
    public void Travel()
    {
        if (!_open || Players.PlayerHealth.PlayerDying(Runtime)) return;
        _open = false;
        _travelling = true;
        panel?.SetActive(false);
        var selected = teleport.Selected;
        if (selected != null && selected.hasTargetPosition && selected.levelTujuan == Runtime.Scenes.ActiveScene.Name)
        {
            _jumpPoint ??= Runtime.CreateObject("Jump Point", Transform).Transform;
            _jumpPoint.Position = selected.targetPosition;
            teleport.teleport = _jumpPoint;
            teleport.TeleportPosition();
            Invoke(nameof(Landed), JumpSeconds);
            return;
        }
        Runtime.Find<TransitionManager>()?.TransitionEnter();
        teleport.LoadSceneByIndex(teleport.CurrentIndex);
        Invoke(nameof(Ready), 1.5f);
    }

    // the teleport's own jump: half a second to cover, a second behind it
    const float JumpSeconds = 1.5f;
    Transform? _jumpPoint;

    void Landed()
    {
        Runtime.Find<PlayerHub>()?.Enable();
        Ready();
    }

    void Ready()
    {
        _travelling = false;
        prompt?.SetActive(_inRange && !_open);
    }

    void ShowSelection()
    {
        if (caption == null || _shownIndex == teleport.CurrentIndex) return;
        _shownIndex = teleport.CurrentIndex;
        var selected = teleport.Selected;
        caption.Text = selected == null ? "" : selected.caption ?? selected.levelTujuan;
    }
}
