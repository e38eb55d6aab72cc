using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Input;

namespace Lanternvale.Game.Players;

/// <summary>
/// Grabs a crate tagged "pushable" straight ahead on <c>Interact</c> and ties it to the player's body,
/// so walking pushes or pulls it; drives the animation floats "Push" and "Pull".
/// </summary>
/// <remarks>
/// A grab ends when the player jumps, presses down, leaves the ground, is frozen, or the held crate
/// is no longer in front of the probe (gone, or torn away). <c>Interact</c> only ever grabs.
/// </remarks>
public sealed class PushAndPull : Component
{
    public const string PushableTag = GameLayers.PushableTag;

    public PlayerInputController Player = null!;
    public PlayerMovement Controller = null!;
    public bool isTouchingObject;
    public Transform? GrabPoint;
    public LayerMask whatIsObject;
    public float detection;
    public BoxCollider? boxCollider2D;
    public SceneObject? box;
    public PhysicsBody rb = null!;
    public AnimationStateMachine? anim;

    FixedJoint? _joint;
    ObjectPull? _crate;

    /// <summary>The crate that <c>Interact</c> would grab this frame (on the ground, none held), for the prompt.</summary>
    public SceneObject? CrateInReach { get; private set; }

    ActionList _reads = null!;

    protected override void OnCreate()
    {
        Player = new PlayerInputController(Runtime.Input);
        // Jump is read only to let go of a held crate when the player jumps.
        _reads = new ActionList(Player.UI.Interact, Player.Controller.Jump);
    }

    protected override void OnEnable() => _reads.Enable();

    protected override void OnDisable()
    {
        _reads.Disable();
        Release();
        CrateInReach = null;
    }

    protected override void OnStart()
    {
        rb = GetComponent<PhysicsBody>()!;
        Controller = GetComponent<PlayerMovement>()!;
        anim = GetComponent<AnimationStateMachine>();
    }

    protected override void OnFrame()
    {
        var physics = Runtime.Physics;
        physics.QueriesStartInColliders = false;

        var right = Transform.Right;
        var d = Controller.isFacingRight ? new Vector2(right.X, right.Y) : new Vector2(-right.X, -right.Y);
        var hit = physics.CastRay(Transform.Position2D, d, detection, whatIsObject);
        bool pushable = hit.Hit && hit.Collider!.Owner.CompareTag(PushableTag);

        if (pushable) { if (boxCollider2D != null) boxCollider2D.Enabled = true; }
        else if (!hit.Hit && boxCollider2D != null) boxCollider2D.Enabled = false;

        if (isTouchingObject && ShouldLetGo(hit.Collider)) Release();

        if (pushable && Player.UI.Interact.Triggered && !isTouchingObject) Grab(hit.Collider!.Owner);

        if (isTouchingObject) Animate();

        CrateInReach = pushable && !isTouchingObject && Controller.isGrounded ? hit.Collider!.Owner : null;
    }

    bool ShouldLetGo(Collider? ahead)
    {
        if (!box.Exists()) return true;
        if (Player.Controller.Jump.Triggered || Controller.verticalInput < 0f || !Controller.isGrounded) return true;
        return ahead == null || !ahead.Owner.Transform.IsChildOf(box!.Transform);
    }

    void Grab(SceneObject crate)
    {
        Controller.canFlip = false;
        isTouchingObject = true;
        box = crate;
        _joint = crate.GetComponentInParent<FixedJoint>();
        if (_joint != null)
        {
            _joint.ConnectedBody = rb;
            _joint.Enabled = true;
        }
        _crate = crate.GetComponentInParent<ObjectPull>();
        if (_crate != null) _crate.beingPushed = true;
    }

    /// <summary>Lets go of the held crate, if any: the joint opens and the player may turn again.</summary>
    public void Release()
    {
        if (!isTouchingObject) return;
        isTouchingObject = false;
        if (_joint.Exists())
        {
            _joint!.Enabled = false;
            _joint.ConnectedBody = null;
        }
        if (_crate.Exists()) _crate!.beingPushed = false;
        _joint = null;
        _crate = null;
        box = null;
        if (Controller != null) Controller.canFlip = true;
        anim?.SetFloat("Push", 0f);
        anim?.SetFloat("Pull", 0f);
    }

    void Animate()
    {
        if (anim == null) return;
        float x = Controller.moveInput.X;
        float s = Controller.movementSpeed;
        float push = 0f, pull = 0f;
        if (Controller.isFacingRight)
        {
            if (x > 0f) push = MathF.Abs(x * s);
            else if (x < 0f) pull = MathF.Abs(x * s);
        }
        else
        {
            // Pulling while facing left shows the bare input, without the speed factor.
            if (x > 0f) pull = MathF.Abs(x);
            else if (x < 0f) push = MathF.Abs(x * s);
        }
        anim.SetFloat("Push", push);
        anim.SetFloat("Pull", pull);
    }
}
