using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quillmere.Engine.Physics;

/// <summary>
/// An outline of <see cref="points"/> in local space, closed from the last point back to the first. It may be
/// concave and of either winding; it is split into convex pieces for the solver.
/// </summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    Vector2[] builtPoints = Array.Empty<Vector2>();
    bool everBuilt;

    /// <summary>Replaces the outline with a copy of <paramref name="path"/>.</summary>
    public void SetPath(ReadOnlySpan<Vector2> path) => points = path.ToArray();

    int WorldPoints(in Matrix3x2 m, Span<Vector2> dst)
    {
        var src = points ?? Array.Empty<Vector2>();
        for (int i = 0; i < src.Length; i++) dst[i] = Vector2.Transform(offset + src[i], m);
        return src.Length;
    }

    Span<Vector2> Scratch(Span<Vector2> small)
    {
        int n = points?.Length ?? 0;
        return n <= small.Length ? small[..n] : new Vector2[n];
    }

    internal override Bounds2D ComputeBounds(in Matrix3x2 toWorld)
    {
        var pts = Scratch(stackalloc Vector2[64]);
        WorldPoints(toWorld, pts);
        return BoundsOf(pts, Vector2.Transform(offset, toWorld));
    }

    internal override bool ContainsPoint(in Matrix3x2 toWorld, Vector2 point)
    {
        var pts = Scratch(stackalloc Vector2[64]);
        WorldPoints(toWorld, pts);
        return pts.Length >= 3 && PolygonMath.Contains(pts, point);
    }

    internal override string? BuildShapes(in Matrix3x2 toFrame, List<Shape> into)
    {
        var pts = new Vector2[points?.Length ?? 0];
        WorldPoints(toFrame, pts);
        return ShapeFactory.AddPolygon(pts, into);
    }

    internal override bool ShapeFieldsChanged()
    {
        if (!everBuilt) return true;
        var p = points ?? Array.Empty<Vector2>();
        return !p.AsSpan().SequenceEqual(builtPoints);
    }

    internal override void RememberShapeFields()
    {
        var p = points ?? Array.Empty<Vector2>();
        if (builtPoints.Length != p.Length) builtPoints = new Vector2[p.Length];
        p.CopyTo(builtPoints, 0);
        everBuilt = true;
    }
}
