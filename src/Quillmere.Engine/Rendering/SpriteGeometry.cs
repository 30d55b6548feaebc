using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Quads for sprites drawn simple, tiled or nine-sliced, in a local space mapped by a matrix. Shared by the world's
/// sprite renderer and the interface's images.
/// </summary>
public static class SpriteGeometry
{
    /// <summary>More tiles than this are drawn as one stretched quad rather than flooding the frame.</summary>
    public const int MaxTiles = 4096;

    /// <summary>Texture coordinates of the sprite's rectangle: minimum and maximum corner.</summary>
    public static void UvRect(Sprite s, out Vector2 uvMin, out Vector2 uvMax)
    {
        float iw = 1f / s.Texture.Width, ih = 1f / s.Texture.Height;
        uvMin = new Vector2(s.Rect.X * iw, s.Rect.Y * ih);
        uvMax = new Vector2(s.Rect.XMax * iw, s.Rect.YMax * ih);
    }

    /// <summary>An axis-aligned quad in local space (min to max) with its texture coordinates.</summary>
    public static void AddQuad(DrawList list, int view, Texture texture, Material? material, in Matrix3x2 m,
        Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, RectI clip = default)
    {
        list.AddQuad(view, texture, material,
            new DrawVertex(Vector2.Transform(min, m), uvMin, color),
            new DrawVertex(Vector2.Transform(new Vector2(max.X, min.Y), m), new Vector2(uvMax.X, uvMin.Y), color),
            new DrawVertex(Vector2.Transform(max, m), uvMax, color),
            new DrawVertex(Vector2.Transform(new Vector2(min.X, max.Y), m), new Vector2(uvMin.X, uvMax.Y), color),
            clip);
    }

    /// <summary>The sprite at its own size around its pivot.</summary>
    public static void AddSimple(DrawList list, int view, Sprite s, Material? material, in Matrix3x2 m, Color color, RectI clip = default)
    {
        Vector2 size = s.Size;
        Vector2 min = -s.Pivot * size;
        UvRect(s, out var uvMin, out var uvMax);
        AddQuad(list, view, s.Texture, material, m, min, min + size, uvMin, uvMax, color, clip);
    }

    /// <summary>
    /// The sprite repeated at its own size over <paramref name="area"/> (placed around the pivot), starting at the
    /// area's bottom-left corner; the last row and column are cut short. False when there were too many tiles and
    /// the sprite was stretched instead.
    /// </summary>
    public static bool AddTiled(DrawList list, int view, Sprite s, Material? material, in Matrix3x2 m, Vector2 area, Color color, RectI clip = default)
    {
        if (!(area.X > 0f) || !(area.Y > 0f)) return true;
        Vector2 tile = s.Size;
        Vector2 min = -s.Pivot * area;
        UvRect(s, out var uvMin, out var uvMax);
        bool wholeTexture = uvMin == Vector2.Zero && uvMax == Vector2.One;
        if (wholeTexture && s.Texture.Wrap == WrapMode.Repeat)
        {
            // A repeating texture tiles itself: one quad whose coordinates run past 1.
            AddQuad(list, view, s.Texture, material, m, min, min + area, Vector2.Zero, area / tile, color, clip);
            return true;
        }
        float fx = area.X / tile.X, fy = area.Y / tile.Y;
        int nx = (int)MathF.Ceiling(fx - 1e-4f), ny = (int)MathF.Ceiling(fy - 1e-4f);
        if (!float.IsFinite(fx) || !float.IsFinite(fy) || (long)nx * ny > MaxTiles)
        {
            AddQuad(list, view, s.Texture, material, m, min, min + area, uvMin, uvMax, color, clip);
            return false;
        }
        Vector2 uvSize = uvMax - uvMin;
        for (int y = 0; y < ny; y++)
        {
            float hy = MathF.Min(1f, fy - y); // fraction of the tile shown in this row
            for (int x = 0; x < nx; x++)
            {
                float hx = MathF.Min(1f, fx - x);
                var a = min + new Vector2(x * tile.X, y * tile.Y);
                var b = a + new Vector2(hx * tile.X, hy * tile.Y);
                AddQuad(list, view, s.Texture, material, m, a, b, uvMin, uvMin + uvSize * new Vector2(hx, hy), color, clip);
            }
        }
        return true;
    }

    /// <summary>
    /// Nine-sliced over <paramref name="area"/>: corners keep the sprite's border size (shrunk evenly when the area is
    /// smaller than both borders), edges stretch one way, the middle both.
    /// </summary>
    public static void AddSliced(DrawList list, int view, Sprite s, Material? material, in Matrix3x2 m, Vector2 area, Color color, RectI clip = default)
    {
        if (!(area.X > 0f) || !(area.Y > 0f)) return;
        Vector4 b = s.Border; // left, bottom, right, top in pixels
        if (b == Vector4.Zero)
        {
            Vector2 min0 = -s.Pivot * area;
            UvRect(s, out var u0, out var u1);
            AddQuad(list, view, s.Texture, material, m, min0, min0 + area, u0, u1, color, clip);
            return;
        }
        float ppu = s.PixelsPerUnit;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        float kx = left + right > area.X ? area.X / (left + right) : 1f;
        float ky = bottom + top > area.Y ? area.Y / (bottom + top) : 1f;
        left *= kx; right *= kx; bottom *= ky; top *= ky;

        Vector2 min = -s.Pivot * area;
        Span<float> xs = stackalloc float[] { min.X, min.X + left, min.X + area.X - right, min.X + area.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + bottom, min.Y + area.Y - top, min.Y + area.Y };
        float iw = 1f / s.Texture.Width, ih = 1f / s.Texture.Height;
        var r = s.Rect;
        Span<float> us = stackalloc float[] { r.X * iw, (r.X + b.X) * iw, (r.XMax - b.Z) * iw, r.XMax * iw };
        Span<float> vs = stackalloc float[] { r.Y * ih, (r.Y + b.Y) * ih, (r.YMax - b.W) * ih, r.YMax * ih };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 1e-6f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-6f) continue;
                AddQuad(list, view, s.Texture, material, m, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color, clip);
            }
        }
    }
}
