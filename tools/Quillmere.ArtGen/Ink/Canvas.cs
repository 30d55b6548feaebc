using System.Numerics;

namespace Quillmere.ArtGen.Ink;

/// <summary>
/// A picture being drawn. Shapes are given in units from the picture's centre with +y up; the canvas turns
/// them into pixels. Colour is kept premultiplied while painting and written straight at the end.
/// </summary>
public sealed class Canvas
{
    const int SubRows = 5;

    public readonly int Width, Height;
    public readonly float PixelsPerUnit;
    readonly float[] px; // premultiplied RGBA, top row first

    public Canvas(int width, int height, float pixelsPerUnit)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        px = new float[width * height * 4];
    }

    public Mask NewMask() => new(Width, Height);

    Vector2 ToPixels(Vector2 p) => new(Width / 2f + p.X * PixelsPerUnit, Height / 2f - p.Y * PixelsPerUnit);

    /// <summary>Fills closed outlines with the non-zero rule; several outlines at once make holes when they wind the other way.</summary>
    public Mask Fill(params IReadOnlyList<Vector2>[] outlines)
    {
        var m = NewMask();
        var edges = new List<(Vector2 A, Vector2 B)>();
        foreach (var o in outlines)
            for (int i = 0; i < o.Count; i++)
                edges.Add((ToPixels(o[i]), ToPixels(o[(i + 1) % o.Count])));
        var hits = new List<(float X, int Dir)>();
        var row = new float[Width];
        for (int y = 0; y < Height; y++)
        {
            Array.Clear(row);
            bool any = false;
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + (s + 0.5f) / SubRows;
                hits.Clear();
                foreach (var (a, b) in edges)
                {
                    if ((a.Y <= sy) == (b.Y <= sy)) continue;
                    float t = (sy - a.Y) / (b.Y - a.Y);
                    hits.Add((a.X + t * (b.X - a.X), b.Y > a.Y ? 1 : -1));
                }
                if (hits.Count < 2) continue;
                hits.Sort((p, q) => p.X.CompareTo(q.X));
                int wind = 0;
                for (int i = 0; i < hits.Count - 1; i++)
                {
                    wind += hits[i].Dir;
                    if (wind == 0) continue;
                    Span(row, hits[i].X, hits[i + 1].X, 1f / SubRows);
                    any = true;
                }
            }
            if (!any) continue;
            for (int x = 0; x < Width; x++) m.V[y * Width + x] = MathF.Min(1f, row[x]);
        }
        return m;
    }

    /// <summary>Adds exact horizontal coverage of [x0, x1) to a row.</summary>
    void Span(float[] row, float x0, float x1, float weight)
    {
        x0 = Math.Clamp(x0, 0, Width);
        x1 = Math.Clamp(x1, 0, Width);
        if (x1 <= x0) return;
        int i0 = (int)x0, i1 = (int)x1;
        if (i0 == i1)
        {
            if (i0 < Width) row[i0] += (x1 - x0) * weight;
            return;
        }
        row[i0] += (i0 + 1 - x0) * weight;
        for (int i = i0 + 1; i < i1; i++) row[i] += weight;
        if (i1 < Width) row[i1] += (x1 - i1) * weight;
    }

    /// <summary>
    /// A pen line through the points, <paramref name="width"/> units wide, its width scaled along the line by
    /// <paramref name="pressure"/> (0 at the start to 1 at the end); overlapping parts do not darken.
    /// </summary>
    public Mask Stroke(IReadOnlyList<Vector2> points, float width, bool closed = false, Func<float, float>? pressure = null, Mask? into = null)
    {
        var m = into ?? NewMask();
        int n = points.Count;
        if (n == 0) return m;
        int segs = n == 1 ? 1 : closed ? n : n - 1;
        for (int k = 0; k < segs; k++)
        {
            var a = ToPixels(points[k]);
            var b = ToPixels(points[n == 1 ? 0 : (k + 1) % n]);
            float wa = width * PixelsPerUnit * (pressure?.Invoke((float)k / segs) ?? 1f);
            float wb = width * PixelsPerUnit * (pressure?.Invoke((float)(k + 1) / segs) ?? 1f);
            Segment(m, a, b, wa / 2f, wb / 2f);
        }
        return m;
    }

    void Segment(Mask m, Vector2 a, Vector2 b, float ha, float hb)
    {
        float pad = MathF.Max(ha, hb) + 1.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - pad)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - pad)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + pad));
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + t * ab);
                float h = ha + (hb - ha) * t;
                // Lines thinner than a pixel fade instead of breaking up.
                float c = h < 0.5f ? Math.Clamp(1f - (d - h), 0f, 1f) * (2f * h) : Math.Clamp(h + 0.5f - d, 0f, 1f);
                int i = y * Width + x;
                if (c > m.V[i]) m.V[i] = c;
            }
    }

    /// <summary>Parallel pen lines across the clip, at an angle in degrees, each a little crooked and a little short.</summary>
    public Mask Hatch(Mask clip, float angleDeg, float spacing, float width, Rng rng, float wobble = 0.004f)
    {
        var m = NewMask();
        var (bx0, by0, bx1, by1) = clip.Bounds();
        if (bx1 < 0) return m;
        // The clip's box in units.
        float ux0 = (bx0 - Width / 2f) / PixelsPerUnit, ux1 = (bx1 + 1 - Width / 2f) / PixelsPerUnit;
        float uy0 = (Height / 2f - by1 - 1) / PixelsPerUnit, uy1 = (Height / 2f - by0) / PixelsPerUnit;
        var centre = new Vector2((ux0 + ux1) / 2, (uy0 + uy1) / 2);
        float reach = new Vector2(ux1 - ux0, uy1 - uy0).Length() / 2f + spacing;
        float th = angleDeg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(th), MathF.Sin(th));
        var across = new Vector2(-dir.Y, dir.X);
        for (float o = -reach; o <= reach; o += spacing)
        {
            float jitter = (rng.Next() - 0.5f) * spacing * 0.25f;
            var mid = centre + across * (o + jitter);
            float s0 = -reach * (0.92f + 0.08f * rng.Next()), s1 = reach * (0.92f + 0.08f * rng.Next());
            var line = Pen.Wobble(new[] { mid + dir * s0, mid + dir * s1 }, wobble, rng);
            Stroke(line, width, into: m);
        }
        return m.Intersect(clip);
    }

    /// <summary>Lays colour over the picture through a mask.</summary>
    public void Paint(Mask m, Rgba c, float opacity = 1f)
    {
        for (int i = 0; i < m.V.Length; i++)
        {
            float a = m.V[i] * c.A * opacity;
            if (a <= 0f) continue;
            int k = i * 4;
            float keep = 1f - a;
            px[k] = c.R * a + px[k] * keep;
            px[k + 1] = c.G * a + px[k + 1] * keep;
            px[k + 2] = c.B * a + px[k + 2] * keep;
            px[k + 3] = a + px[k + 3] * keep;
        }
    }

    /// <summary>Shortcut: fill an outline in one colour.</summary>
    public Mask FillWith(IReadOnlyList<Vector2> outline, Rgba c)
    {
        var m = Fill(outline);
        Paint(m, c);
        return m;
    }

    /// <summary>Shortcut: ink a line.</summary>
    public void Ink(IReadOnlyList<Vector2> points, float width, bool closed = false, Func<float, float>? pressure = null, Rgba? colour = null) =>
        Paint(Stroke(points, width, closed, pressure), colour ?? Rgba.Ink);

    /// <summary>
    /// Straight 8-bit RGBA, top row first. Pixels lit by a fill get a faint paper grain; fully clear pixels
    /// take the colour of their most covered neighbour, so filtering at the edges does not pull in black.
    /// </summary>
    public byte[] ToBytes(float grain = 0.03f)
    {
        var outp = new byte[Width * Height * 4];
        var straight = new float[px.Length];
        for (int i = 0; i < Width * Height; i++)
        {
            int k = i * 4;
            float a = px[k + 3];
            if (a <= 0f) continue;
            float g = 1f - grain * Rng.Hash(i % Width, i / Width);
            for (int c = 0; c < 3; c++) straight[k + c] = Math.Clamp(px[k + c] / a * g, 0f, 1f);
            straight[k + 3] = Math.Clamp(a, 0f, 1f);
        }
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int k = (y * Width + x) * 4;
                int src = k;
                if (straight[k + 3] * 255f < 0.5f)
                {
                    float best = 0f;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int q = (ny * Width + nx) * 4;
                            if (straight[q + 3] > best) { best = straight[q + 3]; src = q; }
                        }
                    if (src == k) { src = -1; }
                }
                for (int c = 0; c < 3; c++)
                    outp[k + c] = src < 0 ? ToByte(Rgba.Ink, c) : (byte)MathF.Round(straight[src + c] * 255f, MidpointRounding.ToEven);
                outp[k + 3] = (byte)MathF.Round(straight[k + 3] * 255f, MidpointRounding.ToEven);
            }
        return outp;
    }

    static byte ToByte(Rgba c, int channel) => (byte)MathF.Round((channel == 0 ? c.R : channel == 1 ? c.G : c.B) * 255f);

    public byte[] ToPng(float grain = 0.03f) => Png.Encode(Width, Height, ToBytes(grain));
}
