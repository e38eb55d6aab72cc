/*
 * Checks how physics bodies move, collide and stay in step with their scene objects. Each test
 * builds a small scene on its own TestHost, sets velocities, forces or flags, steps the host at 60
 * steps a second and compares the outcome with values worked out by hand. Two small components
 * push their body on every physics tick where a test needs a lasting force. Bodies are configured
 * inside the build callback or before the steps being measured, since the expected numbers count
 * from there.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Testing;

namespace Lanternvale.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_body_lands_on_a_static_box_and_its_object_follows()
    {
        using var host = new TestHost();
        SceneObject crate = null!;
        PhysicsScene.Build(host, r =>
        {
            // The vectors are the centre and the full size, so this box spans 0.5 either side of y
            // 0. With no body type given it stays where it is.
            PhysicsScene.Box(r, "Ground", new Vector2(0, 0), new Vector2(10, 1));
            crate = PhysicsScene.Box(r, "Crate", new Vector2(0, 5), new Vector2(1, 1), PhysicsBodyType.Dynamic);
        });
        var body = crate.GetComponent<PhysicsBody>()!;

        host.StepSeconds(0.5f);
        Assert.True(crate.Transform.Position.Y < 4.5f, "the crate falls");
        // Half a second of free fall gives about 4.9 m/s and a drop of 1.2 m, from 5 to about 3.8,
        // well before the crate can touch the ground at height 1.
        Assert.True(body.Velocity.Y < -3f);

        host.StepSeconds(2f);
        // ground top at 0.5, crate half height 0.5: rests at 1 (plus the solver's thin skin)
        Assert.InRange(crate.Transform.Position.Y, 0.98f, 1.03f);
        Assert.InRange(crate.Transform.Position.X, -0.01f, 0.01f);
        Assert.InRange(body.Velocity.Y, -0.05f, 0.05f);
        Assert.Equal(body.Position.Y, crate.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_body_that_is_not_simulated_keeps_its_place_and_lets_others_through()
    {
        using var host = new TestHost();
        SceneObject held = null!, dropped = null!;
        PhysicsScene.Build(host, r =>
        {
            held = PhysicsScene.Box(r, "Held", new Vector2(0, 3), new Vector2(2, 1), PhysicsBodyType.Dynamic);
            dropped = PhysicsScene.Box(r, "Dropped", new Vector2(0, 6), new Vector2(1, 1), PhysicsBodyType.Dynamic);
        });
        var body = held.GetComponent<PhysicsBody>()!;
        // Set before simulation is switched off, so that the last check can tell whether the
        // velocity survives the pause.
        body.Velocity = new Vector2(4, 0);
        body.Simulated = false;

        host.StepSeconds(1.5f);
        Assert.Equal(new Vector3(0, 3, 0), held.Transform.Position);
        // Resting on the held box would put it at 4; a free fall of 1.5 s covers about 11 m
        // instead.
        Assert.True(dropped.Transform.Position.Y < 0f, "the other box fell through the frozen one");

        body.Simulated = true;
        // In this half second 4 m/s carries the body about 2 m sideways, and gravity takes it
        // about 1.2 m down from 3.
        host.StepSeconds(0.5f);
        Assert.True(held.Transform.Position.Y < 2.5f, "simulated again, it falls");
        Assert.True(held.Transform.Position.X > 1f, "and carries on with the velocity it had");
    }

    [Fact]
    public void Moving_the_object_teleports_its_body()
    {
        using var host = new TestHost();
        SceneObject crate = null!;
        PhysicsScene.Build(host, r =>
        {
            // The only ground lies around x 20, so a crate left at x 0 would fall past it and fail
            // both range checks.
            PhysicsScene.Box(r, "Ground", new Vector2(20, 0), new Vector2(4, 1));
            crate = PhysicsScene.Box(r, "Crate", new Vector2(0, 5), new Vector2(1, 1), PhysicsBodyType.Dynamic);
        });
        // Lets the body pick up speed first, so the written position has to win over a body
        // already in motion.
        host.Step(10);
        crate.Transform.Position = new Vector3(20, 3, 0);
        host.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.X, 19.99f, 20.01f);
        Assert.InRange(crate.Transform.Position.Y, 0.98f, 1.03f);
    }

    /// <summary>Pushes with a continuous force every physics tick and caps the speed, like air control.</summary>
    sealed class AirControl : Component
    {
        /// <summary>
        /// With the test's 2 kg body these values add 1/6 m/s per step, which reaches the cap after
        /// 36 steps.
        /// </summary>
        public float Force = 20f, Cap = 6f;
        public readonly List<float> Speeds = new();
        protected override void OnPhysicsTick()
        {
            var body = GetComponent<PhysicsBody>()!;
            body.ApplyForce(new Vector2(Force, 0));
            // The force is applied in a capped tick too, so a step may still end up to 1/6 m/s
            // above the cap. The vertical speed is passed through unchanged.
            if (MathF.Abs(body.Velocity.X) > Cap) body.Velocity = new Vector2(Cap, body.Velocity.Y);
            // Sampled after the cap, one entry per tick.
            Speeds.Add(body.Velocity.X);
        }
    }

    [Fact]
    public void A_continuous_force_accelerates_by_force_over_mass_until_the_speed_cap()
    {
        using var host = new TestHost();
        SceneObject runner = null!;
        PhysicsScene.Build(host, r =>
        {
            runner = PhysicsScene.Circle(r, "Runner", Vector2.Zero, 0.5f, PhysicsBodyType.Dynamic);
            var body = runner.GetComponent<PhysicsBody>()!;
            // Without gravity the sideways force is the only thing acting, which is why Y must
            // still be zero at the end.
            body.GravityScale = 0f;
            body.Mass = 2f;
            runner.AddComponent<AirControl>();
        });
        var control = runner.GetComponent<AirControl>()!;
        host.Step(30);
        var body = runner.GetComponent<PhysicsBody>()!;
        // 20 N on 2 kg: 10 m/s² → 1/6 m/s per step; after 30 steps 5 m/s
        Assert.Equal(5f, body.Velocity.X, 2);
        // Ninety steps in all would give 15 m/s without the cap, so the body has long been held at
        // it by now.
        host.Step(60);
        Assert.True(control.Speeds.Max() <= 6f + 10f / 60f + 1e-4f, "never beyond one step over the cap");
        Assert.InRange(body.Velocity.X, 6f, 6f + 10f / 60f + 1e-4f);
        Assert.Equal(0f, body.Velocity.Y, 4);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_mass()
    {
        using var host = new TestHost();
        SceneObject ball = null!;
        PhysicsScene.Build(host, r =>
        {
            ball = PhysicsScene.Circle(r, "Ball", Vector2.Zero, 0.5f, PhysicsBodyType.Dynamic);
            ball.GetComponent<PhysicsBody>()!.GravityScale = 0f;
            ball.GetComponent<PhysicsBody>()!.Mass = 4f;
        });
        var body = ball.GetComponent<PhysicsBody>()!;
        // 8 / 4 gives 2 and -2 / 4 gives -0.5. The velocity is read with no step in between, so
        // the impulse must not wait for the next tick.
        body.ApplyImpulse(new Vector2(8, -2));
        Assert.Equal(new Vector2(2, -0.5f), body.Velocity);
        host.StepSeconds(1f);
        Assert.InRange(ball.Transform.Position.X, 1.95f, 2.05f);
        Assert.InRange(ball.Transform.Position.Y, -0.55f, -0.45f);
    }

    /// <summary>
    /// The expected speed is 9.81 × gravity scale × seconds, held at the cap. Scale 10 for 0.5 s
    /// gives 49.05, below 60; for 2 s it gives 196.2, which is cut to 60 or 25 unless the cap is
    /// infinite.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 60f, -19.62f)]
    [InlineData(10f, 0.5f, 60f, -49.05f)]
    [InlineData(10f, 2f, 60f, -60f)]                            // the authored player's long fall: held at the terminal speed
    [InlineData(10f, 2f, float.PositiveInfinity, -196.2f)]      // cap lifted: beyond the solver's own per-step limit
    [InlineData(10f, 2f, 25f, -25f)]
    public void Falling_speed_grows_with_gravity_scale_up_to_the_terminal_speed(float gravityScale, float seconds, float cap, float expected)
    {
        using var host = new TestHost();
        SceneObject faller = null!;
        PhysicsScene.Build(host, r =>
        {
            // High enough that nothing gets in the way: the fastest case falls only about 200 m.
            faller = PhysicsScene.Circle(r, "Faller", new Vector2(0, 10000), 0.5f, PhysicsBodyType.Dynamic);
            faller.GetComponent<PhysicsBody>()!.GravityScale = gravityScale;
        });
        host.Runtime.Physics.MaxFallSpeed = cap;
        host.StepSeconds(seconds);
        Assert.Equal(expected, faller.GetComponent<PhysicsBody>()!.Velocity.Y, 1f);
    }

    [Fact]
    public void The_terminal_speed_takes_nothing_from_sideways_or_rising_motion()
    {
        using var host = new TestHost();
        SceneObject thrown = null!, rising = null!;
        PhysicsScene.Build(host, r =>
        {
            thrown = PhysicsScene.Circle(r, "Thrown", new Vector2(0, 10000), 0.5f, PhysicsBodyType.Dynamic);
            rising = PhysicsScene.Circle(r, "Rising", new Vector2(50, 0), 0.5f, PhysicsBodyType.Dynamic);
        });
        host.Runtime.Physics.MaxFallSpeed = 20f;
        var thrownBody = thrown.GetComponent<PhysicsBody>()!;
        var risingBody = rising.GetComponent<PhysicsBody>()!;
        // Both the sideways 70 and the other body's upward 80 exceed the cap of 20, so a limit on
        // the length of the velocity, or on its size in either direction, would show up here.
        thrownBody.Velocity = new Vector2(70f, -90f);
        risingBody.Velocity = new Vector2(0f, 80f);
        host.Step();
        Assert.Equal(-20f, thrownBody.Velocity.Y, 2);
        Assert.Equal(70f, thrownBody.Velocity.X, 2);
        // Rising motion loses just one step of gravity, 9.81 / 60 or about 0.16 m/s.
        Assert.Equal(80f - 9.81f / 60f, risingBody.Velocity.Y, 2);
    }

    [Fact]
    public void A_body_that_leaves_the_level_bounds_stops_and_is_reported_once_until_moved_back()
    {
        using var host = new TestHost();
        SceneObject faller = null!, stayer = null!;
        PhysicsScene.Build(host, r =>
        {
            // The floor reaches from x 18 to 22 with its top at 0. The stayer starts resting on
            // it, while the faller at x 0 has nothing below.
            PhysicsScene.Box(r, "Floor", new Vector2(20, -0.5f), new Vector2(4, 1));
            faller = PhysicsScene.Circle(r, "Faller", new Vector2(0, 5), 0.5f, PhysicsBodyType.Dynamic);
            stayer = PhysicsScene.Circle(r, "Stayer", new Vector2(20, 0.5f), 0.5f, PhysicsBodyType.Dynamic);
        });
        var physics = host.Runtime.Physics;
        // The arguments are the lower and upper corners, so the bottom edge is at y -20.
        physics.SetLevelBounds(new Vector2(-10, -20), new Vector2(40, 40));
        var reported = new List<string>();
        physics.BodyLeftBounds += b => reported.Add(b.Owner.Name);
        var body = faller.GetComponent<PhysicsBody>()!;

        // Falling the 25 m from 5 to -20 takes about 2.3 s, so the body has time to leave and then
        // to be seen standing still. It crosses the edge at about 22 m/s, or 0.37 m per step,
        // hence the margin below -20.
        host.StepSeconds(4f);
        Assert.Equal(new[] { "Faller" }, reported);
        Assert.True(body.IsOutOfBounds);
        Assert.True(body.Simulated);                                 // the authored flag is untouched
        float y = faller.Transform.Position.Y;
        Assert.InRange(y, -21.5f, -20f);                             // stopped just past the edge
        host.StepSeconds(1f);
        // Compared exactly, because a stopped body must not drift at all, even though it still
        // counts as simulated.
        Assert.Equal(y, faller.Transform.Position.Y);
        Assert.False(stayer.GetComponent<PhysicsBody>()!.IsOutOfBounds);

        faller.Transform.Position = new Vector3(20, 3, 0);           // a respawn carries it back
        // Writing the position is enough to set the body going again. It lands on the stayer,
        // whose centre is at 0.5, and two radii of 0.5 put it at 1.5. The report count stays at
        // one because it does not leave again.
        host.StepSeconds(2f);
        Assert.False(body.IsOutOfBounds);
        Assert.InRange(faller.Transform.Position.Y, 1.4f, 1.6f);     // landed on the stayer
        Assert.Single(reported);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(110f)]
    [InlineData(400f)]
    public void A_fast_body_does_not_pass_through_a_thin_platform(float speed)
    {
        using var host = new TestHost();
        SceneObject faller = null!;
        PhysicsScene.Build(host, r =>
        {
            // The plate is 0.1 thick, while 400 m/s covers about 6.7 m in one step, so checking
            // end positions alone would miss it.
            PhysicsScene.Box(r, "Plate", Vector2.Zero, new Vector2(4, 0.1f));
            faller = PhysicsScene.Box(r, "Faller", new Vector2(0, 30), new Vector2(0.5f, 0.5f), PhysicsBodyType.Dynamic);
            faller.GetComponent<PhysicsBody>()!.GravityScale = 10f;
        });
        host.Runtime.Physics.MaxFallSpeed = float.PositiveInfinity;   // the sub-steps, not the cap, must catch it
        faller.GetComponent<PhysicsBody>()!.Velocity = new Vector2(0, -speed);
        host.StepSeconds(1.5f);
        // Half the plate, 0.05, plus half the box, 0.25, gives a rest height of 0.3.
        Assert.InRange(faller.Transform.Position.Y, 0.28f, 0.33f);
    }

    [Fact]
    public void A_jump_speed_of_35_is_kept_on_the_first_step()
    {
        using var host = new TestHost();
        SceneObject jumper = null!;
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
            jumper = PhysicsScene.Box(r, "Jumper", new Vector2(0, 0.55f), new Vector2(1, 1), PhysicsBodyType.Dynamic);
        });
        // The box starts 0.05 above its resting height, so it needs these steps to settle before
        // the jump is measured.
        host.Step(30);
        var body = jumper.GetComponent<PhysicsBody>()!;
        // Raised only now, so that the stronger gravity acts in the measured step alone. The
        // expected rise is 0.583 - 0.027, about 0.556 m.
        body.GravityScale = 10f;
        body.Velocity = new Vector2(0, 35);
        float y0 = jumper.Transform.Position.Y;
        host.Step(1);
        // one step of 1/60 s at 35 m/s less one step of gravity ×10
        Assert.Equal(35f / 60f - 98.1f / 3600f, jumper.Transform.Position.Y - y0, 2);
    }

    [Fact]
    public void A_frozen_rotation_keeps_a_body_upright_where_a_free_one_tips_over()
    {
        using var host = new TestHost();
        SceneObject free = null!, upright = null!;
        PhysicsScene.Build(host, r =>
        {
            PhysicsScene.Box(r, "Ground", new Vector2(0, 0), new Vector2(40, 1));
            PhysicsScene.Box(r, "Step A", new Vector2(-10, 1), new Vector2(1, 1));
            PhysicsScene.Box(r, "Step B", new Vector2(10, 1), new Vector2(1, 1));
            // tall boxes landing with their centre just past the edge of a step: they topple unless frozen
            free = PhysicsScene.Box(r, "Free", new Vector2(-10.6f, 3.6f), new Vector2(0.5f, 3), PhysicsBodyType.Dynamic);
            // Placed like the free box, 0.1 beyond the left edge of its own step, so the frozen
            // rotation is the only difference between the two.
            upright = PhysicsScene.Box(r, "Upright", new Vector2(9.4f, 3.6f), new Vector2(0.5f, 3), PhysicsBodyType.Dynamic);
            upright.GetComponent<PhysicsBody>()!.FreezeRotation = true;
        });
        host.StepSeconds(3f);
        Assert.True(MathF.Abs(free.GetComponent<PhysicsBody>()!.Rotation) > 20f, "the free box turned");
        // An Up.Y below 0.95 means a tilt of more than about 18 degrees, to either side.
        Assert.True(free.Transform.Up.Y < 0.95f, "and its object turned with it");
        Assert.Equal(0f, upright.GetComponent<PhysicsBody>()!.Rotation, 3);
        Assert.Equal(1f, upright.Transform.Up.Y, 4);
    }

    [Fact]
    public void Zero_friction_slides_along_a_wall_where_friction_holds_on()
    {
        using var host = new TestHost();
        SceneObject slick = null!, sticky = null!;
        PhysicsScene.Build(host, r =>
        {
            // Both walls have the same friction, so any difference comes from the boxes, which
            // start with a side touching their wall.
            PhysicsScene.Box(r, "Wall A", new Vector2(-10, 0), new Vector2(1, 40)).GetComponent<BoxCollider>()!.Friction = 1f;
            PhysicsScene.Box(r, "Wall B", new Vector2(10, 0), new Vector2(1, 40)).GetComponent<BoxCollider>()!.Friction = 1f;
            slick = PhysicsScene.Box(r, "Slick", new Vector2(-9, 10), new Vector2(1, 1), PhysicsBodyType.Dynamic);
            slick.GetComponent<BoxCollider>()!.Friction = 0f;
            sticky = PhysicsScene.Box(r, "Sticky", new Vector2(9, 10), new Vector2(1, 1), PhysicsBodyType.Dynamic);
            sticky.GetComponent<BoxCollider>()!.Friction = 1f;
            // The signs point each box at its own wall, A on the left and B on the right.
            slick.AddComponent<PressAgainstWall>().Push = -60f;
            sticky.AddComponent<PressAgainstWall>().Push = 60f;
        });
        host.StepSeconds(1f);
        // A free fall of 1 s covers about 4.9 m, from 10 to 5.1, so staying below 6 allows hardly
        // any drag.
        Assert.True(slick.Transform.Position.Y < 6f, "no friction: it slides down");
        Assert.True(sticky.Transform.Position.Y > slick.Transform.Position.Y + 2f, "friction holds it back");
    }

    sealed class PressAgainstWall : Component
    {
        /// <summary>
        /// Positive values push to the right. The push presses the box to the wall, and friction
        /// needs that pressure to hold anything.
        /// </summary>
        public float Push;
        protected override void OnPhysicsTick() => GetComponent<PhysicsBody>()!.ApplyForce(new Vector2(Push, 0));
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_ignores_gravity()
    {
        using var host = new TestHost();
        SceneObject platform = null!;
        PhysicsScene.Build(host, r => platform = PhysicsScene.Box(r, "Platform", Vector2.Zero, new Vector2(3, 0.5f), PhysicsBodyType.Kinematic));
        // Set once and never renewed: 2 m/s for 1 s must give 2 m, with no loss and no fall.
        platform.GetComponent<PhysicsBody>()!.Velocity = new Vector2(2, 0);
        host.StepSeconds(1f);
        Assert.InRange(platform.Transform.Position.X, 1.95f, 2.05f);
        Assert.Equal(0f, platform.Transform.Position.Y, 4);
    }
}
