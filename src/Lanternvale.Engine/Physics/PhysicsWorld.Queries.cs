using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Lanternvale.Engine.Physics;

// Queries look at colliders as the last physics step (or SyncMovedObjects) placed them. They fill
// a buffer the world reuses, or one the caller gives, and allocate nothing once warmed up.
public sealed partial class PhysicsWorld
{
    readonly QueryReportFixtureDelegate _queryCallback;
    readonly BroadPhaseRayCastCallback _rayCallback;
    Collider[] _results = new Collider[64];
    int _resultCount;
    ShapeGeometry _queryShape;
    int _queryMask;
    bool _queryFirstOnly;
    Collider? _rayBest;
    double _rayBestDistance;
    Vector2 _rayBestNormal;
    int _rayMask;
    Vector2 _rayOrigin, _rayDirection;
    float _rayLength;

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
    public Collider? ColliderAt(Vector2 point, int layerMask = DefaultQueryLayers)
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
        else if (SyncBeforeQueries) SyncMovedObjects();
        if (length <= 0f) return default;

        _rayBest = null;
        _rayBestDistance = double.MaxValue;
        _rayMask = layerMask;
        _rayOrigin = origin;
        _rayDirection = direction;
        _rayLength = length;
        var input = new RayCastInput { Point1 = ToNative(origin), Point2 = ToNative(origin + direction * length), MaxFraction = 1f };
        _world.ContactManager.BroadPhase.RayCast(_rayCallback, ref input);
        var best = _rayBest;
        _rayBest = null;
        if (best == null) return default;
        // the point is worked out from the origin in double precision, so long rays stay exact
        float distance = (float)_rayBestDistance;
        var point = new Vector2((float)(origin.X + direction.X * _rayBestDistance), (float)(origin.Y + direction.Y * _rayBestDistance));
        return new RayHit(best, point, _rayBestNormal, distance, length > 0f ? distance / length : 0f);
    }

    /// <summary>A ray of unlimited length on the default query layers.</summary>
    public RayHit CastRay(Vector2 origin, Vector2 direction) => CastRay(origin, direction, UnlimitedRayLength, DefaultQueryLayers);

    // ---- the native side ---------------------------------------------------------------------

    void Query(in ShapeGeometry shape, int mask, bool firstOnly)
    {
        if (SyncBeforeQueries) SyncMovedObjects();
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

    float OnRayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = _world.ContactManager.BroadPhase.GetProxy(proxyId);
        if (proxy.Fixture?.Tag is not Collider c || !Accepts(c, _rayMask)) return input.MaxFraction;
        if (!RayIntersect(WorldShape(c), _rayOrigin, _rayDirection, _rayLength, out double distance, out var normal)) return input.MaxFraction;
        if (distance < _rayBestDistance)
        {
            _rayBest = c;
            _rayBestDistance = distance;
            _rayBestNormal = normal;
        }
        // clip the rest of the search a little beyond the best hit so near ties are still looked at
        return MathF.Min(input.MaxFraction, (float)(_rayBestDistance / _rayLength) + 1e-5f);
    }

    // Where a ray entering from outside first meets the shape; a ray starting inside meets nothing.
    static bool RayIntersect(in ShapeGeometry g, Vector2 origin, Vector2 direction, float length, out double distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        double dx = direction.X, dy = direction.Y;
        if (g.IsCircle)
        {
            double mx = (double)origin.X - g.Center.X, my = (double)origin.Y - g.Center.Y;
            double b = mx * dx + my * dy;
            double c = mx * mx + my * my - (double)g.Radius * g.Radius;
            if (c <= 0) return false;                  // starts inside
            double disc = b * b - c;
            if (b > 0 || disc < 0) return false;
            double t = -b - Math.Sqrt(disc);
            if (t < 0 || t > length) return false;
            distance = t;
            double nx = mx + dx * t, ny = my + dy * t;
            double len = Math.Sqrt(nx * nx + ny * ny);
            normal = len > 0 ? new Vector2((float)(nx / len), (float)(ny / len)) : -direction;
            return true;
        }
        double enter = 0, exit = length;
        int enterEdge = -1;
        for (int i = 0; i < 4; i++)
        {
            var a = g[i];
            var e = g[(i + 1) & 3] - a;
            double nx = e.Y, ny = -e.X;                // outward for counter-clockwise winding
            double num = nx * ((double)a.X - origin.X) + ny * ((double)a.Y - origin.Y);
            double den = nx * dx + ny * dy;
            if (Math.Abs(den) < 1e-15)
            {
                if (num < 0) return false;             // parallel and outside this edge
                continue;
            }
            double t = num / den;
            if (den < 0)
            {
                if (t > enter) { enter = t; enterEdge = i; }
            }
            else if (t < exit) exit = t;
            if (enter > exit) return false;
        }
        if (enterEdge < 0) return false;               // starts inside (or on the edge)
        distance = enter;
        var edge = g[(enterEdge + 1) & 3] - g[enterEdge];
        normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        return true;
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
