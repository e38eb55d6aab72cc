using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Input;
using PlayerHub = Lanternvale.Game.Players.Player;

namespace Lanternvale.Game.Scenes;

/// <summary>
/// A way into another scene through the teleport beside it: a door used with the interact key
/// while the player stands at it (its prompt shows meanwhile), or a walk-through exit at the
/// level's edge. Either way the player is frozen, the screen covered, and the first destination
/// of the teleport taken.
/// </summary>
[Requires(typeof(TeleportSystem))]
public sealed class SceneDoor : Component
{
    // Long enough for the load to have happened; a door still here after it may be used again.
    const float BusySeconds = 1.5f;

    PlayerInputController _input = null!;
    readonly World.PlayerRange _range = new();
    bool _busy;

    public TeleportSystem teleport = null!;
    /// <summary>True for an exit the player walks into; false for a door used with the interact key.</summary>
    public bool walkThrough;
    /// <summary>Shown while the player stands at a door.</summary>
    public SceneObject? prompt;

    public bool InRange => _range.InRange;

    protected override void OnCreate()
    {
        _input = new PlayerInputController(Runtime.Input);
        teleport ??= GetComponent<TeleportSystem>()!;
    }

    protected override void OnEnable() => _input.UI.Interact.Enable();
    protected override void OnDisable() => _input.UI.Interact.Disable();

    protected override void OnStart() => prompt?.SetActive(false);

    // The range is the one interaction points keep: a door is an interaction point that travels.
    protected override void OnTriggerEnter(Collider other)
    {
        if (walkThrough && World.PlayerRange.IsPlayer(other)) Use();
        else if (!walkThrough && _range.Enter(other)) ShowRange();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!walkThrough && _range.Stay(other)) ShowRange();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_range.Exit(other)) ShowRange();
    }

    void ShowRange() => prompt?.SetActive(_range.InRange && !_busy);

    protected override void OnFrame()
    {
        if (_range.Frame()) ShowRange();
        if (_range.InRange && _input.UI.Interact.Triggered) Use();
    }

    /// <summary>
    /// Goes through: freeze, cover, travel. Ignored while a journey through it is under way, and while the
    /// player is dying: the respawn carries the player home, and a door on top of it would strand them.
    /// </summary>
    public void Use()
    {
        if (_busy || Players.PlayerHealth.PlayerDying(Runtime)) return;
        _busy = true;
        prompt?.SetActive(false);
        Runtime.Find<Audio.SoundManager>()?.PlaySound2D(Audio.SoundNames.Door);
        Runtime.Find<PlayerHub>()?.Disable();
        Runtime.Find<TransitionManager>()?.TransitionEnter();
        teleport.TeleportScene();
        Invoke(nameof(Ready), BusySeconds);
    }

    void Ready()
    {
        _busy = false;
        prompt?.SetActive(_range.InRange);
    }
}
