using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Prefs;
using Lanternvale.Game.Input;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Players;

/// <summary>
/// A second, self-contained character controller, carried instead of <see cref="PlayerMovement"/>:
/// the number of jumps comes from the stored "Jump" count, air control is a force up to the run
/// speed, a jump pulls down once more when the fall begins, a wall jump is an impulse in one fixed
/// direction, turning rotates the character half a turn about the vertical axis, crouching
/// switches the head's circle collider and the collisions with three layers, and the surroundings
/// are probed in the physics tick. Two on-screen buttons are shown and hidden as the character
/// reaches the ground, a wall or a ledge.
/// </summary>
public sealed class PlayerController : Component
{
    const int CrouchLayer = 0;
    static readonly int[] CrouchPassLayers = { 9, 10, 11 };

    public PlayerInputController Player = null!;

    public Vector2 moveInput;
    public Vector2 moveVertical;
    public float movementInputDirection;
    public float verticalInput;

    public float jumpTimer;
    public float turnTimer;
    public float wallJumpTimer;

    public float SlidingTimeleft;
    public float RollTimeleft;
    public float lastSliding = -100f;
    public float lastRoll = -100f;

    public int amountofJumpLeft;
    public int facingDirection = 1;
    public int lastWallJumpDirection;

    public bool isFacingRight = true;
    public bool isWalking;
    public bool isGrounded;
    public bool isTouchingWall;
    public bool isTouchingGround;
    public bool isWallSliding;
    public bool canNormalJump;
    public bool canWalllJump;
    public bool isAttemptingJump;
    public bool checkJumpMultiplier;
    public bool canMove;
    public bool canFlip;
    public bool hasWallJumped;
    public bool isTouchingLedge;
    public bool isNull;
    public bool canClimbLedge;
    public bool ledgeDetected;
    public bool canClimb;

    // Shared by every controller of a runtime.
    sealed class SharedFlags
    {
        public bool Crouch, Stealth;
    }

    static SharedFlags Shared
    {
        get
        {
            var flags = PerRuntime.Get<SharedFlags>();
            if (flags == null)
            {
                flags = new SharedFlags();
                PerRuntime.Set(flags);
            }
            return flags;
        }
    }

    /// <summary>Crouching; one flag for every controller of the running game.</summary>
    public static bool isCrouch { get => Shared.Crouch; set => Shared.Crouch = value; }

    public bool jumpAttack;
    public bool isSliding;
    public bool isRoll;
    public bool canDoubleJump;

    /// <summary>Cleared together with <see cref="isCrouch"/>; nothing sets it.</summary>
    public static bool isStealth { get => Shared.Stealth; set => Shared.Stealth = value; }

    public bool wasGrounded = true;
    public bool wasMoving;

    public PhysicsBody rb = null!;
    public AnimationStateMachine? anim;

    /// <summary>Jumps per airtime, the first included; replaced by the stored count before the first frame.</summary>
    public int amountOfJump = 1;
    /// <summary>The crouch toggle: 1 crouched (head collider off), 0 standing.</summary>
    public int amountOfCrouch;

    public float movementSpeed;
    public float jumpForce;
    public float groundCheckRadius;
    public float wallCheckRadius;
    public float crouchCheckRadius;
    public float wallSlideSpeed;
    public float airDragMultiplier = 0.95f;
    public float wallHopForce;
    public float wallJumpForce;
    public float wallJumpTimerSet = 0.5f;
    public float SlidingTime;
    public float SlidingSpeed;
    public float RollTime;
    public float RollSpeed;

    public Vector2 wallHopDirection;
    public Vector2 wallJumpDirection;
    public Vector2 wallJump;

    public Transform groundCheck = null!;
    public Transform wallCheck = null!;
    public Transform ledgeCheck = null!;
    public Transform nullCheck = null!;
    public Transform crouchCheck = null!;
    public Transform targetPosition = null!;

    public LayerMask whatIsGround;
    public LayerMask whatIsWall;
    public LayerMask whatIsLedge;
    public LayerMask whatIsCrouch;
    public LayerMask whatIsNull;
    public LayerMask IgnoreLayer;

    public AudioSource? Audio;
    public AudioClip? footsteps1, footsteps2, climb, fall, jump, crouch1, crouch2, Sliding, Roll, climb1, climb2, wallsliding;

    /// <summary>On-screen buttons: shown on a wall (up) and on the ground (down).</summary>
    public SceneObject? upButton;
    public SceneObject? downButon;

    public CircleCollider? circleCollider2D;

    /// <summary>Copies of <see cref="amountOfJump"/> and <see cref="movementSpeed"/> taken before the first frame.</summary>
    public int Jump;
    public float Speed;

    public bool isWallJumping;
    public float wallJumpingDirection;
    public readonly float wallJumpingTime = 0.2f;
    public float wallJumpingCounter;
    public float wallJumpingDuration = 0.4f;
    public Vector2 wallJumpingPower = new(8f, 16f);

    ActionList _reads = null!;

    protected override void OnCreate()
    {
        Player = new PlayerInputController(Runtime.Input);
        var c = Player.Controller;
        _reads = new ActionList(c.Move, c.Jump, c.MoveVertical, c.Ability1, c.Crouch);
    }

    protected override void OnEnable() => _reads.Enable();

    protected override void OnDisable() => _reads.Disable();

    protected override void OnStart()
    {
        amountOfJump = Runtime.Prefs.GetInt(PrefKeys.Jump, PrefKeys.DefaultJump);
        circleCollider2D = GetComponent<CircleCollider>() ?? circleCollider2D;
        rb = GetComponent<PhysicsBody>() ?? rb;
        anim = GetComponent<AnimationStateMachine>() ?? anim;
        amountofJumpLeft = amountOfJump;
        wallHopDirection = Normalised(wallHopDirection);
        wallJumpDirection = Normalised(wallJumpDirection);
        Speed = movementSpeed;
        Jump = amountOfJump;
    }

    static Vector2 Normalised(Vector2 v) => v.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(v);

    // ---- frame tick ------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        UpdateLayerCollisions();
        CheckInput();
        CheckMovementDirection();
        UpdateAnimations();
        CheckIfCanJump();
        CheckIfWallSliding();
        CheckJumpMultiplier();
        CheckCrouchInput();
        CheckLedgeClimb();
        CheckCrouch();
    }

    void UpdateLayerCollisions()
    {
        // set every frame, so the collisions come back as soon as the crouch ends; unchanged pairs cost nothing
        bool pass = isCrouch || isSliding || isRoll;
        var physics = Runtime.Physics;
        foreach (int layer in CrouchPassLayers) physics.IgnoreLayerPair(CrouchLayer, layer, pass);
    }

    void CheckInput()
    {
        var c = Player.Controller;
        moveInput = c.Move.ReadValue<Vector2>();
        movementInputDirection = moveInput.X;
        moveVertical = c.MoveVertical.ReadValue<Vector2>();
        verticalInput = moveVertical.Y;
        bool jumpPressed = c.Jump.Triggered;

        if (jumpPressed && !isCrouch && !ledgeDetected)
        {
            if (isGrounded) PlayJumpSound();
            NormalJump();
            if (!isGrounded && amountofJumpLeft < amountOfJump && !isTouchingWall) DoubleJumped();
        }

        if (c.Crouch.Triggered && !isTouchingGround && isGrounded)
        {
            if (amountOfCrouch == 1)
            {
                amountOfCrouch = 0;
                isCrouch = false;
                isStealth = false;
                if (circleCollider2D != null) circleCollider2D.Enabled = true;
            }
            else if (amountOfCrouch == 0)
            {
                amountOfCrouch = 1;
                isCrouch = true;
                if (circleCollider2D != null) circleCollider2D.Enabled = false;
            }
        }

        if (jumpPressed && isTouchingWall && !ledgeDetected)
        {
            PlayJumpSound();
            WallJump();
            if (!isGrounded && amountofJumpLeft < amountOfJump) DoubleJumped();
        }

        if (jumpPressed && ledgeDetected && anim != null)
        {
            anim.SetBool("canClimbLedge", false);
            anim.SetBool("ClimbLedge", true);
        }

        if (turnTimer >= 0f)
        {
            turnTimer -= Time.DeltaTime;
            if (turnTimer <= 0f)
            {
                canMove = true;
                canFlip = true;
            }
        }
    }

    void DoubleJumped()
    {
        canDoubleJump = true;
        anim?.SetBool("DoubleJump", true);
    }

    // The press sounds whether or not a jump follows (no stored jumps, a wall jump not yet earned).
    void PlayJumpSound()
    {
        if (Audio != null && jump != null) Audio.PlayOneShot(jump);
    }

    void CheckMovementDirection()
    {
        if ((isFacingRight && movementInputDirection < 0f) || (!isFacingRight && movementInputDirection > 0f)) Flip();
        isWalking = rb.Velocity.X != 0f;
    }

    void UpdateAnimations()
    {
        if (anim == null) return;
        float vy = rb.Velocity.Y;
        float run = isGrounded ? MathF.Abs(movementInputDirection * movementSpeed) : 0f;
        anim.SetBool("isGrounded", isGrounded);
        anim.SetBool("isSliding", isSliding);
        anim.SetBool("isRoll", isRoll);
        anim.SetBool("isCrouch", isCrouch);
        anim.SetBool("isWallSliding", isWallSliding);
        anim.SetFloat("isClimb", isTouchingWall ? MathF.Abs(vy) : 0f);
        anim.SetFloat("yvelocity", vy);
        anim.SetFloat("movementSpeed", run);
        anim.SetFloat("CrouchWalk", isCrouch && isGrounded ? run : 0f);
    }

    void CheckIfCanJump()
    {
        if (isGrounded && rb.Velocity.Y <= 0.01f) amountofJumpLeft = amountOfJump;
        if (isTouchingWall) canWalllJump = true;
        canNormalJump = amountofJumpLeft > 0;
    }

    void CheckIfWallSliding()
    {
        isWallSliding = isTouchingWall && !isGrounded && !ledgeDetected && !hasWallJumped;
        if (!isWallSliding) return;
        upButton?.SetActive(true);
        downButon?.SetActive(false);
        anim?.SetBool("isJump", false);
        anim?.SetBool("DoubleJump", false);
    }

    void CheckJumpMultiplier()
    {
        if (!checkJumpMultiplier || rb.Velocity.Y > 0f) return;
        var v = rb.Velocity;
        rb.Velocity = new Vector2(v.X, v.Y + Runtime.Physics.Gravity.Y * (jumpForce - 1f) * Time.DeltaTime);
        checkJumpMultiplier = false;
    }

    void CheckCrouchInput()
    {
        if (isGrounded && verticalInput < 0f && !isSliding && !isRoll) isCrouch = true;
        if (!isGrounded && !isTouchingWall && !isTouchingLedge && !isSliding && !isRoll) isCrouch = true;
        if (verticalInput >= 0f && isCrouch && !isTouchingWall) isCrouch = false;
    }

    void CheckLedgeClimb()
    {
        if (ledgeDetected && !canClimbLedge)
        {
            canClimbLedge = true;
            canFlip = false;
            canMove = false;
            anim?.SetBool("canClimbLedge", true);
            upButton?.SetActive(false);
            anim?.SetBool("isJump", false);
        }
        if (canClimbLedge) rb.Simulated = false;
    }

    void CheckCrouch()
    {
        if (!isTouchingGround && isCrouch)
        {
            anim?.SetBool("Crouch", false);
            isCrouch = false;
        }
        if (isGrounded)
        {
            anim?.SetBool("isCrouch", isCrouch);
        }
        else if (isCrouch)
        {
            isCrouch = false;
            anim?.SetBool("isCrouch", false);
        }
    }

    void NormalJump()
    {
        if (!canNormalJump || isWallJumping) return;
        rb.Velocity = new Vector2(rb.Velocity.X, jumpForce);
        isAttemptingJump = true;
        checkJumpMultiplier = true;
        amountofJumpLeft--;
    }

    void WallJump()
    {
        if (!canWalllJump || isGrounded || !isTouchingWall) return;
        rb.Velocity = new Vector2(rb.Velocity.X, 0f);
        isWallJumping = true;
        Invoke(nameof(SetWallJumpingToFalse), wallJumpingTime);
        wallJumpingCounter = wallJumpingDuration;
        // the same push whichever side the wall is on
        rb.ApplyImpulse(new Vector2(wallJumpForce * wallJump.X * wallJumpDirection.X, wallJumpForce * wallJump.Y));
    }

    public void SetWallJumpingToFalse() => isWallJumping = false;

    /// <summary>Ends a ledge climb; called by the climb animation when it has played.</summary>
    public void FinishLedgeClimb()
    {
        anim?.SetBool("ClimbLedge", false);
        canClimbLedge = false;
        Transform.Position = targetPosition.Position;
        canFlip = true;
        canMove = true;
        ledgeDetected = false;
        rb.Velocity = Vector2.Zero;
        rb.Simulated = true;
    }

    // ---- physics tick ----------------------------------------------------------------------------

    protected override void OnPhysicsTick()
    {
        ApplyMovement();
        SlideAndRoll();
        CheckSurroundings();
        if (!isWallJumping) CheckMovementDirection();
    }

    void ApplyMovement()
    {
        if (canMove && !isCrouch && !isSliding && !isRoll && !canClimbLedge && !ledgeDetected)
        {
            var v = rb.Velocity;
            if (isGrounded)
            {
                rb.Velocity = new Vector2(movementInputDirection * movementSpeed, v.Y);
            }
            else if (!isWallSliding && movementInputDirection != 0f)
            {
                var force = new Vector2(movementInputDirection * movementSpeed * airDragMultiplier, 0f);
                // the force acts over this step; past the run speed the speed is held at the run speed instead
                float after = v.X + force.X / rb.Mass * Time.DeltaTime;
                if (MathF.Abs(after) > movementSpeed) rb.Velocity = new Vector2(movementSpeed * movementInputDirection, v.Y);
                else rb.ApplyForce(force);
            }
        }
        if (isWallSliding && rb.Velocity.Y < -wallSlideSpeed) rb.Velocity = new Vector2(rb.Velocity.X, -wallSlideSpeed);
    }

    // Nothing here starts a slide or a roll; an authored start sets the flag and the time left.
    void SlideAndRoll()
    {
        float dt = Time.DeltaTime;
        if (isSliding) isSliding = Dash(ref SlidingTimeleft, SlidingSpeed, locksControl: true, dt);
        if (isRoll) isRoll = Dash(ref RollTimeleft, RollSpeed, locksControl: false, dt);
    }

    // One step of a slide or a roll: its speed ahead while time is left, then control back. False once it ends.
    bool Dash(ref float timeLeft, float speed, bool locksControl, float dt)
    {
        if (timeLeft > 0f)
        {
            if (locksControl)
            {
                canFlip = false;
                canMove = false;
            }
            rb.Velocity = new Vector2(speed * facingDirection, rb.Velocity.Y);
            timeLeft -= dt;
            return true;
        }
        canFlip = true;
        canMove = true;
        return false;
    }

    void CheckSurroundings()
    {
        var physics = Runtime.Physics;
        isGrounded = physics.OverlapCircle(groundCheck.Position2D, groundCheckRadius, whatIsGround) != null;
        var up = Transform.Up;
        isTouchingGround = physics.CastRay(crouchCheck.Position2D, new Vector2(up.X, up.Y), crouchCheckRadius, whatIsCrouch).Hit;
        var r = Transform.Right;
        var right = new Vector2(r.X, r.Y);
        isTouchingWall = physics.CastRay(wallCheck.Position2D, right, wallCheckRadius, whatIsWall).Hit;
        isTouchingLedge = physics.CastRay(ledgeCheck.Position2D, right, wallCheckRadius, whatIsLedge).Hit;
        isNull = physics.CastRay(nullCheck.Position2D, right, wallCheckRadius, whatIsNull).Hit;

        if (isGrounded)
        {
            upButton?.SetActive(false);
            downButon?.SetActive(true);
            anim?.SetBool("Attack5", false);
            anim?.SetBool("DoubleJump", false);
        }
        // the top of a wall: the low probe still meets it, the high one already passes over
        if (isNull && !isTouchingLedge && !ledgeDetected) ledgeDetected = true;

        if (!isGrounded && !isTouchingWall && !isTouchingLedge && !isCrouch && !isSliding && !isRoll)
        {
            jumpAttack = true;
        }
        else
        {
            anim?.SetBool("DoubleJump", false);
            jumpAttack = false;
            canDoubleJump = false;
        }
    }

    /// <summary>Turns half a turn about the vertical axis, unless wall jumping, hanging or not allowed.</summary>
    public void Flip()
    {
        if (isWallJumping || !canFlip || canClimbLedge || ledgeDetected) return;
        facingDirection = -facingDirection;
        isFacingRight = !isFacingRight;
        Transform.Rotate(0f, 180f, 0f);
    }
}
