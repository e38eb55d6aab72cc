using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Lanternvale.Engine.Physics;

// Queries look at colliders as the last physics step (or SyncTransforms) placed them. They fill
// a buffer the world reuses, or one the caller gives, and allocate nothing once warmed up.
public sealed partial class PhysicsWorld
{
    readonly QueryReportFixtureDelegate _queryCallback;
    readonly RayCastReportFixtureDelegate _rayCallback;
    Collider[] _results = new Collider[64];
    int _resultCount;
    ShapeGeometry _queryShape;
    int _queryMask;
    bool _queryFirstOnly;
    Collider? _rayBest;
    float _rayBestFraction;
    Vector2 _rayBestPoint, _rayBestNormal;
    int _rayMask;

    /// <summary>The first collider that overlaps the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultQueryLayers)
    {
        if (!Valid(center) || !(radius >= 0f)) return null;
        Query(ShapeGeometry.Circle(center, radius), layerMask, firstOnly: true);
        return _resultCount > 0 ? _results[0] : null;
    }

    /// <summary>Every collider overlapping the circle, in a buffer valid until the next query.</summary>
    public ReadOnlySpan<Collider> CollidersInCircle(Vector2 center, float radius, int layerMask = DefaultQueryLayers)
    {
        if (!Valid(center) || !(radius >= 0f)) return ReadOnlySpan<Collider>.Empty;
        Query(ShapeGeometry.Circle(center, radius), layerMask, firstOnly: false);
        return new ReadOnlySpan<Collider>(_results, 0, _resultCount);
    }

    /// <summary>Fills the span with colliders overlapping the circle; returns how many it wrote.</summary>
    public int CollidersInCircle(Vector2 center, float radius, Span<Collider> results, int layerMask = DefaultQueryLayers) =>
        CopyOut(CollidersInCircle(center, radius, layerMask), results);

    /// <summary>The first collider that overlaps the box (centre, size, angle in degrees), or null.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = DefaultQueryLayers)
    {
        if (!Valid(center) || !Valid(size) || !float.IsFinite(angle)) return null;
        Query(Box(center, size, angle), layerMask, firstOnly: true);
        return _resultCount > 0 ? _results[0] : null;
    }

    /// <summary>Every collider overlapping the box (centre, size, angle in degrees), in a buffer valid until the next query.</summary>
    public ReadOnlySpan<Collider> CollidersInBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = DefaultQueryLayers)
    {
        if (!Valid(center) || !Valid(size) || !float.IsFinite(angle)) return ReadOnlySpan<Collider>.Empty;
        Query(Box(center, size, angle), layerMask, firstOnly: false);
        return new ReadOnlySpan<Collider>(_results, 0, _resultCount);
    }

    public int CollidersInBox(Vector2 center, Vector2 size, float angle, Span<Collider> results, int layerMask = DefaultQueryLayers) =>
        CopyOut(CollidersInBox(center, size, angle, layerMask), results);

    /// <summary>The first collider containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = DefaultQueryLayers)
    {
        if (!Valid(point)) return null;
        Query(ShapeGeometry.Circle(point, 0f), layerMask, firstOnly: true);
        return _resultCount > 0 ? _results[0] : null;
    }

    /// <summary>
    /// The first collider a ray from the origin along the direction meets within the length.
    /// A ray starting inside a collider hits it at distance 0 while <see cref="QueriesStartInColliders"/> holds,
    /// and passes out of it otherwise.
    /// </summary>
    public RayHit CastRay(Vector2 origin, Vector2 direction, float length, int layerMask = DefaultQueryLayers)
    {
        if (!Valid(origin) || !Valid(direction) || float.IsNaN(length)) return default;
        float dirLength = direction.Length();
        if (dirLength < 1e-12f) return default;
        direction /= dirLength;
        length = Math.Min(length, UnlimitedRayLength);

        if (QueriesStartInColliders)
        {
            Query(ShapeGeometry.Circle(origin, 0f), layerMask, firstOnly: true);
            if (_resultCount > 0) return new RayHit(_results[0], origin, -direction, 0f, 0f);
        }
        else if (AutoSyncTransforms) SyncTransforms();
        if (length <= 0f) return default;

        _rayBest = null;
        _rayBestFraction = 1f;
        _rayMask = layerMask;
        _world.RayCast(_rayCallback, ToNative(origin), ToNative(origin + direction * length));
        var best = _rayBest;
        _rayBest = null;
        return best == null ? default : new RayHit(best, _rayBestPoint, _rayBestNormal, _rayBestFraction * length, _rayBestFraction);
    }

    /// <summary>A ray of unlimited length on the default query layers.</summary>
    public RayHit CastRay(Vector2 origin, Vector2 direction) => CastRay(origin, direction, UnlimitedRayLength, DefaultQueryLayers);

    // ---- the native side ---------------------------------------------------------------------

    void Query(in ShapeGeometry shape, int mask, bool firstOnly)
    {
        if (AutoSyncTransforms) SyncTransforms();
        _resultCount = 0;
        _queryShape = shape;
        _queryMask = mask;
        _queryFirstOnly = firstOnly;
        var (min, max) = shape.Bounds();
        var aabb = new AABB(ToNative(min), ToNative(max));
        _world.QueryAABB(_queryCallback, ref aabb);
    }

    bool OnQueryFixture(AFixture fixture)
    {
        if (fixture.Tag is not Collider c || !Accepts(c, _queryMask)) return true;
        if (!WorldShape(c).Overlaps(_queryShape)) return true;
        if (_resultCount == _results.Length) Array.Resize(ref _results, _results.Length * 2);
        _results[_resultCount++] = c;
        return !_queryFirstOnly;
    }

    float OnRayFixture(AFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || !Accepts(c, _rayMask)) return -1f;
        if (_rayBest == null || fraction < _rayBestFraction)
        {
            _rayBest = c;
            _rayBestFraction = fraction;
            _rayBestPoint = ToNumerics(point);
            _rayBestNormal = ToNumerics(normal);
        }
        return fraction;
    }

    bool Accepts(Collider c, int mask) =>
        c.InWorld && (mask & (1 << c.CachedLayer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    static ShapeGeometry WorldShape(Collider c)
    {
        var holder = c.Holder!;
        float angle = holder.Rotation;
        return c.Local.Placed(ToNumerics(holder.Position), MathF.Cos(angle), MathF.Sin(angle));
    }

    static ShapeGeometry Box(Vector2 center, Vector2 size, float angleDegrees)
    {
        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var local = ShapeGeometry.Polygon(new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y));
        float a = angleDegrees * (MathF.PI / 180f);
        return local.Placed(center, MathF.Cos(a), MathF.Sin(a));
    }

    static int CopyOut(ReadOnlySpan<Collider> found, Span<Collider> results)
    {
        int n = Math.Min(found.Length, results.Length);
        found[..n].CopyTo(results);
        return n;
    }

    static bool Valid(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
