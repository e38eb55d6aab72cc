/*
 * Splits a slide between two callbacks that share isSliding, SlidingTimeleft, canSliding and
 * currentCooldown. The frame callback checks the key press, charges the stamina and arms the
 * timer; the physics callback then drives the body until that timer runs out and hands movement
 * back. The frame callback also counts the cooldown down, and before any of this sets the run
 * speed and animation set that fit the player's stance.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Players;

/// <summary>
/// The ground slide on <c>Ability1</c>, plus the run speed and animation override set for
/// crouching and for holding a crate.
/// </summary>
/// <remarks>
/// Ticks after <see cref="PlayerMovement"/>: the crouch speed written here has to land after the
/// movement's per-frame speed.
/// </remarks>
[TicksAfter(typeof(PlayerMovement))]
public sealed class PlayerAbility : Component
{
    const int SlideCost = 5;
    const float CrouchSpeed = 5f;

    public AnimationStateMachine? animator;
    public PlayerMovement Controller = null!;
    public PlayerInputController Player = null!;
    public PushAndPull pushAndPull = null!;
    public PlayerHealth playerHealth = null!;

    public bool isSliding;
    public bool canSliding = true;
    public float SlidingTime;
    public float SlidingSpeed;
    public float SlidingTimeleft;
    public float lastSliding = -100f;
    public readonly float cooldownTime = 2f;
    public float currentCooldown;

    public Transform? slidingVfxPoint;
    public Template? slidingVFX;

    /// <summary>
    /// Has to exist before OnEnable, which reaches the input action through it.
    /// </summary>
    protected override void OnCreate() => Player = new PlayerInputController(Runtime.Input);

    protected override void OnEnable() => Player.Controller.Ability1.Enable();

    protected override void OnDisable() => Player.Controller.Ability1.Disable();

    protected override void OnStart()
    {
        animator = GetComponent<AnimationStateMachine>();
        Controller = GetComponent<PlayerMovement>()!;
        playerHealth = GetComponent<PlayerHealth>()!;
        pushAndPull = GetComponent<PushAndPull>()!;
    }

    protected override void OnFrame()
    {
        // While a crate is held, or in the air, neither speed below is written, so the value set
        // elsewhere stands.
        bool holding = pushAndPull.isTouchingObject;
        if (Controller.isGrounded)
        {
            if (Controller.isCrouch && !holding)
            {
                Controller.movementSpeed = CrouchSpeed;
                Override(OverrideController.instance?.CrouchState);
            }
            if (!Controller.isCrouch && !holding)
            {
                // Standing speed is the zone's walking speed, so a safe zone stays slow on the ground.
                Controller.movementSpeed = PlayerMovement.WalkingSpeed(Runtime);
            }
        }
        if (Controller.isGrounded && holding) Override(OverrideController.instance?.GrabState);
        animator?.SetBool("Ability", isSliding);

        // A wall alone does not block the slide; only a wall together with a detected ledge does.
        if (Player.Controller.Ability1.Triggered
            && (!Controller.isTouchingWall || !Controller.ledgeDetected)
            && !holding && !Controller.isCrouch && Controller.isGrounded)
        {
            // Any stamina above 0 is enough, even less than SlideCost: with 3 left the slide still
            // starts.
            if (playerHealth.currentStamina > 0 && canSliding)
            {
                if (slidingVFX != null && slidingVfxPoint != null) Runtime.Pool.Take(slidingVFX, slidingVfxPoint.Position);
                isSliding = true;
                playerHealth.UseStamina(SlideCost);
                SlidingTimeleft = SlidingTime;
                lastSliding = (float)Time.Time;
            }
        }

        // Has no lasting effect during a slide, because each physics tick sets the cooldown back
        // to full; the 2 seconds therefore count from the slide's last tick.
        if (!canSliding && currentCooldown > 0f)
        {
            currentCooldown -= Time.DeltaTime;
            if (currentCooldown <= 0f) canSliding = true;
        }
    }

    protected override void OnPhysicsTick()
    {
        if (!isSliding) return;
        canSliding = false;
        currentCooldown = cooldownTime;
        // With the 0.35 s and 18 units/s that PlayerCharacter sets, an unobstructed slide covers
        // about 6.3 units.
        if (SlidingTimeleft > 0f)
        {
            Controller.canFlip = false;
            Controller.canMove = false;
            var body = Controller.rb;
            body.Velocity = new Vector2(SlidingSpeed * Controller.DashDirection, 0f);
            // Level flight: the step's gravity would otherwise drag a slide down over an edge.
            if (body.Simulated) body.ApplyForce(-Runtime.Physics.Gravity * body.GravityScale * body.Mass);
            SlidingTimeleft -= Time.DeltaTime;
        }
        else
        {
            // Runs on the first tick after the time is used up; without it the player could
            // neither turn nor move again.
            isSliding = false;
            Controller.canFlip = true;
            Controller.canMove = true;
        }
    }

    void Override(AnimationOverrideSet? set)
    {
        // A missing set leaves the current one in place instead of clearing it.
        if (animator != null && set != null) animator.OverrideSet = set;
    }
}
