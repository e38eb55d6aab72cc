using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Prefs;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Game.World;
using Lanternvale.Templates;

namespace Lanternvale.Tests.World;

/// <summary>The night at the bed and the respawn on the real content.</summary>
public class DayAndNightTests
{
    sealed class Home : IDisposable
    {
        public readonly TestHost Host;
        public int Loads;
        public Home(string scene)
        {
            Host = new TestHost(persistentStore: true);
            GameContent.Register(Host.Runtime);
            Host.Runtime.Scenes.LoadNow(scene);
            Host.Runtime.Scenes.Loaded += (_, _) => Loads++;
            Host.Step(3);
            var apple = Data.All<ItemSO>().Find(i => i.Name == "Apple")!;
            Assert.True(InventoryManager.instance!.AddItem(apple));
            Stat.nameTag = "Rina";
            Quests.TakeQuest(Data.Get<Quest>(HeldQuest));
            // a run in which the forest's groups have been fought down
            foreach (var group in Data.All<SpawnerSO>()) group.currentEnemy = 0;
        }

        public const string HeldQuest = "HerbsForTheHealer";

        public Runtime Runtime => Host.Runtime;
        public DataAssetCatalog Data => Runtime.Instances.Get<DataAssetCatalog>()!;
        public Player Hub => Runtime.FindFirst<Player>()!;
        public PlayerHealth Health => Runtime.FindFirst<PlayerHealth>()!;
        public PlayerStat Stat => Runtime.FindFirst<PlayerStat>(true)!;
        public QuestHolder Quests => Runtime.FindFirst<QuestHolder>(true)!;
        public DateTimeSystem Clock => DateTimeSystem.instance!;
        public TreeSO Apples => Data.All<TreeSO>().Find(t => t.Name == "AppleTree")!;
        public bool Covering => Runtime.Find<TransitionManager>()!.IsCovering;
        public string Scene => Runtime.Scenes.ActiveScene.Name;
        public bool Frozen => !Hub.rb.Simulated && !Hub.playerMovement.Enabled;

        public InteractHandler Bed => Runtime.FindAll<InteractHandler>().Find(h => h.Owner.Name == "Bed")!;

        public void StandAtBed()
        {
            Hub.Transform.Position = PlayerShell.AtFeet(Bed.Transform.Position);
            Host.Step(5);
        }

        /// <summary>What a save point leaves in the store: the hotbar, the name, the level, the fruit counts.</summary>
        public Dictionary<string, string> Saved()
        {
            // Opens the store afresh from the folder instead of asking Runtime.Prefs, so values
            // not yet flushed do not appear. Each entry joins the text reading and the number
            // reading of its key, with a default for the kind it is not, so that one dictionary
            // can compare both kinds.
            var store = PreferenceStore.Open(Engine.Platform.DataFolder.StorePath(Host.DataFolder!), new Engine.Diagnostics.Log { WriteToConsole = false });
            var saved = new Dictionary<string, string>();
            foreach (var key in store.Keys)
                if (key.StartsWith("Slot_", StringComparison.Ordinal) || key is PrefKeys.Name or PrefKeys.Level or PrefKeys.SavedQuest
                    || key.StartsWith(PrefKeys.TreeFruitPrefix, StringComparison.Ordinal))
                    saved[key] = store.GetString(key, "") + store.GetInt(key, int.MinValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return saved;
        }

        /// <summary>
        /// A save point's work, the same at the bed and the respawn: the hotbar, name, level and quest
        /// stored and flushed, every tree kind one fruit more (stored), every group full; the day not yet on.
        /// </summary>
        public void SavedWithTheNewDay(int fruitBefore)
        {
            var saved = Saved();
            Assert.Equal("Apple,1" + int.MinValue, saved["Slot_0"]);
            Assert.Equal("Rina" + int.MinValue, saved[PrefKeys.Name]);
            Assert.Equal("1", saved[PrefKeys.Level]);
            Assert.Equal(HeldQuest + int.MinValue, saved[PrefKeys.SavedQuest]);
            Assert.False(Runtime.Prefs.Dirty);
            Assert.Equal(fruitBefore + 1, Apples.currentFruit);
            Assert.Equal((fruitBefore + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), saved[PrefKeys.TreeFruit("Apple")]);
            foreach (var group in Data.All<SpawnerSO>()) Assert.Equal(group.maxEnemy, group.currentEnemy);
            Assert.Equal(0, Clock.currentDay);
            Assert.Equal(0, Quests.currentDay);
        }

        /// <summary>The sleep's second step: 05:00 of the next day for the clock and the held quest, the growing pulse, the reveal.</summary>
        public void NextMorning()
        {
            Assert.Equal(1, Clock.currentDay);
            Assert.Equal(1, Quests.currentDay);
            Assert.InRange(Clock.currentTime, 300f, 300.2f);
            Assert.True(Clock.hasPassed);
            Assert.False(Covering);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_night_at_the_bed_follows_the_timeline_second_by_second()
    {
        using var home = new Home("House");
        home.StandAtBed();
        Assert.True(home.Bed.InteractButton!.ActiveSelf);
        Assert.Equal(0, home.Clock.currentDay);
        int fruit = home.Apples.currentFruit;

        // 0: the press freezes the player and starts the bed routine
        home.Host.Tap("<Keyboard>/x");
        Assert.True(home.Frozen);
        Assert.False(home.Covering);
        home.Host.StepSeconds(0.4f);
        Assert.True(home.Frozen);
        Assert.Empty(home.Saved());

        // 0.5: covered, saved and flushed, trees grown, groups full, the player unfrozen behind the cover
        home.Host.StepSeconds(0.15f);
        Assert.True(home.Covering);
        home.SavedWithTheNewDay(fruit);
        Assert.False(home.Frozen);

        // 1.5: 05:00 of the next day, the growing pulse, the reveal
        home.Host.StepSeconds(1f);
        home.NextMorning();

        // 2.5: the pulse is over and the player is free
        home.Host.StepSeconds(1f);
        Assert.False(home.Clock.hasPassed);
        Assert.False(home.Frozen);
        Assert.True(home.Hub.playerMovement.Enabled);
        Assert.Equal("House", home.Scene);
        Assert.Equal(0, home.Loads);
    }

    [Fact]
    public void A_respawn_at_home_follows_its_timeline_second_by_second()
    {
        using var home = new Home("House");
        home.Health.currentHealth = 7;
        home.Health.currentStamina = 9;
        int fruit = home.Apples.currentFruit;

        // 0: frozen where the player fell, covered, nothing saved yet
        home.Health.Respawn();
        home.Host.Step();
        Assert.True(home.Frozen);
        Assert.True(home.Covering);
        home.Host.StepSeconds(0.85f);
        Assert.True(home.Frozen);
        Assert.Empty(home.Saved());
        Assert.Equal(7, home.Health.currentHealth);

        // 1: at home, saved and flushed, trees grown, groups full, bars full; still frozen and covered
        home.Host.StepSeconds(0.2f);
        Assert.Equal(home.Health.respawnPoint.X, home.Hub.Transform.Position.X, 0.01f);
        home.SavedWithTheNewDay(fruit);
        Assert.Equal(home.Health.Health, home.Health.currentHealth);
        Assert.Equal(home.Health.Stamina, home.Health.currentStamina);
        Assert.True(home.Frozen);
        Assert.True(home.Covering);

        // 2: 05:00 of the next day, the growing pulse, revealed and standing again
        home.Host.StepSeconds(1f);
        home.NextMorning();
        Assert.False(home.Hub.GetComponent<AnimationStateMachine>()!.GetBool("Die"));
        Assert.False(home.Frozen);

        // 3: the sleep's last step; nothing was loaded
        home.Host.StepSeconds(1f);
        Assert.False(home.Clock.hasPassed);
        Assert.False(home.Frozen);
        Assert.Equal("House", home.Scene);
        Assert.Equal(0, home.Loads);
    }

    static Game.Story.Notice Notice(Home home) => home.Runtime.FindFirst<Game.Story.Notice>()!;

    [Fact]
    public void Waking_from_the_bed_says_that_the_day_and_what_of_it_was_saved()
    {
        using var home = new Home("House");
        home.StandAtBed();
        home.Host.Tap("<Keyboard>/x");
        home.Host.StepSeconds(1.4f);
        Assert.False(Notice(home).Showing);   // not behind the cover
        Assert.True(home.Host.StepUntil(() => Notice(home).Showing, 0.5f));
        Assert.False(home.Covering);
        Assert.Equal("Day 2, 05:00. The day was saved.", Notice(home).ShownTitle);
        Assert.Equal("Saved: level 1, your hotbar and the quest \"Herbs for the Healer\". Coins are never saved.", Notice(home).ShownBody);
        // a few seconds, then it goes
        home.Host.StepSeconds(5.5f);
        Assert.False(Notice(home).Showing);
    }

    [Fact]
    public void Waking_at_home_after_a_faint_in_the_forest_says_where_it_happened_and_what_was_kept()
    {
        using var home = new Home("Forest");
        home.Runtime.FindFirst<PlayerWallet>()!.AddCopper(120);
        Assert.False(Notice(home).Showing);
        Die(home);
        Assert.True(home.Host.StepUntil(() => home.Scene == "House" && !home.Covering, 8f));
        Assert.True(home.Host.StepUntil(() => Notice(home).Showing, 1f));
        Assert.Equal("You fainted in the Forest…", Notice(home).ShownTitle);
        Assert.Equal("You woke at home: Day 2, 05:00. Kept: level 1, your hotbar, your coins and the quest \"Herbs for the Healer\".",
            Notice(home).ShownBody);
    }

    [Fact]
    public void Waking_after_a_faint_at_home_says_so_too()
    {
        using var home = new Home("House");
        home.Health.currentStamina = 3;
        home.Health.UseStamina(3);
        Assert.True(home.Host.StepUntil(() => Notice(home).Showing, 6f));
        Assert.Equal("You fainted at home…", Notice(home).ShownTitle);
    }

    static void Die(Home home)
    {
        // Five more than the health left, so the blow is meant to kill at any level: 40 left means
        // 45 damage.
        home.Health.TakeDamage(home.Health.currentHealth + 5);
    }

    [Fact]
    public void A_death_at_home_wakes_the_player_there_next_morning_with_full_bars_and_no_load()
    {
        using var home = new Home("House");
        // Lowered so that the full stamina checked below must come from the respawn.
        home.Health.currentStamina = 10;
        Die(home);
        // Waits for the freeze itself, so the 3.2 seconds that follow are counted from the start
        // of the respawn and not from the blow.
        Assert.True(home.Host.StepUntil(() => home.Frozen, 2f));
        home.Host.StepSeconds(3.2f);
        Assert.Equal("House", home.Scene);
        Assert.Equal(0, home.Loads);
        Assert.Equal(1, home.Clock.currentDay);
        Assert.Equal(home.Health.Health, home.Health.currentHealth);
        Assert.Equal(home.Health.Stamina, home.Health.currentStamina);
        Assert.False(home.Hub.GetComponent<AnimationStateMachine>()!.GetBool("Die"));
        Assert.False(home.Frozen);
        Assert.Equal(home.Health.respawnPoint.X, home.Hub.Transform.Position.X, 0.01f);
        Assert.Equal(home.Health.respawnPoint.Y, home.Hub.Transform.Position.Y, 0.05f);
        Assert.False(home.Covering);
    }

    [Fact]
    public void A_death_in_the_forest_carries_the_player_home_to_House()
    {
        using var home = new Home("Forest");
        Die(home);
        Assert.True(home.Host.StepUntil(() => home.Scene == "House", 6f));
        // The day is part of the condition because the player may be free and uncovered at a
        // moment before the night has passed.
        Assert.True(home.Host.StepUntil(() => !home.Frozen && !home.Covering && home.Clock.currentDay == 1, 4f));
        Assert.Equal(home.Health.Health, home.Health.currentHealth);
        // home beside the bed, not at the house's door
        Assert.Equal(home.Health.respawnPoint.X, home.Hub.Transform.Position.X, 0.5f);
        home.Host.StepSeconds(1f);
        Assert.True(home.Hub.playerMovement.isGrounded);
    }

    [Fact]
    public void Two_respawns_at_once_both_run_and_the_day_advances_twice()
    {
        using var home = new Home("House");
        home.Health.Respawn();
        // Called before any step, so both respawns overlap completely; day 2 shows that the second
        // is neither dropped nor merged into the first.
        home.Health.Respawn();
        home.Host.StepSeconds(3.5f);
        Assert.Equal(2, home.Clock.currentDay);
        Assert.False(home.Frozen);
        Assert.False(home.Covering);
    }

    [Fact]
    public void A_death_mid_climb_leaves_no_ledge_hang_behind()
    {
        using var home = new Home("House");
        var movement = home.Hub.playerMovement;
        var anim = home.Hub.GetComponent<AnimationStateMachine>()!;
        // Sets by hand the movement and animation flags of a climb in progress; each one must be
        // cleared by the respawn, or the player would wake still held by a ledge.
        movement.ledgeDetected = true;
        movement.canClimbLedge = true;
        movement.canMove = false;
        anim.SetBool("canClimbLedge", true);
        anim.SetBool("ClimbLedge", true);
        home.Health.Respawn();
        home.Host.StepSeconds(3.2f);
        Assert.False(movement.canClimbLedge);
        Assert.False(movement.ledgeDetected);
        Assert.True(movement.canMove);
        Assert.False(anim.GetBool("ClimbLedge"));
        Assert.False(anim.GetBool("canClimbLedge"));
        home.Host.StepSeconds(1f);
        Assert.True(home.Hub.rb.Simulated);
        Assert.True(movement.isGrounded);
    }

    [Fact]
    public void The_shell_s_health_clock_and_hotbar_hold_the_one_quest_holder_the_hotbar_counts_for()
    {
        using var home = new Home("House");
        var holder = home.Quests;
        Assert.Same(holder, home.Health.questHolder);
        Assert.Same(holder, home.Clock.questHolder.Held);
        Assert.Same(holder, InventoryManager.instance!.questHolder);
        Assert.Single(home.Runtime.FindAll<QuestHolder>(includeInactive: true));
    }

    [Fact]
    public void The_respawn_saves_exactly_what_the_bed_saves()
    {
        Dictionary<string, string> bed, respawn;
        using (var home = new Home("House"))
        {
            home.StandAtBed();
            home.Host.Tap("<Keyboard>/x");
            home.Host.StepSeconds(3f);
            bed = home.Saved();
        }
        using (var home = new Home("House"))
        {
            home.Health.Respawn();
            home.Host.StepSeconds(3f);
            respawn = home.Saved();
        }
        // Two empty saves would also be equal, so this keeps the comparison from passing on
        // nothing.
        Assert.NotEmpty(bed);
        Assert.Equal(bed, respawn);
    }
}

public class DayFrameAllocationTests
{
    [Fact]
    public void Forest_frames_through_a_change_of_light_and_the_minutes_allocate_nothing()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Prefs.SetInt(PrefKeys.TreeFruit("Plum"), 2);
        host.Runtime.Scenes.LoadNow("Forest");
        host.StepSeconds(2f);
        var clock = DateTimeSystem.instance!;
        Assert.Equal(2, host.Runtime.FindAll<FruitTree>().Count);
        // warm the morning once, then go back to just before it
        clock.currentTime = 299f;
        host.StepSeconds(2f);
        clock.currentTime = 1139f;
        host.StepSeconds(2f);
        // each round crosses the morning again; the least of a few rounds holds on a busy machine
        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            clock.currentTime = 299f;
            host.StepSeconds(3.2f);
        }, warmupRounds: 0, measuredRounds: 4));
        Assert.Equal(1, clock.Phase);
        Assert.Equal("05:02", clock.clockText!.Text);
    }
}

public class DayAtOddMomentsTests
{
    static TestHost Open(string scene)
    {
        var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(scene);
        host.Step(3);
        return host;
    }

    static bool Free(TestHost host)
    {
        var hub = host.Runtime.FindFirst<Player>()!;
        return hub.rb.Simulated && hub.playerMovement.Enabled && !host.Runtime.Find<TransitionManager>()!.IsCovering
            && host.Runtime.FindFirst<ScreenCover>()!.alpha == 0f;
    }

    [Fact]
    public void A_fall_just_as_the_player_goes_through_a_door_still_ends_at_home_free_and_uncovered()
    {
        using var host = Open("Village");
        // the road east, into the forest: the respawn must win over it
        var door = host.Runtime.FindAll<SceneDoor>().Find(d => d.walkThrough)!;
        door.Use();
        host.Step(2);
        // Two frames after the door was used its scene change is still under way, so the respawn
        // cuts into it; ending in House and not in the forest shows which one won.
        host.Runtime.FindFirst<PlayerHealth>()!.Respawn();
        host.StepSeconds(6f);
        Assert.Equal("House", host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(Free(host));
        Assert.Equal(1, DateTimeSystem.instance!.currentDay);
    }

    [Fact]
    public void A_sleep_and_a_respawn_at_once_advance_two_days_and_leave_the_player_free()
    {
        using var host = Open("House");
        // Calls the bed's action directly, with no walking or key press, so that it starts in the
        // same frame as the respawn.
        host.Runtime.FindAll<InteractHandler>().Find(h => h.Owner.Name == "Bed")!.GetComponent<InteractFunction>()!.Save();
        host.Runtime.FindFirst<PlayerHealth>()!.Respawn();
        host.StepSeconds(4f);
        Assert.Equal(2, DateTimeSystem.instance!.currentDay);
        Assert.True(Free(host));
    }

    [Fact]
    public void A_panel_opened_during_the_night_holds_the_night_until_it_closes()
    {
        using var host = Open("House");
        host.Runtime.FindAll<InteractHandler>().Find(h => h.Owner.Name == "Bed")!.GetComponent<InteractFunction>()!.Save();
        // At 0.7 seconds the screen is covered but the day, due at 1.5, has not changed. The next
        // 3 seconds would carry an unheld night well past that mark.
        host.StepSeconds(0.7f);
        host.Tap("<Keyboard>/i");
        host.StepSeconds(3f);
        Assert.Equal(0, DateTimeSystem.instance!.currentDay);
        host.Tap("<Keyboard>/i");
        host.StepSeconds(3f);
        Assert.Equal(1, DateTimeSystem.instance!.currentDay);
        Assert.True(Free(host));
    }

    // ---- a death and what can meet it before the respawn is done: a hit, a door, a tower ----

    static PlayerHealth Health(TestHost host) => host.Runtime.FindFirst<PlayerHealth>()!;

    // No player may be left with no health (or stamina) and no death under way.
    static void AssertNoOneStuckDead(TestHost host, string when)
    {
        var health = Health(host);
        Assert.True(health.currentHealth > 0 && health.currentStamina > 0 || health.IsDying,
            $"{when}: health {health.currentHealth}, stamina {health.currentStamina}, and no death under way");
    }

    // Seconds after the fatal hit: the death plays for 0.7, the respawn covers 0.7 to 1.7, stands the
    // player up at full bars at 1.7 and lets go at 2.7; later hits fall on a living player.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    [InlineData(1.8f)]
    [InlineData(2.2f)]
    [InlineData(2.65f)]
    [InlineData(3.2f)]
    public void A_hit_at_any_moment_of_a_death_leaves_no_player_without_health_and_without_a_death_under_way(float hitAt)
    {
        using var host = Open("House");
        var health = Health(host);
        health.TakeDamage(health.currentHealth + 5);
        for (float t = 0; t < hitAt; t += TestHost.FrameDelta)
        {
            host.Step();
            AssertNoOneStuckDead(host, $"{t:F2} s into the death");
        }
        health.TakeDamage(health.Health * 2);
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            host.Step();
            AssertNoOneStuckDead(host, $"{frame} frames after the hit at {hitAt} s");
        }
        Assert.True(health.currentHealth > 0 && !health.IsDying, $"health {health.currentHealth}");
        Assert.Equal(health.Health, health.currentHealth);
        Assert.True(Free(host));
        Assert.Equal("House", host.Runtime.Scenes.ActiveScene.Name);
    }

    // The panel's Title Screen works while the player is dying: whenever the press falls against the death
    // (before it, in the fall, in the respawn), the picture comes up uncovered and stays so. The press
    // loads the menu a second later and the fall calls the respawn 0.7 s in, so a press some 18 frames
    // before the fall brings the menu in the very frame before the respawn starts: every frame of that
    // stretch is a case.
    public static TheoryData<float> TitlePresses()
    {
        var presses = new TheoryData<float>();
        for (int frame = -26; frame <= -10; frame++) presses.Add(frame / 60f);
        foreach (float after in new[] { 0f, 0.4f, 0.7f, 1.2f, 1.7f }) presses.Add(after);
        return presses;
    }

    [Theory]
    [MemberData(nameof(TitlePresses))]
    public void Going_to_the_title_screen_while_dying_leaves_the_picture_uncovered(float pressAfterTheFall)
    {
        using var host = Open("Forest");
        var health = Health(host);
        var levels = host.Runtime.Find<LevelManager>()!;
        if (pressAfterTheFall < 0)
        {
            levels.LoadScene(SceneNames.StartMenu);
            host.Step((int)MathF.Round(-pressAfterTheFall * 60));
            health.TakeDamage(health.currentHealth + 5);
        }
        else
        {
            health.TakeDamage(health.currentHealth + 5);
            host.Step((int)MathF.Round(pressAfterTheFall * 60));
            levels.LoadScene(SceneNames.StartMenu);
        }
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == SceneNames.StartMenu, 4f));
        host.StepSeconds(5f);
        Assert.False(host.Runtime.Find<TransitionManager>()!.IsCovering);
        Assert.Equal(0f, host.Runtime.FindFirst<ScreenCover>()!.alpha);
        // a respawn that had already asked for "House" before the shell went loads it after the menu (the later
        // load stays): a new shell there, and this store's first prologue part
        if (host.Runtime.Scenes.ActiveScene.Name != SceneNames.StartMenu)
            Assert.Equal(SceneNames.House, host.Runtime.Scenes.ActiveScene.Name);
    }

    // The house's door moves the player and loads the village 0.7 s after the press; the respawn starts
    // 0.7 s into the death. While dying no door or tower acts, and afterwards they do again.
    [Theory]
    [InlineData("House", "door", 0.05f)]
    [InlineData("House", "door", 0.6f)]
    [InlineData("House", "door", 1.2f)]
    [InlineData("House", "door", 2.4f)]
    [InlineData("Village", "tower", 0.2f)]
    [InlineData("Village", "tower", 1.5f)]
    public void A_door_or_tower_used_while_dying_does_not_act_and_the_player_wakes_in_House(string scene, string point, float pressAt)
    {
        using var host = Open(scene);
        var hub = host.Runtime.FindFirst<Player>()!;
        var door = host.Runtime.FindAll<SceneDoor>().Find(d => !d.walkThrough);
        var tower = host.Runtime.FindFirst<TowerSelector>();
        var at = point == "door" ? door!.Transform.Position : tower!.Transform.Position + new Vector3(0, 1, 0);
        hub.Transform.Position = point == "door" ? PlayerShell.AtFeet(at) : at;
        Assert.True(host.StepUntil(() => point == "door" ? door!.InRange : tower!.InRange, 1f));

        var health = Health(host);
        health.TakeDamage(health.currentHealth + 5);
        host.StepSeconds(pressAt);
        Assert.True(health.IsDying);
        host.Tap("<Keyboard>/x");
        if (tower != null && point == "tower") Assert.False(tower.IsOpen);
        Assert.True(host.StepUntil(() => !health.IsDying && Free(host), 6f));
        host.StepSeconds(1.5f);

        Assert.Equal("House", host.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(health.respawnPoint.X, hub.Transform.Position.X, 0.5f);
        Assert.Equal(1, DateTimeSystem.instance!.currentDay);
        Assert.True(Free(host));

        // alive again, the house's door takes the player out
        var houseDoor = host.Runtime.FindAll<SceneDoor>().Find(d => !d.walkThrough)!;
        hub.Transform.Position = PlayerShell.AtFeet(houseDoor.Transform.Position);
        Assert.True(host.StepUntil(() => houseDoor.InRange, 1f));
        host.Tap("<Keyboard>/x");
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == "Village", 3f));
    }
}

public class WallCalendarTests
{
    [Fact]
    public void X_at_the_calendar_opens_the_page_with_today_marked_and_X_again_closes_it_and_frees_the_player()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow("House");
        host.Step(3);
        var point = host.Runtime.FindAll<InteractHandler>().Find(h => h.Owner.Name == "Calendar")!;
        var hub = host.Runtime.FindFirst<Player>()!;
        DateTimeSystem.instance!.currentDay = 4;
        hub.Transform.Position = PlayerShell.AtFeet(point.Transform.Position);
        host.Step(5);
        Assert.True(point.InteractButton!.ActiveSelf);

        host.Tap("<Keyboard>/x");
        host.Step(2);
        var page = host.Runtime.FindFirst<CalenderManager>()!;
        Assert.True(page.Owner.ActiveInHierarchy);
        Assert.Equal("1 / September / 2024", page.MountAndYearsTxt!.Text);
        Assert.Equal(30, page.dateCalenders.Length);
        Assert.True(page.dateCalenders[4].image!.Enabled);
        Assert.Equal("5", page.dateCalenders[4].Date!.Text);
        Assert.False(hub.rb.Simulated);

        host.Tap("<Keyboard>/x");
        host.Step(3);
        Assert.False(page.Owner.ActiveInHierarchy);
        Assert.False(page.dateCalenders[4].image!.Enabled);
        Assert.True(hub.rb.Simulated);
        Assert.True(hub.playerMovement.Enabled);
        Assert.True(point.InteractButton.ActiveSelf);
    }
}
