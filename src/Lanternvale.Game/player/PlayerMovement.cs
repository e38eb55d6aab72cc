using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Input;
using Lanternvale.Game.World;

namespace Lanternvale.Game.Players;

/// <summary>
/// Runs, jumps and air jumps, wall clinging, climbing, sliding and jumping, ledge hanging and
/// climbing, turning and the automatic crouch. Publishes its state as public fields for the other
/// player components and as animation parameters.
/// </summary>
/// <remarks>
/// The horizontal facing is the object's horizontal scale: a turn negates <c>LocalScale.X</c>.
/// <see cref="PlayerAbility"/> ticks after this component (it says so): the slide's crouch speed
/// only holds when it is written after this component's per-frame speed.
/// </remarks>
public sealed class PlayerMovement : Component
{
    const float SafeZoneSpeed = 7f;
    const float RunSpeed = 10f;
    const float PassThroughRadius = 50f;

    public PlayerInputController Player = null!;
    public VFX? vFX;

    public Vector2 moveInput;
    public Vector2 moveVertical;
    public float movementInputDirection;
    public float verticalInput;

    public bool isGrounded;
    public bool wasGrounded = true;
    public bool wasMoving;
    public bool isCrouch;
    public bool isTouchingGround;
    public bool isTouchingWall;
    public bool isTouchingLedge;
    public bool isNull;
    public bool canClimbLedge;
    public bool ledgeDetected;
    public bool disableController;

    public float groundCheckRadius;
    public float wallCheckRadius;
    public float crouchCheckRadius;

    public int facingDirection = 1;
    public int DashDirection = 1;
    public int amountofJumpLeft;
    public int amountOfJump = 1;
    public int amountOfCrouch;

    public bool canFlip = true;
    public bool canMove = true;
    public bool canClimb;

    public float movementSpeed = RunSpeed;
    public readonly float jumpingPower = 35f;

    public bool isFacingRight = true;
    public bool isWallSliding;
    public readonly float wallSlidingSpeed = 0.5f;

    public bool isWallJumping;
    public float wallJumpingDirection;
    public readonly float wallJumpingTime = 0.2f;
    public float wallJumpingCounter;
    public readonly float wallJumpingDuration = 0.5f;
    public readonly Vector2 wallJumpingPower = new(20f, 35f);

    public PhysicsBody rb = null!;

    public LayerMask whatIsGround;
    public LayerMask whatIsWall;
    public LayerMask whatIsLedge;
    public LayerMask whatIsCrouch;
    public LayerMask whatIsNull;
    public LayerMask IgnoreLayer;

    public AnimationStateMachine? anim;

    public Transform groundCheck = null!;
    public Transform wallCheck = null!;
    public Transform ledgeCheck = null!;
    public Transform nullCheck = null!;
    public Transform crouchCheck = null!;
    public Transform targetPosition = null!;

    /// <summary>
    /// Authored point on the player that is put on the ledge's top corner when a ledge is caught, so
    /// the hang looks the same however fast the player arrived. Without it the player hangs where it caught.
    /// </summary>
    public Transform? ledgeHand;

    RayHit _ledgeHit;

    // The player's colliders, which pass-through colliders stop colliding with.
    readonly List<Collider> _ownColliders = new();

    ActionList _reads = null!;

    protected override void OnCreate()
    {
        Player = new PlayerInputController(Runtime.Input);
        var c = Player.Controller;
        _reads = new ActionList(c.Use, c.Ability1, c.Move, c.MoveVertical, c.Jump, c.Crouch);
    }

    protected override void OnEnable()
    {
        disableController = false;
        _reads.Enable();
    }

    protected override void OnDisable()
    {
        disableController = true;
        _reads.Disable();
    }

    protected override void OnStart()
    {
        anim = GetComponent<AnimationStateMachine>();
        vFX = GetComponent<VFX>();
        rb ??= GetComponent<PhysicsBody>()!;
        _ownColliders.Clear();
        Owner.GetComponents(_ownColliders);
        amountofJumpLeft = amountOfJump;
    }

    protected override void OnFrame()
    {
        PublishAnimation();
        movementSpeed = SaveZone.instance?.saveZone == true ? SafeZoneSpeed : RunSpeed;

        CheckSurroundings();
        isWallSliding = isTouchingWall && !isGrounded && !ledgeDetected;

        bool jump = Player.Controller.Jump.Triggered;
        if (_assists.Get(Runtime) is { ForgivingJumps: true }) jump = Forgive(jump);
        else _graceLeft = _bufferLeft = 0f;
        Jumps(jump);
        ReadInput();
        WallClimb();
        LedgeHang();
        PassThrough();

        if (!isWallJumping)
        {
            if ((isFacingRight && movementInputDirection < 0f) || (!isFacingRight && movementInputDirection > 0f)) Flip();
            DashDirection = isFacingRight ? 1 : -1;
        }
    }

    protected override void OnPhysicsTick() => ApplyMovement();

    /// <summary>The standing run speed, for the slide's stand-up: 7 in a safe zone, 10 elsewhere.</summary>
    internal static float WalkingSpeed(Runtime runtime) => SaveZone.IsSafe(runtime) ? SafeZoneSpeed : RunSpeed;

    void PublishAnimation()
    {
        if (anim == null) return;
        float vy = rb.Velocity.Y;
        anim.SetBool("isGrounded", isGrounded);
        anim.SetBool("isWallSliding", isWallSliding);
        anim.SetFloat("yvelocity", vy);
        anim.SetFloat("isClimb", isTouchingWall ? MathF.Abs(vy) : 0f);
        anim.SetFloat("movementSpeed", isGrounded ? MathF.Abs(movementInputDirection * movementSpeed) : 0f);
    }

    void CheckSurroundings()
    {
        var physics = Runtime.Physics;
        isGrounded = physics.OverlapCircle(groundCheck.Position2D, groundCheckRadius, whatIsGround) != null;

        var up = Transform.Up;
        isTouchingGround = physics.CastRay(crouchCheck.Position2D, new Vector2(up.X, up.Y), crouchCheckRadius, whatIsCrouch).Hit;

        var right = Transform.Right;
        var d = isFacingRight ? new Vector2(right.X, right.Y) : new Vector2(-right.X, -right.Y);
        isTouchingWall = physics.CastRay(wallCheck.Position2D, d, wallCheckRadius, whatIsWall).Hit;
        _ledgeHit = physics.CastRay(ledgeCheck.Position2D, d, wallCheckRadius, whatIsLedge);
        isTouchingLedge = _ledgeHit.Hit;
        isNull = physics.CastRay(nullCheck.Position2D, d, wallCheckRadius, whatIsNull).Hit;

        if (isNull && isTouchingLedge && !ledgeDetected) ledgeDetected = true;

        if (isGrounded)
        {
            amountofJumpLeft = amountOfJump;
            anim?.SetBool("DoubleJump", false);
            anim?.SetBool("Attack Jump", false);
        }
        if (isTouchingWall)
        {
            anim?.SetBool("DoubleJump", false);
            anim?.SetBool("Attack Jump", false);
        }

        isCrouch = isTouchingGround;
        if (isTouchingGround) amountOfCrouch = 1;
    }

    /// <summary>With forgiving jumps: how long after walking off a ledge Jump still counts as from the ground.</summary>
    public const float JumpGrace = 0.1f;
    /// <summary>With forgiving jumps: how long a Jump that did nothing in the air waits for the landing.</summary>
    public const float JumpBuffer = 0.12f;

    Found<Lanternvale.Game.Save.Assists> _assists;
    float _graceLeft, _bufferLeft;

    // The assist's two allowances on top of the rules below, which stay as they are: the grace lets a
    // late press after walking off a ledge jump as from the ground (the air jump is kept), the buffer keeps
    // an early press that did nothing in the air for the landing. Returns the press the rules see.
    bool Forgive(bool jump)
    {
        float dt = Time.DeltaTime;
        if (isGrounded) _graceLeft = JumpGrace;
        else _graceLeft -= dt;
        bool free = !isTouchingWall && !ledgeDetected && !isWallSliding;
        // falling, not rising: a jump's own take-off never earns a second ground jump
        if (jump && !isGrounded && free && _graceLeft > 0f && rb.Velocity.Y <= 0f)
        {
            _graceLeft = 0f;
            Jump();
            amountofJumpLeft = amountOfJump - 1;
            return false;
        }
        if (jump && !isGrounded && free && amountofJumpLeft <= 0 && wallJumpingCounter <= 0f)
        {
            _bufferLeft = JumpBuffer;
            return false;
        }
        if (_bufferLeft <= 0f) return jump;
        _bufferLeft -= dt;
        if (!isGrounded || isTouchingWall) return jump;
        _bufferLeft = 0f;
        return true;
    }

    void Jumps(bool jump)
    {
        if (jump)
        {
            if (isGrounded && !isTouchingWall)
            {
                Jump();
                amountofJumpLeft = amountOfJump - 1;
            }
            else if (amountofJumpLeft > 0 && !isTouchingWall)
            {
                anim?.SetBool("DoubleJump", true);
                canMove = true;
                Jump();
                amountofJumpLeft--;
            }
        }

        if (isWallSliding)
        {
            canMove = true;
            isWallJumping = false;
            wallJumpingDirection = -Transform.LocalScale.X;
            wallJumpingCounter = wallJumpingTime;
            CancelInvoke(nameof(StopWallJumping));
        }
        else
        {
            wallJumpingCounter -= Time.DeltaTime;
        }

        if (jump && wallJumpingCounter > 0f && !ledgeDetected)
        {
            canMove = false;
            isWallJumping = true;
            rb.Velocity = new Vector2(wallJumpingDirection * wallJumpingPower.X, wallJumpingPower.Y);
            wallJumpingCounter = 0f;
            amountofJumpLeft = amountOfJump - 1;
            var scale = Transform.LocalScale;
            if (scale.X != wallJumpingDirection)
            {
                // Turns to face the jump even where turning is locked; facingDirection stays.
                isFacingRight = !isFacingRight;
                scale.X = -scale.X;
                Transform.LocalScale = scale;
            }
            Invoke(nameof(StopWallJumping), wallJumpingDuration);
        }

        if (jump && ledgeDetected && anim != null)
        {
            anim.SetBool("canClimbLedge", false);
            anim.SetBool("ClimbLedge", true);
        }
    }

    void Jump()
    {
        vFX?.checkJumping();
        rb.Velocity = new Vector2(rb.Velocity.X, jumpingPower);
    }

    void ReadInput()
    {
        var c = Player.Controller;
        moveInput = c.Move.ReadValue<Vector2>();
        movementInputDirection = moveInput.X;
        moveVertical = c.MoveVertical.ReadValue<Vector2>();
        verticalInput = moveVertical.Y;
    }

    bool Clinging => isTouchingWall && !isGrounded && canMove;

    void WallClimb()
    {
        if (verticalInput != 0f)
        {
            isWallSliding = false;
            canClimb = true;
        }
        if (!Clinging) return;
        float vy = verticalInput * movementSpeed;
        // Where the wall ends without a ledge, climbing stops on the last step that still has wall:
        // one step past it the cling would let go, gravity would pull the player back onto the wall,
        // and the climb would start again, a jitter at the top.
        if (vy > 0f && !WallAbove(vy * Time.DeltaTime)) vy = 0f;
        rb.Velocity = new Vector2(rb.Velocity.X, vy);
    }

    bool WallAbove(float rise)
    {
        var right = Transform.Right;
        var d = isFacingRight ? new Vector2(right.X, right.Y) : new Vector2(-right.X, -right.Y);
        var up = Transform.Up;
        var from = wallCheck.Position2D + new Vector2(up.X, up.Y) * rise;
        return Runtime.Physics.CastRay(from, d, wallCheckRadius, whatIsWall).Hit;
    }

    void LedgeHang()
    {
        if (ledgeDetected && !canClimbLedge)
        {
            canClimbLedge = true;
            canFlip = false;
            canMove = false;
            anim?.SetBool("canClimbLedge", true);
            TakeHangPose();
        }
        if (canClimbLedge) rb.Simulated = false;
    }

    /// <summary>Moves the player so that <see cref="ledgeHand"/> rests on the corner of the ledge just caught.</summary>
    void TakeHangPose()
    {
        rb.Velocity = Vector2.Zero;
        if (ledgeHand == null || !_ledgeHit.Hit) return;
        var physics = Runtime.Physics;
        var right = Transform.Right;
        var d = isFacingRight ? new Vector2(right.X, right.Y) : new Vector2(-right.X, -right.Y);
        var up = new Vector2(Transform.Up.X, Transform.Up.Y);

        // The top: straight down onto the ledge from above the probe's hit, a little inside the face.
        var above = _ledgeHit.Point + d * 0.05f + up * 1.5f;
        var top = physics.CastRay(above, -up, 3f, whatIsGround);
        if (!top.Hit) return;
        // The face: level with the top of the wall, from the player's side.
        var corner = new Vector2(_ledgeHit.Point.X, top.Point.Y);
        var face = physics.CastRay(new Vector2(Transform.Position2D.X, top.Point.Y - 0.1f), d, 3f, whatIsWall);
        if (face.Hit) corner.X = face.Point.X;

        var shift = corner - ledgeHand.Position2D;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
    }

    void PassThrough()
    {
        var physics = Runtime.Physics;
        if (IgnoreLayer.Value != 0 && _ownColliders.Count > 0)
        {
            // The world's reused query buffer: nothing is allocated here.
            var nearby = physics.CollidersInCircle(Transform.Position2D, PassThroughRadius, IgnoreLayer);
            for (int i = 0; i < nearby.Length; i++)
            {
                var other = nearby[i];
                for (int j = 0; j < _ownColliders.Count; j++)
                {
                    var own = _ownColliders[j];
                    if (own != other && !own.IsDestroyed) physics.IgnoreColliderPair(other, own);
                }
            }
        }
        physics.IgnoreLayerPair(GameLayers.Player, GameLayers.Enemy);
    }

    /// <summary>Turns around, unless wall sliding or turning is locked.</summary>
    public void Flip()
    {
        if (isWallSliding || !canFlip) return;
        facingDirection = -facingDirection;
        isFacingRight = !isFacingRight;
        var scale = Transform.LocalScale;
        scale.X = -scale.X;
        Transform.LocalScale = scale;
    }

    /// <summary>Gives horizontal control back after a wall jump (a delayed call by name).</summary>
    public void StopWallJumping()
    {
        canMove = true;
        isWallJumping = false;
    }

    /// <summary>
    /// Lets go of a ledge without climbing it (a death mid-climb): the hang and climb flags and
    /// parameters are cleared where they stand.
    /// </summary>
    public void CancelLedgeClimb()
    {
        anim?.SetBool("canClimbLedge", false);
        anim?.SetBool("ClimbLedge", false);
        canClimbLedge = false;
        ledgeDetected = false;
        canFlip = true;
        canMove = true;
    }

    /// <summary>Ends a ledge climb; called by the climb animation when it has played.</summary>
    public void FinishLedgeClimb()
    {
        anim?.SetBool("ClimbLedge", false);
        canClimbLedge = false;
        Transform.Position = targetPosition.Position;
        canFlip = true;
        canMove = true;
        ledgeDetected = false;
        // Whatever speed the body had when it caught the ledge would fling the player off the top.
        rb.Velocity = Vector2.Zero;
        rb.Simulated = true;
    }

    void ApplyMovement()
    {
        if (canMove) rb.Velocity = new Vector2(movementInputDirection * movementSpeed, rb.Velocity.Y);
        if (isWallSliding && rb.Velocity.Y < -wallSlidingSpeed) rb.Velocity = new Vector2(rb.Velocity.X, -wallSlidingSpeed);
        if (Clinging && rb.Simulated)
        {
            // The frame tick holds or climbs at a set vertical speed; the wall carries the body's
            // weight so the step's gravity does not drag it down in between.
            rb.ApplyForce(-Runtime.Physics.Gravity * rb.GravityScale * rb.Mass);
        }
    }
}
