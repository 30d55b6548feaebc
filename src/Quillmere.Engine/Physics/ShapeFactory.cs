/*
 * Builds solver shapes in stages, each of which can end the work early with a message. AddPolygon
 * first cleans a copy of the outline, then replaces a self-crossing one with its hull or turns a
 * simple one counter-clockwise. A convex outline within the library's vertex limit becomes one
 * shape; anything else goes through Partition, and TryAdd appends each usable piece to the
 * caller's list.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Turns collider outlines (already in their body's frame) into library shapes. Concave outlines are split
/// into convex pieces; a problem comes back as text for the caller's warning.
/// </summary>
internal static class ShapeFactory
{
    const float Density = 1f;

    /// <summary>Corners closer than this are one corner; the solver cannot use shorter edges.</summary>
    public const float Weld = 0.005f;

    /// <summary>
    /// Compared with the unsigned area, for outlines and pieces alike: a triangle 0.01 long and
    /// 0.0001 high has area 5e-7 and is refused.
    /// </summary>
    const float MinArea = 1e-6f;

    public static CircleShape Circle(Vector2 center, float radius) =>
        new(radius, Density) { Position = center.ToAether() };

    /// <summary>Adds convex pieces covering the outline; returns null, or what was wrong with it.</summary>
    public static string? AddPolygon(ReadOnlySpan<Vector2> outline, List<Shape> into)
    {
        var buffer = new Vector2[outline.Length];
        int n = PolygonMath.Clean(outline, buffer, Weld);
        if (n < 3) return "has fewer than three distinct corners";
        var pts = buffer.AsSpan(0, n);
        string? note = null;
        Vertices vertices;
        if (!PolygonMath.IsSimple(pts))
        {
            vertices = GiftWrap.GetConvexHull(ToVertices(pts));
            if (vertices.Count < 3 || MathF.Abs(vertices.GetSignedArea()) < MinArea) return "encloses no area";
            // Unlike the other messages, this one can come back with shapes already added.
            note = "crosses itself; its convex hull is used instead";
        }
        else
        {
            float area = PolygonMath.SignedArea(pts);
            if (MathF.Abs(area) < MinArea) return "encloses no area";
            // Clockwise corners would fail the convex test below: the square (0,0), (0,1), (1,1),
            // (1,0) has area -1. Only the local buffer is reversed.
            if (area < 0f) pts.Reverse();
            if (PolygonMath.IsConvexCcw(pts) && n <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
                return TryAdd(ToVertices(pts), into) ? null : "could not be built";
            vertices = ToVertices(pts);
        }

        // The list may already hold shapes, so success is judged by growth, not by being
        // non-empty.
        int before = into.Count;
        foreach (var piece in Partition(vertices))
            TryAdd(piece, into);
        if (into.Count == before) return "could not be split into convex pieces";
        return note;
    }

    /// <summary>
    /// Tries Bayazit, then ear clipping if that throws; the last resort is the hull, which fills in
    /// any hollows.
    /// </summary>
    static List<Vertices> Partition(Vertices v)
    {
        try { return Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, true); }
        catch (Exception) { }
        try { return Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, true); }
        catch (Exception) { }
        return new List<Vertices> { GiftWrap.GetConvexHull(v) };
    }

    static bool TryAdd(Vertices piece, List<Shape> into)
    {
        if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < MinArea) return false;
        try
        {
            var shape = new PolygonShape(piece, Density);
            // The vertex count is checked again on the built shape, and a refusal leaves the list
            // untouched.
            if (shape.Vertices.Count < 3) return false;
            into.Add(shape);
            return true;
        }
        catch (Exception) { return false; }
    }

    static Vertices ToVertices(ReadOnlySpan<Vector2> pts)
    {
        var v = new Vertices(pts.Length);
        foreach (var p in pts) v.Add(p.ToAether());
        return v;
    }
}
