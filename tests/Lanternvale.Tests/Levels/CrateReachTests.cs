using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Levels;

/// <summary>The real Forest's crates: walk up to one, stop, see the prompt, press X and hold it.</summary>
public class CrateReachTests
{
    [Theory]
    [InlineData("Crate (light)", 0.1f)]
    [InlineData("Crate (light)", 1.0f)]
    [InlineData("Crate (heavy)", 0.1f)]
    [InlineData("Crate (heavy)", 1.0f)]
    public void Walking_into_a_crate_and_stopping_leaves_it_in_reach_and_X_grabs_it(string name, float pushFor)
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        var push = host.Runtime.FindFirst<PushAndPull>()!;
        var crate = host.Runtime.FindByName(name)!;
        var prompt = host.Runtime.FindFirst<GrabPrompt>()!.GetComponent<WorldText>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        // three tiles short of the crate, standing
        float crateX = crate.Transform.Position.X;
        movement.Transform.Position = new System.Numerics.Vector3(crateX - 3f, movement.Transform.Position.Y, 0f);
        host.Step(20);
        Assert.False(prompt.Enabled);

        // walk in, keep walking into it a while, let go of the key
        host.Press("<Keyboard>/d");
        Assert.True(host.StepUntil(() => push.CrateInReach != null, 1f), "the crate never came into reach");
        host.StepSeconds(pushFor);
        host.Release("<Keyboard>/d");
        host.Step(30);

        // a free crate does not glide off: the player stands against it, the prompt over it
        float gap = crate.Transform.Position.X - 0.49f - (movement.Transform.Position.X + PlayerCharacter.BodySize.X / 2f);
        Assert.InRange(gap, 0f, 0.1f);
        Assert.InRange(crate.Transform.Position.X - crateX, -0.01f, 0.01f);
        Assert.Same(crate, push.CrateInReach);
        Assert.True(prompt.Enabled);
        Assert.Equal("X: grab", host.Runtime.UI.Pictures.Words(prompt.Text));
        Assert.True(prompt.Transform.Position.Y > crate.Transform.Position.Y + 0.5f);

        host.Tap("<Keyboard>/x");
        host.Step();
        Assert.True(push.isTouchingObject);
        Assert.Same(crate, push.box);
        Assert.False(prompt.Enabled);
    }
}
