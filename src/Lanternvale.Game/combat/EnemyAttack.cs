using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Combat;

/// <summary>
/// A hostile enemy fights back: with the player near and in front (it turns to face them), it
/// starts its attack; the attack clip calls <see cref="Strike"/> at its impact frame, which hurts a
/// player inside the small hit box.
/// </summary>
public sealed class EnemyAttack : Component
{
    public const string AttackTrigger = "Attack";

    /// <summary>How far ahead and how high (from the enemy's feet) the player is noticed.</summary>
    public float reach = 1.6f;
    public float height = 1.6f;
    /// <summary>Seconds between two attacks.</summary>
    public float cooldown = 1.4f;
    public int damage = 6;
    /// <summary>The hit box, centred in front of the enemy.</summary>
    public Transform? hitPoint;
    public Vector2 hitSize = new(1.2f, 1.0f);
    public LayerMask playerLayer;
    public Enemy? enemy;
    public AnimationStateMachine? animator;

    float _cooldownLeft;
    Found<Players.Player> _hub;   // looked at every frame

    protected override void OnStart()
    {
        enemy ??= GetComponent<Enemy>();
        animator ??= GetComponent<AnimationStateMachine>();
        _cooldownLeft = cooldown * 0.5f;
    }

    protected override void OnFrame()
    {
        if (_cooldownLeft > 0f) _cooldownLeft -= Time.DeltaTime;
        if (_cooldownLeft > 0f || animator == null || (enemy != null && enemy.IsDying)) return;
        var hub = _hub.Get(Runtime);
        if (!hub.Exists() || !hub!.playerHealth.Exists() || hub.playerHealth.currentHealth <= 0) return;
        var me = Transform.Position2D;
        var them = hub.Transform.Position2D;
        float dx = them.X - me.X;
        if (MathF.Abs(dx) > reach || them.Y - me.Y > height || me.Y - them.Y > height * 0.5f) return;
        // Face the player, then swing.
        var s = Transform.LocalScale;
        float facing = dx >= 0f ? MathF.Abs(s.X) : -MathF.Abs(s.X);
        if (s.X != facing) Transform.LocalScale = new Vector3(facing, s.Y, s.Z);
        animator.SetTrigger(AttackTrigger);
        _cooldownLeft = cooldown;
    }

    /// <summary>The impact frame of the attack: the player in the hit box is hurt.</summary>
    public void Strike()
    {
        if (enemy != null && enemy.IsDying) return;
        var centre = hitPoint != null ? hitPoint.Position2D : Transform.Position2D;
        var hits = Runtime.Physics.CollidersInBox(centre, hitSize, 0f, playerLayer);
        for (int i = 0; i < hits.Length; i++)
        {
            var hurt = hits[i].Owner.GetComponent<PlayerHurt>();
            if (hurt == null) continue;
            hurt.Hit(damage, Transform.Position2D);
            return;
        }
    }
}
