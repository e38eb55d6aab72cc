using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.World;

/// <summary>The finish of the practice course, over its last stone wall: the runner entering it stops the course's clock.</summary>
public sealed class CourseFinish : Component
{
    public Found<CourseTimer> timer;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Owner;
        if ((obj.GetComponent<PlayerController>() ?? obj.GetComponentInParent<PlayerController>()) == null) return;
        timer.Get(Runtime)?.Finish();
    }
}
