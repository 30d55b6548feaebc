/*
 * Keeps one coverage value per pixel in a flat, row-by-row array and combines masks pixel by
 * pixel. Combining changes the mask it is called on and returns it, so calls chain; Clone first to
 * keep the old coverage.
 */
namespace Quillmere.ArtGen.Ink;

/// <summary>A coverage buffer (0 to 1 per pixel) the size of its canvas; shapes are drawn into masks, then painted.</summary>
public sealed class Mask
{
    public readonly int Width, Height;
    public readonly float[] V;

    public Mask(int width, int height)
    {
        Width = width;
        Height = height;
        V = new float[width * height];
    }

    public Mask Clone()
    {
        var m = new Mask(Width, Height);
        V.CopyTo(m.V, 0);
        return m;
    }

    public Mask Union(Mask o)
    {
        for (int i = 0; i < V.Length; i++) V[i] = MathF.Max(V[i], o.V[i]);
        return this;
    }

    public Mask Intersect(Mask o)
    {
        // Multiplying keeps edges soft: 0.5 against 0.5 leaves 0.25, and zero in either mask
        // clears the pixel.
        for (int i = 0; i < V.Length; i++) V[i] *= o.V[i];
        return this;
    }

    public Mask Subtract(Mask o)
    {
        for (int i = 0; i < V.Length; i++) V[i] *= 1f - o.V[i];
        return this;
    }

    public Mask Scale(float k)
    {
        for (int i = 0; i < V.Length; i++) V[i] *= k;
        return this;
    }

    /// <summary>The pixel rectangle holding any coverage, or an empty one.</summary>
    public (int X0, int Y0, int X1, int Y1) Bounds()
    {
        // Inverted start values let the first covered pixel set all four; an empty mask keeps X1
        // at -1, which Canvas.Hatch tests for.
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (V[y * Width + x] > 0f)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        return (x0, y0, x1, y1);
    }
}
