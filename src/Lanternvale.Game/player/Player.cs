using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Combat;

namespace Lanternvale.Game.Players;

/// <summary>
/// The one switch that takes control away from the player and gives it back: it turns the player's
/// components and the body's simulation off or on together.
/// </summary>
/// <remarks>
/// The required components join in the order listed, which is the order they tick: the movement
/// before the slide ability (which declares it), the attacks after both, so a strike reads this
/// frame's ground, crouch and slide flags.
/// </remarks>
[Requires(typeof(PlayerHealth), typeof(PlayerMovement), typeof(PlayerAbility), typeof(PlayerAttack), typeof(PushAndPull))]
public sealed class Player : Component
{
    /// <summary>The hub created last in the running runtime; never cleared.</summary>
    public static Player? instance { get => PerRuntime.Get<Player>(); set => PerRuntime.Set(value); }

    public PlayerHealth playerHealth = null!;
    public PlayerAbility playerAbility = null!;
    public PlayerAttack playerAttack = null!;
    public PlayerMovement playerMovement = null!;
    public PushAndPull pushAndPull = null!;
    public PhysicsBody rb = null!;
    public bool isCrouch;
    public bool isGrab;

    protected override void OnCreate()
    {
        instance = this;
        // The template wires these; an unwired one is taken from this object rather than left to
        // fail at the first freeze.
        playerHealth ??= GetComponent<PlayerHealth>()!;
        playerAbility ??= GetComponent<PlayerAbility>()!;
        playerAttack ??= GetComponent<PlayerAttack>()!;
        playerMovement ??= GetComponent<PlayerMovement>()!;
        pushAndPull ??= GetComponent<PushAndPull>()!;
        rb ??= GetComponent<PhysicsBody>()!;
    }

    /// <summary>Gives control back: every player component on, the body simulated.</summary>
    public void Enable() => SetInControl(true);

    /// <summary>Freezes the player: every player component off, the body out of the simulation.</summary>
    public void Disable() => SetInControl(false);

    void SetInControl(bool on)
    {
        playerHealth.Enabled = on;
        playerAbility.Enabled = on;
        playerAttack.Enabled = on;
        playerMovement.Enabled = on;
        pushAndPull.Enabled = on;
        rb.Simulated = on;
    }
}
