using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Data;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Levels;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// Every one- and two-tile step of every level the player walks: walked into, Jump pressed with the
/// direction still held, and the player stands on top within a second. A stone face (a wall, on which
/// the ground-flush Jump does nothing) is stopped at start-up instead.
/// </summary>
public class StepClimbTests
{
    static readonly string[] PlayerLevels = { "House.txt", "Village.txt", "Forest.txt", "ForestCamp.txt" };

    public static IEnumerable<object[]> EverySteps()
    {
        foreach (var file in PlayerLevels)
            foreach (var step in TerrainPlacer.Steps(LevelFiles.Get(ContentLibrary.Default, file)))
                yield return new object[] { file, step.X, step.Y, step.Side, step.Height };
    }

    [Fact]
    public void The_real_levels_have_steps_of_one_and_of_two_tiles()
    {
        var steps = EverySteps().Select(o => (int)o[4]).ToList();
        Assert.Contains(1, steps);
        Assert.Contains(2, steps);
    }

    [Theory]
    [MemberData(nameof(EverySteps))]
    public void A_step_walked_into_is_climbed_with_one_jump(string file, int x, int y, int side, int height)
    {
        var map = LevelFiles.Get(ContentLibrary.Default, file);
        using var host = new TestHost();
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(map.Scene);
        var movement = host.Runtime.FindFirst<PlayerMovement>()!;
        Assert.True(host.StepUntil(() => movement.isGrounded && movement.Enabled, 5f), "never stood in " + map.Scene);
        Vector2 Feet() => movement.Transform.Position2D - new Vector2(0f, PlayerCharacter.FeetBelowCentre);

        // on the floor cell's far side, facing the step, then walking into its face
        float faceX = side > 0 ? x + 1 : x;
        movement.Transform.Position = new Vector3(faceX - side * 0.9f, y + PlayerCharacter.FeetBelowCentre + 0.02f, 0f);
        movement.rb.Velocity = Vector2.Zero;
        string key = side > 0 ? "<Keyboard>/d" : "<Keyboard>/a";
        host.Press(key);
        Assert.True(host.StepUntil(() => movement.isGrounded && MathF.Abs(movement.rb.Velocity.X) < 0.5f
            && MathF.Abs(Feet().X - faceX) < 0.6f, 2f), $"never came to rest against the step at {Feet()}");
        host.Tap("<Keyboard>/space");
        bool onTop = host.StepUntil(() => movement.isGrounded && Feet().Y > y + height - 0.05f && (Feet().X - faceX) * side > 0.1f, 1f);
        host.Release(key);
        Assert.True(onTop, $"not on top of the step within a second of Jump: feet at {Feet()}");
    }

    [Fact]
    public void A_step_with_a_stone_face_stops_the_start_naming_the_cell()
    {
        var map = LevelMap.Parse("""
            scene Steps
            legend
            . empty
            # ground
            S stone
            @ spawn
            map
            S........S
            S........S
            S........S
            S.@....S.S
            ##########
            """, "Steps.txt");
        var e = Assert.Throws<ContentException>(() => TerrainPlacer.CheckSteps(map));
        Assert.Contains("Steps.txt", e.Message);
        Assert.Contains("row 4, column 8", e.Message);
    }
}
