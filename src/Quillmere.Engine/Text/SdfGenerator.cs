namespace Quillmere.Engine.Text;

/// <summary>
/// Turns an anti-aliased coverage raster (drawn at <see cref="Supersample"/> times the atlas resolution) into
/// a signed distance field. Exact Euclidean distance transforms (Felzenszwalb and Huttenlocher) run on the
/// fine raster, partly covered edge pixels use their coverage for the sub-pixel distance, and blocks of fine
/// pixels are averaged down. The result maps the edge to 0.5 and +/- padding pixels to 1 and 0.
/// Buffers are kept between glyphs; one generator per atlas, main thread only.
/// </summary>
internal sealed class SdfGenerator
{
    public const int Supersample = 2;
    const float Far = 1e20f;

    float[] inside = Array.Empty<float>(), outside = Array.Empty<float>(), signed = Array.Empty<float>();
    float[] line = Array.Empty<float>(), result = Array.Empty<float>(), z = Array.Empty<float>();
    int[] v = Array.Empty<int>();

    /// <summary>
    /// The distance field of a glyph, rows top-down, <paramref name="width"/> x <paramref name="height"/> bytes.
    /// (x0, y0) is the field's top-left pixel relative to the pen, y down, at the atlas resolution.
    /// </summary>
    public byte[] Generate(GlyphRaster fine, int padding, out int width, out int height, out int x0, out int y0)
    {
        const int k = Supersample;
        x0 = FloorDiv(fine.X0, k) - padding;
        y0 = FloorDiv(fine.Y0, k) - padding;
        int x1 = CeilDiv(fine.X0 + fine.Width, k) + padding;
        int y1 = CeilDiv(fine.Y0 + fine.Height, k) + padding;
        width = x1 - x0;
        height = y1 - y0;
        int fw = width * k, fh = height * k, n = fw * fh;
        int offX = fine.X0 - x0 * k, offY = fine.Y0 - y0 * k;

        Grow(ref inside, n); Grow(ref outside, n); Grow(ref signed, n);
        int longest = Math.Max(fw, fh);
        Grow(ref line, longest); Grow(ref result, longest); Grow(ref z, longest + 1);
        if (v.Length < longest) v = new int[longest];

        // Seeds: squared distance 0 at pixels of the set, far elsewhere.
        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                bool ink = CoverageAt(fine, x - offX, y - offY) >= 128;
                inside[y * fw + x] = ink ? 0f : Far;
                outside[y * fw + x] = ink ? Far : 0f;
            }
        Transform2D(inside, fw, fh);
        Transform2D(outside, fw, fh);

        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
            {
                int i = y * fw + x;
                int c = CoverageAt(fine, x - offX, y - offY);
                float d;
                if (c > 0 && c < 255) d = c / 255f - 0.5f; // the edge runs through this pixel
                else if (c >= 128) d = MathF.Sqrt(outside[i]) - 0.5f;
                else d = 0.5f - MathF.Sqrt(inside[i]);
                signed[i] = d;
            }

        var field = new byte[width * height];
        float toAlpha = 1f / (2f * padding * k); // fine pixels to the 0..1 range
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float sum = 0f;
                for (int sy = 0; sy < k; sy++)
                    for (int sx = 0; sx < k; sx++) sum += signed[(y * k + sy) * fw + x * k + sx];
                float a = 0.5f + sum / (k * k) * toAlpha;
                field[y * width + x] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
            }
        return field;
    }

    static int CoverageAt(GlyphRaster r, int x, int y) =>
        (uint)x < (uint)r.Width && (uint)y < (uint)r.Height ? r.Coverage[y * r.Width + x] : 0;

    void Transform2D(float[] grid, int w, int h)
    {
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = grid[y * w + x];
            Transform1D(h);
            for (int y = 0; y < h; y++) grid[y * w + x] = result[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, line, 0, w);
            Transform1D(w);
            Array.Copy(result, 0, grid, y * w, w);
        }
    }

    /// <summary>Lower envelope of parabolas rooted at each sample: squared distance to the nearest seed.</summary>
    void Transform1D(int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (int q = 1; q < n; q++)
        {
            float s = Intersect(q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersect(q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            result[q] = (q - p) * (q - p) + line[p];
        }
    }

    // Where the parabolas rooted at q and p cross; z[0] = -Far keeps k from running below zero.
    float Intersect(int q, int p) => (line[q] + q * q - (line[p] + p * p)) / (2f * (q - p));

    static void Grow(ref float[] a, int n) { if (a.Length < n) a = new float[n]; }
    static int FloorDiv(int a, int b) => (int)MathF.Floor(a / (float)b);
    static int CeilDiv(int a, int b) => (int)MathF.Ceiling(a / (float)b);
}
