using Lanternvale.Game.Save;

namespace Lanternvale.Game.Tests.Players;

/// <summary>
/// The forgiving-jumps assist: a press a moment after running off a ledge still jumps as from the ground,
/// and one a moment before landing jumps on landing. Off (the store's default), the rules stand as they are.
/// </summary>
public class ForgivingJumpTests
{
    // a floor ending at x = 2 over a drop to a floor far below
    static PlayerRig Ledge(bool forgiving, int jumps = 2)
    {
        var rig = PlayerRig.Build(l =>
        {
            l.Floor(left: -30f, right: 2f);
            l.Floor(left: -30f, right: 60f, top: -40f);
        }, new PlayerSetup { AmountOfJump = jumps });
        var assists = new Assists(rig.Runtime);
        rig.Runtime.Instances.Set(assists);
        assists.SetForgivingJumps(forgiving);
        rig.StepSeconds(0.2f);
        return rig;
    }

    // runs right until the feet leave the floor, then on for `after` frames with the key still held
    static void RunOff(PlayerRig rig, int after)
    {
        rig.Hold("d");
        Assert.True(rig.Host.StepUntil(() => !rig.Movement.isGrounded, 3f));
        rig.Step(after);
    }

    // Running off a ledge keeps every jump of the airtime, so a late press jumps either way; within the
    // grace it is the ground jump (its take-off, not the air jump's turn), and one air jump is left after it.
    [Theory]
    // 3 frames (0.05 s) late
    [InlineData(false, 3, true)]
    [InlineData(true, 3, false)]
    // 15 frames (0.25 s) late: past the grace, the air jump either way
    [InlineData(false, 15, true)]
    [InlineData(true, 15, true)]
    public void A_late_press_after_running_off_a_ledge(bool forgiving, int late, bool airJump)
    {
        using var rig = Ledge(forgiving);
        RunOff(rig, late);
        Assert.True(rig.Velocity.Y <= 0f);
        rig.Tap("space");
        Assert.Equal(35f, rig.Velocity.Y);
        Assert.Equal(airJump, rig.Anim.GetBool("DoubleJump"));
        Assert.Equal(1, rig.Movement.amountofJumpLeft);
        rig.Let("d");
    }

    [Fact]
    public void The_grace_never_gives_a_jump_off_a_jump_more_jumps_than_the_rules()
    {
        using var rig = Ledge(forgiving: true);
        rig.Tap("space");
        rig.Step(2);
        rig.Tap("space");   // the air jump
        Assert.Equal(0, rig.Movement.amountofJumpLeft);
        rig.Step(2);
        float rising = rig.Velocity.Y;
        rig.Tap("space");
        Assert.True(rig.Velocity.Y < rising, "a third jump in one airtime");
    }

    // the frame a single jump from the floor comes down again, counted from its press
    static int LandingFrame()
    {
        using var rig = Ledge(forgiving: false, jumps: 1);
        rig.Tap("space");
        int frames = 1;
        rig.Step(5);
        frames += 5;
        while (!rig.Movement.isGrounded && frames < 200)
        {
            rig.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    // pressed 3 frames (0.05 s) before landing: jumps on landing only with the assist
    [InlineData(false, 3, false)]
    [InlineData(true, 3, true)]
    // 12 frames (0.2 s) before: too early either way
    [InlineData(false, 12, false)]
    [InlineData(true, 12, false)]
    public void An_early_press_before_landing(bool forgiving, int early, bool jumpsOnLanding)
    {
        int landing = LandingFrame();
        using var rig = Ledge(forgiving, jumps: 1);
        rig.Tap("space");
        rig.Step(landing - early - 1);
        Assert.False(rig.Movement.isGrounded);
        rig.Tap("space");   // nothing in the air: the one jump is spent
        Assert.Equal(0, rig.Movement.amountofJumpLeft);
        Assert.True(rig.Velocity.Y < 0f, "still rising: the press would not be before the landing");
        rig.Host.StepUntil(() => rig.Movement.isGrounded, 1f);
        rig.Step(3);
        Assert.Equal(jumpsOnLanding, rig.Velocity.Y > 10f);
    }
}
