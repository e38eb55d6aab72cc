using Lanternvale.Engine;

namespace Lanternvale.Game.Players;

/// <summary>
/// On each effect template: faces a freshly spawned effect the way the player faces, and removes the
/// effect when its animation has played.
/// </summary>
public sealed class timeVFX : Component
{
    protected override void OnStart()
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
    public void DestroyEffect() => Destroy(Owner);

    protected override void OnDestroy() => Destroy(Owner);
}
