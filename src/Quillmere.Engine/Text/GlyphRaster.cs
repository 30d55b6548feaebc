namespace Quillmere.Engine.Text;

/// <summary>
/// An anti-aliased coverage bitmap of one glyph, rows top-down. (X0, Y0) is its top-left pixel relative to the
/// pen on the baseline, y pointing down, as TrueType rasterizers report it.
/// </summary>
internal sealed class GlyphRaster
{
    public readonly byte[] Coverage;
    public readonly int Width;
    public readonly int Height;
    public readonly int X0;
    public readonly int Y0;

    public GlyphRaster(byte[] coverage, int width, int height, int x0, int y0)
    {
        Coverage = coverage;
        Width = width;
        Height = height;
        X0 = x0;
        Y0 = y0;
    }

    /// <summary>
    /// Rasterizes axis-aligned rectangles given in em units (x right, y up from the baseline) with exact box
    /// coverage; the built-in font, the missing-glyph box and the strike bar are all made this way.
    /// </summary>
    public static GlyphRaster? FromRects(ReadOnlySpan<EmRect> rects, float pixelsPerEm)
    {
        if (rects.Length == 0) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in rects)
        {
            minX = MathF.Min(minX, r.X0); maxX = MathF.Max(maxX, r.X1);
            minY = MathF.Min(minY, r.Y0); maxY = MathF.Max(maxY, r.Y1);
        }
        int x0 = (int)MathF.Floor(minX * pixelsPerEm), x1 = (int)MathF.Ceiling(maxX * pixelsPerEm);
        int y0 = (int)MathF.Floor(-maxY * pixelsPerEm), y1 = (int)MathF.Ceiling(-minY * pixelsPerEm);
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        var cov = new float[w * h];
        foreach (var r in rects)
        {
            // Rectangle in raster pixels, y down.
            float rx0 = r.X0 * pixelsPerEm - x0, rx1 = r.X1 * pixelsPerEm - x0;
            float ry0 = -r.Y1 * pixelsPerEm - y0, ry1 = -r.Y0 * pixelsPerEm - y0;
            int px0 = Math.Max(0, (int)MathF.Floor(rx0)), px1 = Math.Min(w, (int)MathF.Ceiling(rx1));
            int py0 = Math.Max(0, (int)MathF.Floor(ry0)), py1 = Math.Min(h, (int)MathF.Ceiling(ry1));
            for (int py = py0; py < py1; py++)
            {
                float oy = MathF.Min(py + 1, ry1) - MathF.Max(py, ry0);
                if (oy <= 0f) continue;
                for (int px = px0; px < px1; px++)
                {
                    float ox = MathF.Min(px + 1, rx1) - MathF.Max(px, rx0);
                    if (ox > 0f) cov[py * w + px] += ox * oy;
                }
            }
        }
        var bytes = new byte[w * h];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(MathF.Min(1f, cov[i]) * 255f);
        return new GlyphRaster(bytes, w, h, x0, y0);
    }
}
