using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.World;

/// <summary>
/// How many of the player's colliders stand in an area's trigger: the player may touch with more than one
/// and is inside while any is. A field of the component that owns the trigger.
/// </summary>
public struct PlayerColliders
{
    int _count;

    public readonly bool Inside => _count > 0;

    /// <summary>The trigger's enter notice; true when it was the player's.</summary>
    public bool Enter(Collider other)
    {
        if (!PlayerRange.IsPlayer(other)) return false;
        _count++;
        return true;
    }

    /// <summary>The trigger's exit notice; true when it was the player's.</summary>
    public bool Exit(Collider other)
    {
        if (!PlayerRange.IsPlayer(other)) return false;
        _count = Math.Max(0, _count - 1);
        return true;
    }

    /// <summary>Forgets them all: the area goes.</summary>
    public void Clear() => _count = 0;
}
