/*
 * Builds enemy types, spawn groups and player stats in code, runs them in a TestHost and checks
 * damage, wandering, spawning, drops, experience and stored levels. Enemy cases mostly go from
 * Type to Group to Spawn, which loads a scene with one spawner and steps it, so the enemies exist
 * when a test looks them up. Health, shield and the walking flag are read from the EnemySO, so
 * enemies given the same type share them and tests build fresh types. Level cases use a PlayerStat
 * without a spawner and watch what a step does to its experience.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Tests.Combat;

/// <summary>Enemy types, spawn groups and the player's level on small hand-built scenes.</summary>
public class EnemyRulesTests
{
    /// <summary>
    /// Declares the two parameters the tests read, Move and Die. The single state lists no
    /// transition, so a Die trigger that was set stays visible to a test until it is reset by hand.
    /// </summary>
    const string ControllerJson = """
    {
      "kind": "controller",
      "parameters": [ { "name": "Move", "type": "float" }, { "name": "Die", "type": "trigger" } ],
      "clips": [ { "name": "Idle", "length": 1, "loop": true } ],
      "defaultState": "Idle",
      "states": [ { "name": "Idle", "clip": "Idle" } ]
    }
    """;

    /// <summary>
    /// Fang and Gel are the whole item list of each group built here, so a drop has to carry one of
    /// these two.
    /// </summary>
    static readonly ItemSO Fang = new() { Name = "Fang", itemName = "Fang" };
    static readonly ItemSO Gel = new() { Name = "Gel", itemName = "Gel" };

    /// <summary>
    /// Returns a new type on each call, which keeps one test's damage out of the next. Number and
    /// Drop are static fields declared further down, so call this from test methods and not from a
    /// static initializer above them, where both would still be null.
    /// </summary>
    static EnemySO Type(string name, int health = 20, int shield = 4, bool passive = false, float speed = 2f, float time = 1f) => new()
    {
        Name = name,
        Health = health,
        Shield = shield,
        exp = 10,
        pasifOrhostile = passive,
        RandomMoveSpeed = speed,
        RandomMoveTime = time,
        animatorController = AnimationController.Parse("Creature", ControllerJson, "Creature.json"),
        FloatingDamage = Number,
        itemPrefab = Drop,
    };

    /// <summary>
    /// TextDamage sits on the root and the WorldText on a child. Tests find the child by its
    /// component type to read the number and its colour.
    /// </summary>
    static readonly Template Number = new("Number", r =>
    {
        var o = r.CreateObject("Number");
        o.AddComponent<TextDamage>();
        r.CreateObject("Text", o.Transform).AddComponent<WorldText>();
        return o;
    });

    /// <summary>
    /// The item is left unset here, so whatever a test finds in it was put there when the enemy
    /// died.
    /// </summary>
    static readonly Template Drop = new("Drop", r =>
    {
        var o = r.CreateObject("Drop");
        o.AddComponent<Item>();
        return o;
    });

    /// <summary>
    /// Carries no type and no group. The spawner hands both over, and tests read them back through
    /// enemySO and spawnerSO.
    /// </summary>
    static readonly Template Creature = new("Creature", r =>
    {
        var o = r.CreateObject("Creature");
        o.Layer = GameLayers.Enemy;
        o.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
        o.AddComponent<AnimationStateMachine>();
        o.AddComponent<Enemy>();
        return o;
    });

    /// <summary>
    /// currentEnemy is the count held before a refill. With no refill marker in the preferences,
    /// spawning first raises it to maxEnemy, so a max of 2 gives two enemies; with the marker
    /// present the 1 stands and one enemy appears.
    /// </summary>
    static SpawnerSO Group(string name, int max, params EnemySO[] types) => new()
    {
        Name = name,
        enemySO = types,
        items = new[] { Fang, Gel },
        enemyPrefab = Creature,
        maxEnemy = max,
        currentEnemy = 1,
    };

    /// <summary>
    /// Pass a host to keep its seed or its stored preferences; otherwise a new one is made. The
    /// caller has to dispose the returned host in both cases.
    /// </summary>
    static (TestHost Host, Spawner Spawner) Spawn(SpawnerSO group, int points, TestHost? host = null)
    {
        host ??= new TestHost();
        GameLayers.Apply(host.Runtime);
        Spawner spawner = null!;
        host.LoadScene("Spawn", b =>
        {
            var obj = b.Create("Spawner");
            spawner = obj.AddComponent<Spawner>();
            spawner.enemy = group;
            var list = new Transform[points];
            for (int i = 0; i < points; i++)
            {
                var p = b.Create("Point " + i, obj.Transform);
                // Points lie at X 0, 10, 20 and so on, so an enemy's X tells which point it came
                // from.
                p.Transform.Position = new Vector3(i * 10f, 0f, 0f);
                list[i] = p.Transform;
            }
            spawner.spawnPoints = list;
        });
        host.Step();
        return (host, spawner);
    }

    // shield, health, hit -> shield, health, colour of the number
    public static TheoryData<int, int, int, int, int, bool> Hits => new()
    {
        { 4, 20, 10, 0, 14, false },
        { 4, 20, 3, 1, 20, true },
        { 0, 5, 9, 0, 0, false },
        { 4, 3, 10, 0, 0, false },
    };

    /// <summary>
    /// With shield 4 and health 20, a hit of 10 loses 4 to the shield and 6 to health, leaving 0
    /// and 14, yet the number reads 10. A hit of 3 stays within the shield, leaves 1 and takes the
    /// shield colour. Health stops at 0 when the blow is larger than what is left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_takes_the_shield_first_and_shows_the_whole_blow(int shield, int health, int hit, int shieldAfter, int healthAfter, bool white)
    {
        var type = Type("Wolf", health, shield, passive: true);
        var (host, spawner) = Spawn(Group("Pack", 1, type), 1);
        using var _ = host;
        var enemy = host.Runtime.FindFirst<Enemy>()!;
        enemy.TakeDamage(hit);
        Assert.Equal(shieldAfter, type.ShieldPref);
        Assert.Equal(healthAfter, type.HealthPref);
        var text = host.Runtime.FindFirst<WorldText>()!;
        Assert.Equal(hit.ToString(), text.Text);
        Assert.Equal(white ? EnemySO.ShieldColor : EnemySO.HealthColor, text.Color);
        // Die is expected just in the rows that end at zero health, so the first two rows also
        // prove that a survivor does not trigger it.
        Assert.Equal(healthAfter == 0, enemy.GetComponent<AnimationStateMachine>()!.IsTriggerSet("Die"));
    }

    [Fact]
    public void A_second_killing_blow_fires_die_again_and_the_death_drops_once_with_experience_once()
    {
        var type = Type("Wolf", 5, 0, passive: true);
        var (host, _) = Spawn(Group("Pack", 1, type), 1);
        using var __ = host;
        var statObj = host.Runtime.CreateObject("Stats");
        // The stat has to exist before the death to receive the experience. The type gives 10,
        // well under the 100 a level costs, so no level-up eats it before it is compared.
        var stat = statObj.AddComponent<PlayerStat>();
        host.Step();
        var enemy = host.Runtime.FindFirst<Enemy>()!;
        var anim = enemy.GetComponent<AnimationStateMachine>()!;
        enemy.TakeDamage(9);
        // Clearing the trigger makes the next check prove that the second blow set it, and not the
        // first.
        anim.ResetTrigger("Die");
        enemy.TakeDamage(2);
        Assert.True(anim.IsTriggerSet("Die"));
        Assert.Equal(0, type.HealthPref);
        // Both calls come before the next step, so the second meets an enemy whose death is
        // already under way and must add neither a drop nor experience.
        enemy.Die();
        enemy.Die();
        host.Step();
        var drops = host.Runtime.FindAll<Item>();
        Assert.Single(drops);
        Assert.Contains(drops[0].item, new[] { Fang, Gel });
        Assert.Equal(type.exp, stat.currentExperience);
        Assert.False(enemy.Owner.Exists());
    }

    [Fact]
    public void Two_enemies_on_one_type_share_its_health_and_only_one_of_them_wanders()
    {
        // The same type object is given to both points. A shield of 0 lets the hit of 7 reach
        // health whole, so 20 becomes 13 and the other enemy reads the same 13.
        var type = Type("Wolf", 20, 0, speed: 2f, time: 1f);
        var (host, _) = Spawn(Group("Pack", 2, type, type), 2);
        using var __ = host;
        var group = host.Runtime.FindFirst<Spawner>()!.enemy!;
        var enemies = host.Runtime.FindAll<Enemy>();
        Assert.Equal(2, enemies.Count);
        var start = enemies.Select(e => e.Transform.Position.X).ToArray();
        enemies[0].TakeDamage(7);
        Assert.Equal(13, enemies[1].enemySO!.HealthPref);
        host.StepSeconds(0.5f);
        // the shared walk moves one of them, half a second at 2 units a second, and the other stands
        var moved = enemies.Select((e, i) => MathF.Abs(e.Transform.Position.X - start[i])).OrderBy(d => d).ToArray();
        // Sorting puts the enemy that stood first, so the test does not depend on which of the two
        // took the walk.
        Assert.Equal(0f, moved[0]);
        Assert.InRange(moved[1], 0.9f, 1.1f);
        Assert.True(type.isMovingRandomly);
        Assert.Same(group, enemies[0].spawnerSO);
    }

    [Fact]
    public void A_passive_type_never_moves_and_never_sets_move()
    {
        var type = Type("Slime", passive: true);
        var (host, _) = Spawn(Group("Slimes", 1, type), 1);
        using var __ = host;
        var enemy = host.Runtime.FindFirst<Enemy>()!;
        var anim = enemy.GetComponent<AnimationStateMachine>()!;
        var start = enemy.Transform.Position;
        // Three seconds outlast the default walk time of 1 s, and the position is compared
        // exactly, so even a small drift fails.
        host.StepSeconds(3f);
        Assert.Equal(start, enemy.Transform.Position);
        Assert.Equal(0f, anim.GetFloat("Move"));
        Assert.False(type.isMovingRandomly);
    }

    [Fact]
    public void A_walk_faces_its_way_and_rests_afterwards()
    {
        // walks drawn with several seeds: each faces the way it goes, and both ways come up
        var ways = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // Each seed gets its own host and its own type, because a walk left running on a
            // shared type would carry into the next round.
            var (h, _) = Spawn(Group("Pack", 1, Type("Wolf", speed: 3f, time: 1f)), 1, new TestHost(seed));
            using var _h = h;
            var e = h.Runtime.FindFirst<Enemy>()!;
            float x0 = e.Transform.Position.X;
            h.StepSeconds(0.5f);
            float walked = e.Transform.Position.X - x0;
            // Half a second at 3 units a second is 1.5 units. Facing is the sign of LocalScale.X,
            // whose size has to stay 1.
            Assert.InRange(MathF.Abs(walked), 1.4f, 1.6f);
            Assert.Equal(MathF.Sign(walked), MathF.Sign(e.Transform.LocalScale.X));
            Assert.Equal(1f, MathF.Abs(e.Transform.LocalScale.X));
            ways.Add(MathF.Sign(walked));
        }
        Assert.Equal(new[] { -1, 1 }, ways.OrderBy(w => w));

        var type = Type("Wolf", speed: 3f, time: 1f);
        var (host, _) = Spawn(Group("Pack", 1, type), 1);
        using var __ = host;
        var enemy = host.Runtime.FindFirst<Enemy>()!;
        var anim = enemy.GetComponent<AnimationStateMachine>()!;
        host.StepSeconds(0.5f);
        Assert.Equal(3f, anim.GetFloat("Move"));
        // Now 1.1 s have passed, just beyond the 1 s walk, so the enemy rests. Two more seconds
        // reach 3.1 s, still short of the earliest end of the rest at 4 s, so it must not have
        // moved again.
        host.StepSeconds(0.6f);
        var restAt = enemy.Transform.Position.X;
        Assert.Equal(0f, anim.GetFloat("Move"));
        host.StepSeconds(2f);
        Assert.Equal(restAt, enemy.Transform.Position.X);
        Assert.True(type.isMovingRandomly, "the rest of 3 to 5 s is part of the walk");
    }

    /// <summary>
    /// Points are taken round robin: enemies 0, 1 and 2 go to points 0, 1 and 0, which gives X 0,
    /// 10, 0 and types A, B, A. The refill raises the count from 0 to 3 and leaves its marker in
    /// the preferences.
    /// </summary>
    [Fact]
    public void Three_enemies_over_two_points_take_them_in_turn_with_the_type_of_each_point()
    {
        var a = Type("A", passive: true);
        var b = Type("B", passive: true);
        var group = Group("Pack", 3, a, b);
        group.currentEnemy = 0;
        var (host, _) = Spawn(group, 2);
        using var __ = host;
        var made = group.spawnedEnemies;
        Assert.Equal(3, made.Count);
        Assert.Equal(new[] { 0f, 10f, 0f }, made.Select(o => o.Transform.Position.X));
        Assert.Equal(new[] { "A", "B", "A" }, made.Select(o => o.GetComponent<Enemy>()!.enemySO!.Name));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.SpawnerRefilled("Pack")));
    }

    /// <summary>
    /// Either side being zero is enough: first two points with a maximum of 0, then a maximum of 2
    /// with no points.
    /// </summary>
    [Fact]
    public void A_group_of_none_and_a_spawner_without_points_make_nothing()
    {
        var group = Group("Empty", 0, Type("A", passive: true));
        var (host, _) = Spawn(group, 2);
        using (host) Assert.Empty(host.Runtime.FindAll<Enemy>());
        var (host2, _) = Spawn(Group("Pointless", 2, Type("B", passive: true)), 0);
        using (host2) Assert.Empty(host2.Runtime.FindAll<Enemy>());
    }

    [Fact]
    public void A_run_that_ended_without_quitting_keeps_its_marker_and_the_authored_count_until_a_refill()
    {
        var group = Group("Pack", 2, Type("A", passive: true), Type("B", passive: true));
        group.currentEnemy = 1;
        var host = new TestHost();
        // The marker must be stored before the scene loads, because the spawner checks it to
        // decide whether to refill. With it set, the authored count of 1 stands although the
        // maximum is 2.
        host.Prefs.SetInt(PrefKeys.SpawnerRefilled("Pack"), 1);
        var (h, _) = Spawn(group, 2, host);
        using var __ = h;
        Assert.Single(h.Runtime.FindAll<Enemy>());
        var db = h.Runtime.CreateObject("Db").AddComponent<EnemyDatabase>();
        db.enemies = new[] { group };
        // Load refills the groups listed in enemies, so the list has to be assigned first. The
        // count goes from 1 to the maximum of 2.
        db.Load();
        Assert.Equal(2, group.currentEnemy);
    }

    [Fact]
    public void The_database_clears_the_run_markers_when_the_game_quits()
    {
        var group = Group("Pack", 1, Type("A", passive: true));
        var (host, _) = Spawn(group, 1);
        var db = host.Runtime.CreateObject("Db").AddComponent<EnemyDatabase>();
        db.enemies = new[] { group };
        Assert.True(host.Prefs.HasKey(PrefKeys.SpawnerRefilled("Pack")));
        // Shutdown is called by hand so that the preferences can still be examined afterwards; the
        // host is disposed last.
        host.Runtime.Shutdown();
        Assert.False(host.Prefs.HasKey(PrefKeys.SpawnerRefilled("Pack")));
        host.Dispose();
    }

    /// <summary>
    /// The count has a floor of zero and does not go to -1. The group needs no host for this.
    /// </summary>
    [Fact]
    public void Destroying_from_an_empty_group_changes_nothing()
    {
        var group = Group("Pack", 2, Type("A"));
        group.currentEnemy = 0;
        group.DestroyEnemy();
        Assert.Equal(0, group.currentEnemy);
    }

    // stored level -> level read, warnings
    public static TheoryData<Action<Engine.Prefs.PreferenceStore>, int> StoredLevels => new()
    {
        { _ => { }, 1 },
        { p => p.SetInt(PrefKeys.Level, 7), 7 },
        // read as stored, however odd
        { p => p.SetInt(PrefKeys.Level, -3), -3 },
        { p => p.SetInt(PrefKeys.Level, 0), 0 },
        { p => p.SetString(PrefKeys.Level, "ten"), 1 },
        { p => p.SetFloat(PrefKeys.Level, float.NaN), 1 },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void A_stored_level_is_read_as_stored_and_one_of_another_type_starts_at_one(Action<Engine.Prefs.PreferenceStore> seed, int expected)
    {
        using var host = new TestHost();
        // The store is filled before the scene loads, so the stat finds the value when it starts.
        // A missing key, a string or a float gives level 1, while an integer such as -3 passes
        // through unchanged.
        seed(host.Prefs);
        PlayerStat stat = null!;
        UiLabel label = null!;
        host.LoadScene("Stats", b =>
        {
            label = b.Create("Level").AddComponent<UiLabel>();
            var o = b.Create("Stats");
            // The object stays inactive until the label is assigned, so the stat becomes active
            // with playerLevel already in place.
            o.SetActive(false);
            stat = o.AddComponent<PlayerStat>();
            stat.playerLevel = label;
            o.SetActive(true);
        });
        host.Step();
        Assert.Equal(expected, stat.Level);
        Assert.Equal(": " + expected, label.Text);
    }

    // experience gathered at once -> level and experience after one frame, then after another
    [Theory]
    [InlineData(99, 1, 99, 1, 99)]
    [InlineData(100, 2, 0, 2, 0)]     // exactly the amount needed is enough
    [InlineData(101, 2, 1, 2, 1)]
    [InlineData(250, 2, 150, 3, 50)]  // one level a frame; the surplus carries over
    public void Every_full_hundred_of_experience_raises_the_level_one_a_frame(int gained, int level1, int left1, int level2, int left2)
    {
        using var host = new TestHost();
        PlayerStat stat = null!;
        host.LoadScene("Stats", b => stat = b.Create("Stats").AddComponent<PlayerStat>());
        host.Step();
        // The step before this lets the stat start at level 1 with no experience, so the sum is
        // exactly the amount gained.
        stat.currentExperience += gained;
        host.Step();
        Assert.Equal((level1, left1), (stat.Level, stat.currentExperience));
        // A second step shows whether a surplus is worked off: 250 leaves 150 after one frame and
        // 50 after two, while 99 stays as it is.
        host.Step();
        Assert.Equal((level2, left2), (stat.Level, stat.currentExperience));
    }

    [Fact]
    public void Save_stores_the_name_and_the_level_and_a_new_run_reads_them_back_with_no_experience()
    {
        // Both hosts use this folder, which is how the saved values pass from one run to the next.
        // The first host is disposed before the second opens it.
        var folder = Directory.CreateTempSubdirectory("lv-stat").FullName;
        try
        {
            using (var host = new TestHost(dataFolder: folder))
            {
                PlayerStat stat = null!;
                host.LoadScene("Stats", b => stat = b.Create("Stats").AddComponent<PlayerStat>());
                host.Step();
                stat.nameTag = "Ana";
                // 190 buys one level and leaves 90. That remainder is not stored, so the second
                // run starts at level 2 with 0.
                stat.currentExperience = 190;
                host.Step();
                Assert.Equal(2, stat.Level);
                stat.Save();
            }
            using (var host = new TestHost(dataFolder: folder))
            {
                PlayerStat stat = null!;
                host.LoadScene("Stats", b => stat = b.Create("Stats").AddComponent<PlayerStat>());
                host.Step();
                Assert.Equal(2, stat.Level);
                Assert.Equal("Ana", stat.nameTag);
                Assert.Equal(0, stat.currentExperience);
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}
