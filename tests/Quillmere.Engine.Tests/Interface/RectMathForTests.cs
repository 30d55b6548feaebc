/*
 * Finds the axis-aligned box around a transformed rectangle from its four moved corners, so a
 * rotated one gets the box enclosing it.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Tests.Interface;

static class RectMathForTests
{
    public static RectF Bounds(RectF r, Matrix3x2 m)
    {
        Span<Vector2> p = stackalloc Vector2[]
        {
            Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
        };
        // Starting from a corner rather than zero keeps the origin out of the box.
        Vector2 min = p[0], max = p[0];
        foreach (var v in p) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
