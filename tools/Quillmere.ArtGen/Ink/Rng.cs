namespace Quillmere.ArtGen.Ink;

/// <summary>A small seeded generator of our own, so a redraw gives the same wobble on every machine and runtime.</summary>
public sealed class Rng
{
    uint state;

    public Rng(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in [0, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    public float Range(float lo, float hi) => lo + (hi - lo) * Next();

    /// <summary>A fixed value in [0, 1) per pixel, for grain.</summary>
    public static float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) >> 8) / 16777216f;
    }
}
