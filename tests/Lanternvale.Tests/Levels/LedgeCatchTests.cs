using System.Numerics;
using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Game.Scenes;
using Lanternvale.Levels;
using Lanternvale.Templates;

namespace Lanternvale.Tests.Levels;

/// <summary>
/// Every ledge of the real "Forest", met the ways a player meets it: jumping at it from below and
/// beside at the speeds a jump, a fall and a wall jump really reach, and climbing up its wall.
/// Each catch must end in the same hang, hands on the corner, and climb up onto the top.
/// </summary>
public class LedgeCatchTests
{
    /// <summary>A ledge face: the corner's x and top, and the way the player faces to hang on it.</summary>
    public readonly record struct Ledge(float FaceX, float Top, int Facing)
    {
        public override string ToString() => $"({FaceX}, {Top}) facing {(Facing > 0 ? "right" : "left")}";
    }

    public static IEnumerable<object[]> ForestLedges()
    {
        var map = LevelFiles.Get(ContentLibrary.Default, "Forest.txt");
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++)
            {
                if (map.KindAt(x, y) != TileKind.Ledge) continue;
                if (!map.IsSolidAt(x - 1, y)) yield return new object[] { new Ledge(x, y + 1, 1) };
                if (!map.IsSolidAt(x + 1, y)) yield return new object[] { new Ledge(x + 1, y + 1, -1) };
            }
    }

    [Fact]
    public void The_forest_has_ledges_on_both_sides()
    {
        var ledges = ForestLedges().Select(o => (Ledge)o[0]).ToList();
        Assert.True(ledges.Count >= 3);
        Assert.Contains(ledges, l => l.Facing > 0);
        Assert.Contains(ledges, l => l.Facing < 0);
    }

    sealed class Forest : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly PlayerMovement Movement;

        public Forest()
        {
            GameContent.Register(Host.Runtime);
            Host.Runtime.Scenes.LoadNow(SceneNames.Forest);
            Movement = Host.Runtime.FindFirst<PlayerMovement>()!;
            Assert.True(Host.StepUntil(() => Movement.isGrounded, 3f));
        }

        public Vector2 Feet => Movement.Transform.Position2D - new Vector2(0f, PlayerCharacter.FeetBelowCentre);
        public Vector2 Hand => Movement.ledgeHand!.Position2D;

        /// <summary>Puts the player's feet at a point, facing a way, moving at a velocity.</summary>
        public void Place(Vector2 feet, int facing, Vector2 velocity)
        {
            if (Movement.isFacingRight != facing > 0) Movement.Flip();
            Movement.Transform.Position = new Vector3(feet.X, feet.Y + PlayerCharacter.FeetBelowCentre, 0f);
            Movement.rb.Velocity = velocity;
        }

        public void Hold(string key) => Host.Press("<Keyboard>/" + key);
        public void Let(string key) => Host.Release("<Keyboard>/" + key);

        /// <summary>Climbs up from the hang and checks that the player stands on the top.</summary>
        public void ClimbUp(Ledge ledge, string what)
        {
            Host.Tap("<Keyboard>/space");
            Assert.True(Host.StepUntil(() => !Movement.canClimbLedge && Movement.isGrounded, 2f), $"{what}: never stood up from the climb");
            Assert.InRange(Feet.Y, ledge.Top - 0.02f, ledge.Top + 0.05f);
            Assert.InRange((Feet.X - ledge.FaceX) * ledge.Facing, 0.3f, 1.5f);
        }

        public void AssertHanging(Ledge ledge, string what)
        {
            Assert.True(Movement.canClimbLedge, $"{what}: no hang; feet at {Feet}, wall {Movement.isTouchingWall}, ledge {Movement.isTouchingLedge}, null {Movement.isNull}");
            Assert.False(Movement.rb.Simulated);
            // the hands on the corner, whatever the speed of the catch
            Assert.Equal(ledge.FaceX, Hand.X, 2);
            Assert.Equal(ledge.Top, Hand.Y, 2);
            Assert.Equal(ledge.Top - PlayerCharacter.LedgeHandHold.Y, Feet.Y, 2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [MemberData(nameof(ForestLedges))]
    public void A_jump_at_a_ledge_catches_it_at_every_speed_a_player_reaches(Ledge ledge)
    {
        using var forest = new Forest();
        string toward = ledge.Facing > 0 ? "d" : "a";
        // From the highest jump (35 up) through a fall, arriving beside the wall with the head
        // anywhere from a tile under the corner to where the body is nearly above the wall.
        foreach (float vy in new[] { 35f, 25f, 12f, 0f, -12f, -25f })
            for (float below = 2.7f; below >= 0.9f; below -= 0.1f)
            {
                string what = $"arriving {below:0.0} under the top at {vy} up";
                float step = TestHost.FrameDelta;
                // a quarter tile out from the face (out of the probes' reach), running in at 10; the
                // next step brings the feet to the height of the case
                var feet = new Vector2(ledge.FaceX - ledge.Facing * 0.65f, ledge.Top - below - vy * step);
                forest.Hold(toward);
                forest.Host.Step();   // the run input is read before the player is put in the air
                forest.Place(feet, ledge.Facing, new Vector2(10f * ledge.Facing, vy));
                Assert.True(forest.Host.StepUntil(() => forest.Movement.canClimbLedge, 4 * step), what);
                forest.AssertHanging(ledge, what);
                forest.Let(toward);
                forest.ClimbUp(ledge, what);
            }
    }

    [Theory]
    [MemberData(nameof(ForestLedges))]
    public void Climbing_up_the_wall_ends_in_the_hang(Ledge ledge)
    {
        using var forest = new Forest();
        string toward = ledge.Facing > 0 ? "d" : "a";
        // clinging a little over three tiles under the top (the pillar stands four over the plateau)
        forest.Hold(toward);
        forest.Place(new Vector2(ledge.FaceX - ledge.Facing * 0.45f, ledge.Top - 3.4f), ledge.Facing, Vector2.Zero);
        Assert.True(forest.Host.StepUntil(() => forest.Movement.isTouchingWall, 0.2f));
        forest.Let(toward);
        forest.Host.Step(5);
        Assert.True(forest.Movement.isWallSliding);
        forest.Hold("w");
        Assert.True(forest.Host.StepUntil(() => forest.Movement.canClimbLedge, 1f), $"no hang; feet at {forest.Feet}");
        forest.Let("w");
        forest.AssertHanging(ledge, "climbing");
        forest.Host.Step(10);
        forest.AssertHanging(ledge, "still hanging");
        forest.ClimbUp(ledge, "climbing");
    }

    [Fact]
    public void A_running_jump_at_the_pillar_never_leaves_the_player_clinging_just_under_its_corner()
    {
        using var forest = new Forest();
        foreach (var ledge in ForestLedges().Select(o => (Ledge)o[0]).Where(l => l.Top > 22f))
        {
            string toward = ledge.Facing > 0 ? "d" : "a";
            float floor = ledge.Top - 4f;   // the plateau it stands on
            int hangs = 0;
            for (float run = 1.2f; run <= 4.5f; run += 0.3f)
            {
                string what = $"{ledge}: jumping {run:0.0} from the face";
                forest.Place(new Vector2(ledge.FaceX - ledge.Facing * (run + 0.4f), floor + 0.02f), ledge.Facing, Vector2.Zero);
                Assert.True(forest.Host.StepUntil(() => forest.Movement.isGrounded, 1f), what);
                forest.Host.Step(15);   // a cling of the last case leaves its wall-jump window open a moment
                forest.Hold(toward);
                forest.Host.Step();
                forest.Host.Tap("<Keyboard>/space");
                // the jump plays out: a hang, the top, the floor short of the pillar, or a cling with the
                // head more than a tile under the corner; never a cling just under it
                forest.Host.StepUntil(() => forest.Movement.canClimbLedge, 1.2f);
                if (forest.Movement.canClimbLedge) hangs++;
                else if (forest.Movement.isTouchingWall && !forest.Movement.isGrounded)
                    Assert.True(forest.Feet.Y + PlayerCharacter.LedgeProbeAboveFeet < ledge.Top - 1f,
                        $"{what}: clinging with the head {ledge.Top - forest.Feet.Y - PlayerCharacter.LedgeProbeAboveFeet:0.00} under the corner");
                forest.Let(toward);
                if (forest.Movement.canClimbLedge) forest.ClimbUp(ledge, what);
                forest.Host.Step(30);
            }
            Assert.True(hangs >= 5, $"{ledge}: only {hangs} running jumps caught it");
        }
    }

    [Fact]
    public void Wall_jumps_up_the_shaft_catch_its_ledge()
    {
        using var forest = new Forest();
        var shaft = ForestLedges().Select(o => (Ledge)o[0]).Single(l => l.Top < 22f);
        // clinging to the shaft's left wall, a wall jump's height under the ledge, then a jump across
        // with the way to the ledge held, as a player makes it
        forest.Hold("a");
        forest.Place(new Vector2(shaft.FaceX - 3.55f, shaft.Top - 5f), -1, Vector2.Zero);
        Assert.True(forest.Host.StepUntil(() => forest.Movement.isWallSliding, 0.3f));
        forest.Let("a");
        forest.Host.Step(3);
        forest.Host.Tap("<Keyboard>/space");
        forest.Hold("d");
        Assert.True(forest.Host.StepUntil(() => forest.Movement.canClimbLedge, 1.5f), $"no hang; feet at {forest.Feet}");
        forest.Let("d");
        forest.AssertHanging(shaft, "wall jump across");
        forest.ClimbUp(shaft, "wall jump across");
    }
}
