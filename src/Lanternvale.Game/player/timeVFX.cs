using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;

namespace Lanternvale.Game.Players;

/// <summary>
/// On each effect template: faces a freshly spawned effect the way the player faces, and removes the
/// effect when its animation has played. An effect the template pool made goes back to it instead of
/// being destroyed, and faces the player again, from its first frame, each time it is handed out.
/// </summary>
public sealed class timeVFX : Component
{
    Vector3 _madeScale;
    bool _used;

    protected override void OnCreate() => _madeScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        if (!_used) return;
        // handed out again: as the template made it, then as a fresh one starts
        Transform.LocalScale = _madeScale;
        GetComponent<AnimationStateMachine>()?.Rewind();
        FacePlayer();
    }

    protected override void OnStart()
    {
        _used = true;
        FacePlayer();
    }

    void FacePlayer()
    {
        var movement = Runtime.Find<PlayerMovement>();
        if (movement != null && !movement.isFacingRight) Flip();
    }

    /// <summary>Mirrors the effect.</summary>
    public void Flip()
    {
        var scale = Transform.LocalScale;
        scale.X = -scale.X;
        Transform.LocalScale = scale;
    }

    /// <summary>Removes the effect's object; the effect's animation calls it on its last frame.</summary>
    public void DestroyEffect()
    {
        if (!Runtime.Pool.Return(Owner)) Destroy(Owner);
    }

    protected override void OnDestroy() => Destroy(Owner);
}
