using System.Collections;
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Input;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Combat;

/// <summary>
/// Turns the use action into strikes: the hotbar decides what the selected slot does and calls back
/// <see cref="UpdateAnimation"/> for a strike, which runs the three-step ground combo (with its
/// cooldown, stamina and weapon wear) or the air attack. The attack clips call <see cref="Attack"/>
/// at their impact frame and <see cref="HandgunBullet"/> at the shot.
/// </summary>
[TicksAfter(typeof(PlayerMovement))]
[TicksAfter(typeof(PlayerAbility))]
public sealed class PlayerAttack : Component, IHotbarAttack
{
    public const string Attack1 = "Attack 1", Attack2 = "Attack 2", Attack3 = "Attack 3";
    public const string DoubleJump = "DoubleJump", AttackJump = "Attack Jump";

    public int SwordAttackNumber = 1;
    public bool isAttacking = true;
    public float AttackTime;
    public float AttackCounter;
    public PlayerInputController Player = null!;
    public PlayerMovement Controller = null!;
    public PlayerAbility ability = null!;
    public PlayerHealth playerHealth = null!;
    public AnimationStateMachine anim = null!;
    public float attackRadius;
    public int attackDamage1;
    public int attackDamage2;
    public WeaponState currentWeapon;
    public WeaponState saveState;
    public float detectionSpeed = 0.2f;
    public float currentDetection;
    public bool isDetecting;
    public Transform BulletSpawn = null!;
    public Transform titikDistance = null!;
    public LayerMask EnemyLayer;
    public LayerMask notEnemyLayer;
    public Template[] vfxHit = Array.Empty<Template>();
    public Template[] vfxHitEnemy = Array.Empty<Template>();
    public Found<InventoryManager> inventoryManager;
    InventoryManager? _attachedTo;

    protected override void OnCreate() => Player = new PlayerInputController(Runtime.Input);

    protected override void OnEnable() => Player.Controller.Use.Enable();

    protected override void OnDisable() => Player.Controller.Use.Disable();

    protected override void OnDestroy() => Player.Dispose();

    protected override void OnStart()
    {
        currentWeapon = WeaponState.Katana;
        Controller = GetComponent<PlayerMovement>()!;
        anim = GetComponent<AnimationStateMachine>()!;
        ability = GetComponent<PlayerAbility>()!;
        playerHealth = GetComponent<PlayerHealth>()!;
        Inventory();
    }

    // The hotbar lives in the shell's interface; one found later (a test scene) is taken too, and
    // each one taken is told which attack to call back.
    InventoryManager? Inventory()
    {
        var inventory = inventoryManager.Get(Runtime);
        if (inventory != _attachedTo)
        {
            _attachedTo = inventory;
            if (inventory != null) inventory.attack = this;
        }
        return inventory;
    }

    protected override void OnFrame()
    {
        var inventory = Inventory();
        inventory?.UpdateState();
        if (Player.Controller.Use.Triggered && !Controller.disableController) inventory?.GetSelectedItem(true);

        if (AttackCounter > 0f)
        {
            isAttacking = false;
            AttackCounter -= Time.DeltaTime;
            if (AttackCounter <= 0f) isAttacking = true;
        }
    }

    /// <summary>Starts a strike if one may start; a ground strike costs <paramref name="ReqStamina"/>.</summary>
    public void UpdateAnimation(int ReqStamina)
    {
        if (!isAttacking) return;
        if (Controller.isGrounded && !ability.isSliding && !Controller.isCrouch)
        {
            int next;
            switch (SwordAttackNumber)
            {
                case 1: anim.SetTrigger(Attack1); next = 2; break;
                case 2: anim.SetTrigger(Attack2); next = 3; break;
                case 3: anim.SetTrigger(Attack3); next = 1; break;
                default: goto Air;
            }
            if (SaveZone.instance?.saveZone != true) inventoryManager.Get(Runtime)?.UseWeapon(true);
            playerHealth.UseStamina(ReqStamina);
            SwordAttackNumber = next;
            AttackCounter = AttackTime;
        }
        Air:
        if (isAttacking && !Controller.isGrounded && !Controller.isTouchingWall && !Controller.isTouchingLedge)
        {
            anim.SetBool(DoubleJump, true);
            anim.SetBool(AttackJump, true);
        }
    }

    /// <summary>The melee hit at a strike's impact frame: every enemy in the square in front is hurt.</summary>
    public void Attack()
    {
        var centre = titikDistance.Position2D;
        var hits = Runtime.Physics.CollidersInBox(centre, new Vector2(attackRadius, attackRadius), 0f, EnemyLayer);
        // Damage can destroy or switch off what the query returned; copy the hits first, into a
        // buffer that grows to the largest crowd met so far and is kept.
        int n = hits.Length;
        if (n > _hits.Length) _hits = new Collider[Math.Max(n, _hits.Length * 2)];
        hits.CopyTo(_hits);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i];
            _hits[i] = null!;
            if (c == null || c.IsDestroyed || c.Owner.IsDestroyed) continue;
            var enemy = c.Owner.GetComponent<Enemy>();
            if (enemy != null) enemy.TakeDamage(Runtime.Random.Range(attackDamage1, Math.Max(attackDamage1 + 1, attackDamage2)));
            c.Owner.GetComponent<IMeleeTarget>()?.OnMeleeHit();
        }
    }

    Collider[] _hits = new Collider[32];

    /// <summary>The handgun's shot at its shot frame: a hit effect where the ray lands.</summary>
    public void HandgunBullet() => StartRoutine(DetectEnemy());

    public IEnumerator DetectEnemy()
    {
        var origin = BulletSpawn.Position2D;
        var right = BulletSpawn.Right;
        var direction = Controller.isFacingRight ? new Vector2(right.X, right.Y) : new Vector2(-right.X, -right.Y);
        var hit = Runtime.Physics.CastRay(origin, direction);
        if (hit.Hit && hit.Collider != null)
        {
            var list = hit.Collider.Owner.CompareTag(GameLayers.EnemyTag) ? vfxHitEnemy : vfxHit;
            // An empty effect list places nothing rather than failing mid-shot.
            if (list.Length > 0)
                Runtime.Pool.Take(list[Runtime.Random.Range(0, list.Length)], new Vector3(hit.Point.X, hit.Point.Y, 0f));
        }
        yield return null;
    }

    public void SwitchWeapon(WeaponState newWeapon)
    {
        currentWeapon = newWeapon;
        saveState = newWeapon;
    }

    public void SwitchToNextWeapon()
    {
        switch (currentWeapon)
        {
            case WeaponState.Katana: currentWeapon = WeaponState.Punch; break;
            case WeaponState.Punch: currentWeapon = WeaponState.Handgun; break;
            case WeaponState.Handgun: currentWeapon = WeaponState.Katana; break;
            default: return;
        }
        saveState = currentWeapon;
    }
}

/// <summary>Something besides an enemy that a melee strike acts on (a fruit tree shakes off a fruit).</summary>
public interface IMeleeTarget
{
    void OnMeleeHit();
}
