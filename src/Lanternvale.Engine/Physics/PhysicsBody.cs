using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Lanternvale.Engine.Physics;

public enum PhysicsBodyType
{
    /// <summary>Moved by gravity, forces, velocity and collisions.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or its transform; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,
    /// <summary>Never moves by itself.</summary>
    Static,
}

/// <summary>
/// Gives its object (and the colliders on it and below it) a rigid body in the physics world.
/// The body and the object's transform stay in step both ways: moving the object moves the body,
/// and the simulation moves the object.
/// </summary>
public sealed class PhysicsBody : Component
{
    PhysicsBodyType _type = PhysicsBodyType.Dynamic;
    bool _simulated = true;
    float _mass = 1f;
    float _gravityScale = 1f;
    bool _freezeRotation;
    float _linearDamping;
    float _angularDamping = 0.05f;
    Vector2 _velocity;          // kept while there is no native body
    float _angularVelocity;     // radians per second, likewise
    float _autoMass = 1f, _autoInertia;

    internal ABody? Native;
    internal Vector2 PendingForce;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<FixedJoint> Joints = new();
    internal int SyncedVersion;
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;
    internal int Depth;
    internal float SmallestExtent = float.MaxValue;   // of its shapes: how far it may move in a step without a sweep test

    public PhysicsBodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Native == null) return;
            Native.BodyType = ToNative(value);
            Native.IgnoreCCD = value != PhysicsBodyType.Dynamic;
            UpdateMass();
            Native.Awake = true;
        }
    }

    /// <summary>Linear velocity in units per second, read and written directly.</summary>
    public Vector2 Velocity
    {
        get => Native != null ? PhysicsWorld.ToNumerics(Native.LinearVelocity) : _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            if (Native == null) { _velocity = value; return; }
            if (_type == PhysicsBodyType.Static) return;
            Native.LinearVelocity = PhysicsWorld.ToNative(value);
            if (value != Vector2.Zero) Native.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => (Native != null ? Native.AngularVelocity : _angularVelocity) * (180f / MathF.PI);
        set
        {
            if (!float.IsFinite(value)) return;
            float rad = value * (MathF.PI / 180f);
            if (Native == null) { _angularVelocity = rad; return; }
            if (_type == PhysicsBodyType.Static) return;
            Native.AngularVelocity = rad;
            if (rad != 0) Native.Awake = true;
        }
    }

    /// <summary>Mass in kilograms (default 1), independent of the colliders' sizes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) value = 0.0001f;
            if (_mass == value) return;
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>False: no gravity, no collisions, no contacts; the body keeps its position (and velocity).</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            RefreshEnabled();
        }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (!float.IsFinite(value)) return;
            _gravityScale = value;
            if (Native != null)
            {
                Native.IgnoreGravity = value == 0f;
                Native.Awake = true;
            }
        }
    }

    /// <summary>Keeps the body from turning (the player and crates never tip over).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Native == null) return;
            Native.FixedRotation = value;
            UpdateMass();
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            if (Native != null) Native.LinearDamping = _linearDamping;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            if (Native != null) Native.AngularDamping = _angularDamping;
        }
    }

    /// <summary>Where the simulation has the body (the object's position as of the last step).</summary>
    public Vector2 Position => Native != null ? PhysicsWorld.ToNumerics(Native.Position) : Transform.Position2D;

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation => (Native != null ? Native.Rotation : Placement.Angle(Transform)) * (180f / MathF.PI);

    /// <summary>False while the body rests and the solver skips it.</summary>
    public bool IsAwake => Native != null && Native.Awake;

    public void WakeUp()
    {
        if (Native != null) Native.Awake = true;
    }

    /// <summary>A continuous force in newtons, applied over the next physics step.</summary>
    public void ApplyForce(Vector2 force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        PendingForce += force;
        if (Native != null && force != Vector2.Zero) Native.Awake = true;
    }

    /// <summary>An impulse in newton-seconds: the velocity changes at once by impulse / mass.</summary>
    public void ApplyImpulse(Vector2 impulse)
    {
        if (_type != PhysicsBodyType.Dynamic || !float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y)) return;
        Velocity += impulse / _mass;
    }

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnCreate() => Runtime.Physics.AddBody(this);
    protected override void OnEnable() => RefreshEnabled();
    protected override void OnDisable() => RefreshEnabled();
    protected override void OnDestroy() => Runtime.Physics.RemoveBody(this);

    internal void ConfigureNative(ABody native)
    {
        Native = native;
        native.Tag = this;
        native.BodyType = ToNative(_type);
        native.IgnoreCCD = _type != PhysicsBodyType.Dynamic;   // see the sweep test in the world's step
        native.FixedRotation = _freezeRotation;
        native.IgnoreGravity = _gravityScale == 0f;
        native.LinearDamping = _linearDamping;
        native.AngularDamping = _angularDamping;
        if (_type != PhysicsBodyType.Static)
        {
            native.LinearVelocity = PhysicsWorld.ToNative(_velocity);
            native.AngularVelocity = _angularVelocity;
        }
        native.Enabled = false;
        UpdateMass();
    }

    /// <summary>Keeps what the native body knew, for a later one (after the world drops it).</summary>
    internal void ReleaseNative()
    {
        if (Native == null) return;
        _velocity = PhysicsWorld.ToNumerics(Native.LinearVelocity);
        _angularVelocity = Native.AngularVelocity;
        Native.Tag = null;
        Native = null;
    }

    internal bool ShouldSimulate => _simulated && LiveEnabled && !IsDestroyed && !OutOfBounds;

    internal bool OutOfBounds;

    /// <summary>True after the body left the level's bounds; it is out of the simulation until moved back inside.</summary>
    public bool IsOutOfBounds => OutOfBounds;

    internal void RefreshEnabled()
    {
        if (Native == null) return;
        bool on = ShouldSimulate;
        if (Native.Enabled == on) return;
        if (on) Runtime.Physics.SyncBody(this);
        Native.Enabled = on;
        if (on) Native.Awake = true;
    }

    /// <summary>Recomputes mass properties after the shapes changed, keeping the authored mass.</summary>
    internal void UpdateMass()
    {
        float smallest = float.MaxValue;
        foreach (var c in Colliders)
            if (c.Fixture != null && !c.IsTrigger) smallest = MathF.Min(smallest, c.Local.SmallestExtent);
        SmallestExtent = smallest;
        if (Native == null) return;
        Native.ResetMassData();
        _autoMass = Native.Mass;
        _autoInertia = Native.Inertia;
        ApplyMass();
    }

    void ApplyMass()
    {
        if (Native == null || _type != PhysicsBodyType.Dynamic) return;
        Native.Mass = _mass;
        if (!_freezeRotation && _autoMass > 0f && _autoInertia > 0f) Native.Inertia = _autoInertia * (_mass / _autoMass);
    }

    static ABodyType ToNative(PhysicsBodyType type) => type switch
    {
        PhysicsBodyType.Kinematic => ABodyType.Kinematic,
        PhysicsBodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };
}
