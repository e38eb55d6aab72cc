/*
 * Checks the ground slide: its speed and length, its stamina cost, its effect, the wait before the
 * next one and what happens over an edge. Tests start a slide with the left shift key and follow
 * it through the ability's flags, stepping until the sliding flag drops when they need its end.
 * Ability and stamina change within the tap, while the animation flag follows a frame later.
 */
using System.Numerics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Tests.Players;

public class SlideTests
{
    static PlayerRig OnFloor(bool facingRight = true) => PlayerRig.Build(l => l.Floor(), new PlayerSetup { FacingRight = facingRight });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slide_dashes_the_facing_way_for_its_time(bool facingRight)
    {
        using var rig = OnFloor(facingRight);
        rig.StepSeconds(0.2f);
        float dir = facingRight ? 1f : -1f;
        float x = rig.Position.X;

        rig.Tap("leftShift");
        Assert.True(rig.Ability.isSliding);
        Assert.False(rig.Anim.GetBool("Ability"));   // published at the start of the frame
        rig.Step();
        Assert.True(rig.Anim.GetBool("Ability"));
        Assert.Equal(PlayerCharacter.SlideSpeed * dir, rig.Velocity.X);
        Assert.False(rig.Movement.canMove);
        Assert.False(rig.Movement.canFlip);

        // turning is locked during the slide
        rig.Hold(facingRight ? "a" : "d");
        rig.StepSeconds(0.2f);
        Assert.True(rig.Ability.isSliding);
        Assert.Equal(dir, rig.Obj.Transform.LocalScale.X);
        Assert.Equal(PlayerCharacter.SlideSpeed * dir, rig.Velocity.X);
        Assert.True(rig.Host.StepUntil(() => !rig.Ability.isSliding, 1f));
        // its time at its speed, give or take the frame it ends on
        Assert.Equal(x + PlayerCharacter.SlideTime * PlayerCharacter.SlideSpeed * dir, rig.Position.X, PlayerCharacter.SlideSpeed / 60f + 0.05f);
        Assert.True(rig.Movement.canMove);
        Assert.True(rig.Movement.canFlip);
        rig.Step(2);
        // The key held since mid-slide now takes effect, at run speed and against the direction of
        // the slide.
        Assert.Equal(-10f * dir, rig.Velocity.X);           // control is back
    }

    [Fact]
    public void A_slide_spends_5_stamina_and_spawns_its_effect_at_its_point()
    {
        using var rig = OnFloor();
        rig.StepSeconds(0.2f);
        rig.Tap("leftShift");
        var point = rig.Ability.slidingVfxPoint!.Position;
        // A full bar is 135, as the airborne test below shows, so one slide leaves 130.
        Assert.Equal(130, rig.Health.currentStamina);
        Assert.Equal(1, rig.SpawnCount("Slide dust"));
        Assert.Equal(point, rig.Spawned["Slide dust"][0].Transform.Position);
        Assert.Equal((float)rig.Runtime.Time.Time, rig.Ability.lastSliding);
    }

    /// <summary>
    /// Any stamina above 0 allows a slide at the full cost of 5, even below zero: 3 becomes -2.
    /// Ending at 0 or less kills, so 5 dies and 6 survives with 1. At 0 or below the slide is
    /// refused, nothing is spent and nobody dies.
    /// </summary>
    [Theory]
    [InlineData(3, true, -2, true)]
    [InlineData(5, true, 0, true)]
    [InlineData(6, true, 1, false)]
    [InlineData(0, false, 0, false)]
    [InlineData(-4, false, -4, false)]
    public void With_little_stamina_the_slide_still_runs_and_empty_refuses_it(int stamina, bool slides, int left, bool dies)
    {
        using var rig = OnFloor();
        rig.StepSeconds(0.2f);
        rig.Health.currentStamina = stamina;
        rig.Tap("leftShift");
        Assert.Equal(slides, rig.Ability.isSliding);
        Assert.Equal(left, rig.Health.currentStamina);
        Assert.Equal(dies, rig.Anim.GetBool("Die"));
    }

    [Fact]
    public void The_next_slide_waits_two_seconds_after_the_last_one_ends()
    {
        using var rig = OnFloor();
        rig.StepSeconds(0.2f);
        rig.Tap("leftShift");
        // The wait counts from the end of the slide, so the test first runs the slide out and
        // times from there.
        Assert.True(rig.Host.StepUntil(() => !rig.Ability.isSliding, 1f));
        Assert.False(rig.Ability.canSliding);

        rig.StepSeconds(1.9f);
        rig.Tap("leftShift");
        Assert.False(rig.Ability.isSliding);
        // Still 130: a refused press costs no stamina.
        Assert.Equal(130, rig.Health.currentStamina);

        // Together with the 1.9 seconds above this makes 2.05, just past the wait.
        rig.StepSeconds(0.15f);
        Assert.True(rig.Ability.canSliding);
        rig.Tap("leftShift");
        Assert.True(rig.Ability.isSliding);
        Assert.Equal(125, rig.Health.currentStamina);
    }

    [Fact]
    public void A_slide_needs_the_ground()
    {
        // High enough that the player is still falling when the key is pressed, right after the
        // build.
        using var rig = PlayerRig.Build(l => l.Floor(), new PlayerSetup { Feet = new Vector2(0, 11f) });
        rig.Tap("leftShift");
        Assert.False(rig.Ability.isSliding);
        Assert.Equal(135, rig.Health.currentStamina);
    }

    [Fact]
    public void A_slide_carries_straight_on_over_an_edge_and_falls_only_when_it_ends()
    {
        // The floor ends at 1, one unit ahead of the player, so the slide leaves it almost at
        // once.
        using var rig = PlayerRig.Build(l => l.Floor(-30f, 1f));
        rig.StepSeconds(0.2f);
        float y = rig.Position.Y;
        rig.Tap("leftShift");
        rig.StepSeconds(0.25f);
        Assert.True(rig.Ability.isSliding);
        Assert.True(rig.Position.X > 3f, "past the edge");
        Assert.False(rig.Movement.isGrounded);
        // Off the ground and still at the starting height: gravity must not pull during the slide.
        Assert.Equal(y, rig.Position.Y, 1);

        Assert.True(rig.Host.StepUntil(() => !rig.Ability.isSliding, 1f));
        rig.StepSeconds(0.3f);
        Assert.True(rig.Position.Y < y - 1f, "falls after the slide");
    }
}
