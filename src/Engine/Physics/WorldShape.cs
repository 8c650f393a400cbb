using System.Numerics;

namespace SmileClinic.Engine.Physics;

/// <summary>
/// An area's shape in world space for one step: a convex quadrilateral (a box through
/// any affine transform is a parallelogram) or a circle, with its axis-aligned bounds.
/// Touching edges count as overlapping, so a point on an edge is inside.
/// </summary>
internal struct WorldShape
{
    public bool IsCircle;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Center;
    public float Radius;
    public float MinX, MinY, MaxX, MaxY;

    public static WorldShape Box(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) => new()
    {
        P0 = p0, P1 = p1, P2 = p2, P3 = p3,
        Center = (p0 + p2) * 0.5f,
        MinX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)),
        MaxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)),
        MinY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
        MaxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)),
    };

    public static WorldShape Circle(Vector2 center, float radius) => new()
    {
        IsCircle = true,
        Center = center,
        Radius = radius,
        MinX = center.X - radius, MaxX = center.X + radius,
        MinY = center.Y - radius, MaxY = center.Y + radius,
    };

    public readonly bool BoundsOverlap(in WorldShape o) =>
        MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

    public readonly bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        // A box squashed to a line or a point has no inside.
        if (MathF.Abs(Cross(P1 - P0, P3 - P0)) < 1e-12f) return false;
        // Same side of all four edges; the winding flips under a mirroring scale, so accept either.
        var c0 = Cross(P1 - P0, p - P0);
        var c1 = Cross(P2 - P1, p - P1);
        var c2 = Cross(P3 - P2, p - P2);
        var c3 = Cross(P0 - P3, p - P3);
        return (c0 >= 0 && c1 >= 0 && c2 >= 0 && c3 >= 0) || (c0 <= 0 && c1 <= 0 && c2 <= 0 && c3 <= 0);
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return BoxCircle(b, a);
        if (b.IsCircle) return BoxCircle(a, b);
        return BoxBox(a, b);
    }

    // Separating axes: for two parallelograms the edge normals of both are enough.
    private static bool BoxBox(in WorldShape a, in WorldShape b) =>
        !Separates(Perp(a.P1 - a.P0), a, b) && !Separates(Perp(a.P3 - a.P0), a, b)
        && !Separates(Perp(b.P1 - b.P0), a, b) && !Separates(Perp(b.P3 - b.P0), a, b);

    private static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b)
    {
        a.Project(axis, out var aMin, out var aMax);
        b.Project(axis, out var bMin, out var bMax);
        return aMax < bMin || bMax < aMin;
    }

    private readonly void Project(Vector2 axis, out float min, out float max)
    {
        var d0 = Vector2.Dot(P0, axis);
        var d1 = Vector2.Dot(P1, axis);
        var d2 = Vector2.Dot(P2, axis);
        var d3 = Vector2.Dot(P3, axis);
        min = MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3));
        max = MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3));
    }

    private static bool BoxCircle(in WorldShape box, in WorldShape circle)
    {
        if (box.Contains(circle.Center)) return true;
        var c = circle.Center;
        var r2 = circle.Radius * circle.Radius;
        return SegmentDistanceSquared(c, box.P0, box.P1) <= r2 || SegmentDistanceSquared(c, box.P1, box.P2) <= r2
            || SegmentDistanceSquared(c, box.P2, box.P3) <= r2 || SegmentDistanceSquared(c, box.P3, box.P0) <= r2;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}
