using Lanternvale.Engine;
using Lanternvale.Engine.Animation;

namespace Lanternvale.Game.Players;

/// <summary>
/// Puts the normal animation set back once the player neither crouches on the ground nor holds a
/// crate. The slide ability switches to the crouch and grab sets but never back; the hotbar
/// chooses the set every frame once it is on the player, and then this component goes.
/// </summary>
public sealed class NormalSetWhenFree : Component
{
    PlayerMovement? _movement;
    PushAndPull? _push;
    AnimationStateMachine? _animator;

    protected override void OnStart()
    {
        _movement = GetComponent<PlayerMovement>();
        _push = GetComponent<PushAndPull>();
        _animator = GetComponent<AnimationStateMachine>();
    }

    protected override void OnFrame()
    {
        if (_movement == null || _animator == null) return;
        bool crouching = _movement.isGrounded && _movement.isCrouch;
        bool holding = _push != null && _push.isTouchingObject;
        if (crouching || holding) return;
        var normal = OverrideController.instance?.NormalState;
        if (normal != null && _animator.OverrideSet != normal) _animator.OverrideSet = normal;
    }
}
