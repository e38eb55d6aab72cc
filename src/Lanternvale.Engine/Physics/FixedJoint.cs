using AWeldJoint = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;

namespace Lanternvale.Engine.Physics;

/// <summary>
/// Welds the body of its object to a connected body, in the placement they have when the joint
/// comes on (a crate held by the player moves with the player). The two bodies do not collide.
/// </summary>
public sealed class FixedJoint : Component
{
    PhysicsBody? _connected;
    PhysicsBody? _own;
    AWeldJoint? _native;

    /// <summary>The body this one is held to; null holds nothing.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value) return;
            Detach();
            _connected = value;
            Refresh();
        }
    }

    /// <summary>The body the joint moves (the nearest on this object or above it).</summary>
    public PhysicsBody? Body => _own;

    /// <summary>True while the joint actually ties two simulated bodies together.</summary>
    public bool IsHolding => _native != null;

    protected override void OnEnable() => Refresh();
    protected override void OnDisable() => Detach();
    protected override void OnDestroy() => Detach();

    internal void Refresh()
    {
        if (IsDestroyed || Owner == null) return;
        var own = LiveEnabled ? Runtime.Physics.FindBody(Owner) : null;
        var connected = _connected;
        bool want = own != null && connected != null && connected != own
                    && own.Native != null && connected.Native != null
                    && !connected.IsDestroyed && !connected.Owner.IsDestroyed;
        if (!want)
        {
            Detach();
            _own = own;
            return;
        }
        if (_native != null && own == _own) return;
        Detach();
        _own = own;
        Runtime.Physics.CreateJoint(this, own!, connected!);
    }

    internal void SetNative(AWeldJoint? joint) => _native = joint;
    internal AWeldJoint? Native => _native;

    void Detach()
    {
        if (_native != null) Runtime.Physics.DestroyJoint(this);
        _own?.Joints.Remove(this);
        _connected?.Joints.Remove(this);
    }
}
