/*
 * Plays the Forest scene in a TestHost and checks the fight through key presses and stepped
 * frames. The constructor loads the scene, keeps the player's components and waits until the
 * player stands on the ground, so each test starts from the same state. Most fights go the same
 * way: EnemyOf or StillWolf picks a creature, StandBefore places the player beside it, Strike
 * presses the key and waits out the cooldown, and the test then reads health, labels or animation
 * states. Nothing moves between calls unless the host steps, so a value is read after the step
 * that is meant to change it.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Combat;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Combat;

/// <summary>The fight on the real Forest: the player's strikes, the creatures, their drops and the level.</summary>
public sealed class ForestFightTests : IDisposable
{
    const string Use = "<Keyboard>/u";
    /// <summary>
    /// A new host comes with each test, since xUnit builds the class anew, and Dispose ends it;
    /// scene, player and preferences are not carried over by this field.
    /// </summary>
    readonly TestHost _host = new();
    readonly PlayerMovement _movement;
    readonly PlayerAttack _attack;
    readonly PlayerHealth _health;
    readonly Engine.Animation.AnimationStateMachine _anim;

    public ForestFightTests()
    {
        GameContent.Register(_host.Runtime);
        _host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        _movement = _host.Runtime.FindFirst<PlayerMovement>()!;
        _attack = _host.Runtime.FindFirst<PlayerAttack>()!;
        _health = _host.Runtime.FindFirst<PlayerHealth>()!;
        _anim = _attack.GetComponent<Engine.Animation.AnimationStateMachine>()!;
        // The player has to land first: a strike in the air is another move, with no stamina cost
        // and no combo.
        Assert.True(_host.StepUntil(() => _movement.isGrounded, 3f));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inactive creatures are included because culling switches off those far from the player;
    /// without them the counts would depend on where the player stands.
    /// </summary>
    List<Enemy> Enemies() => _host.Runtime.FindAll<Enemy>(includeInactive: true);

    Enemy EnemyOf(string type) => Enemies().First(e => e.enemySO!.Name == type);

    /// <summary>A wolf held where it stands: its walk stopped and no new one started.</summary>
    Enemy StillWolf(string type)
    {
        var wolf = EnemyOf(type);
        wolf.typeMob = true;
        wolf.StopAllRoutines();
        // This flag sits on the type data, which the spawner refers to as well, not on the single
        // creature. It is set before the step below, so that frame finds no reason to start a new
        // walk.
        wolf.enemySO!.isMovingRandomly = false;
        _host.Step();
        return wolf;
    }

    /// <summary>Stands the player on the trail's floor, facing right, a little left of <paramref name="x"/>.</summary>
    void StandBefore(float x, float gap = 0.9f)
    {
        var map = LevelFiles.Get(ContentLibrary.Default, "Forest.txt");
        if (!_movement.isFacingRight) _movement.Flip();
        // The map gives the height of the floor and the position is the body's centre, so the
        // distance from centre to feet is added. The velocity is cleared next, or an earlier fall
        // or throw would carry the player off this spot.
        _movement.Transform.Position = new Vector3(x - gap, map.Spawn.Y + PlayerCharacter.FeetBelowCentre, 0f);
        _movement.rb.Velocity = Vector2.Zero;
        // a few frames for the culling to switch a far creature back on
        _host.Step(12);
    }

    void Strike()
    {
        _host.Tap(Use);
        // The extra 0.05 seconds go past the cooldown, so a Strike that follows at once is not
        // swallowed by it.
        _host.StepSeconds(_attack.AttackTime + 0.05f);
    }

    [Fact]
    public void Every_spawn_group_fills_its_points_with_one_creature_each_at_the_first_load()
    {
        var enemies = Enemies();
        Assert.Equal(4, enemies.Count);
        Assert.Equal(new[] { "BogSlime", "DuskWolf", "GreyWolf", "MossSlime" }, enemies.Select(e => e.enemySO!.Name).OrderBy(n => n));
        foreach (var e in enemies)
        {
            Assert.Equal(GameLayers.Enemy, e.Owner.Layer);
            Assert.True(e.Owner.CompareTag(GameLayers.EnemyTag));
            // The creature's parent carries the index in its name: an ending of 0 must give the
            // first type in the spawner's list, any other ending the second.
            Assert.Same(e.spawnerSO!.enemySO[e.Owner.Transform.Parent!.Owner.Name.EndsWith('0') ? 0 : 1], e.enemySO);
        }
        // Filling a group also leaves a mark in the preferences, under a key made from the group's
        // name.
        Assert.True(_host.Prefs.HasKey(PrefKeys.SpawnerRefilled("ForestWolves")));
    }

    [Fact]
    public void Three_strikes_play_the_combo_in_order_the_fourth_starts_it_again_and_each_costs_three_stamina_with_fists()
    {
        StandBefore(8f);
        int stamina = _health.currentStamina;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _host.Tap(Use);
            // Two frames let the state machine enter the attack on layer 1 before its name is
            // read; the wait after that lets the cooldown end before the next press.
            _host.Step(2);
            seen.Add(_anim.GetCurrentStateName(1));
            _host.StepSeconds(_attack.AttackTime);
        }
        Assert.Equal(new[] { "Attack1", "Attack2", "Attack3", "Attack1" }, seen);
        Assert.Equal(stamina - 4 * InventoryManager.UnarmedStamina, _health.currentStamina);
    }

    [Fact]
    public void A_press_during_the_cooldown_costs_nothing_and_does_not_advance_the_combo()
    {
        StandBefore(8f);
        int stamina = _health.currentStamina;
        _host.Tap(Use);
        _host.Step(2);
        _host.Tap(Use);
        _host.Step(2);
        Assert.Equal(stamina - InventoryManager.UnarmedStamina, _health.currentStamina);
        // The number names the blow that comes next: it starts at 1, the first strike makes it 2,
        // and a press that had counted would have made it 3.
        Assert.Equal(2, _attack.SwordAttackNumber);
    }

    [Fact]
    public void A_cooldown_that_reaches_exactly_0_lets_the_next_press_strike()
    {
        StandBefore(8f);
        // two frames of cooldown: the second frame brings the counter to exactly 0
        _attack.AttackTime = 2 * TestHost.FrameDelta;
        _host.Tap(Use);
        // Despite its name the flag is false while the cooldown runs and true again once a strike
        // is allowed, as the two checks around the step show.
        Assert.False(_attack.isAttacking);
        _host.Step();
        Assert.Equal(0f, _attack.AttackCounter);
        Assert.True(_attack.isAttacking);
        _host.Tap(Use);
        // The second accepted press moves the number from 2 to 3, which proves that the strike
        // happened and not just that the flag changed.
        Assert.Equal(3, _attack.SwordAttackNumber);
    }

    [Fact]
    public void A_strike_in_the_air_spins_without_stamina_and_ends_on_landing()
    {
        StandBefore(8f);
        int stamina = _health.currentStamina;
        _host.Tap("<Keyboard>/space");
        // The wait gets the player off the ground before the press, so it is taken as an air
        // strike.
        _host.StepSeconds(0.15f);
        _host.Tap(Use);
        _host.Step(2);
        Assert.Equal("AirAttack", _anim.GetCurrentStateName(1));
        Assert.True(_anim.GetBool(PlayerAttack.AttackJump));
        Assert.Equal(stamina, _health.currentStamina);
        // The spin stays outside the combo: the number is still 1, so the next strike on the
        // ground would be the first blow.
        Assert.Equal(1, _attack.SwordAttackNumber);
        Assert.True(_host.StepUntil(() => _movement.isGrounded, 2f));
        _host.Step(2);
        Assert.False(_anim.GetBool(PlayerAttack.AttackJump));
        Assert.Equal("None", _anim.GetCurrentStateName(1));
    }

    [Fact]
    public void Fists_take_the_passive_slime_down_with_red_numbers_and_it_drops_one_item_and_gives_its_experience_once()
    {
        var slime = EnemyOf("MossSlime");
        var type = slime.enemySO!;
        var stat = _host.Runtime.FindFirst<PlayerStat>()!;
        // The place is kept from before the fight, to be compared with the slime's place at the
        // end.
        var slimeX = slime.Transform.Position.X;
        StandBefore(slimeX);
        var numbers = new List<string>();
        for (int i = 0; i < 12 && slime.Exists() && !slime.IsDying; i++)
        {
            // Health is read before the blow, as the check below needs the difference. With 3 left
            // and a blow of 6, the number shows 6 while health falls by 3.
            int before = type.HealthPref;
            Strike();
            var shown = _host.Runtime.FindAll<TextDamage>();
            Assert.NotEmpty(shown);
            var label = shown[^1].GetComponentInChildren<WorldText>()!;
            int damage = int.Parse(label.Text);
            Assert.InRange(damage, 5, 7);
            // the number is the whole blow; health stops at 0
            Assert.Equal(Math.Min(damage, before), before - type.HealthPref);
            Assert.Equal(EnemySO.HealthColor, label.Color);   // no shield on this slime
            numbers.Add(label.Text);
        }
        Assert.True(slime.IsDying, "the slime never went down");
        // At 7 a blow the third reaches 21 and passes 18; at 5 a blow three make 15, and the 3
        // left need a fourth.
        Assert.InRange(numbers.Count, 3, 4);   // 18 health at 5..7 a blow
        Assert.True(_host.StepUntil(() => !slime.Exists(), 2f), "the death animation never ended");
        // the passive kind never walked
        Assert.Equal(slimeX, slime.Transform.Position.X, 3);

        // The name sets a creature's drop apart from other items that may lie in the scene.
        var drops = _host.Runtime.FindAll<Item>().Where(i => i.Owner.Name == CombatTemplates.DroppedItem).ToList();
        Assert.Single(drops);
        Assert.Contains(drops[0].item, slime.spawnerSO!.items);
        // Equality, not a minimum, catches experience given twice, for example by the blow and
        // again at the end of the death animation.
        Assert.Equal(type.exp, stat.currentExperience);
        // the defeat's experience shows beside the HUD's level for a moment
        _host.Step();
        var gain = _host.Runtime.FindByName("Experience Gain")!.GetComponent<UiLabel>()!;
        Assert.True(gain.Enabled);
        Assert.Equal("+" + type.exp + " exp", gain.Text);
        _host.StepSeconds(ProgressNotes.GainSeconds + 0.1f);
        Assert.False(gain.Enabled);
    }

    [Fact]
    public void A_wolf_with_a_shield_shows_white_numbers_until_the_shield_breaks()
    {
        var wolf = StillWolf("GreyWolf");
        var type = wolf.enemySO!;
        StandBefore(wolf.Transform.Position.X);
        Strike();
        Assert.NotEmpty(_host.Runtime.FindAll<TextDamage>());
        var label = _host.Runtime.FindAll<TextDamage>()[^1].GetComponentInChildren<WorldText>()!;
        int first = int.Parse(label.Text);
        // The blow's size varies, so both outcomes are covered. A smaller blow is taken by the
        // shield alone and leaves health full; one that equals or exceeds it breaks the shield,
        // passes the rest to health and shows the health colour. A shield of 4 against a blow of 6
        // would cost 2 health.
        if (first < type.Shield)
        {
            Assert.Equal(EnemySO.ShieldColor, label.Color);
            Assert.Equal(type.Health, type.HealthPref);
            Assert.Equal(type.Shield - first, type.ShieldPref);
        }
        else
        {
            Assert.Equal(EnemySO.HealthColor, label.Color);
            Assert.Equal(type.Health - (first - type.Shield), type.HealthPref);
        }
    }

    [Fact]
    public void A_wolf_next_to_the_player_bites_the_player_flashes_and_is_thrown_back_and_a_second_bite_soon_after_does_not_land()
    {
        var wolf = StillWolf("GreyWolf");
        var bite = wolf.GetComponent<EnemyAttack>()!;
        var hurt = _health.GetComponent<PlayerHurt>()!;
        StandBefore(wolf.Transform.Position.X, gap: 1.2f);
        int health = _health.currentHealth;
        Assert.True(_host.StepUntil(() => _health.currentHealth < health, 3f), "the wolf never bit");
        Assert.Equal(health - bite.damage, _health.currentHealth);
        Assert.True(hurt.IsInvulnerable);
        // The player stands to the left of the wolf, so away from it is a negative X.
        Assert.True(_movement.rb.Velocity.X < 0f, "not thrown back away from the wolf");
        // a blow that comes while the player still blinks does not land
        int after = _health.currentHealth;
        // Hit is called directly, because waiting for a second bite would not say whether the wolf
        // had bitten at all; false means the blow was refused.
        Assert.False(hurt.Hit(bite.damage, wolf.Transform.Position2D));
        Assert.Equal(after, _health.currentHealth);
    }

    [Fact]
    public void Enough_bites_put_the_player_in_the_dying_state()
    {
        var wolf = StillWolf("GreyWolf");
        // Low health keeps the number of bites needed small, as the loop allows six rounds at
        // most.
        _health.currentHealth = 7;
        // the player keeps walking back up to the wolf after each throw
        for (int i = 0; i < 6 && !_anim.GetBool("Die"); i++)
        {
            StandBefore(wolf.Transform.Position.X, gap: 1.2f);
            // A round ends on the bite, seen by the player turning invulnerable, or on death. The
            // 0.9 seconds that follow give the blinking time to pass; while it lasts this wait
            // would return at once without a new bite.
            _host.StepUntil(() => _anim.GetBool("Die") || _health.GetComponent<PlayerHurt>()!.IsInvulnerable, 3f);
            _host.StepSeconds(0.9f);
        }
        Assert.True(_anim.GetBool("Die"), "the player never died");
        Assert.True(_health.currentHealth <= 0);
    }

    [Fact]
    public void Leaving_and_coming_back_brings_the_full_groups_again_whatever_was_killed()
    {
        var slime = EnemyOf("MossSlime");
        // Damage far above the creature's health makes one call enough, and the wait after it lets
        // the death animation finish, so that the creature is gone when the rest are counted.
        slime.TakeDamage(999);
        _host.StepSeconds(1.5f);
        Assert.Equal(3, Enemies().Count);
        _host.Runtime.Scenes.LoadNow(SceneNames.ForestCamp);
        _host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        _host.Step();
        Assert.Equal(4, Enemies().Count);
    }

    [Fact]
    public void A_hundred_experience_raise_the_level_shown_on_the_stats_page()
    {
        var stat = _host.Runtime.FindFirst<PlayerStat>()!;
        Assert.Equal(": 1", stat.playerLevel!.Text);
        stat.currentExperience += 60;
        _host.Step();
        stat.currentExperience += 50;
        _host.Step();
        Assert.Equal(2, stat.Level);
        // 60 and 50 make 110; the level takes 100 and the remaining 10 count towards the next one.
        Assert.Equal(10, stat.currentExperience);
        Assert.Equal(": 2", stat.playerLevel.Text);
    }

    [Fact]
    public void A_level_up_lights_the_hud_level_and_says_so_and_experience_in_a_row_adds_up()
    {
        var stat = _host.Runtime.FindFirst<PlayerStat>()!;
        var badge = _host.Runtime.FindByName("Level Badge")!.GetComponent<UiLabel>()!;
        var gain = _host.Runtime.FindByName("Experience Gain")!.GetComponent<UiLabel>()!;
        var notice = _host.Runtime.FindFirst<Game.Story.Notice>()!;
        // The plain colour is taken before any level is gained, to tell later that the badge
        // lights up and goes back.
        var plain = badge.Color;
        Assert.Equal("Lv 1", badge.Text);
        Assert.False(gain.Enabled);

        stat.currentExperience += 60;
        _host.Step(2);
        Assert.Equal("+60 exp", gain.Text);
        Assert.False(notice.Showing);
        stat.currentExperience += 50;
        _host.Step(2);
        // The second gain comes while the first is still shown, so the label shows the sum of 110,
        // although the level has already used up 100 of it.
        Assert.Equal("+110 exp", gain.Text);
        Assert.Equal("Lv 2", badge.Text);
        Assert.NotEqual(plain, badge.Color);
        Assert.Equal("Level up!", notice.ShownTitle);
        Assert.StartsWith("You are now level 2.", notice.ShownBody);

        _host.StepSeconds(ProgressNotes.GlowSeconds + 0.1f);
        Assert.Equal(plain, badge.Color);
        Assert.False(gain.Enabled);
        Assert.Equal("Lv 2", badge.Text);
        // 200 at once: two levels over two frames, each said in its turn, never over one another
        stat.currentExperience += 200;
        // The 10 left over and the 200 make 210, enough for two levels from 2 to 4.
        _host.Step(3);
        Assert.Equal("Lv 4", badge.Text);
        // The badge is at 4 already, while the notices wait their turn: level 3 has to be seen
        // first, and level 4 gets longer because the one before it must finish.
        Assert.True(_host.StepUntil(() => notice.ShownBody.StartsWith("You are now level 3.", StringComparison.Ordinal), 2f));
        Assert.True(_host.StepUntil(() => notice.ShownBody.StartsWith("You are now level 4.", StringComparison.Ordinal), 5f));
    }

    [Fact]
    public async Task A_long_fight_with_numbers_rising_allocates_nothing_once_warm()
    {
        // every clip made first: a strike's sound whose samples are still being made waits for them, and the
        // wait allocates; on a loaded machine the making runs on into the counted rounds
        await Sound.GameSounds.Of(ContentLibrary.Default).Making;
        var wolf = StillWolf("GreyWolf");
        // Health this high keeps the wolf alive through all the rounds. Maximum and current value
        // are raised together.
        wolf.enemySO!.Health = wolf.enemySO.HealthPref = 1_000_000_000;
        StandBefore(wolf.Transform.Position.X);
        // The counter lives outside Round, so the rhythm of presses runs on from one round into
        // the next.
        int frame = 0;
        void Round()
        {
            // a strike every twenty frames for five seconds: numbers come and go
            for (int i = 0; i < 300; i++, frame++)
            {
                if (frame % 20 == 0) _host.Devices.Press(Use);
                else if (frame % 20 == 1) _host.Devices.Release(Use);
                // Refilled each frame, so that neither the wolf's bites nor the cost of the
                // strikes ends the fight during the measurement.
                _health.currentHealth = _health.Health;
                _health.currentStamina = _health.Stamina;
                _host.Runtime.Frame(TestHost.FrameDelta);
            }
        }
        Assert.Equal(0, Allocations.SteadyState(Round, warmupRounds: 2, measuredRounds: 4));
        // Six rounds of 300 frames make 90 presses, yet at most four number objects exist, hidden
        // ones included: the numbers are used again rather than created for each blow.
        Assert.InRange(_host.Runtime.FindAll<TextDamage>(includeInactive: true).Count, 1, 4);
    }

    ItemSO Asset(string name) => _host.Runtime.Instances.Get<Engine.Data.DataAssetCatalog>()!.Get<ItemSO>(name);

    /// <summary>
    /// Puts the item into the hotbar through AddItem, finds the slot it went to and taps that
    /// slot's number key; slot 0 answers to key 1. The returned stack is the one in hand, so a test
    /// can follow its count or durability.
    /// </summary>
    InventoryItem InHand(InventoryManager inventory, ItemSO item)
    {
        Assert.True(inventory.AddItem(item));
        for (int i = 0; i < inventory.inventorySlots.Length; i++)
        {
            var stack = inventory.inventorySlots[i].GetComponentInChildren<InventoryItem>();
            if (stack?.item != item) continue;
            _host.Tap("<Keyboard>/" + (i + 1));
            _host.Step();
            return stack;
        }
        throw new InvalidOperationException("the item went to no slot");
    }

    [Fact]
    public void With_the_movement_switched_off_a_press_does_nothing_not_even_eating()
    {
        var inventory = _host.Runtime.FindFirst<InventoryManager>()!;
        var apple = InHand(inventory, Asset("Apple"));
        // Count, stamina and the combo number below cover the two things the key could do, eating
        // and striking.
        int count = apple.Count, stamina = _health.currentStamina;
        _movement.Enabled = false;
        _host.Tap(Use);
        _host.Step(3);
        Assert.Equal(count, apple.Count);
        Assert.Equal(stamina, _health.currentStamina);
        Assert.Equal(1, _attack.SwordAttackNumber);
    }

    [Fact]
    public void Under_the_low_overhang_the_crouched_player_does_not_strike()
    {
        var map = LevelFiles.Get(ContentLibrary.Default, "Forest.txt");
        // Walks the map from the left to the first ceiling tile two rows above the spawn's floor.
        // If there is none the value stays -1, the player is placed in the open and the crouch
        // check fails with its message.
        int ceiling = -1;
        for (int x = 0; x < map.Width && ceiling < 0; x++)
            if (map.KindAt(x, map.Spawn.Y + 2) == TileKind.Ceiling) ceiling = x;
        // Three units past the first ceiling tile, with no gap, puts the player under the overhang
        // rather than at its edge.
        StandBefore(ceiling + 3f, gap: 0f);
        // Checked before the press, so that the missing strike is put down to crouching and not to
        // a wrong place.
        Assert.True(_movement.isCrouch, "not crouched under the overhang");
        int stamina = _health.currentStamina;
        _host.Tap(Use);
        _host.Step(3);
        Assert.Equal(stamina, _health.currentStamina);
        Assert.Equal(1, _attack.SwordAttackNumber);
        Assert.Equal("None", _anim.GetCurrentStateName(1));
    }

    [Fact]
    public void A_katana_wears_a_point_a_swing_in_the_forest_and_none_in_the_camp()
    {
        var inventory = _host.Runtime.FindFirst<InventoryManager>()!;
        var katana = InHand(inventory, Asset("Katana"));
        int full = katana.durability;
        StandBefore(8f);
        Strike();
        Strike();
        Assert.Equal(full - 2, katana.durability);

        _host.Runtime.Scenes.LoadNow(SceneNames.ForestCamp);
        _host.Step(5);
        Assert.True(_host.StepUntil(() => _movement.isGrounded, 3f));
        // Stamina is read again after the change of scene, so that the camp's strike is measured
        // alone.
        int stamina = _health.currentStamina;
        Strike();
        Assert.Equal(full - 2, katana.durability);
        // The katana's full stamina cost shows that the swing did take place in the camp; without
        // this, unchanged durability could also mean that no strike happened.
        Assert.Equal(stamina - Asset("Katana").ReqStamina, _health.currentStamina);
    }

    [Fact]
    public void The_stats_page_and_the_hotbar_say_what_the_use_press_fights_or_eats_with()
    {
        var inventory = _host.Runtime.FindFirst<InventoryManager>()!;
        var stats = _host.Runtime.FindAll<UiLabel>(includeInactive: true).Single(l => l.Owner.Name == "Weapon");
        var beside = _host.Runtime.FindByName("In Hand")!.GetComponent<UiLabel>()!;
        // what the statistics page (opened and closed again) and the line over the hotbar say
        (string, string) Shown()
        {
            // E opens the page and E again closes it, so each call leaves the screen as it found
            // it. Both texts are read while the page is open.
            _host.Tap("<Keyboard>/e");
            _host.Step(2);
            var said = (_host.Runtime.UI.Pictures.Words(stats.Text), _host.Runtime.UI.Pictures.Words(beside.Text));
            _host.Tap("<Keyboard>/e");
            _host.Step(2);
            return said;
        }

        // a new save: nothing in hand, and no katana anywhere
        Assert.Equal(("Weapon: bare hands", "Bare hands  ·  U strikes"), Shown());
        InHand(inventory, Asset("Katana"));
        Assert.Equal(("Weapon: Katana", "Katana  ·  U strikes"), Shown());
        // The katana was the first item in an empty hotbar and so lies in slot 0; it is removed
        // before the Herb is added and taken in hand.
        inventory.inventorySlots[0].Item!.Remove();
        InHand(inventory, Asset("Herb"));
        // The use key moves from U to Y, so both texts must name the key now in force and not a
        // fixed letter.
        _host.Runtime.Input.Overlay.SetOverride(Game.Input.GamepadDefaults.Set, "Controller/Use", "<Keyboard>/u", "<Keyboard>/y");
        Assert.Equal(("Weapon: none; Y eats the Herb", "Herb  ·  Y eats it"), Shown());
    }
}
