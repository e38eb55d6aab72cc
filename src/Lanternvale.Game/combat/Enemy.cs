using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;

namespace Lanternvale.Game.Combat;

/// <summary>
/// An enemy in the world: wanders on its type's shared state, takes hits shield-first with a
/// floating number, and at the end of its death animation gives experience, drops one item of its
/// spawner's table and removes itself.
/// </summary>
public sealed class Enemy : Component
{
    public const string Move = "Move", DieTrigger = "Die", HurtTrigger = "Hurt";

    public SpawnerSO? spawnerSO;
    public EnemySO? enemySO;
    public bool typeMob;
    public AnimationStateMachine? animator;

    bool _dead;
    // the last walk, handed out again once it has ended, so a wandering creature makes little garbage
    System.Collections.IEnumerator? _walk;
    Routine? _walking;   // begun again for every walk, so wandering allocates nothing

    protected override void OnCreate()
    {
        if (enemySO != null) enemySO.isMovingRandomly = false;
    }

    protected override void OnStart()
    {
        animator = GetComponent<AnimationStateMachine>();
        if (enemySO == null) return;
        enemySO.Load(Runtime);
        typeMob = enemySO.pasifOrhostile;
        enemySO.isMovingRandomly = false;
        if (animator != null && enemySO.animatorController != null) animator.Controller = enemySO.animatorController;
    }

    protected override void OnFrame()
    {
        if (enemySO == null || animator == null) return;
        if (!typeMob && !enemySO.isMovingRandomly) _walking = StartRoutine(enemySO.MoveRandomlyCoroutine(Transform, animator, ref _walk), _walking);
    }

    /// <summary>True once health has reached 0; the death animation is playing.</summary>
    public bool IsDying => enemySO != null && enemySO.HealthPref <= 0;

    /// <summary>A hit from the player: shield first, a number over the enemy, "Die" at no health.</summary>
    public void TakeDamage(int damage)
    {
        if (enemySO == null) return;
        enemySO.Takedamage(damage);
        enemySO.ShowDamage(EnemySO.DamageText(damage), Transform);
        if (enemySO.HealthPref <= 0) animator?.SetTrigger(DieTrigger);
        else if (animator?.Controller?.FindParameter(HurtTrigger) != null) animator.SetTrigger(HurtTrigger);
    }

    /// <summary>Called by the end of the death animation: experience, one drop, gone.</summary>
    public void Die()
    {
        // The clip event and a second "Die" can both reach the end; the drop and the experience come once.
        if (_dead) return;
        _dead = true;
        var items = spawnerSO?.items;
        int i = items is { Length: > 0 } ? Runtime.Random.Range(0, items.Length) : -1;
        var stat = Runtime.Find<PlayerStat>();
        if (stat != null && enemySO != null) stat.currentExperience += enemySO.exp;
        if (i >= 0 && enemySO?.itemPrefab != null)
        {
            var drop = Instantiate(enemySO.itemPrefab, Transform.Position);
            var pickup = drop.GetComponent<Item>();
            if (pickup != null)
            {
                pickup.item = items![i];
                var sprite = pickup.sprite ?? drop.GetComponentInChildren<Engine.Rendering.SpriteRenderer>();
                if (sprite != null) sprite.Sprite = items[i].sprite;
            }
        }
        Destroy(Owner);
    }
}
