using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>Small rectangle helpers the layout and hit tests share.</summary>
internal static class RectMath
{
    public static Vector2 Size(this RectF r) => new(r.Width, r.Height);

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Axis-aligned bounds of a rectangle carried through a matrix.</summary>
    public static RectF Bounds(RectF r, in Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        Vector2 c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The overlap of two rectangles; zero size when they do not meet.</summary>
    public static RectF Intersect(RectF a, RectF b)
    {
        Vector2 min = Vector2.Max(a.Min, b.Min);
        Vector2 max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return FromMinMax(min, max);
    }

    /// <summary>Whole pixels covering the rectangle.</summary>
    public static RectI ToPixels(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }
}
