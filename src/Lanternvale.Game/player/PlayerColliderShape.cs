using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Players;

/// <summary>
/// Lowers the player's body collider while sliding or crouching under something, so a slide
/// passes beneath a low bar and the player cannot stand up into a ceiling. The feet stay put.
/// </summary>
public sealed class PlayerColliderShape : Component
{
    public BoxCollider? body;
    public Vector2 standingSize = new(0.8f, 1.8f);
    public Vector2 standingOffset = Vector2.Zero;
    public float lowHeight = 1f;

    PlayerMovement? _movement;
    PlayerAbility? _ability;
    bool _low;

    public bool IsLow => _low;

    protected override void OnStart()
    {
        _movement = GetComponent<PlayerMovement>();
        _ability = GetComponent<PlayerAbility>();
        Apply(false);
    }

    protected override void OnFrame()
    {
        bool low = (_ability != null && _ability.isSliding) || (_movement != null && _movement.isCrouch);
        if (low != _low) Apply(low);
    }

    void Apply(bool low)
    {
        _low = low;
        if (body == null) return;
        if (low)
        {
            float bottom = standingOffset.Y - standingSize.Y / 2f;
            body.Size = new Vector2(standingSize.X, lowHeight);
            body.Offset = new Vector2(standingOffset.X, bottom + lowHeight / 2f);
        }
        else
        {
            body.Size = standingSize;
            body.Offset = standingOffset;
        }
    }
}
