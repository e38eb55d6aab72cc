/*
 * Drives PlayerController with key presses in a small physics world and checks jumping, wall
 * sliding, air control, turning, crouching and the on-screen buttons. ControllerRig.Build stores
 * preferences, loads a level with a hand-made runner and steps once; a test then holds or taps
 * keys, steps until a condition is met, and reads the controller's fields, the body's velocity,
 * the animation flags or the sounds played. Each rig owns its host and disposes it.
 * PlayerController.isCrouch is static, so unlike the other state it belongs to no single rig.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Tests.Players;

/// <summary>A hand-built runner on the alternative controller, as the practice course authors it.</summary>
sealed class ControllerRig : IDisposable
{
    /// <summary>
    /// Make gives these to the controller, and the run tests compare speeds with Speed, so both
    /// sides change together.
    /// </summary>
    public const float Speed = 8f, JumpForce = 15f;
    public readonly TestHost Host = new();
    /// <summary>
    /// These are filled by Make while the scene loads, so they may be used only after Build has
    /// returned.
    /// </summary>
    public SceneObject Obj = null!, Up = null!, Down = null!;
    public PlayerController C = null!;
    public PhysicsBody Body = null!;
    public CircleCollider Head = null!;
    public AnimationStateMachine Anim = null!;

    /// <summary>
    /// The order matters: beforeLoad comes first because the controller reads its stored jump count
    /// before its first frame, and the layers are applied before the level places boxes on them.
    /// The closing step means a test starts with one frame already run.
    /// </summary>
    public static ControllerRig Build(Action<Level> level, Vector2 at, Action<TestHost>? beforeLoad = null)
    {
        var rig = new ControllerRig();
        beforeLoad?.Invoke(rig.Host);
        GameLayers.Apply(rig.Host.Runtime);
        rig.Host.LoadScene("Controller test", b =>
        {
            level(new Level(b.Runtime));
            rig.Make(b.Runtime, at);
        });
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Makes a probe as a child of the runner with a local offset, so it moves and turns with the
    /// runner.
    /// </summary>
    static Transform Point(Runtime r, SceneObject parent, string name, float x, float y)
    {
        var o = r.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        return o.Transform;
    }

    void Make(Runtime r, Vector2 at)
    {
        Obj = r.CreateObject("Runner");
        Obj.Transform.Position = new Vector3(at, 0f);
        Body = Obj.AddComponent<PhysicsBody>();
        Body.GravityScale = 5f;
        Body.FreezeRotation = true;
        // The box covers heights -0.9 to 0.1 about the centre and the head circle 0.1 to 0.9, 1.8
        // in all. Switching off the head therefore leaves only the lower part solid. Friction is
        // zero on both, so that rubbing against floor or wall does not blur the speeds being
        // checked.
        var legs = Obj.AddComponent<BoxCollider>();
        legs.Size = new Vector2(0.8f, 1f);
        legs.Offset = new Vector2(0f, -0.4f);
        legs.Friction = 0f;
        Head = Obj.AddComponent<CircleCollider>();
        Head.Radius = 0.4f;
        Head.Offset = new Vector2(0f, 0.5f);
        Head.Friction = 0f;
        Anim = Obj.AddComponent<AnimationStateMachine>();
        Anim.Controller = PlayerAnimation.Parse();
        var audio = Obj.AddComponent<AudioSource>();

        C = Obj.AddComponent<PlayerController>();
        C.movementSpeed = Speed;
        C.jumpForce = JumpForce;
        // These distances work together with the probe points below. The ground probe sits at the
        // feet and reaches 0.2 under them; the wall probe at 0.3 reaches 0.6, which is 0.2 beyond
        // the body's side at 0.4.
        C.groundCheckRadius = 0.2f;
        C.wallCheckRadius = 0.3f;
        C.crouchCheckRadius = 1.35f;
        C.wallSlideSpeed = 2f;
        C.wallJumpForce = 14f;
        C.wallJump = new Vector2(1f, 1f);
        C.wallJumpDirection = new Vector2(1f, 2f);
        C.whatIsGround = LayerMask.Of(GameLayers.Ground);
        C.whatIsWall = LayerMask.Of(GameLayers.Wall);
        C.whatIsLedge = LayerMask.Of(GameLayers.Ledge);
        C.whatIsCrouch = LayerMask.Of(GameLayers.Ceiling);
        C.whatIsNull = LayerMask.Of(GameLayers.Null);
        C.groundCheck = Point(r, Obj, "Ground Check", 0f, -0.9f);
        C.wallCheck = Point(r, Obj, "Wall Check", 0.3f, 0f);
        C.nullCheck = Point(r, Obj, "Null Check", 0.3f, -0.4f);
        C.ledgeCheck = Point(r, Obj, "Ledge Check", 0.3f, 0.85f);
        C.crouchCheck = Point(r, Obj, "Crouch Check", 0f, 0.1f);
        C.targetPosition = Point(r, Obj, "Ledge Target", 1f, 2.25f);
        C.Audio = audio;
        C.jump = AudioClip.Tone("jump", 520f, 0.05f);
        // Plain objects stand in the scene for the buttons, since the tests look only at whether
        // the controller has them switched on.
        Up = r.CreateObject("Up Button");
        Down = r.CreateObject("Down Button");
        C.upButton = Up;
        C.downButon = Down;
    }

    public Vector2 Velocity => Body.Velocity;
    public Vector3 Position => Obj.Transform.Position;
    public void Hold(string key) => Host.Press("<Keyboard>/" + key);
    public void Let(string key) => Host.Release("<Keyboard>/" + key);
    /// <summary>
    /// Tests read the effect of a press right after Tap without stepping, so the frame that handles
    /// the press has to run inside it.
    /// </summary>
    public void Tap(string key) => Host.Tap("<Keyboard>/" + key);
    /// <summary>
    /// Gives false when the time runs out instead of throwing, so callers wrap it in an assertion.
    /// </summary>
    public bool Until(Func<bool> condition, float seconds = 3f) => Host.StepUntil(condition, seconds);
    public void Dispose() => Host.Dispose();

    /// <summary>A long floor at height 0; the runner's feet are 0.9 below its centre.</summary>
    public static void Floor(Level l) => l.Floor(-40f, 40f);

    /// <summary>The floor and a tall wall whose face is at x = 3, on the wall layer.</summary>
    public static void FloorAndWall(Level l)
    {
        l.Floor(-40f, 40f);
        l.Box("Wall", GameLayers.Wall, 3f, 0f, 4f, 30f);
    }
}

public class ControllerTests
{
    /// <summary>
    /// The feet are 0.9 below the centre, so the runner starts 0.05 above the floor and has to
    /// settle; tests that need the ground wait for isGrounded first.
    /// </summary>
    static readonly Vector2 OnFloor = new(0f, 0.95f);

    /// <summary>
    /// The columns are a label for failures, the stored value, the expected count and the expected
    /// number of warnings. Text is not parsed and a float is not rounded: "2" and 2.5 both give 0
    /// and one warning.
    /// </summary>
    public static TheoryData<string, object?, int, int> StoredCounts => new()
    {
        { "missing", null, 0, 0 },
        { "two", 2, 2, 0 },
        { "ten", 10, 10, 0 },
        // taken as stored: a negative count never jumps, a large one jumps that often
        { "negative", -3, -3, 0 },
        { "huge", 1_000_000, 1_000_000, 0 },
        { "text", "three", 0, 1 },
        { "number as text", "2", 0, 1 },
        { "float", 2.5f, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredCounts))]
    public void The_stored_jump_count_is_read_once_before_the_first_frame_as_stored_and_a_value_of_another_type_is_0(
        string what, object? stored, int expected, int warnings)
    {
        using var rig = ControllerRig.Build(ControllerRig.Floor, OnFloor, host =>
        {
            // Each value is stored under its own type. Null matches no case, so the key stays
            // missing.
            switch (stored)
            {
                case int i: host.Prefs.SetInt(PrefKeys.Jump, i); break;
                case float f: host.Prefs.SetFloat(PrefKeys.Jump, f); break;
                case string s: host.Prefs.SetString(PrefKeys.Jump, s); break;
            }
        });
        rig.Host.Step(30);

        Assert.Equal(expected, rig.C.amountOfJump);
        Assert.Equal(expected, rig.C.Jump);
        Assert.Equal(expected, rig.C.amountofJumpLeft);
        // Only warnings that name the key in quotes are counted, so unrelated ones cannot disturb
        // the result.
        var aboutJump = rig.Host.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("\"Jump\"")).ToList();
        Assert.True(warnings == aboutJump.Count, what + ": " + string.Join(" | ", aboutJump));

        // a later change of the key does not reach a controller that has started
        rig.Host.Prefs.SetInt(PrefKeys.Jump, 4);
        rig.Host.Step();
        Assert.Equal(expected, rig.C.amountOfJump);
    }

    [Fact]
    public void Without_a_stored_count_it_never_jumps_from_the_ground_yet_every_press_sounds_and_it_wall_jumps_after_touching_a_wall()
    {
        using var rig = ControllerRig.Build(ControllerRig.FloorAndWall, OnFloor);
        Assert.True(rig.Until(() => rig.C.isGrounded));
        // Each press gets five frames, time enough for a late jump to show. The small tolerance
        // allows for tiny speeds from resting on the floor.
        for (int i = 0; i < 5; i++)
        {
            rig.Tap("space");
            rig.Host.Step(5);
            Assert.True(rig.Velocity.Y <= 0.01f, $"jumped from the ground: {rig.Velocity}");
        }
        // a press on the ground plays the clip whether or not a jump follows
        Assert.Equal(5, rig.Host.Audio.CountOf("jump"));

        // up against the wall, then lifted off the ground: a wall jump pushes up and to the right
        rig.Hold("d");
        Assert.True(rig.Until(() => rig.C.isTouchingWall));
        Assert.False(rig.C.isWallSliding);   // on the ground
        // The right key is still held, so after being raised by 4 the runner keeps pressing
        // against the wall, which is 30 high, and starts to slide.
        rig.Obj.Transform.Position = rig.Position + new Vector3(0f, 4f, 0f);
        Assert.True(rig.Until(() => rig.C.isWallSliding));
        Assert.True(rig.C.canWalllJump);
        rig.Tap("space");
        Assert.True(rig.C.isWallJumping);
        Assert.True(rig.Velocity.Y > 10f, $"no wall jump: {rig.Velocity}");
        // Five presses on the ground and this wall jump make six.
        Assert.Equal(6, rig.Host.Audio.CountOf("jump"));
        Assert.True(rig.Until(() => !rig.C.isWallJumping, 0.3f));
    }

    [Fact]
    public void With_two_stored_jumps_a_ground_jump_and_an_air_jump_then_landing_refills_both()
    {
        // The count left goes 2, 1 after the ground jump, 0 after the air jump, and back to 2 on
        // landing.
        using var rig = ControllerRig.Build(ControllerRig.Floor, OnFloor, h => h.Prefs.SetInt(PrefKeys.Jump, 2));
        Assert.True(rig.Until(() => rig.C.isGrounded));

        rig.Tap("space");
        Assert.Equal(JumpForce(rig), rig.Velocity.Y, 1);
        Assert.Equal(1, rig.C.amountofJumpLeft);
        Assert.True(rig.C.checkJumpMultiplier);
        Assert.False(rig.Anim.GetBool("DoubleJump"));
        Assert.Equal(1, rig.Host.Audio.CountOf("jump"));

        rig.Host.Step(10);
        rig.Tap("space");
        Assert.Equal(0, rig.C.amountofJumpLeft);
        Assert.True(rig.Anim.GetBool("DoubleJump"));
        Assert.True(rig.C.canDoubleJump);
        Assert.Equal(1, rig.Host.Audio.CountOf("jump"));   // the jump sound is for jumps from the ground

        rig.Host.Step(5);
        // With no jumps left the press must change nothing, so gravity alone has to make the
        // vertical speed lower than the one read here.
        float vy = rig.Velocity.Y;
        rig.Tap("space");                                   // none left
        Assert.True(rig.Velocity.Y < vy);

        // the extra pull down comes once, as the fall begins
        Assert.True(rig.Until(() => rig.Velocity.Y <= 0f));
        // The frame after the fall begins is the one in which the controller can notice it and
        // clear the flag set by the jump.
        rig.Host.Step();
        Assert.False(rig.C.checkJumpMultiplier);

        Assert.True(rig.Until(() => rig.C.isGrounded && rig.Velocity.Y <= 0.01f));
        rig.Host.Step();
        Assert.Equal(2, rig.C.amountofJumpLeft);
        Assert.True(rig.C.canNormalJump);
    }

    static float JumpForce(ControllerRig rig) => rig.C.jumpForce;

    [Fact]
    public void In_the_air_a_held_direction_pushes_by_force_up_to_the_run_speed_and_no_further()
    {
        // The start at height 60 leaves time to reach full speed before landing.
        using var rig = ControllerRig.Build(ControllerRig.Floor, new Vector2(0f, 60f));
        rig.Host.Step(2);
        Assert.False(rig.C.isGrounded);
        Assert.Equal(0f, rig.Velocity.X);

        rig.Hold("d");
        rig.Host.Step(6);
        float early = rig.Velocity.X;
        // On the ground the same key gives the full 8 within three frames; after six frames in the
        // air the speed must still be below 1.5.
        Assert.InRange(early, 0.1f, 1.5f);                  // a push, not a set speed

        float top = 0f, last = early;
        // Stops at landing, because ground movement sets the speed directly. The speed may stay
        // level, as it does at the limit, but may not drop by more than 0.0001 from one frame to
        // the next.
        for (int i = 0; i < 90 && !rig.C.isGrounded; i++)
        {
            rig.Host.Step();
            Assert.True(rig.Velocity.X >= last - 1e-4f, "the push let up");
            last = rig.Velocity.X;
            top = MathF.Max(top, last);
        }
        // The two checks together hold the highest speed to within 0.001 of 8: the push must get
        // there and must not pass it.
        Assert.True(top >= ControllerRig.Speed - 1e-3f, $"it reached only {top}");
        Assert.True(top <= ControllerRig.Speed + 1e-3f, $"it went past the run speed: {top}");
    }

    [Fact]
    public void On_the_ground_the_run_speed_is_set_and_a_turn_rotates_half_a_turn_instead_of_mirroring()
    {
        using var rig = ControllerRig.Build(ControllerRig.Floor, OnFloor);
        Assert.True(rig.Until(() => rig.C.isGrounded));
        rig.Hold("a");
        rig.Host.Step(3);
        Assert.Equal(-ControllerRig.Speed, rig.Velocity.X, 3);
        Assert.Equal(-1, rig.C.facingDirection);
        Assert.False(rig.C.isFacingRight);
        // Mirroring would show as a negative scale. Here the scale stays at one and the object's
        // right axis points to -1 instead.
        Assert.Equal(Vector3.One, rig.Obj.Transform.LocalScale);
        Assert.Equal(-1f, rig.Obj.Transform.Right.X, 3);
        // The wall probe is a child at 0.3, so half a turn puts it at -0.3, on the side the runner
        // now faces.
        Assert.Equal(-0.3f, rig.C.wallCheck.Position.X - rig.Position.X, 3);   // the probes turn with it
        rig.Let("a");
        rig.Hold("d");
        rig.Host.Step(3);
        Assert.Equal(1f, rig.Obj.Transform.Right.X, 3);
    }

    [Fact]
    public void Standing_still_in_the_open_it_is_not_crouching_at_the_end_of_any_frame_and_the_crouch_press_toggles_the_head()
    {
        using var rig = ControllerRig.Build(ControllerRig.Floor, OnFloor);
        // The flag is checked after every frame, because a single frame of crouching would be
        // missed by one check at the end.
        for (int i = 0; i < 90; i++)
        {
            rig.Host.Step();
            Assert.False(PlayerController.isCrouch, $"crouching at frame {i}");
        }

        // The press count and the crouch state are separate: the first press sets the count to 1
        // and switches the head off, the second returns it to 0 and switches the head on, while
        // isCrouch stays false in the open.
        rig.Tap("s");
        Assert.Equal(1, rig.C.amountOfCrouch);
        Assert.False(rig.Head.Enabled);
        Assert.False(PlayerController.isCrouch);            // no ceiling over it
        rig.Host.Step(3);
        rig.Tap("s");
        Assert.Equal(0, rig.C.amountOfCrouch);
        Assert.True(rig.Head.Enabled);
    }

    [Fact]
    public void Under_a_low_ceiling_holding_down_crouches_and_lets_it_through_the_ceiling_layer()
    {
        using var rig = ControllerRig.Build(l =>
        {
            ControllerRig.Floor(l);
            // A standing runner is 1.8 tall, so it fits under the underside at 2. Its centre is
            // then at 0.9, and the crouch probe, 0.1 higher with a reach of 1.35, gets to 2.35 and
            // so meets the ceiling.
            l.Box("Ceiling", GameLayers.Ceiling, -5f, 2f, 5f, 3f);
        }, OnFloor);
        Assert.True(rig.Until(() => rig.C.isGrounded));
        var physics = rig.Host.Runtime.Physics;
        // Checked before the key is held, so that the later true is known to come from crouching.
        Assert.False(physics.IsLayerPairIgnored(GameLayers.Default, GameLayers.Ceiling));

        rig.Hold("s");
        rig.Host.Step(3);
        Assert.True(PlayerController.isCrouch);
        Assert.True(rig.C.isTouchingGround);
        // The runner was never given a layer, so its pairs are looked up under Default. An ignored
        // pair covers everything on the two layers, not only this runner, which is why letting go
        // has to restore it.
        Assert.True(physics.IsLayerPairIgnored(GameLayers.Default, GameLayers.Ceiling));
        Assert.True(physics.IsLayerPairIgnored(GameLayers.Default, GameLayers.Ledge));

        rig.Let("s");
        rig.Host.Step(3);
        Assert.False(PlayerController.isCrouch);
        Assert.False(physics.IsLayerPairIgnored(GameLayers.Default, GameLayers.Ceiling));
    }

    [Fact]
    public void The_on_screen_buttons_follow_the_ground_and_the_wall()
    {
        // The body's side starts at 2.95, just short of the wall at 3 and within the wall probe's
        // reach. The height lets it slide before it lands.
        using var rig = ControllerRig.Build(ControllerRig.FloorAndWall, new Vector2(2.55f, 6f));
        rig.Hold("d");
        Assert.True(rig.Until(() => rig.C.isWallSliding));
        Assert.True(rig.Up.ActiveSelf);
        Assert.False(rig.Down.ActiveSelf);
        // Downward speed is negative, so the cap of 2 is a lower bound of -2, with a little room
        // for rounding.
        Assert.True(rig.Velocity.Y >= -2f - 1e-3f, $"sliding faster than the cap: {rig.Velocity.Y}");

        // The feet start 5.1 above the floor, and at 2 per second the slide takes about 2.5
        // seconds, close to the default limit of 3, so more time is allowed.
        Assert.True(rig.Until(() => rig.C.isGrounded, 5f));
        // One more frame lets the buttons follow the landing before they are read.
        rig.Host.Step();
        Assert.False(rig.Up.ActiveSelf);
        Assert.True(rig.Down.ActiveSelf);
    }
}
