/*
 * Checks that the player's collider shrinks for a slide and grows back only when there is
 * headroom. Both tests use the same floor and low bar: walking is blocked, sliding gets through.
 */
using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Tests.Players;

public class ColliderShapeTests
{
    // A bar from x 3 to 5 whose underside is 1.4 above the floor: too low to walk under, high enough to slide.
    static PlayerRig RigWithBar() => PlayerRig.Build(level =>
    {
        level.Floor();
        level.Box("Bar", GameLayers.Ground, 3f, 1.4f, 5f, 2.4f);
    });

    [Fact]
    public void Walking_into_a_low_bar_stops_the_player()
    {
        using var rig = RigWithBar();
        rig.Hold("d");
        rig.StepSeconds(1.5f);
        // Position is the body's centre, so half the width is added to get the leading edge, which
        // should rest near the bar's face at 3.
        Assert.InRange(rig.Position.X + PlayerCharacter.BodySize.X / 2f, 2.8f, 3.05f);
    }

    [Fact]
    public void A_slide_passes_beneath_and_the_player_stays_low_until_clear()
    {
        using var rig = RigWithBar();
        var shape = rig.Parts.Shape;
        var body = rig.Parts.Collider;
        rig.Tap("leftShift");
        rig.Step();
        Assert.True(shape.IsLow);
        Assert.Equal(PlayerCharacter.LowHeight, body.Size.Y);
        Assert.Equal(-(PlayerCharacter.BodySize.Y - PlayerCharacter.LowHeight) / 2f, body.Offset.Y, 3);   // the feet stay where they were

        bool lowUnderBar = true;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            // The limits lie 0.2 inside the bar's ends, so changes of shape at its edges are not
            // judged.
            if (rig.Position.X > 3.2f && rig.Position.X < 4.8f && !shape.IsLow) lowUnderBar = false;
        }
        Assert.True(lowUnderBar, "stood up under the bar");
        // Walking on brings the player clear of the bar, where the full shape must return.
        rig.Hold("d");
        rig.StepSeconds(1f);
        Assert.True(rig.Position.X > 5.5f, $"still at {rig.Position.X}");
        Assert.False(shape.IsLow);
        Assert.Equal(PlayerCharacter.BodySize, body.Size);
        Assert.Equal(Vector2.Zero, body.Offset);
    }
}
