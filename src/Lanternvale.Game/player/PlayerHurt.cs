using System.Collections;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.Players;

/// <summary>
/// What a blow from an enemy does to the player besides the lost health: a red flash, a short
/// knock-back away from the blow and a moment in which further blows do not land.
/// </summary>
public sealed class PlayerHurt : Component
{
    public float invulnerableTime = 0.8f;
    public float knockbackTime = 0.18f;
    public Vector2 knockback = new(12f, 12f);
    public PlayerHealth? health;
    public PlayerMovement? movement;
    public PhysicsBody? body;
    public SpriteRenderer? sprite;

    static readonly Color Flash = new(1f, 0.35f, 0.35f, 1f);
    static readonly Color GentleFlash = new(1f, 0.8f, 0.8f, 1f);
    static readonly Color Faded = new(1f, 1f, 1f, 0.75f);

    Found<Lanternvale.Game.Save.Assists> _assists;

    float _invulnerableLeft;
    Wait? _knockbackWait;

    public bool IsInvulnerable => _invulnerableLeft > 0f;

    protected override void OnStart()
    {
        health ??= GetComponent<PlayerHealth>();
        movement ??= GetComponent<PlayerMovement>();
        body ??= GetComponent<PhysicsBody>();
        sprite ??= GetComponentInChildren<SpriteRenderer>();
        _knockbackWait = Wait.Seconds(knockbackTime);
    }

    /// <summary>A blow from <paramref name="from"/>; false when it did not land.</summary>
    public bool Hit(int damage, Vector2 from)
    {
        if (IsInvulnerable || health == null || health.currentHealth <= 0) return false;
        // no damage taken: the blow does not land at all, knock-back and flash included
        if (_assists.Get(Runtime) is { NoDamage: true }) return false;
        health.TakeDamage(damage);
        _invulnerableLeft = invulnerableTime;
        // No knock-back off a ledge hang or a wall jump: those own the player's motion.
        if (movement != null && body != null && movement.canMove && !movement.canClimbLedge && health.currentHealth > 0)
        {
            float away = Transform.Position.X >= from.X ? 1f : -1f;
            movement.canMove = false;
            body.Velocity = new Vector2(away * knockback.X, knockback.Y);
            StartRoutine(GiveBackControl());
        }
        return true;
    }

    IEnumerator GiveBackControl()
    {
        yield return _knockbackWait ??= Wait.Seconds(knockbackTime);
        if (movement != null && !movement.canClimbLedge && !movement.isWallJumping) movement.canMove = true;
    }

    protected override void OnFrame()
    {
        if (_invulnerableLeft <= 0f) return;
        _invulnerableLeft -= Time.DeltaTime;
        if (sprite == null) return;
        // Red at first, then a blink while the blows do not land; gently, a soft rose and a steady fade.
        bool gentle = _assists.Get(Runtime) is { ReduceFlashing: true };
        var want = _invulnerableLeft <= 0f ? Color.White
            : invulnerableTime - _invulnerableLeft < 0.12f ? (gentle ? GentleFlash : Flash)
            : gentle ? Faded
            : ((int)(_invulnerableLeft * 12f) & 1) == 0 ? Color.White : new Color(1f, 1f, 1f, 0.45f);
        if (sprite.Color != want) sprite.Color = want;
    }
}
