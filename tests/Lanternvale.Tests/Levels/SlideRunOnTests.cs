using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Levels;

/// <summary>The real Forest's log: slide beneath it with the way held, and the run goes on after the slide.</summary>
public class SlideRunOnTests
{
    [Fact]
    public void Sliding_under_the_log_from_anywhere_before_it_runs_on_with_the_direction_held()
    {
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.Forest);
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        var ability = host.Runtime.FindFirst<PlayerAbility>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded, 3f));
        var map = LevelFiles.Get(Lanternvale.ContentLibrary.Default, "Forest.txt");
        int logX = -1;
        for (int x = 0; x < map.Width && logX < 0; x++)
            if (map.KindAt(x, map.Spawn.Y + 1) == TileKind.Bar) logX = x;
        Assert.True(logX > 0, "no log one tile over the floor");

        // every press between the end of the crouch overhang and the log
        for (float pressAt = logX - 3.9f; pressAt < logX - 0.4f; pressAt += 0.25f)
        {
            string what = $"slide pressed at {pressAt:0.00}";
            movement.Transform.Position = new Vector3(pressAt - 2.5f, map.Spawn.Y + PlayerCharacter.FeetBelowCentre, 0f);
            movement.rb.Velocity = Vector2.Zero;
            host.Step(150);   // the last slide's cooldown
            host.Press("<Keyboard>/d");
            Assert.True(host.StepUntil(() => movement.Transform.Position.X >= pressAt, 1f), what);
            host.Tap("<Keyboard>/leftShift");
            Assert.True(ability.isSliding, what + ": no slide");
            Assert.True(host.StepUntil(() => !ability.isSliding, 1f), what);
            float end = movement.Transform.Position.X;

            // the held direction takes over at once and keeps running (crouched while still under the log)
            host.Step(2);
            Assert.True(movement.rb.Velocity.X >= 5f, $"{what}: {movement.rb.Velocity.X:0.00} after the slide ended at {end:0.00}");
            host.StepSeconds(0.4f);
            Assert.True(movement.Transform.Position.X - end > 3.5f, $"{what}: ran on only {movement.Transform.Position.X - end:0.00} in the half second after the slide");
            host.Release("<Keyboard>/d");
        }
    }
}
