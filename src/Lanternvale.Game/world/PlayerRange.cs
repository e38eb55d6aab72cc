using Lanternvale.Engine;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.World;

/// <summary>
/// Whether the player stands in an interaction area, from the area's trigger notices; what doors and
/// interaction points share. A frozen player leaves the simulation, not the area, so it stays in range
/// (a second press works); once it moves again the area sees it enter afresh if it is still there.
/// </summary>
public sealed class PlayerRange
{
    PhysicsBody? _frozenInside;

    public bool InRange { get; private set; }

    public static bool IsPlayer(Collider other) => other.Owner.CompareTag(GameLayers.PlayerTag);

    /// <summary>The notices of the area's trigger; each is true when the range changed.</summary>
    public bool Enter(Collider other) => IsPlayer(other) && Set(true);

    public bool Stay(Collider other) => !InRange && IsPlayer(other) && Set(true);

    public bool Exit(Collider other)
    {
        if (!IsPlayer(other)) return false;
        _frozenInside = other.AttachedBody is { Simulated: false } body ? body : null;
        return _frozenInside == null && Set(false);
    }

    /// <summary>Once a frame: true when a player frozen inside has moved again (out of range until it is seen again).</summary>
    public bool Frame()
    {
        if (_frozenInside == null || (_frozenInside.Exists() && !_frozenInside.Simulated)) return false;
        _frozenInside = null;
        return Set(false);
    }

    bool Set(bool on)
    {
        if (InRange == on) return false;
        InRange = on;
        return true;
    }
}
