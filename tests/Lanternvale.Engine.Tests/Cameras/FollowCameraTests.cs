/*
 * Checks how FollowCamera tracks a target and how CameraConfiner keeps its view inside bounds.
 * Most tests get a small scene from Build, take one step so that the camera settles on its target,
 * then move the runner by velocity or position and compare the camera's place after more steps.
 * The clamping rule is also tested by itself through the static Clamp, with no scene. Expected
 * values are worked out from the camera's own LookAhead, Offset and DeadZone, so retuning those
 * defaults need not break the tests.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Cameras;

public class FollowCameraTests
{
    // at 16 pixels per unit the 640×360 picture shows 40 × 22.5 units
    static readonly Vector2 View = new(40f, 22.5f);

    /// <summary>
    /// The parts of a built scene that tests change or read. Cam reads the transform anew at each
    /// use, so a test that wants an earlier place must store it first; Vector2 is a value type, so
    /// the stored copy does not move along.
    /// </summary>
    sealed class Rig
    {
        public required TestHost Host;
        public required SceneObject Camera;
        public required FollowCamera Follow;
        public required CameraConfiner Confiner;
        public required SceneObject Runner;
        public required PhysicsBody Body;
        public Vector2 Cam => Camera.Transform.Position2D;
    }

    /// <summary>A camera following a body that the physics moves; bounds optional.</summary>
    static Rig Build(Vector2 start, (Vector2 Min, Vector2 Max)? bounds = null, Action<FollowCamera>? tune = null)
    {
        // The rig is filled inside the scene callback and returned right after, so this relies on
        // LoadScene having run the callback by the time it returns.
        var host = new TestHost();
        Rig? rig = null;
        host.LoadScene("Camera test", b =>
        {
            var runner = b.Create("Runner");
            runner.Tag = "Player";
            runner.Transform.Position = new Vector3(start, 0f);
            var body = runner.AddComponent<PhysicsBody>();
            // Kinematic, so the runner moves at just the velocity a test gives it and its position
            // can be predicted.
            body.BodyType = PhysicsBodyType.Kinematic;
            runner.AddComponent<BoxCollider>().Size = new Vector2(1f, 2f);

            var cam = b.Create("Main Camera");
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>().AssetsPixelsPerUnit = 16f;
            var confiner = cam.AddComponent<CameraConfiner>();
            // The pattern does not match null, so without bounds no area is created and the
            // confiner keeps no shape.
            if (bounds is var (min, max))
            {
                var area = b.Create("Bounds");
                var box = area.AddComponent<BoxCollider>();
                // A trigger does not block bodies, so the runner can leave the bounds while the
                // view must stay.
                box.IsTrigger = true;
                box.Size = max - min;
                // The object stays at the origin and the collider's offset carries the middle:
                // bounds (0,0)-(80,30) give size (80, 30) and offset (40, 15).
                box.Offset = (min + max) * 0.5f;
                confiner.BoundingShape = box;
            }
            var follow = cam.AddComponent<FollowCamera>();
            follow.Target = runner.Transform;
            // Runs last in the scene's setup, so a test's tuning replaces the defaults before the
            // first step.
            tune?.Invoke(follow);
            rig = new Rig { Host = host, Camera = cam, Follow = follow, Confiner = confiner, Runner = runner, Body = body };
        });
        return rig!;
    }

    [Fact]
    public void Starts_on_the_target_with_its_offset_and_lead()
    {
        var rig = Build(new Vector2(20f, 5f));
        // A single step is enough because the camera starts on its target instead of gliding there
        // from the origin.
        rig.Host.Step();
        var f = rig.Follow;
        Assert.Equal(20f + f.LookAhead, rig.Cam.X, 3);
        Assert.Equal(5f + f.Offset.Y, rig.Cam.Y, 3);
        // Depth must stay as the scene set it; following changes only x and y.
        Assert.Equal(-10f, rig.Camera.Transform.Position.Z);
    }

    [Fact]
    public void Small_moves_inside_the_dead_zone_leave_the_camera_still()
    {
        // Sets the dead zone explicitly, because the distance moved below is chosen to fit its
        // width of 2.
        var rig = Build(new Vector2(0f, 0f), tune: f => f.DeadZone = new Vector2(2f, 3f));
        rig.Host.Step();
        var before = rig.Cam;
        rig.Body.Velocity = new Vector2(1.5f, 0f);   // 0.75 units in half a second: inside the half-width of 1
        rig.Host.StepSeconds(0.5f);
        rig.Body.Velocity = Vector2.Zero;
        // The further second at rest would reveal a camera that starts late or drifts after the
        // move.
        rig.Host.StepSeconds(1f);
        Assert.Equal(before.X, rig.Cam.X, 3);
        Assert.Equal(before.Y, rig.Cam.Y, 3);
    }

    [Fact]
    public void A_running_target_is_followed_and_the_camera_settles_behind_its_lead()
    {
        var rig = Build(new Vector2(0f, 0f));
        rig.Host.Step();
        rig.Body.Velocity = new Vector2(10f, 0f);
        rig.Host.StepSeconds(2f);
        float x = rig.Runner.Transform.Position.X;
        // 10 units a second for 2 seconds is 20, with a unit either way for how the steps fall.
        // This makes sure the runner really ran before the camera is judged.
        Assert.InRange(x, 19f, 21f);
        // still running: the camera trails a little but keeps the runner well inside the view
        Assert.InRange(rig.Cam.X - x, -View.X / 4, View.X / 4);
        rig.Body.Velocity = Vector2.Zero;
        // Three seconds of rest let the smoothing die out, and the comparison below still allows
        // for a small remainder.
        rig.Host.StepSeconds(3f);
        var f = rig.Follow;
        // at rest the runner sits at the dead zone's trailing edge, the lead ahead of it
        Assert.Equal(x + f.LookAhead - f.DeadZone.X / 2, rig.Cam.X, 1);
    }

    [Fact]
    public void Turning_around_swings_the_lead_to_the_other_side()
    {
        var rig = Build(new Vector2(50f, 0f));
        rig.Host.Step();
        float facingRight = rig.Cam.X;
        // The runner turns by mirroring its x scale and does not move. The lead goes from
        // +LookAhead to -LookAhead, so the camera shifts by twice that amount.
        rig.Runner.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        rig.Host.StepSeconds(3f);
        Assert.Equal(facingRight - 2 * rig.Follow.LookAhead, rig.Cam.X, 1);
    }

    /// <summary>
    /// Half the view is 20 by 11.25, so in these bounds its centre may lie from 20 to 80 across and
    /// from 11.25 to 18.75 up. The rows cover a point inside, each of the four sides and one
    /// corner.
    /// </summary>
    public static TheoryData<float, float, float, float> Clamps => new()
    {
        // wanted x, y  →  x, y the view may have, inside bounds (0,0)-(100,30)
        { 50f, 15f, 50f, 15f },
        { 3f, 15f, 20f, 15f },
        { 97f, 15f, 80f, 15f },
        { 50f, -5f, 50f, 11.25f },
        { 50f, 40f, 50f, 18.75f },
        { -10f, -10f, 20f, 11.25f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Clamp_keeps_the_whole_view_inside_the_bounds(float x, float y, float ex, float ey)
    {
        var p = CameraConfiner.Clamp(new Vector2(x, y), View, Vector2.Zero, new Vector2(100f, 30f));
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
    }

    [Fact]
    public void Bounds_smaller_than_the_view_centre_the_view_on_them()
    {
        // The bounds are 20 by 20, less than the view's 40 by 22.5 both ways, so no place fits.
        // The wanted point is ignored and the result is the bounds' middle: (10 + 30) / 2 = 20 and
        // (0 + 20) / 2 = 10.
        var p = CameraConfiner.Clamp(new Vector2(3f, 3f), View, new Vector2(10f, 0f), new Vector2(30f, 20f));
        Assert.Equal(new Vector2(20f, 10f), p);
    }

    [Fact]
    public void Running_into_the_edge_of_the_bounds_stops_the_view_at_the_edge()
    {
        var rig = Build(new Vector2(60f, 5f), bounds: (Vector2.Zero, new Vector2(80f, 30f)));
        rig.Host.Step();
        rig.Body.Velocity = new Vector2(10f, 0f);
        // Keeps the worst edge seen over all the steps, since a view that slipped out briefly and
        // came back would pass a check made only at the end.
        float rightmost = float.MinValue, lowest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            rig.Host.Step();
            rightmost = MathF.Max(rightmost, rig.Cam.X + View.X / 2);
            lowest = MathF.Min(lowest, rig.Cam.Y - View.Y / 2);
        }
        // Guards the test itself: had the runner stayed inside, the edge would not have been put
        // to the proof.
        Assert.True(rig.Runner.Transform.Position.X > 90f, "the runner left the bounds");
        Assert.True(rightmost <= 80f + 1e-3f, $"the view reached x = {rightmost}");
        Assert.True(lowest >= -1e-3f, $"the view reached y = {lowest}");
        // Pressed against the right edge, the centre rests half a view inside it: 80 - 20 = 60.
        Assert.Equal(80f - View.X / 2, rig.Cam.X, 3);
    }

    [Fact]
    public void Without_a_bounding_shape_nothing_is_clamped()
    {
        // Starts far from the origin, so a clamp to some default area around zero would show at
        // once.
        var rig = Build(new Vector2(-300f, -300f));
        rig.Host.Step();
        Assert.Equal(-300f + rig.Follow.LookAhead, rig.Cam.X, 3);
        Assert.Null(rig.Confiner.BoundingShape);
    }

    [Fact]
    public void The_limit_holds_the_view_with_the_shape_gone_and_inside_a_shape_that_reaches_past_it()
    {
        // the runner heads left past the level's edge at x = 0; its zone's shape is taken away on the way
        var rig = Build(new Vector2(30f, 5f), bounds: (new Vector2(-40f, -20f), new Vector2(80f, 30f)));
        // The limit covers (0,0)-(80,30), inside the larger zone shape, and is added after the
        // scene has loaded.
        var limit = rig.Host.Runtime.CreateObject("Level").AddComponent<BoxCollider>();
        limit.IsTrigger = true;
        limit.Size = new Vector2(80f, 30f);
        limit.Offset = new Vector2(40f, 15f);
        rig.Confiner.Limit = limit;
        rig.Host.Step();
        rig.Body.Velocity = new Vector2(-10f, 0f);
        float leftmost = float.MaxValue, lowest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            // Up to here the limit must hold although the zone's shape reaches 40 units past it;
            // from here on it must hold alone.
            if (i == 120) rig.Confiner.BoundingShape = null;
            rig.Host.Step();
            leftmost = MathF.Min(leftmost, rig.Cam.X - View.X / 2);
            lowest = MathF.Min(lowest, rig.Cam.Y - View.Y / 2);
        }
        // Shows that the runner did go past x = 0, so the limit had something to hold back.
        Assert.True(rig.Runner.Transform.Position.X < -5f, "the runner stayed on the level");
        Assert.True(leftmost >= -1e-3f, $"the view reached x = {leftmost}");
        Assert.True(lowest >= -1e-3f, $"the view reached y = {lowest}");
    }

    [Fact]
    public void Switched_off_it_holds_still_and_set_position_moves_it_at_once()
    {
        var rig = Build(new Vector2(0f, 0f));
        rig.Host.Step();
        // With following off, the runner moves on for a second and the camera must stay exactly
        // where it was.
        rig.Follow.Following = false;
        var held = rig.Cam;
        rig.Body.Velocity = new Vector2(10f, 0f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(held, rig.Cam);

        rig.Body.Velocity = Vector2.Zero;
        rig.Runner.Transform.Position = new Vector3(200f, 40f, 0f);
        // Sets the place by hand; the checks that follow come before any step, so the move has to
        // be immediate and must keep the depth.
        rig.Follow.Position = new Vector2(200f, 40f);
        Assert.Equal(new Vector2(200f, 40f), rig.Cam);
        Assert.Equal(-10f, rig.Camera.Transform.Position.Z);
        rig.Follow.Following = true;
        rig.Host.StepSeconds(2f);
        // it carried on from there: no glide back across the level
        Assert.InRange(rig.Cam.X, 199f, 200f + rig.Follow.LookAhead + 0.01f);
    }

    [Fact]
    public void A_target_found_by_tag_later_is_snapped_to()
    {
        // Builds its own scene instead of using Build, because here the target must not exist yet.
        var host = new TestHost();
        FollowCamera? follow = null;
        SceneObject? cam = null;
        host.LoadScene("Late target", b =>
        {
            cam = b.Create("Main Camera");
            cam.AddComponent<Camera>().AssetsPixelsPerUnit = 16f;
            follow = cam.AddComponent<FollowCamera>();
            follow.TargetTag = "Player";
        });
        // With nobody carrying the tag, the camera must stay at the origin without failing.
        host.Step(5);
        Assert.Equal(Vector2.Zero, cam!.Transform.Position2D);
        var player = host.Runtime.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(70f, 12f, 0f);
        host.Step();
        // Compared exactly and after one step, so a camera gliding towards the new target would
        // fail.
        Assert.Equal(new Vector2(70f + follow!.LookAhead, 12f + follow.Offset.Y), cam.Transform.Position2D);
    }

    [Fact]
    public void While_time_stands_still_the_camera_does_too()
    {
        var rig = Build(new Vector2(0f, 0f));
        rig.Host.Step();
        // Moves the runner by position, not velocity, since stopped time would keep a velocity
        // from having any effect.
        rig.Runner.Transform.Position = new Vector3(30f, 0f, 0f);
        rig.Host.Time.TimeScale = 0f;
        var held = rig.Cam;
        rig.Host.StepSeconds(1f);
        Assert.Equal(held, rig.Cam);
        rig.Host.Time.TimeScale = 1f;
        rig.Host.StepSeconds(2f);
        // The camera sets off once time runs again, so it was time that held it and not a lost
        // target.
        Assert.True(rig.Cam.X > 25f);
    }

    [Fact]
    public void Following_inside_bounds_allocates_nothing_once_running()
    {
        // Bounds 400 wide leave room for the whole run, while the confiner still has a shape to
        // clamp against in each step.
        var rig = Build(new Vector2(10f, 5f), bounds: (Vector2.Zero, new Vector2(400f, 30f)));
        rig.Body.Velocity = new Vector2(10f, 0f);
        // These steps come before measuring, so one-time allocations at the start are not counted.
        // One more round of 30 steps warms up the measured action, and six rounds are then
        // measured.
        rig.Host.Step(120);
        Assert.Equal(0, Allocations.SteadyState(() => rig.Host.Step(30), warmupRounds: 1, measuredRounds: 6));
    }
}
