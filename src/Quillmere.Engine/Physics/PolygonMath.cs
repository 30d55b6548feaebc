using System.Numerics;

namespace Quillmere.Engine.Physics;

/// <summary>Plain polygon helpers for collider outlines (any winding, possibly concave).</summary>
internal static class PolygonMath
{
    /// <summary>The shoelace area, positive for counter-clockwise outlines.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float sum = 0f;
        int n = poly.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i], b = poly[i + 1 == n ? 0 : i + 1];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Copies the outline without points closer than <paramref name="weld"/> to their predecessor and without
    /// points lying on the line through their neighbours; returns the count written.
    /// </summary>
    public static int Clean(ReadOnlySpan<Vector2> src, Span<Vector2> dst, float weld)
    {
        float weld2 = weld * weld;
        int n = 0;
        for (int i = 0; i < src.Length; i++)
        {
            Vector2 p = src[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (n > 0 && Vector2.DistanceSquared(dst[n - 1], p) <= weld2) continue;
            dst[n++] = p;
        }
        while (n > 1 && Vector2.DistanceSquared(dst[0], dst[n - 1]) <= weld2) n--;

        // Drop collinear points until none are left; each pass looks at the current neighbours.
        bool removed = true;
        while (removed && n >= 3)
        {
            removed = false;
            for (int i = 0; i < n && n >= 3; i++)
            {
                Vector2 prev = dst[(i + n - 1) % n], cur = dst[i], next = dst[(i + 1) % n];
                Vector2 e1 = cur - prev, e2 = next - cur;
                float cross = VectorMath.Cross(e1, e2);
                if (MathF.Abs(cross) <= 1e-6f * MathF.Max(e1.Length() * e2.Length(), 1e-12f))
                {
                    for (int k = i; k < n - 1; k++) dst[k] = dst[k + 1];
                    n--;
                    removed = true;
                    i--;
                }
            }
        }
        return n;
    }

    /// <summary>True for a counter-clockwise outline whose every corner turns left.</summary>
    public static bool IsConvexCcw(ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        if (n < 3) return false;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % n], c = poly[(i + 2) % n];
            if (VectorMath.Cross(b - a, c - b) <= 0f) return false;
        }
        return true;
    }

    /// <summary>Even-odd test: works for concave outlines of either winding.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        int n = poly.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>True when no two non-adjacent edges cross.</summary>
    public static bool IsSimple(ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a1 = poly[i], a2 = poly[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                if (j == i || (j + 1) % n == i || (i + 1) % n == j) continue;
                if (SegmentsCross(a1, a2, poly[j], poly[(j + 1) % n])) return false;
            }
        }
        return true;
    }

    static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = VectorMath.Cross(q2 - q1, p1 - q1), d2 = VectorMath.Cross(q2 - q1, p2 - q1);
        float d3 = VectorMath.Cross(p2 - p1, q1 - p1), d4 = VectorMath.Cross(p2 - p1, q2 - p1);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
