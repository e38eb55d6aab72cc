using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Input;
using Lanternvale.Game.Scenes;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.World;

/// <summary>
/// An interaction point: while the player stands in its trigger area the prompt shows, and the interact
/// key freezes the player (or, for a teleport, covers the screen) and fires the bound event. Whatever the
/// event starts gives control back.
/// </summary>
[Requires(typeof(InteractFunction), typeof(TeleportSystem))]
public sealed class InteractHandler : Component
{
    public PlayerInputController inputActions = null!;
    public bool canInteract;
    public BoundEvent eventInteract = new();
    // a shell that came after the one found first (back from the menu) is the one to freeze
    public Found<PlayerHub> player;
    public Found<TransitionManager> transition;
    public bool isTeleport;
    public SceneObject? InteractButton;

    protected override void OnCreate()
    {
        inputActions = new PlayerInputController(Runtime.Input);
    }

    protected override void OnStart()
    {
        if (!canInteract) InteractButton?.SetActive(false);
    }

    protected override void OnEnable() => inputActions.UI.Interact.Enable();
    protected override void OnDisable() => inputActions.UI.Interact.Disable();
    protected override void OnDestroy() => inputActions.Dispose();

    readonly PlayerRange _range = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_range.Enter(other)) ShowRange();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_range.Stay(other)) ShowRange();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_range.Exit(other)) ShowRange();
    }

    void ShowRange()
    {
        canInteract = _range.InRange;
        InteractButton?.SetActive(canInteract);
    }

    protected override void OnFrame()
    {
        if (_range.Frame()) ShowRange();
        if (!canInteract || !inputActions.UI.Interact.Triggered) return;
        // a teleport point does not act while the player is dying: the respawn carries them home
        if (isTeleport && Players.PlayerHealth.PlayerDying(Runtime)) return;
        if (!isTeleport) player.Get(Runtime)?.Disable();
        else transition.Get(Runtime)?.TransitionEnter();
        eventInteract.Invoke();
    }

    /// <summary>Gives the player control back; for a control on a panel the point opened.</summary>
    public void HiddenUI()
    {
        player.Get(Runtime)?.Enable();
    }
}
