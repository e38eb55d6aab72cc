using System.Numerics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Lanternvale.Engine.Physics;

/// <summary>
/// A 2D collision shape on its object's physics layer. It belongs to the nearest physics body on
/// its object or an ancestor; with none it is static. It follows the object's world placement,
/// scale and mirroring included.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector2 _offset;
    float _friction = 0.4f;
    float _bounciness;

    // Bookkeeping of the physics world.
    internal int Id;
    internal int WorldIndex = -1;
    internal int CachedLayer;
    internal int SyncedVersion;
    internal bool InWorld;
    internal AFixture? Fixture;
    internal nkast.Aether.Physics2D.Dynamics.Body? Holder;   // the native body carrying the fixture
    internal nkast.Aether.Physics2D.Dynamics.Body? OwnStatic; // its object's shared static body, while no physics body owns the collider
    internal ShapeGeometry Local;                             // shape in the holder's frame
    internal readonly List<Collider> IgnoredPartners = new();

    /// <summary>A trigger reports enter, stay and exit and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (InWorld) Runtime.Physics.RebuildFixture(this);
        }
    }

    /// <summary>Centre of the shape in the object's own axes (so it mirrors with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Material friction; two touching colliders combine theirs (0 against anything stays 0).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            value = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            if (_friction == value) return;
            _friction = value;
            if (InWorld) Runtime.Physics.MaterialChanged(this);
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (_bounciness == value) return;
            _bounciness = value;
            if (InWorld) Runtime.Physics.MaterialChanged(this);
        }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>The physics layer (the object's).</summary>
    public int Layer => Owner.Layer;

    /// <summary>Axis-aligned world bounds of the shape as placed now.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var g = WorldGeometry();
            return g.Bounds();
        }
    }

    /// <summary>Whether the world point lies inside the shape as placed now.</summary>
    public bool ContainsPoint(Vector2 point) => WorldGeometry().Contains(point);

    /// <summary>The shape in world coordinates, from the object's placement now.</summary>
    internal ShapeGeometry WorldGeometry()
    {
        var m = Placement.ToMatrix3x2(Owner.Transform.LocalToWorld);
        BuildGeometry(m, out var g);
        return g;
    }

    /// <summary>Builds the shape under the given object-to-frame placement.</summary>
    internal abstract void BuildGeometry(in Matrix3x2 toFrame, out ShapeGeometry geometry);

    protected void ShapeChanged()
    {
        if (InWorld) Runtime.Physics.ShapeChanged(this);
    }

    protected sealed override void OnEnable() => Runtime.Physics.AddCollider(this);
    protected sealed override void OnDisable() => Runtime.Physics.RemoveCollider(this);
    protected sealed override void OnDestroy() => Runtime.Physics.ForgetCollider(this);
}

/// <summary>A rectangle of a given size around the offset.</summary>
public sealed class BoxCollider : Collider
{
    Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            value = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>Writes the four world corners, counter-clockwise.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        var g = WorldGeometry();
        corners[0] = g.P0; corners[1] = g.P1; corners[2] = g.P2; corners[3] = g.P3;
    }

    internal override void BuildGeometry(in Matrix3x2 toFrame, out ShapeGeometry geometry)
    {
        var half = new Vector2(MathF.Max(_size.X, ShapeGeometry.MinExtent), MathF.Max(_size.Y, ShapeGeometry.MinExtent)) * 0.5f;
        var o = Offset;
        geometry = ShapeGeometry.Polygon(
            Vector2.Transform(o + new Vector2(-half.X, -half.Y), toFrame),
            Vector2.Transform(o + new Vector2(half.X, -half.Y), toFrame),
            Vector2.Transform(o + new Vector2(half.X, half.Y), toFrame),
            Vector2.Transform(o + new Vector2(-half.X, half.Y), toFrame));
    }
}

/// <summary>A circle of a given radius around the offset; the radius grows with the larger scale axis.</summary>
public sealed class CircleCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            value = MathF.Abs(float.IsFinite(value) ? value : 0f);
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildGeometry(in Matrix3x2 toFrame, out ShapeGeometry geometry)
    {
        float sx = new Vector2(toFrame.M11, toFrame.M12).Length();
        float sy = new Vector2(toFrame.M21, toFrame.M22).Length();
        float r = MathF.Max(_radius * MathF.Max(sx, sy), ShapeGeometry.MinExtent * 0.5f);
        geometry = ShapeGeometry.Circle(Vector2.Transform(Offset, toFrame), r);
    }
}
