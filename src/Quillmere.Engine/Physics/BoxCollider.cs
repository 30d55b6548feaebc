/*
 * Turns a size, offset and angle into four corners, which the bounds, the point test and the
 * physics shape are all worked out from. Callers pass the matrix: one to world space for queries,
 * one to the body's frame for building. The built fields hold the values last remembered, so that
 * a later edit can be noticed.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quillmere.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider.offset"/>, turned by <see cref="angle"/> degrees.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 size = Vector2.One;
    public float angle;

    /// <summary>
    /// NaN differs from any finite value, so the first check reports a change.
    /// </summary>
    Vector2 builtSize = new(float.NaN);
    float builtAngle = float.NaN;

    /// <summary>The four corners in the object's local space, counter-clockwise.</summary>
    void LocalCorners(Span<Vector2> dst)
    {
        Vector2 h = size * 0.5f;
        // Rotating before adding the offset turns the box about its own centre, not the object's
        // origin.
        dst[0] = offset + VectorMath.Rotate(new Vector2(-h.X, -h.Y), angle);
        dst[1] = offset + VectorMath.Rotate(new Vector2(h.X, -h.Y), angle);
        dst[2] = offset + VectorMath.Rotate(new Vector2(h.X, h.Y), angle);
        dst[3] = offset + VectorMath.Rotate(new Vector2(-h.X, h.Y), angle);
    }

    void Corners(in Matrix3x2 m, Span<Vector2> dst)
    {
        LocalCorners(dst);
        // Mapping corners rather than size lets uneven scale skew a turned box; a mirroring matrix
        // reverses their order.
        for (int i = 0; i < 4; i++) dst[i] = Vector2.Transform(dst[i], m);
    }

    internal override Bounds2D ComputeBounds(in Matrix3x2 toWorld)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(toWorld, c);
        return BoundsOf(c, Vector2.Transform(offset, toWorld));
    }

    internal override bool ContainsPoint(in Matrix3x2 toWorld, Vector2 point)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(toWorld, c);
        // The outline test also accepts points on an edge, whichever way the polygon test decides
        // them.
        return PolygonMath.Contains(c, point) || OnOutline(c, point);
    }

    static bool OnOutline(ReadOnlySpan<Vector2> c, Vector2 p)
    {
        // The limit is a squared distance, so it means 1e-6 units; the modulo joins the last
        // corner to the first.
        for (int i = 0; i < c.Length; i++)
            if (ConvexMath.SegmentDistanceSquared(p, c[i], c[(i + 1) % c.Length]) <= 1e-12f) return true;
        return false;
    }

    internal override string? BuildShapes(in Matrix3x2 toFrame, List<Shape> into)
    {
        // Reports a non-finite field as the problem text before any corner is computed from it.
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(angle)) return $"has a size of {size} at {angle} degrees";
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(toFrame, c);
        return ShapeFactory.AddPolygon(c, into);
    }

    internal override bool ShapeFieldsChanged() => !size.Equals(builtSize) || !angle.Equals(builtAngle);

    internal override void RememberShapeFields()
    {
        builtSize = size;
        builtAngle = angle;
    }
}
