/*
 * Stores a box as centre and half-extents and derives size and corners from them on demand; the
 * tests expect extents that are not negative.
 */
using System.Numerics;

namespace Quillmere.Engine.Physics;

/// <summary>An axis-aligned box in world units: centre and half-extents.</summary>
public readonly record struct Bounds2D(Vector2 Center, Vector2 Extents)
{
    public Vector2 Size => Extents * 2f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    /// <summary>
    /// Expects min at or below max on both axes: (0, 0) and (4, 2) give centre (2, 1), extents (2,
    /// 1).
    /// </summary>
    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector2 p) =>
        p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X &&
        p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y;

    /// <summary>
    /// Boxes that only share an edge count as intersecting.
    /// </summary>
    public bool Intersects(Bounds2D other) =>
        MathF.Abs(Center.X - other.Center.X) <= Extents.X + other.Extents.X &&
        MathF.Abs(Center.Y - other.Center.Y) <= Extents.Y + other.Extents.Y;
}
