using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Engine.Physics;

/// <summary>
/// World-space geometry of library fixtures and exact overlap tests between them. The solver's polygon skin
/// is ignored: queries and triggers see the outlines as drawn.
/// </summary>
internal static class FixtureGeometry
{
    /// <summary>Enough room for any convex piece the library accepts.</summary>
    public const int MaxCorners = 16;

    readonly struct Pose
    {
        readonly float px, py, c, s;

        public Pose(Body body)
        {
            body.GetTransform(out ATransform xf);
            px = xf.p.X; py = xf.p.Y; c = xf.q.R; s = xf.q.i;
        }

        public Vector2 Apply(AVec v) => new(c * v.X - s * v.Y + px, s * v.X + c * v.Y + py);
    }

    public static bool IsCircle(Fixture f, out Vector2 center, out float radius)
    {
        if (f.Shape is CircleShape circle)
        {
            center = new Pose(f.Body).Apply(circle.Position);
            radius = circle.Radius;
            return true;
        }
        center = default;
        radius = 0f;
        return false;
    }

    /// <summary>Writes a polygon fixture's corners in world space; 0 for other shapes.</summary>
    public static int WorldCorners(Fixture f, Span<Vector2> dst)
    {
        if (f.Shape is not PolygonShape poly) return 0;
        var pose = new Pose(f.Body);
        var verts = poly.Vertices;
        int n = Math.Min(verts.Count, dst.Length);
        for (int i = 0; i < n; i++) dst[i] = pose.Apply(verts[i]);
        return n;
    }

    public static bool Overlap(Fixture a, Fixture b)
    {
        bool ca = IsCircle(a, out var centerA, out var radiusA);
        bool cb = IsCircle(b, out var centerB, out var radiusB);
        if (ca && cb) return ConvexMath.CirclesOverlap(centerA, radiusA, centerB, radiusB);
        if (ca) return OverlapsCircle(b, centerA, radiusA);
        if (cb) return OverlapsCircle(a, centerB, radiusB);
        Span<Vector2> pa = stackalloc Vector2[MaxCorners];
        Span<Vector2> pb = stackalloc Vector2[MaxCorners];
        int na = WorldCorners(a, pa), nb = WorldCorners(b, pb);
        return ConvexMath.ConvexOverlap(pa[..na], pb[..nb]);
    }

    public static bool OverlapsCircle(Fixture f, Vector2 center, float radius)
    {
        if (IsCircle(f, out var c, out var r)) return ConvexMath.CirclesOverlap(c, r, center, radius);
        Span<Vector2> pts = stackalloc Vector2[MaxCorners];
        int n = WorldCorners(f, pts);
        return ConvexMath.CircleOverlapsConvex(center, radius, pts[..n]);
    }

    /// <summary>Squared distance from the segment a-b to a polygon fixture's outline (0 when they cross or it is inside).</summary>
    public static float SegmentDistanceSquared(Fixture f, Vector2 a, Vector2 b)
    {
        Span<Vector2> pts = stackalloc Vector2[MaxCorners];
        int n = WorldCorners(f, pts);
        return ConvexMath.SegmentConvexDistanceSquared(a, b, pts[..n]);
    }

    public static bool Contains(Fixture f, Vector2 point)
    {
        if (IsCircle(f, out var c, out var r)) return Vector2.DistanceSquared(c, point) <= r * r;
        Span<Vector2> pts = stackalloc Vector2[MaxCorners];
        int n = WorldCorners(f, pts);
        return ConvexMath.ConvexContains(pts[..n], point);
    }
}
