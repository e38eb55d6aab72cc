/*
 * Checks the player's melee strike and gunshot against enemies and walls laid out by a callback
 * passed to PlayerRig.Build. Arm sets the damage bounds, the rig is stepped so that everything has
 * started, and the attack method is then called directly. Melee damage is read from the HealthPref
 * of the enemy's type, so enemies that must be told apart need types of their own. Shots are
 * judged by the effects recorded in rig.Spawned, by template name and position.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Tests.Players;

namespace Lanternvale.Game.Tests.Combat;

/// <summary>The melee hit box and the shot, on the hand-built player.</summary>
public class StrikeTests
{
    const string Creature = """
    {
      "kind": "controller",
      "parameters": [ { "name": "Move", "type": "float" }, { "name": "Die", "type": "trigger" } ],
      "clips": [ { "name": "Idle", "length": 1, "loop": true } ],
      "defaultState": "Idle",
      "states": [ { "name": "Idle", "clip": "Idle" } ]
    }
    """;

    /// <summary>
    /// With no shield, the drop in HealthPref is exactly the damage dealt. The 1000 health keeps
    /// repeated strikes away from the floor at zero: a hundred hits of at most 7 take 700. Being
    /// passive, the enemy stays where the test put it.
    /// </summary>
    static EnemySO Type(string name) => new()
    {
        Name = name,
        Health = 1000,
        Shield = 0,
        pasifOrhostile = true,
        animatorController = AnimationController.Parse("Creature", Creature, "Creature.json"),
    };

    /// <summary>An enemy standing at <paramref name="x"/> with one or two colliders.</summary>
    static Enemy MakeEnemy(Level level, EnemySO type, float x, bool twoColliders = false)
    {
        var o = level.Runtime.CreateObject("Enemy " + type.Name);
        o.Layer = GameLayers.Enemy;
        o.Tag = GameLayers.EnemyTag;
        o.Transform.Position = new Vector3(x, 1f, 0f);
        // The body reaches 0.3 to each side of x, so a shot from the left meets an enemy at 3 at X
        // 2.7.
        o.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 1f);
        if (twoColliders)
        {
            // The second box covers heights 0.2 to 0.6 above the centre and overlaps the body, so
            // one strike can find both colliders of the same enemy.
            var head = o.AddComponent<BoxCollider>();
            head.Size = new Vector2(0.4f, 0.4f);
            head.Offset = new Vector2(0f, 0.4f);
        }
        o.AddComponent<AnimationStateMachine>();
        var enemy = o.AddComponent<Enemy>();
        // Assigned after the component is added, but before the rig's first step, so the enemy has
        // its type when it first runs.
        enemy.enemySO = type;
        return enemy;
    }

    /// <summary>The shipped player's strike with the damage bounds a case needs.</summary>
    static PlayerAttack Arm(PlayerRig rig, int low, int high)
    {
        var attack = rig.Parts.Attack;
        attack.attackDamage1 = low;
        attack.attackDamage2 = high;
        return attack;
    }

    /// <summary>
    /// The low bound is included and the high one is not: 5 and 8 give 5, 6 or 7. Attack deals its
    /// damage within the call, so health is compared around it with no step between, and a hundred
    /// strikes give each value ample chance to turn up.
    /// </summary>
    [Fact]
    public void Every_hit_deals_from_the_low_bound_up_to_below_the_high_one()
    {
        var type = Type("Dummy");
        Enemy enemy = null!;
        using var rig = PlayerRig.Build(l => { l.Floor(); enemy = MakeEnemy(l, type, 0.9f); });
        var attack = Arm(rig, 5, 8);
        rig.Step();
        var seen = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            int before = type.HealthPref;
            attack.Attack();
            seen.Add(before - type.HealthPref);
        }
        Assert.Equal(new[] { 5, 6, 7 }, seen.OrderBy(d => d));
    }

    /// <summary>
    /// A range from 4 up to below 4 would be empty, so equal bounds are a case of their own: 1000
    /// becomes 996.
    /// </summary>
    [Fact]
    public void Equal_bounds_deal_exactly_that_value()
    {
        var type = Type("Dummy");
        using var rig = PlayerRig.Build(l => { l.Floor(); MakeEnemy(l, type, 0.9f); });
        var attack = Arm(rig, 4, 4);
        rig.Step();
        attack.Attack();
        Assert.Equal(996, type.HealthPref);
    }

    [Fact]
    public void An_enemy_with_two_colliders_in_the_box_is_hit_twice_and_a_destroyed_one_is_skipped()
    {
        var type = Type("Twin");
        var other = Type("Gone");
        Enemy gone = null!;
        using var rig = PlayerRig.Build(l => { l.Floor(); MakeEnemy(l, type, 0.9f, twoColliders: true); gone = MakeEnemy(l, other, 1.1f); });
        // Bounds of 6 and 7 fix the damage at 6, so the 12 lost can only be two hits, one for each
        // collider.
        var attack = Arm(rig, 6, 7);
        rig.Step();
        rig.Runtime.Destroy(gone.Owner);
        // The step lets the destruction finish before the strike. The type outlives its enemy, so
        // its untouched 1000 can still be read.
        rig.Step();
        attack.Attack();
        Assert.Equal(1000 - 12, type.HealthPref);
        Assert.Equal(1000, other.HealthPref);
    }

    [Fact]
    public void A_crowd_in_the_box_is_hit_to_the_last_one_and_a_strike_into_it_allocates_nothing_once_warm()
    {
        // more than a first buffer holds: every one of them is hit, none is skipped
        const int crowd = 75;
        // Each enemy gets its own type. With a shared one the hits would add up in a single health
        // value, and a skipped enemy could not be singled out.
        var types = Enumerable.Range(0, crowd).Select(i => Type("Crowd " + i)).ToArray();
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            foreach (var type in types) MakeEnemy(l, type, 0.9f);
        });
        var attack = Arm(rig, 3, 4);
        rig.Step();
        // This first strike deals exactly 3 to each enemy and lets any buffer grow before
        // allocations are measured.
        attack.Attack();
        Assert.All(types, t => Assert.Equal(997, t.HealthPref));

        Assert.Equal(0, Allocations.SteadyState(attack.Attack));
        // Health below 997 shows that the measured strikes still hit the whole crowd, so zero
        // allocations were not reached by doing nothing.
        Assert.All(types, t => Assert.True(t.HealthPref < 997));
    }

    [Fact]
    public void A_shot_facing_left_lands_its_spark_on_the_left()
    {
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            // The walls mirror each other, with inner faces at -5 and 5, so a shot fired the wrong
            // way would leave its spark at 5 and fail.
            l.Box("Left wall", GameLayers.Ground, -6f, 0f, -5f, 4f);
            l.Box("Right wall", GameLayers.Ground, 5f, 0f, 6f, 4f);
        }, new PlayerSetup { FacingRight = false });
        var attack = Arm(rig, 1, 2);
        rig.Step();
        attack.HandgunBullet();
        rig.Step();
        var placed = Assert.Single(rig.Spawned["Hit spark"]);
        Assert.Equal(-5f, placed.Transform.Position.X, 2);
    }

    // what the shot meets, which effect lists are authored -> the effects it places
    [Theory]
    [InlineData("wall", true, true, "Wall spark")]
    [InlineData("wall", false, true, "")]            // the wall's list is empty: nothing, and no fault
    [InlineData("enemy", true, true, "Enemy spark")]
    [InlineData("enemy", true, false, "")]           // the enemy's list is empty, though the wall's is not
    public void A_shot_places_an_effect_from_the_list_of_what_it_hit_and_nothing_from_an_empty_one(
        string target, bool wallEffects, bool enemyEffects, string placed)
    {
        var type = Type("Target");
        using var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            // The wall stays in place behind the enemy at 3, so the enemy cases also show that the
            // shot stops at the first thing it meets and does not fall back to the wall's list.
            l.Box("Wall", GameLayers.Ground, 5f, 0f, 6f, 4f);
            if (target == "enemy") MakeEnemy(l, type, 3f);
        });
        var attack = Arm(rig, 1, 2);
        attack.vfxHit = wallEffects ? new[] { rig.Effect("Wall spark") } : Array.Empty<Template>();
        attack.vfxHitEnemy = enemyEffects ? new[] { rig.Effect("Enemy spark") } : Array.Empty<Template>();
        rig.Step();
        attack.HandgunBullet();
        rig.Step(2);
        // The name is repeated once for each effect placed, so a doubled spark would read "Wall
        // spark,Wall spark" and fail the comparison.
        var names = rig.Spawned.Where(p => p.Key is "Wall spark" or "Enemy spark").SelectMany(p => p.Value.Select(_ => p.Key));
        Assert.Equal(placed, string.Join(",", names));
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        // The effect sits on the near face of what was hit: 3 less half the 0.6 body width is 2.7,
        // and the wall's face is at 5.
        if (placed.Length > 0)
            Assert.Equal(target == "enemy" ? 3f - 0.3f : 5f, rig.Spawned[placed][0].Transform.Position.X, 2);
    }

    [Fact]
    public void Switching_weapons_cycles_katana_punch_handgun_and_records_the_choice()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        var attack = rig.Parts.Attack;
        rig.Step();
        Assert.Equal(WeaponState.Katana, attack.currentWeapon);
        var seen = new List<WeaponState>();
        // saveState is read after each switch, so the list shows that the choice is recorded every
        // time and that the third switch wraps round to Katana.
        for (int i = 0; i < 3; i++) { attack.SwitchToNextWeapon(); seen.Add(attack.saveState); }
        Assert.Equal(new[] { WeaponState.Punch, WeaponState.Handgun, WeaponState.Katana }, seen);
        // Goes straight from Katana to Handgun without passing Punch, and must update both the
        // weapon in hand and the recorded one.
        attack.SwitchWeapon(WeaponState.Handgun);
        Assert.Equal(WeaponState.Handgun, attack.currentWeapon);
        Assert.Equal(WeaponState.Handgun, attack.saveState);
    }
}
