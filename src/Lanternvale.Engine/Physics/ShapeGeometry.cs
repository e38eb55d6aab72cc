using System.Numerics;

namespace Lanternvale.Engine.Physics;

/// <summary>A convex quadrilateral (counter-clockwise) or a circle, in some frame.</summary>
internal struct ShapeGeometry
{
    /// <summary>Smallest side or diameter the native solver is given; thinner shapes are widened.</summary>
    public const float MinExtent = 0.01f;

    /// <summary>
    /// Decides which fields count: a circle leaves the corners at zero, and a quadrilateral leaves
    /// Radius at zero.
    /// </summary>
    public bool IsCircle;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Center;
    public float Radius;

    /// <summary>
    /// The corners must follow the outline of a convex shape; only their direction is corrected.
    /// The sum is twice the signed area: (0,0), (0,1), (1,1), (1,0) gives -2, so b and d swap
    /// places.
    /// </summary>
    public static ShapeGeometry Polygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float area2 = Cross(a, b) + Cross(b, c) + Cross(c, d) + Cross(d, a);
        // a mirrored placement turns the winding around
        return area2 >= 0
            ? new ShapeGeometry { P0 = a, P1 = b, P2 = c, P3 = d, Center = (a + b + c + d) * 0.25f }
            : new ShapeGeometry { P0 = a, P1 = d, P2 = c, P3 = b, Center = (a + b + c + d) * 0.25f };
    }

    public static ShapeGeometry Circle(Vector2 center, float radius) =>
        new() { IsCircle = true, Center = center, Radius = radius };

    public readonly float Area => IsCircle
        ? MathF.PI * Radius * Radius
        : 0.5f * (Cross(P0, P1) + Cross(P1, P2) + Cross(P2, P3) + Cross(P3, P0));

    /// <summary>Diameter of a circle; shortest side of a quadrilateral.</summary>
    public readonly float SmallestExtent => IsCircle
        ? 2f * Radius
        : MathF.Min(MathF.Min(Vector2.Distance(P0, P1), Vector2.Distance(P1, P2)), MathF.Min(Vector2.Distance(P2, P3), Vector2.Distance(P3, P0)));

    /// <summary>
    /// Any index other than 0 to 2 yields P3, so loops wrap with &amp; 3 to get from the last
    /// corner back to P0.
    /// </summary>
    public readonly Vector2 this[int i] => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };

    /// <summary>This shape moved by a rigid placement (rotation given as cosine and sine, then a translation).</summary>
    public readonly ShapeGeometry Placed(Vector2 position, float cos, float sin)
    {
        // Rotation is about the frame's origin, not the shape's Center. A rigid move keeps radius
        // and winding, so the corners need no reordering.
        if (IsCircle) return Circle(position + Rotate(Center, cos, sin), Radius);
        return new ShapeGeometry
        {
            P0 = position + Rotate(P0, cos, sin),
            P1 = position + Rotate(P1, cos, sin),
            P2 = position + Rotate(P2, cos, sin),
            P3 = position + Rotate(P3, cos, sin),
            Center = position + Rotate(Center, cos, sin),
        };
    }

    public readonly (Vector2 Min, Vector2 Max) Bounds()
    {
        if (IsCircle) return (Center - new Vector2(Radius), Center + new Vector2(Radius));
        var min = Vector2.Min(Vector2.Min(P0, P1), Vector2.Min(P2, P3));
        var max = Vector2.Max(Vector2.Max(P0, P1), Vector2.Max(P2, P3));
        return (min, max);
    }

    public readonly bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        for (int i = 0; i < 4; i++)
        {
            var a = this[i];
            var b = this[(i + 1) & 3];
            // A negative cross product puts p to the right of the edge, which is outside. Points
            // on an edge give zero and count as inside.
            if (Cross(b - a, p - a) < 0) return false;
        }
        return true;
    }

    public readonly bool OverlapsCircle(Vector2 c, float r)
    {
        if (IsCircle)
        {
            float rr = Radius + r;
            return Vector2.DistanceSquared(c, Center) <= rr * rr;
        }
        // A small circle deep inside touches no edge: at the middle of a 10 by 10 square with r =
        // 1, the squared distance is 25 against 1.
        if (Contains(c)) return true;
        float r2 = r * r;
        for (int i = 0; i < 4; i++)
            if (SegmentDistanceSquared(c, this[i], this[(i + 1) & 3]) <= r2) return true;
        return false;
    }

    public readonly bool Overlaps(in ShapeGeometry other)
    {
        if (IsCircle) return other.OverlapsCircle(Center, Radius);
        if (other.IsCircle) return OverlapsCircle(other.Center, other.Radius);
        // The separating edge may belong to either shape, so both orders are tried.
        return !SeparatedAlongEdges(this, other) && !SeparatedAlongEdges(other, this);
    }

    /// <summary>
    /// The same shape within the tolerance: a quadrilateral whose corners are listed from another one
    /// counts too (a box mirrored about its centre, as when its object turns round).
    /// </summary>
    public readonly bool ApproximatelyEquals(in ShapeGeometry other, float tolerance)
    {
        if (IsCircle != other.IsCircle) return false;
        if (IsCircle) return Near(Center, other.Center, tolerance) && MathF.Abs(Radius - other.Radius) <= tolerance;
        for (int shift = 0; shift < 4; shift++)
            if (Near(P0, other[shift], tolerance) && Near(P1, other[(shift + 1) & 3], tolerance)
                && Near(P2, other[(shift + 2) & 3], tolerance) && Near(P3, other[(shift + 3) & 3], tolerance))
                return true;
        return false;
    }

    static bool SeparatedAlongEdges(in ShapeGeometry a, in ShapeGeometry b)
    {
        for (int i = 0; i < 4; i++)
        {
            var e = a[(i + 1) & 3] - a[i];
            var axis = new Vector2(e.Y, -e.X);   // outward for counter-clockwise winding
            if (axis.LengthSquared() < 1e-12f) continue;
            // For a convex counter-clockwise shape no corner of a lies beyond its own edge, so
            // a[i] marks its furthest reach. The axis can stay unnormalized because both sides
            // scale alike. The strict comparison below makes touching shapes overlap.
            float edge = Vector2.Dot(axis, a[i]);
            float minB = float.MaxValue;
            for (int j = 0; j < 4; j++) minB = MathF.Min(minB, Vector2.Dot(axis, b[j]));
            if (minB > edge) return true;
        }
        return false;
    }

    static bool Near(Vector2 a, Vector2 b, float tolerance) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends; a zero-length segment uses a,
        // avoiding 0/0.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}

/// <summary>Conversions between object placements and the 2D frames of native bodies.</summary>
internal static class Placement
{
    public static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The object's 2D angle in radians, taken from where its up direction points.</summary>
    public static float Angle(Transform t)
    {
        var m = t.LocalToWorld;
        // The second row is the up direction, (-sin, cos) for a pure rotation, so up pointing
        // along -X gives π/2.
        return MathF.Atan2(-m.M21, m.M22);
    }

    public static Vector2 Position(Transform t)
    {
        var m = t.LocalToWorld;
        return new Vector2(m.M41, m.M42);
    }

    /// <summary>The object's 2D placement expressed in a rigid frame (position, angle in radians).</summary>
    public static Matrix3x2 InFrame(Transform t, Vector2 framePosition, float frameAngle)
    {
        var world = ToMatrix3x2(t.LocalToWorld);
        // Row vectors apply the left matrix first: with the frame at (2,0) turned 90 degrees,
        // (2,3) becomes (0,3), then (3,0).
        var toFrame = Matrix3x2.CreateTranslation(-framePosition) * Matrix3x2.CreateRotation(-frameAngle);
        return world * toFrame;
    }
}
