/*
 * Checks grabbing, pushing, pulling and releasing a crate, and the prompt that offers the grab.
 * The grab tests place a crate within reach, press Interact (x) and then compare three sides that
 * must agree: the player's push state, the crate's flag and the joint between their bodies.
 * Releases are tried by jump, down, freeze and destruction of the crate. The prompt tests attach a
 * text to the same kind of level and check that it shows only while a crate can be grabbed.
 */
using System.Numerics;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Tests.Players;

public class PushAndPullTests
{
    /// <summary>A crate right in front of the player, on the side it faces.</summary>
    static PlayerRig WithCrate(out ObjectPull crate, bool facingRight = true, int mode = 2, bool tagged = true, float mass = 1f)
    {
        // A lambda cannot capture an out parameter, so the crate goes through a local and is
        // handed out once the level is built.
        ObjectPull made = null!;
        var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            // The crate is 1.2 wide, so its near face is 0.5 from the player's centre on either
            // side.
            made = l.Crate(facingRight ? 1.1f : -1.1f, mode, tagged, mass);
        }, new PlayerSetup { FacingRight = facingRight });
        rig.StepSeconds(0.3f);
        crate = made;
        return rig;
    }

    static FixedJoint Joint(ObjectPull crate) => crate.GetComponent<FixedJoint>()!;

    [Fact]
    public void Interact_with_nothing_ahead_grabs_nothing_and_switches_the_extra_collider_off()
    {
        using var rig = PlayerRig.Build(l => l.Floor());
        // Switched on by hand so that finding it off afterwards proves the failed grab did it.
        rig.GrabCollider.Enabled = true;
        rig.Tap("x");
        Assert.False(rig.Push.isTouchingObject);
        Assert.Null(rig.Push.box);
        Assert.False(rig.GrabCollider.Enabled);
        Assert.True(rig.Movement.canFlip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Interact_with_an_untagged_collider_ahead_does_nothing(bool extraColliderOn)
    {
        using var rig = WithCrate(out var crate, tagged: false);
        // Both starting values are tried because an untagged hit must leave the collider as it
        // was, unlike a miss, which switches it off.
        rig.GrabCollider.Enabled = extraColliderOn;
        rig.Tap("x");
        rig.Step();
        Assert.False(rig.Push.isTouchingObject);
        Assert.False(crate.beingPushed);
        Assert.False(Joint(crate).Enabled);
        Assert.Equal(extraColliderOn, rig.GrabCollider.Enabled);
    }

    [Fact]
    public void Interact_grabs_the_crate_ahead_and_a_second_Interact_changes_nothing()
    {
        using var rig = WithCrate(out var crate);
        Assert.True(rig.GrabCollider.Enabled);   // a crate is ahead
        rig.Tap("x");
        var joint = Joint(crate);
        Assert.True(rig.Push.isTouchingObject);
        Assert.Same(crate.Owner, rig.Push.box);
        Assert.True(joint.Enabled);
        // The joint ties the crate to the player's own body, which is how the crate follows the
        // walk.
        Assert.Same(rig.Body, joint.ConnectedBody);
        Assert.True(joint.IsHolding);
        Assert.True(crate.beingPushed);
        Assert.False(rig.Movement.canFlip);
        // The animation set is checked one frame after the grab, while the grab state itself is
        // already visible right after the tap.
        rig.Step();
        Assert.Same(rig.Grab, rig.Anim.OverrideSet);

        rig.Tap("x");
        rig.Step(3);
        Assert.True(rig.Push.isTouchingObject);
        Assert.Same(crate.Owner, rig.Push.box);
        Assert.True(joint.IsHolding);
        Assert.False(rig.Movement.canFlip);
    }

    /// <summary>
    /// The rows pin down values that are not symmetrical: pulling gives 10 when facing right but 1
    /// when facing left, while pushing gives 10 both ways. With no key both stay at 0.
    /// </summary>
    [Theory]
    [InlineData(true, "d", 10f, 0f)]
    [InlineData(true, "a", 0f, 10f)]
    [InlineData(false, "d", 0f, 1f)]    // pulling while facing left shows the bare input
    [InlineData(false, "a", 10f, 0f)]
    [InlineData(true, "", 0f, 0f)]
    [InlineData(false, "", 0f, 0f)]
    public void Holding_a_crate_drives_Push_and_Pull_and_the_crate_follows(bool facingRight, string key, float push, float pull)
    {
        using var rig = WithCrate(out var crate, facingRight);
        rig.Tap("x");
        float playerX = rig.Position.X, crateX = crate.Transform.Position.X;
        if (key != "") rig.Hold(key);
        rig.StepSeconds(0.5f);

        Assert.Equal(push, rig.Anim.GetFloat("Push"));
        Assert.Equal(pull, rig.Anim.GetFloat("Pull"));
        Assert.Equal(facingRight ? 1f : -1f, rig.Obj.Transform.LocalScale.X);   // no turning while holding
        Assert.True(rig.Push.isTouchingObject);
        float moved = rig.Position.X - playerX;
        // Guards the next check: if neither had moved, the two distances would match without
        // proving anything.
        if (key != "") Assert.True(MathF.Abs(moved) > 2f, $"the player walked ({moved})");
        // Player and crate must cover the same signed distance, to one decimal, so a crate that
        // slips or lags behind fails.
        Assert.Equal(moved, crate.Transform.Position.X - crateX, 1);
    }

    public enum LetGo { Jump, Down, Freeze }

    [Theory]
    [InlineData(LetGo.Jump)]
    [InlineData(LetGo.Down)]
    [InlineData(LetGo.Freeze)]
    public void A_grab_ends_on_jump_down_or_freeze_and_the_crate_stays(LetGo how)
    {
        using var rig = WithCrate(out var crate);
        rig.Tap("x");
        rig.Hold("a");
        rig.StepSeconds(0.3f);
        // Makes sure a pull was really showing, so that the 0 expected after the release means it
        // was cleared.
        Assert.True(rig.Anim.GetFloat("Pull") > 0f);
        rig.Let("a");
        rig.Step();

        switch (how)
        {
            case LetGo.Jump: rig.Tap("space"); break;
            case LetGo.Down: rig.Tap("s"); break;
            // Frozen and released again with no frame in between, so the grab has to end within
            // these calls and must not come back on enable.
            case LetGo.Freeze: rig.Hub.Disable(); rig.Hub.Enable(); break;
        }
        var joint = Joint(crate);
        Assert.False(rig.Push.isTouchingObject);
        Assert.Null(rig.Push.box);
        Assert.False(joint.Enabled);
        Assert.False(joint.IsHolding);
        Assert.False(crate.beingPushed);
        Assert.True(rig.Movement.canFlip);
        Assert.Equal(0f, rig.Anim.GetFloat("Pull"));

        // Taken after the release: if the crate were still tied to the player, the jump would lift
        // it off this height.
        float crateY = crate.Transform.Position.Y;
        rig.StepSeconds(0.2f);
        if (how == LetGo.Jump) Assert.True(rig.Position.Y > 2f, "the player jumped alone");
        Assert.Equal(crateY, crate.Transform.Position.Y, 2);

        // free to turn, and to grab again
        rig.Host.StepUntil(() => rig.Movement.isGrounded, 2f);
        // A second grab works only if the first release left nothing behind that blocks it.
        rig.Tap("x");
        Assert.True(rig.Push.isTouchingObject);
    }

    [Fact]
    public void A_grab_ends_when_the_crate_goes()
    {
        using var rig = WithCrate(out var crate);
        rig.Tap("x");
        rig.Runtime.Destroy(crate.Owner);
        rig.Step(2);
        Assert.False(rig.Push.isTouchingObject);
        Assert.True(rig.Movement.canFlip);
        // Walking away tests the turn in practice, beyond the flag: a player still locked to the
        // lost crate would keep facing right.
        rig.Hold("a");
        rig.Step(2);
        Assert.False(rig.Movement.isFacingRight);
    }

    [Fact]
    public void A_mode_0_crate_cannot_be_shoved_until_it_is_held()
    {
        // heavier than the player, as the level's crates are: the solver leaves it a hair's breadth off its pin
        using var rig = WithCrate(out var crate, mode: 0, mass: 10f);
        float x = crate.Transform.Position.X;
        rig.Hold("d");
        rig.StepSeconds(1f);
        Assert.InRange(crate.Transform.Position.X, x - 0.03f, x + 0.03f);
        // The crate's left side, 0.6 short of its centre; the player's right edge may pass it by
        // no more than 0.05.
        float face = x - crate.GetComponent<BoxCollider>()!.Size.X / 2f;
        Assert.True(rig.Position.X + PlayerCharacter.BodySize.X / 2f < face + 0.05f, "the player is stopped by it");
        Assert.Equal(x, crate.xPos, 4);

        // The d key is still down from before, so the push starts as soon as the crate is held.
        rig.Tap("x");
        rig.StepSeconds(0.5f);
        float moved = crate.Transform.Position.X;
        Assert.True(moved > x + 2f, "held, it is pushed along");
        Assert.InRange(crate.xPos, moved - 0.3f, moved);   // follows the crate, one step behind

        // Released before the grab ends, so that the player does not go on pressing against the
        // crate it has just let go.
        rig.Let("d");
        rig.Tap("s");   // let go: pinned where it was left
        rig.Hold("a");
        rig.StepSeconds(0.3f);
        Assert.Equal(crate.xPos, crate.Transform.Position.X, 2);
        // The new pin must be near where the push ended. The check above alone would also pass if
        // the crate had been put back at its start.
        Assert.InRange(crate.xPos, moved - 0.3f, moved + 0.3f);
        Assert.True(rig.Position.X < moved - 2f, "the player walked away without it");
    }

    [Fact]
    public void A_mode_1_crate_is_heavy_until_it_is_held()
    {
        using var rig = WithCrate(out var crate, mode: 1);
        var body = crate.GetComponent<PhysicsBody>()!;
        // The crate was made with mass 1, so the heavy value shows that its own component has
        // already overwritten the body's mass.
        Assert.Equal(crate.imovableMass, body.Mass);
        rig.Tap("x");
        // The mass is read a frame after each change of hold, both here and after the release.
        rig.Step();
        Assert.Equal(crate.defaultMass, body.Mass);
        rig.Tap("s");
        rig.Step();
        Assert.Equal(crate.imovableMass, body.Mass);
    }
}

public class GrabPromptTests
{
    static (PlayerRig Rig, ObjectPull Crate, GrabPrompt Prompt, Lanternvale.Engine.UI.WorldText Text) Build(float crateX)
    {
        ObjectPull crate = null!;
        GrabPrompt prompt = null!;
        var rig = PlayerRig.Build(l =>
        {
            l.Floor();
            crate = l.Crate(crateX);
            var o = l.Runtime.CreateObject("Prompt");
            o.AddComponent<Lanternvale.Engine.UI.WorldText>().Text = "X  grab";
            prompt = o.AddComponent<GrabPrompt>();
        });
        // The rig does not exist while the level is being made, so the link is set afterwards. The
        // prompt's first frame, stepped inside Build, comes before this assignment.
        prompt.pushAndPull = rig.Push;
        rig.StepSeconds(0.3f);
        return (rig, crate, prompt, prompt.GetComponent<Lanternvale.Engine.UI.WorldText>()!);
    }

    [Fact]
    public void The_prompt_stands_over_a_crate_in_reach_and_goes_once_it_is_held()
    {
        var (rig, crate, prompt, text) = Build(1.1f);
        using var _ = rig;
        Assert.Same(crate.Owner, rig.Push.CrateInReach);
        Assert.True(text.Enabled);
        Assert.Equal(crate.Transform.Position.X, prompt.Transform.Position.X, 3);
        Assert.Equal(crate.Transform.Position.Y + prompt.height, prompt.Transform.Position.Y, 3);

        rig.Tap("x");
        rig.Step();
        Assert.True(rig.Push.isTouchingObject);
        // Empty although a crate is held: the property names a crate that could be grabbed, not
        // the one in hand, and the text follows it.
        Assert.Null(rig.Push.CrateInReach);
        Assert.False(text.Enabled);

        // let go (down), and it is offered again
        rig.Tap("s");
        rig.Step();
        Assert.False(rig.Push.isTouchingObject);
        Assert.True(text.Enabled);
    }

    [Fact]
    public void No_prompt_with_no_crate_in_reach_in_the_air_or_while_frozen()
    {
        // The crate's near face is 3.4 units from the player's centre, out of reach until the
        // player walks up.
        var (rig, crate, _, text) = Build(4f);
        using var __ = rig;
        Assert.Null(rig.Push.CrateInReach);
        Assert.False(text.Enabled);

        // walk up to it: shown; jump: gone while in the air
        rig.Hold("d");
        Assert.True(rig.Host.StepUntil(() => text.Enabled, 1f));
        rig.Let("d");
        // A few idle frames show that the prompt stays up while the player stands there, and does
        // not just flash as it arrives.
        rig.Step(5);
        Assert.True(text.Enabled);
        rig.Tap("space");
        rig.Step(2);
        Assert.False(rig.Movement.isGrounded);
        Assert.False(text.Enabled);
        Assert.True(rig.Host.StepUntil(() => rig.Movement.isGrounded, 2f));
        rig.Step(2);
        Assert.True(text.Enabled);

        // The player is on the ground with the crate in reach, so the freeze alone must hide the
        // text.
        rig.Hub.Disable();
        rig.Step();
        Assert.False(text.Enabled);
    }
}
