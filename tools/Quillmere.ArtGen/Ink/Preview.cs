/*
 * Enlarges straight-alpha pixels by a whole factor, blends them over the paper colour and returns
 * an opaque PNG.
 */
namespace Quillmere.ArtGen.Ink;

/// <summary>A picture laid on paper and enlarged, for looking at the drawing by eye.</summary>
public static class Preview
{
    public static byte[] OnPaper(int w, int h, byte[] rgba, int scale)
    {
        var outp = new byte[w * scale * h * scale * 4];
        byte[] paper = { (byte)(Rgba.Paper.R * 255), (byte)(Rgba.Paper.G * 255), (byte)(Rgba.Paper.B * 255) };
        for (int y = 0; y < h * scale; y++)
            for (int x = 0; x < w * scale; x++)
            {
                // Integer division repeats each source pixel in a block: at scale 3, output
                // columns 3 to 5 read source column 1.
                int s = ((y / scale) * w + x / scale) * 4, d = (y * w * scale + x) * 4;
                float a = rgba[s + 3] / 255f;
                for (int c = 0; c < 3; c++) outp[d + c] = (byte)MathF.Round(rgba[s + c] * a + paper[c] * (1 - a));
                outp[d + 3] = 255;
            }
        return Png.Encode(w * scale, h * scale, outp);
    }
}
