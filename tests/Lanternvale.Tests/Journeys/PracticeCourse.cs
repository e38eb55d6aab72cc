using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Game.World;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Journeys;

/// <summary>The "Practice" course on a test host, with the keyboard moves that cross it.</summary>
public sealed class PracticeCourse : IDisposable
{
    public readonly TestHost Host;
    public readonly PlayerController Runner;

    public PracticeCourse(Action<TestHost>? before = null, int seed = 12345)
    {
        Host = new TestHost(seed);
        before?.Invoke(Host);
        GameContent.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadNow("Practice");
        Runner = Host.Runtime.FindFirst<PlayerController>()!;
        View = ViewWatch.On(Host.Runtime);
        Assert.True(Host.StepUntil(() => Runner.isGrounded, 3f), "the runner never landed");
    }

    /// <summary>Every frame of the course keeps the runner in the picture, clear of the interface.</summary>
    public readonly ViewWatch View;

    public Vector2 Feet => Runner.Transform.Position2D - new Vector2(0f, PlayerCharacter.FeetBelowCentre);
    public void Hold(string key) => Host.Press("<Keyboard>/" + key);
    public void Let(string key) => Host.Release("<Keyboard>/" + key);
    public void Tap(string key) => Host.Tap("<Keyboard>/" + key);

    public void Until(Func<bool> condition, string what, float seconds = 6f)
    {
        if (!Host.StepUntil(condition, seconds))
            throw new Xunit.Sdk.XunitException($"never {what}; feet at ({Feet.X:0.00}, {Feet.Y:0.00}), velocity {Runner.rb.Velocity}");
    }

    /// <summary>Runs right until the feet pass x, then lets go.</summary>
    public void RunTo(float x)
    {
        Hold("d");
        Until(() => Feet.X >= x, $"reached x {x}");
        Let("d");
    }

    /// <summary>At a wall: wall jumps until the ledge is caught, then the climb.</summary>
    public void ClimbWall(float top)
    {
        Hold("d");
        for (int i = 0; i < 12 && !Runner.ledgeDetected; i++)
        {
            Until(() => Runner.isTouchingWall && !Runner.isGrounded || Runner.ledgeDetected, "clung to the wall", 2f);
            if (Runner.ledgeDetected) break;
            Tap("space");
            Host.Step(8);
        }
        Assert.True(Runner.ledgeDetected, "no ledge caught");
        Let("d");
        Host.Step(10);
        Assert.False(Runner.rb.Simulated);          // hanging
        Tap("space");
        Until(() => !Runner.canClimbLedge && Runner.rb.Simulated, "finished the climb", 3f);
        Until(() => Runner.isGrounded, "stood on top", 2f);
        Host.Step(10);
        Assert.InRange(Feet.Y, top - 0.1f, top + 0.05f);
    }

    public void Dispose()
    {
        var problem = View.FirstProblem;
        Host.Dispose();
        Assert.True(problem == null, problem);
    }

    /// <summary>The course from the start: the "2" stone, the shaft, both gaps and the last wall, to its top.</summary>
    public void CrossToTheFinish()
    {
        RunTo(Stone(2).Transform.Position.X - 0.2f);
        Host.Step(10);
        Tap("x");
        Host.Step();
        RunTo(15.6f);
        ClimbWall(13f);
        Hold("d");
        Until(() => Feet.X >= 31.3f, "reached the gap");
        Tap("space");
        Until(() => Runner.isGrounded && Feet.X > 36f, "landed across the gap", 3f);
        Until(() => Feet.X >= 47.3f, "reached the wide gap");
        Tap("space");
        Host.Step(20);
        Tap("space");
        Until(() => Runner.isGrounded && Feet.X > 55f, "landed across the wide gap", 3f);
        Until(() => Runner.isTouchingWall, "reached the last wall");
        Tap("space");
        Host.Step(6);
        ClimbWall(19f);
    }

    public JumpStone Stone(int jumps) => Host.Runtime.FindByName("Jump Stone " + jumps)!.GetComponent<JumpStone>()!;
}
