using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Tests.Players;

public class ColliderShapeTests
{
    // A bar from x 3 to 5 whose underside is 1.4 above the floor: too low to walk under, high enough to slide.
    static PlayerRig RigWithBar()
    {
        var rig = PlayerRig.Build(level =>
        {
            level.Floor();
            level.Box("Bar", GameLayers.Ground, 3f, 1.4f, 5f, 2.4f);
        }, new PlayerSetup { SlidingTime = 0.4f, SlidingSpeed = 15f });
        var body = rig.Obj.GetComponent<BoxCollider>()!;
        var shape = rig.Obj.AddComponent<PlayerColliderShape>();
        shape.body = body;
        shape.standingSize = new Vector2(1f, 2f);
        shape.lowHeight = 1f;
        // Probe from the middle of the body up past the head, so it still sees the bar from beneath.
        rig.Movement.crouchCheck!.LocalPosition = Vector3.Zero;
        rig.Movement.crouchCheckRadius = 1.5f;
        rig.Movement.whatIsCrouch = LayerMask.Of(GameLayers.Ceiling, GameLayers.Ground);
        rig.Step();
        return rig;
    }

    [Fact]
    public void Walking_into_a_low_bar_stops_the_player()
    {
        using var rig = RigWithBar();
        rig.Hold("d");
        rig.StepSeconds(1.5f);
        Assert.InRange(rig.Position.X, 2.3f, 2.55f);
    }

    [Fact]
    public void A_slide_passes_beneath_and_the_player_stays_low_until_clear()
    {
        using var rig = RigWithBar();
        var shape = rig.Obj.GetComponent<PlayerColliderShape>()!;
        var body = rig.Obj.GetComponent<BoxCollider>()!;
        rig.Tap("leftShift");
        rig.Step();
        Assert.True(shape.IsLow);
        Assert.Equal(1f, body.Size.Y);
        Assert.Equal(-0.5f, body.Offset.Y, 3);       // the feet stay where they were

        bool lowUnderBar = true;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            if (rig.Position.X > 3.2f && rig.Position.X < 4.8f && !shape.IsLow) lowUnderBar = false;
        }
        Assert.True(lowUnderBar, "stood up under the bar");
        rig.Hold("d");
        rig.StepSeconds(1f);
        Assert.True(rig.Position.X > 5.5f, $"still at {rig.Position.X}");
        Assert.False(shape.IsLow);
        Assert.Equal(2f, body.Size.Y);
    }
}
