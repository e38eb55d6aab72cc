/*
 * Checks the player's health and stamina: how the maxima are worked out at the start, how damage
 * and spending lead to dying, and how the bars follow. Rig prepares the stat bonuses and stored
 * preferences, and the tests then change the current values directly or through TakeDamage and
 * UseStamina. Those two calls take effect at once, but clamping to the maximum and updating the
 * bars happen in the component's frame step. A test therefore has to step before it reads a bar,
 * and a frozen player's bars do not move.
 */
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Tests.Players;

public class HealthTests
{
    /// <summary>
    /// The preferences go in through the host callback because the starting maxima depend on them.
    /// A null argument writes no key at all, which is a different case from a stored 0.
    /// </summary>
    static PlayerRig Rig(int healthBonus = 0, int staminaBonus = 0, int? storedHealth = null, int? storedStamina = null) =>
        PlayerRig.Build(l => l.Floor(),
            new PlayerSetup { Stat = new StatSO { Name = "PlayerStat", Health = healthBonus, Stamina = staminaBonus } },
            host =>
            {
                if (storedHealth is int h) host.Prefs.SetInt(PrefKeys.Health, h);
                if (storedStamina is int s) host.Prefs.SetInt(PrefKeys.Stamina, s);
            });

    /// <summary>
    /// The maximum is the stored value, or a base of 50 health and 135 stamina, plus the bonus: 80
    /// stored with a bonus of 10 gives 90. A stored value of 0 or less, or one whose sum leaves the
    /// int range, falls back to the base with a warning, so int.MaxValue with a bonus of 10 gives
    /// 50 + 10 = 60, while int.MaxValue - 10 still just fits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null, null, 50, 135, 0)]
    [InlineData(10, 0, null, null, 60, 135, 0)]
    [InlineData(10, 15, null, null, 60, 150, 0)]
    [InlineData(10, 15, 80, 200, 90, 215, 0)]
    [InlineData(0, -35, 40, null, 40, 100, 0)]
    [InlineData(0, 0, 1, 1, 1, 1, 0)]                                 // any value above 0 is taken as stored
    [InlineData(10, 0, int.MaxValue - 10, null, int.MaxValue, 135, 0)]
    // damaged values give the base value, one warning each: none at all, or past the int range with the bonus
    [InlineData(10, 0, int.MaxValue, null, 60, 135, 1)]
    [InlineData(0, -10, null, int.MinValue, 50, 125, 1)]
    [InlineData(0, 0, 0, 0, 50, 135, 2)]
    [InlineData(5, 5, -5, -1, 55, 140, 2)]
    public void Maxima_are_the_stored_or_base_values_plus_the_stat_bonus(
        int healthBonus, int staminaBonus, int? storedHealth, int? storedStamina, int health, int stamina, int warnings)
    {
        using var rig = Rig(healthBonus, staminaBonus, storedHealth, storedStamina);
        var h = rig.Health;
        Assert.Equal(health, h.Health);
        Assert.Equal(stamina, h.Stamina);
        // The current values start full, at the maximum including the bonus.
        Assert.Equal(health, h.currentHealth);
        Assert.Equal(stamina, h.currentStamina);
        Assert.Equal(health, rig.HealthBar.Max);
        Assert.Equal(stamina, rig.StaminaBar.Max);
        Assert.Equal(health, rig.HealthBar.Value);
        Assert.Equal(stamina, rig.StaminaBar.Value);
        Assert.Same(rig.Hub, rig.Health.player);
        Assert.False(rig.Anim.GetBool("Die"));
        var said = rig.Host.Log.Lines.Where(l => l.Level == Engine.Diagnostics.LogLevel.Warning).ToArray();
        Assert.Equal(warnings, said.Length);
        Assert.All(said, l => Assert.StartsWith("Stored ", l.Message));
        // read, never written
        Assert.Equal(storedHealth is not null, rig.Host.Prefs.HasKey(PrefKeys.Health));
    }

    /// <summary>
    /// Dying starts at 0 or below: 5 - 5 = 0 and 5 - 9 = -4 both die, while 5 - 4 = 1 does not.
    /// Overspending is not refused.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 9, true)]
    [InlineData(5, 4, false)]
    [InlineData(135, 134, false)]
    public void Spending_the_last_stamina_starts_dying(int left, int cost, bool dies)
    {
        using var rig = Rig();
        rig.Health.currentStamina = left;
        rig.Health.UseStamina(cost);
        Assert.Equal(left - cost, rig.Health.currentStamina);
        Assert.Equal(dies, rig.Anim.GetBool("Die"));
        rig.Step();
        Assert.Equal(left - cost, rig.Health.currentStamina);   // nothing clamps from below
        Assert.Equal(Math.Max(0, left - cost), rig.StaminaBar.Value, 0);   // the bar stops at its minimum
    }

    [Fact]
    public void Falling_out_of_the_level_kills_the_player_and_nothing_else()
    {
        using var rig = PlayerRig.Build(l => l.Floor(left: 10f, right: 30f));   // nothing under the player
        var physics = rig.Runtime.Physics;
        // The lower edge is at y = -15, so the fall has to pass it before the body counts as out
        // of bounds.
        physics.SetLevelBounds(new(-50f, -15f), new(50f, 50f));
        Assert.False(rig.Anim.GetBool("Die"));
        Assert.True(rig.Host.StepUntil(() => rig.Body.IsOutOfBounds, 5f));
        rig.Step();
        Assert.True(rig.Anim.GetBool("Die"));
        // The death also shows in the health value, not only in the animator flag.
        Assert.True(rig.Health.currentHealth <= 0);
        float y = rig.Position.Y;
        rig.Step(30);
        Assert.Equal(y, rig.Position.Y);   // out of the simulation, not falling on for ever
    }

    [Fact]
    public void Damage_lowers_only_the_current_value_and_the_bar_follows()
    {
        using var rig = Rig(healthBonus: 10);
        rig.Health.TakeDamage(20);
        // The bar is refreshed in the frame step, so without this it would still show 60.
        rig.Step();
        Assert.Equal(40, rig.Health.currentHealth);
        Assert.Equal(60, rig.Health.Health);
        Assert.Equal(60, rig.HealthBar.Max);
        Assert.Equal(40, rig.HealthBar.Value);
        Assert.False(rig.Anim.GetBool("Die"));

        rig.Health.TakeDamage(40);
        // Checked without a step: the damage call itself sets Die when 40 - 40 reaches 0.
        Assert.True(rig.Anim.GetBool("Die"));
        Assert.Equal(0, rig.Health.currentHealth);
    }

    [Fact]
    public void Values_above_the_maximum_come_back_to_it_on_the_next_frame()
    {
        using var rig = Rig();
        rig.Health.currentHealth += 30;     // a consumable adds to the current values
        rig.Health.currentStamina += 30;
        rig.Step();
        Assert.Equal(50, rig.Health.currentHealth);
        Assert.Equal(135, rig.Health.currentStamina);
        Assert.Equal(50, rig.HealthBar.Value);
    }

    [Fact]
    public void While_frozen_the_values_are_not_clamped_and_the_bars_stand_still()
    {
        using var rig = Rig();
        rig.Hub.Disable();
        // 80 is above the maximum of 50, so it would be cut back on the next frame if the
        // component were still running.
        rig.Health.currentHealth = 80;
        rig.Step(3);
        Assert.Equal(80, rig.Health.currentHealth);
        rig.Health.currentHealth = 20;
        rig.Step();
        // The bar keeps the last value shown before the freeze, although the current health is now
        // 20.
        Assert.Equal(50, rig.HealthBar.Value);

        rig.Hub.Enable();
        rig.Step();
        Assert.Equal(20, rig.HealthBar.Value);
    }

    [Fact]
    public void Bars_without_sliders_are_skipped()
    {
        using var rig = Rig();
        // Covers both empty forms, a missing array and an array holding a null entry; the frame
        // step must get past each and the damage must still count, 50 - 5 = 45.
        rig.Health.HealthStat!.sliders = null;
        rig.Health.StaminaStat!.sliders = new Lanternvale.Engine.UI.UiSlider?[] { null };
        rig.Health.TakeDamage(5);
        rig.Step();
        Assert.Equal(45, rig.Health.currentHealth);
    }
}
