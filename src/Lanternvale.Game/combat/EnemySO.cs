/*
 * Holds an enemy type's configured numbers beside its live health, shield and walking state, which
 * sit on the asset itself and are therefore common to the enemies that reference it. Enemy calls
 * Load when it starts, then Takedamage followed by ShowDamage on a hit; Save writes the live
 * values back under the keys Load reads. Walking runs through Wander, a hand-written enumerator
 * that walks, rests and ends, raising and lowering isMovingRandomly so that Enemy knows when
 * another walk may begin.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Combat;

/// <summary>
/// One enemy type: its numbers, its animations and templates, and the live combat and wandering
/// state that every enemy of the type shares for the whole run.
/// </summary>
public sealed class EnemySO : DataAsset
{
    [JsonRequired] public int Health;
    [JsonRequired] public int Shield;
    public int MaxSpawned;
    [JsonRequired] public int exp;
    public string EnemyName = "";
    [JsonRequired] public Template? itemPrefab;
    public Template? FloatingDamage;
    [JsonRequired] public bool pasifOrhostile;
    /// <summary>
    /// Raised by the first step of a walk and lowered after its rest, or when an Enemy of the type
    /// is created or starts. Enemy.OnFrame begins no walk while it is up, whichever enemy raised
    /// it.
    /// </summary>
    [JsonIgnore] public bool isMovingRandomly;
    [JsonRequired] public AnimationController? animatorController;
    /// <summary>
    /// Live counterparts of Health and Shield, kept out of the JSON. Load has to fill them before a
    /// hit, because at their default of 0 the enemy already counts as dying.
    /// </summary>
    [JsonIgnore] public int HealthPref;
    [JsonIgnore] public int ShieldPref;
    [JsonIgnore] public int DamagePref;
    [JsonIgnore] public int currentSpawnedPref;
    [JsonIgnore] public float moveSpeed;
    [JsonRequired] public float RandomMoveSpeed;
    [JsonRequired] public float RandomMoveTime;

    /// <summary>White while the shield holds, red once health takes the blows.</summary>
    public static readonly Color ShieldColor = new(1f, 1f, 1f, 1f), HealthColor = new(1f, 0f, 0f, 1f);

    public override IEnumerable<(string Field, string Problem)> Validate()
    {
        if (Health <= 0) yield return (nameof(Health), "must be above 0.");
        if (Shield < 0) yield return (nameof(Shield), "cannot be below 0.");
        if (exp < 0) yield return (nameof(exp), "cannot be below 0.");
        // NaN compares false with everything, so the finite check is what catches it.
        if (RandomMoveSpeed < 0f || !float.IsFinite(RandomMoveSpeed)) yield return (nameof(RandomMoveSpeed), "must be a number of 0 or more.");
        if (RandomMoveTime < 0f || !float.IsFinite(RandomMoveTime)) yield return (nameof(RandomMoveTime), "must be a number of 0 or more.");
        if (itemPrefab == null) yield return (nameof(itemPrefab), "names no template.");
        if (animatorController == null) yield return (nameof(animatorController), "names no animation controller.");
        else
        {
            // Wander writes Move and Enemy.TakeDamage fires Die, so a controller lacking either is
            // reported here. Hurt is optional, since Enemy looks it up before firing it.
            if (animatorController.FindParameter("Move") is not { Type: AnimationParameterType.Float })
                yield return (nameof(animatorController), "needs the float parameter \"Move\".");
            if (animatorController.FindParameter("Die") is not { Type: AnimationParameterType.Trigger })
                yield return (nameof(animatorController), "needs the trigger \"Die\".");
        }
    }

    /// <summary>
    /// The keys come from the asset's Name, so stored values belong to the type, not to one enemy.
    /// Each call overwrites the live values, dropping damage not yet saved.
    /// </summary>
    public void Load(Runtime runtime)
    {
        HealthPref = ReadStored(runtime, PrefKeys.EnemyHealth(Name), Health);
        ShieldPref = ReadStored(runtime, PrefKeys.EnemyShield(Name), Shield);
    }

    // The keys are written only by Save; a hand-edited negative one would leave an enemy that dies
    // at the first touch or never, so it falls back to the type's own value.
    static int ReadStored(Runtime runtime, string key, int fallback)
    {
        int value = runtime.Prefs.GetInt(key, fallback);
        if (value >= 0) return value;
        runtime.Log.Warning($"Stored {key} = {value} is below 0; using {fallback}.");
        return fallback;
    }

    public void Save(Runtime runtime)
    {
        runtime.Prefs.SetInt(PrefKeys.EnemyHealth(Name), HealthPref);
        runtime.Prefs.SetInt(PrefKeys.EnemyShield(Name), ShieldPref);
    }

    /// <summary>Shield first, then health; neither goes below 0.</summary>
    public void Takedamage(int damage)
    {
        if (ShieldPref <= 0)
        {
            HealthPref -= damage;
            if (HealthPref < 0) HealthPref = 0;
            return;
        }
        ShieldPref -= damage;
        if (ShieldPref < 0)
        {
            // ShieldPref is negative here and holds the overflow, so adding it takes the remainder
            // from health: shield 5, health 20 and damage 8 give -3, then health 17 and shield 0.
            HealthPref += ShieldPref;
            ShieldPref = 0;
        }
        if (HealthPref < 0) HealthPref = 0;
    }

    /// <summary>A number that rises over the enemy: white while the shield holds, red otherwise.</summary>
    public void ShowDamage(string text, Transform at)
    {
        if (FloatingDamage == null) return;
        var runtime = at.Owner.Runtime;
        var number = runtime.Pool.Take(FloatingDamage, at.Position);
        var label = number.GetComponentInChildren<WorldText>();
        if (label == null) return;
        label.Text = text;
        // Enemy.TakeDamage applies the hit before calling this, so the blow that uses up the
        // shield already shows red.
        label.Color = ShieldPref > 0 ? ShieldColor : HealthColor;
    }

    public IEnumerator MoveRandomlyCoroutine(Transform enemy, AnimationStateMachine animator) => new Wander(this, enemy, animator);

    /// <summary>The same walk as <see cref="MoveRandomlyCoroutine"/>, reusing <paramref name="last"/> when it is one that has ended.</summary>
    public IEnumerator MoveRandomlyCoroutine(Transform enemy, AnimationStateMachine animator, ref IEnumerator? last)
    {
        // Only an ended walk for the same type, transform and animator is rewound; otherwise a new
        // one takes its place in the caller's variable.
        if (last is Wander w && w.Ended && w.Matches(this, enemy, animator))
        {
            w.Reset();
            return w;
        }
        return last = new Wander(this, enemy, animator);
    }

    // The wandering routine as a reusable class, so a walk allocates one object and its waits none.
    sealed class Wander : IEnumerator
    {
        readonly EnemySO _so;
        readonly Transform _transform;
        readonly AnimationStateMachine _animator;
        Vector2 _randomDirection;
        float _timer;
        /// <summary>
        /// 0 starts a walk, 1 moves, 2 follows the rest, 3 has ended.
        /// </summary>
        int _step;
        object? _current;
        readonly Wait.SecondsTimer _rest = Wait.Timer();

        public bool Ended => _step == 3;

        public bool Matches(EnemySO so, Transform transform, AnimationStateMachine animator) =>
            ReferenceEquals(so, _so) && ReferenceEquals(transform, _transform) && ReferenceEquals(animator, _animator);

        public Wander(EnemySO so, Transform transform, AnimationStateMachine animator)
        {
            _so = so;
            _transform = transform;
            _animator = animator;
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            var runtime = _transform.Owner.Runtime;
            switch (_step)
            {
                case 0:
                    _so.moveSpeed = _so.RandomMoveSpeed;
                    _so.isMovingRandomly = true;
                    float x = runtime.Random.Range(-1f, 1f);
                    // Only the sign counts, so speed does not depend on the draw: -0.4 gives (-1,
                    // 0). A draw within 0.00001 of zero leaves the enemy standing for the walk's
                    // length.
                    _randomDirection = MathF.Abs(x) > 0.00001f ? new Vector2(MathF.Sign(x), 0f) : Vector2.Zero;
                    _timer = 0f;
                    _step = 1;
                    goto case 1;
                case 1:
                    if (_timer < _so.RandomMoveTime)
                    {
                        float dt = runtime.Time.DeltaTime;
                        var d = _randomDirection * _so.moveSpeed * dt;
                        _transform.Translate(new Vector3(d.X, d.Y, 0f), relativeToSelf: true);
                        _timer += dt;
                        var s = _transform.LocalScale;
                        // Taking the absolute value first makes the flip repeatable: an X scale of
                        // -2 heading right becomes 2 and stays 2 next frame.
                        if (_randomDirection.X > 0f) _transform.LocalScale = new Vector3(MathF.Abs(s.X), s.Y, 0f);
                        else if (_randomDirection.X < 0f) _transform.LocalScale = new Vector3(-MathF.Abs(s.X), s.Y, 0f);
                        _animator.SetFloat("Move", MathF.Abs(_so.moveSpeed));
                        _current = null;
                        return true;
                    }
                    // The flag stays up through the rest of 3 to 5 seconds, holding back the next
                    // walk until step 2 lowers it.
                    _so.moveSpeed = 0f;
                    _animator.SetFloat("Move", 0f);
                    _step = 2;
                    _rest.Duration = runtime.Random.Range(3f, 5f);
                    _current = _rest;
                    return true;
                case 2:
                    _so.isMovingRandomly = false;
                    _step = 3;
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>
        /// Rewinding the step is enough, because step 0 sets the direction and timer again before
        /// they are read.
        /// </summary>
        public void Reset() => _step = 0;
    }

    /// <summary>The number text for a damage value; the common ones are made once.</summary>
    public static string DamageText(int damage) =>
        (uint)damage < (uint)SmallNumbers.Length ? SmallNumbers[damage] : damage.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Covers 0 to 999. The unsigned comparison in DamageText turns a negative into a huge number,
    /// so -1 misses the table just as 1000 does and is formatted afresh.
    /// </summary>
    static readonly string[] SmallNumbers = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
}
