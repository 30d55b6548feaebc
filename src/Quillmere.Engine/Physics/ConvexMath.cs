using System.Numerics;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Exact overlap tests between circles and convex polygons (counter-clockwise, world space).
/// Touching at a single point does not count as overlapping. No allocation: callers pass spans.
/// </summary>
internal static class ConvexMath
{
    public static bool CirclesOverlap(Vector2 a, float ra, Vector2 b, float rb)
    {
        float r = ra + rb;
        return Vector2.DistanceSquared(a, b) < r * r;
    }

    /// <summary>Squared distance from p to the segment a-b.</summary>
    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>True when p lies strictly inside or on the boundary of a counter-clockwise convex polygon.</summary>
    public static bool ConvexContains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int n = poly.Length;
        if (n < 3) return false;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i], b = poly[i + 1 == n ? 0 : i + 1];
            if (VectorMath.Cross(b - a, p - a) < 0f) return false;
        }
        return true;
    }

    public static bool CircleOverlapsConvex(Vector2 center, float radius, ReadOnlySpan<Vector2> poly)
    {
        if (ConvexContains(poly, center)) return true;
        float r2 = radius * radius;
        int n = poly.Length;
        for (int i = 0; i < n; i++)
            if (SegmentDistanceSquared(center, poly[i], poly[i + 1 == n ? 0 : i + 1]) < r2) return true;
        return false;
    }

    /// <summary>Squared distance between the segments a-b and c-d; 0 when they cross.</summary>
    public static float SegmentsDistanceSquared(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = VectorMath.Cross(b - a, c - a), d2 = VectorMath.Cross(b - a, d - a);
        float d3 = VectorMath.Cross(d - c, a - c), d4 = VectorMath.Cross(d - c, b - c);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f))) return 0f;
        return MathF.Min(MathF.Min(SegmentDistanceSquared(a, c, d), SegmentDistanceSquared(b, c, d)),
                         MathF.Min(SegmentDistanceSquared(c, a, b), SegmentDistanceSquared(d, a, b)));
    }

    /// <summary>Squared distance from the segment a-b to a counter-clockwise convex polygon; 0 when it enters it.</summary>
    public static float SegmentConvexDistanceSquared(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        if (n == 0) return float.PositiveInfinity;
        if (ConvexContains(poly, a) || ConvexContains(poly, b)) return 0f;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
            best = MathF.Min(best, SegmentsDistanceSquared(a, b, poly[i], poly[i + 1 == n ? 0 : i + 1]));
        return best;
    }

    /// <summary>Separating-axis test of two convex polygons.</summary>
    public static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length < 3 || b.Length < 3) return false;
        return !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);
    }

    static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        int n = edges.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = edges[i], b = edges[i + 1 == n ? 0 : i + 1];
            Vector2 axis = new(b.Y - a.Y, a.X - b.X); // outward for counter-clockwise winding
            float limit = Vector2.Dot(axis, a);
            float nearest = float.MaxValue;
            for (int j = 0; j < other.Length; j++)
                nearest = MathF.Min(nearest, Vector2.Dot(axis, other[j]));
            if (nearest >= limit) return true;
        }
        return false;
    }
}
