using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>The shapes an image draws, as pure functions of its rectangle and sprite.</summary>
internal static class ImageGeometry
{
    /// <summary>Canvas units per sprite pixel measure against this many pixels per world unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>
    /// Shrinks the rectangle along one axis to the sprite's aspect; the pivot stays where it was, as a fraction
    /// of the rectangle.
    /// </summary>
    public static RectF PreserveAspect(RectF r, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = r.Width / r.Height;
        float w = r.Width, h = r.Height;
        if (spriteRatio > rectRatio) h = w / spriteRatio;
        else w = h * spriteRatio;
        float x = r.X + (r.Width - w) * pivot.X;
        float y = r.Y + (r.Height - h) * pivot.Y;
        return new RectF(x, y, w, h);
    }

    /// <summary>Border sizes (left, bottom, right, top) scaled down together when the rectangle cannot hold them.</summary>
    public static Vector4 FitBorders(Vector4 border, Vector2 size)
    {
        float sx = border.X + border.Z, sy = border.Y + border.W;
        if (sx > size.X && sx > 0f) { float k = MathF.Max(0f, size.X) / sx; border.X *= k; border.Z *= k; }
        if (sy > size.Y && sy > 0f) { float k = MathF.Max(0f, size.Y) / sy; border.Y *= k; border.W *= k; }
        return border;
    }

    /// <summary>A nine-slice grid: corners keep <paramref name="border"/> (canvas units), edges stretch one way, the middle both.</summary>
    public static void Sliced(UIMesh mesh, RectF r, Vector4 border, Vector2 uvMin, Vector2 uvMax, Vector4 uvBorder, Color color, bool fillCenter)
    {
        border = FitBorders(border, r.Size());
        Span<float> xs = stackalloc float[] { r.X, r.X + border.X, r.XMax - border.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + border.Y, r.YMax - border.W, r.YMax };
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + uvBorder.X, uvMax.X - uvBorder.Z, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y + uvBorder.Y, uvMax.Y - uvBorder.W, uvMax.Y };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (!fillCenter && i == 1 && j == 1) continue;
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                mesh.AddQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }

    /// <summary>
    /// A radial 360 degree fill as a fan from the rectangle's centre. Angles are measured in the rectangle's
    /// normalised square, so an eighth always reaches a corner whatever the aspect.
    /// </summary>
    public static void Radial(UIMesh mesh, RectF r, Vector2 uvMin, Vector2 uvMax, float amount, FillOrigin origin, bool clockwise, Color color)
    {
        amount = Mathx.Clamp01(amount);
        if (!(amount > 0f)) return;
        if (amount >= 1f)
        {
            mesh.AddQuad(r.Min, r.Max, uvMin, uvMax, color);
            return;
        }
        float start = origin switch { FillOrigin.Top => 90f, FillOrigin.Right => 0f, FillOrigin.Bottom => 270f, _ => 180f };
        float dir = clockwise ? -1f : 1f;
        float sweep = 360f * amount;

        Span<float> offsets = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[] { new(1, 1), new(1, -1), new(-1, -1), new(-1, 1) };
        for (int i = 0; i < 4; i++)
            offsets[i] = Mathx.Repeat(dir * (VectorMath.Angle(corners[i]) - start), 360f);
        for (int i = 1; i < 4; i++) // insertion sort, four items
        {
            for (int k = i; k > 0 && offsets[k] < offsets[k - 1]; k--)
            {
                (offsets[k], offsets[k - 1]) = (offsets[k - 1], offsets[k]);
                (corners[k], corners[k - 1]) = (corners[k - 1], corners[k]);
            }
        }

        int centre = Vertex(mesh, r, Vector2.Zero, uvMin, uvMax, color);
        int prev = Vertex(mesh, r, SquareEdge(start), uvMin, uvMax, color);
        for (int i = 0; i < 4; i++)
        {
            if (offsets[i] <= 0f || offsets[i] >= sweep) continue;
            int v = Vertex(mesh, r, corners[i], uvMin, uvMax, color);
            Fan(mesh, centre, prev, v, clockwise);
            prev = v;
        }
        int last = Vertex(mesh, r, SquareEdge(start + dir * sweep), uvMin, uvMax, color);
        Fan(mesh, centre, prev, last, clockwise);
    }

    // Triangles wind counter-clockwise in local space (+y up), like quads.
    static void Fan(UIMesh mesh, int centre, int from, int to, bool clockwise)
    {
        if (clockwise) mesh.AddTriangle(centre, to, from);
        else mesh.AddTriangle(centre, from, to);
    }

    /// <summary>Where a ray from the centre at this angle meets the square [-1, 1]².</summary>
    static Vector2 SquareEdge(float degrees)
    {
        Vector2 d = VectorMath.FromAngle(degrees);
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        d /= m;
        // Snap round-off so edges land exactly on the rectangle.
        return new Vector2(Snap(d.X), Snap(d.Y));
    }

    static float Snap(float v)
    {
        if (MathF.Abs(v) < 1e-5f) return 0f;
        if (MathF.Abs(v - 1f) < 1e-5f) return 1f;
        if (MathF.Abs(v + 1f) < 1e-5f) return -1f;
        return v;
    }

    static int Vertex(UIMesh mesh, RectF r, Vector2 n, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        Vector2 t = (n + Vector2.One) * 0.5f;
        Vector2 p = new(r.X + r.Width * t.X, r.Y + r.Height * t.Y);
        Vector2 uv = uvMin + (uvMax - uvMin) * t;
        return mesh.AddVertex(p, uv, color);
    }
}
