using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Players;

/// <summary>
/// Health and stamina with their bars. Either running out puts the player into the dying state
/// ("Die"); nothing regenerates over time.
/// </summary>
/// <remarks>
/// <see cref="Respawn"/> brings a dead player home to "House" behind the cover, saves as the bed
/// does and starts the next day.
/// </remarks>
public sealed class PlayerHealth : Component
{

    public StatSO? stat;
    public int Health = PrefKeys.DefaultHealth;
    public int Stamina = PrefKeys.DefaultStamina;
    public int currentHealth;
    public int currentStamina;
    public StatSliderDisplay? HealthStat;
    public StatSliderDisplay? StaminaStat;
    public Player? player;
    public AnimationStateMachine? animator;
    public PlayerStat? playerStat;
    public QuestHolder? questHolder;
    public FruitTreeDatabase? fruitTreeDatabase;
    public EnemyDatabase? enemyDatabase;
    /// <summary>Where the player wakes in "House" after dying.</summary>
    public Vector3 respawnPoint = new(-130f, 63f, 0f);

    // Costs can arrive before this component's first frame (another component's start).
    AnimationStateMachine? Animator => animator ??= GetComponent<AnimationStateMachine>();
    Action<PhysicsBody>? _onLeftBounds;
    // respawns under way: two started together both run to their end
    int _respawning;

    /// <summary>
    /// From "Die" until the respawn has brought the player back: doors and towers do not act meanwhile,
    /// and a hit during the respawn does not land (the player is frozen behind the cover, at full bars
    /// from its second step).
    /// </summary>
    public bool IsDying => _respawning > 0 || Animator?.GetBool("Die") == true;

    /// <summary>Whether the runtime's player is dying (<see cref="IsDying"/>); false with no player.</summary>
    public static bool PlayerDying(Runtime runtime) => runtime.Find<PlayerHealth>()?.IsDying == true;

    protected override void OnStart()
    {
        Health = StoredMaximum(PrefKeys.Health, Health, stat?.Health ?? 0);
        Stamina = StoredMaximum(PrefKeys.Stamina, Stamina, stat?.Stamina ?? 0);
        HealthStat?.setMaxValue(Health);
        StaminaStat?.setMaxValue(Stamina);
        currentHealth = Health;
        currentStamina = Stamina;
        player = Runtime.Find<Player>();
        animator = GetComponent<AnimationStateMachine>();
        _onLeftBounds ??= LeftLevelBounds;
        Runtime.Physics.BodyLeftBounds += _onLeftBounds;
    }

    // A stored maximum of 0 or below, or one the bonus would carry past the int range, is damage: the base
    // value stands in, with one warning. Any other stored value is taken as it stands.
    int StoredMaximum(string key, int baseValue, int bonus)
    {
        int stored = Runtime.Prefs.GetInt(key, baseValue);
        long sum = (long)stored + bonus;
        if (stored > 0 && sum <= int.MaxValue) return (int)sum;
        Log.Warning(stored <= 0
            ? $"Stored {key} = {stored} leaves no {key.ToLowerInvariant()} at all; using {baseValue}."
            : $"Stored {key} = {stored} overflows with the bonus of {bonus}; using {baseValue}.");
        return (int)Math.Clamp((long)baseValue + bonus, int.MinValue, int.MaxValue);
    }

    protected override void OnDestroy()
    {
        if (_onLeftBounds != null) Runtime.Physics.BodyLeftBounds -= _onLeftBounds;
    }

    // Falling out of the level is a death like any other, with no damage taken too: a player below the
    // world has no way back but home.
    void LeftLevelBounds(PhysicsBody body)
    {
        if (body.Owner == Owner && currentHealth > 0) LoseHealth(currentHealth);
    }

    protected override void OnFrame()
    {
        HealthStat?.setCurrentValue(currentHealth);
        StaminaStat?.setCurrentValue(currentStamina);
        if (currentHealth >= Health) currentHealth = Health;
        if (currentStamina >= Stamina) currentStamina = Stamina;
    }

    /// <summary>Takes health away; at 0 or below the player starts dying. Called by authored content.</summary>
    public void TakeDamage(int Damage)
    {
        if (_assists.Get(Runtime) is { NoDamage: true }) return;
        LoseHealth(Damage);
    }

    void LoseHealth(int damage)
    {
        if (_respawning > 0) return;
        currentHealth -= damage;
        if (currentHealth <= 0) Animator?.SetBool("Die", true);
    }

    Found<Assists> _assists;

    /// <summary>Spends stamina (slides, attacks); at 0 or below the player starts dying.</summary>
    public void UseStamina(int recreaseStamina)
    {
        if (_respawning > 0 || _assists.Get(Runtime) is { InfiniteStamina: true }) return;
        currentStamina -= recreaseStamina;
        if (currentStamina <= 0) Animator?.SetBool("Die", true);
    }

    /// <summary>Starts the respawn and returns at once; the death animation's end calls it, once per death.</summary>
    public void Respawn() => StartRoutine(NightTimeline.Respawn(this));

    // The respawn saves through the references this component holds; one missing or gone is found.
    internal SavePoint HeldSavePoint() => new()
    {
        playerStat = playerStat,
        questHolder = questHolder,
        fruitTreeDatabase = fruitTreeDatabase,
        enemyDatabase = enemyDatabase,
    };

    /// <summary>The respawn at home: full bars, and no ledge hang left from a death mid-climb.</summary>
    internal void Refill()
    {
        currentHealth = Health;
        currentStamina = Stamina;
        // a death mid-climb leaves the hang set, which would hold the player in the air at home
        GetComponent<PlayerMovement>()?.CancelLedgeClimb();
    }

    /// <summary>The respawn's start: from here until <see cref="StandUp"/> nothing takes health or stamina away.</summary>
    internal void BeginRespawn() => _respawning++;

    /// <summary>The respawn's end: out of the dying state.</summary>
    internal void StandUp()
    {
        if (_respawning > 0) _respawning--;
        Animator?.SetBool("Die", false);
    }
}
