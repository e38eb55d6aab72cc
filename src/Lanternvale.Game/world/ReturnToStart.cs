using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.World;

/// <summary>
/// The floor of a practice pit: a character of the alternative controller that falls in is put
/// back at the start, at rest, with its hang or wall jump forgotten, and the course's run begins again.
/// </summary>
public sealed class ReturnToStart : Component
{
    /// <summary>Where the character's object goes.</summary>
    public Vector3 destination;
    public Found<CourseTimer> timer;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Owner;
        var controller = obj.GetComponent<PlayerController>() ?? obj.GetComponentInParent<PlayerController>();
        if (controller == null) return;
        controller.Transform.Position = destination;
        controller.rb.Velocity = Vector2.Zero;
        controller.rb.Simulated = true;
        controller.ledgeDetected = false;
        controller.canClimbLedge = false;
        controller.isWallJumping = false;
        timer.Get(Runtime)?.Restart();
    }
}
