using Lanternvale.Engine;

namespace Lanternvale.Game.Players;

/// <summary>
/// Keeps the hub's <c>isCrouch</c> and <c>isGrab</c> true while the player crouches on the ground or
/// holds a crate, so the hotbar leaves the crouch and grab animation sets alone and puts the set
/// that fits the selected item back once the player is free.
/// </summary>
public sealed class CrouchAndGrabFlags : Component
{
    Player? _hub;
    PlayerMovement? _movement;
    PushAndPull? _push;

    protected override void OnStart()
    {
        _hub = GetComponent<Player>();
        _movement = GetComponent<PlayerMovement>();
        _push = GetComponent<PushAndPull>();
    }

    protected override void OnFrame()
    {
        if (_hub == null) return;
        _hub.isCrouch = _movement != null && _movement.isGrounded && _movement.isCrouch;
        _hub.isGrab = _push != null && _push.isTouchingObject;
    }
}
