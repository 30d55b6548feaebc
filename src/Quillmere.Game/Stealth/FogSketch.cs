using System.Numerics;

namespace Quillmere.Game.Stealth;

/// <summary>
/// The arithmetic of the explored map: which cell a world point falls in, how far a frame sketches, and the
/// discs that raise cells. Pixels are one byte each, row-major, row 0 at the bottom.
/// </summary>
public static class FogSketch
{
    public const byte Full = 255;
    public const int MinSize = 8, MaxSize = 512;

    /// <summary>The nearest cell to a world point (ties to even), which may lie outside the map.</summary>
    public static (int X, int Y) NearestCell(Vector2 world, Vector2 min, float pixelsPerUnit) =>
        ((int)MathF.Round((world.X - min.X) * pixelsPerUnit, MidpointRounding.ToEven),
         (int)MathF.Round((world.Y - min.Y) * pixelsPerUnit, MidpointRounding.ToEven));

    /// <summary>The cell a world point lies in, which may lie outside the map.</summary>
    public static (int X, int Y) CellAt(Vector2 world, Vector2 min, float pixelsPerUnit) =>
        ((int)MathF.Floor((world.X - min.X) * pixelsPerUnit), (int)MathF.Floor((world.Y - min.Y) * pixelsPerUnit));

    /// <summary>How much one frame adds: a full sketch takes about <paramref name="sketchInTime"/>, and even a
    /// frame of no time (paused, or a very fast frame) adds 1 so the map never stalls.</summary>
    public static byte Step(float deltaTime, float sketchInTime)
    {
        float raw = MathF.Round(MathF.Max(deltaTime, 0f) * Full / MathF.Max(sketchInTime, 0.01f), MidpointRounding.ToEven);
        return (byte)Math.Clamp(raw, 1f, Full);
    }

    /// <summary>Radius in cells of the disc the lamp sketches: 90 % of the lamp.</summary>
    public static int LampDisc(float lampRadius, float pixelsPerUnit) => (int)MathF.Ceiling(lampRadius * 0.9f * pixelsPerUnit);

    /// <summary>Radius in cells of a disc of the given world radius.</summary>
    public static int Disc(float radius, float pixelsPerUnit) => (int)MathF.Ceiling(MathF.Max(radius, 0f) * pixelsPerUnit);

    /// <summary>Map size along one side: whole cells over the length, kept within 8 to 512.</summary>
    public static int MapSize(float length, float pixelsPerUnit)
    {
        float cells = MathF.Ceiling(length * pixelsPerUnit);
        return float.IsNaN(cells) ? MinSize : (int)Math.Clamp(cells, MinSize, MaxSize);
    }

    /// <summary>
    /// Raises every cell of the map inside the disc by <paramref name="step"/>, up to full, and never lowers one.
    /// Cells outside the map are skipped. Returns true when any cell changed.
    /// </summary>
    public static bool Raise(byte[] pixels, int width, int height, int cx, int cy, int radius, byte step)
    {
        if (radius < 0) return false;
        bool changed = false;
        long r2 = (long)radius * radius;
        int y0 = Math.Max(cy - radius, 0), y1 = Math.Min(cy + radius, height - 1);
        int x0 = Math.Max(cx - radius, 0), x1 = Math.Min(cx + radius, width - 1);
        for (int y = y0; y <= y1; y++)
        {
            long dy = y - cy;
            int row = y * width;
            for (int x = x0; x <= x1; x++)
            {
                long dx = x - cx;
                if (dx * dx + dy * dy > r2) continue;
                int v = pixels[row + x];
                if (v >= Full) continue;
                pixels[row + x] = (byte)Math.Min(v + step, Full);
                changed = true;
            }
        }
        return changed;
    }
}
