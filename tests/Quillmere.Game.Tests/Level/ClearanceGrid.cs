using System.Numerics;

namespace Quillmere.Game.Tests.Level;

/// <summary>
/// A grid over a level where a cell is free when a circle of the given clearance at its centre touches no
/// wall box and no rock capsule (a rock's circle swept along its drift). A flood from the start tells which
/// points a rocket of that radius can fly to.
/// </summary>
sealed class ClearanceGrid
{
    public readonly record struct Box(Vector2 Min, Vector2 Max);
    public readonly record struct Capsule(Vector2 A, Vector2 B, float Radius);

    readonly Vector2 origin;
    readonly float cell;
    readonly int width, height;
    readonly bool[] free;
    bool[]? reached;

    public ClearanceGrid(Vector2 min, Vector2 max, IReadOnlyList<Box> boxes, IReadOnlyList<Capsule> rocks, float clearance, float cell = 0.25f)
    {
        origin = min;
        this.cell = cell;
        width = (int)MathF.Ceiling((max.X - min.X) / cell);
        height = (int)MathF.Ceiling((max.Y - min.Y) / cell);
        free = new bool[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                free[x + y * width] = IsClear(Centre(x, y), boxes, rocks, clearance);
    }

    public static bool IsClear(Vector2 p, IReadOnlyList<Box> boxes, IReadOnlyList<Capsule> rocks, float clearance)
    {
        foreach (var b in boxes)
        {
            float dx = MathF.Max(MathF.Max(b.Min.X - p.X, p.X - b.Max.X), 0f);
            float dy = MathF.Max(MathF.Max(b.Min.Y - p.Y, p.Y - b.Max.Y), 0f);
            if (dx * dx + dy * dy < clearance * clearance) return false;
        }
        foreach (var r in rocks)
            if (DistanceToSegment(p, r.A, r.B) < r.Radius + clearance) return false;
        return true;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    Vector2 Centre(int x, int y) => origin + new Vector2((x + 0.5f) * cell, (y + 0.5f) * cell);

    (int X, int Y) CellOf(Vector2 p) =>
        ((int)MathF.Floor((p.X - origin.X) / cell), (int)MathF.Floor((p.Y - origin.Y) / cell));

    bool Inside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    /// <summary>Floods the free cells reachable from the start's cell, moving in the four grid directions.</summary>
    public void FloodFrom(Vector2 start)
    {
        reached = new bool[free.Length];
        var (sx, sy) = CellOf(start);
        if (!Inside(sx, sy) || !free[sx + sy * width]) return;
        var queue = new Queue<(int, int)>();
        reached[sx + sy * width] = true;
        queue.Enqueue((sx, sy));
        Span<(int, int)> steps = stackalloc (int, int)[] { (1, 0), (-1, 0), (0, 1), (0, -1) };
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (ox, oy) in steps)
            {
                int nx = x + ox, ny = y + oy;
                if (!Inside(nx, ny)) continue;
                int i = nx + ny * width;
                if (!free[i] || reached[i]) continue;
                reached[i] = true;
                queue.Enqueue((nx, ny));
            }
        }
    }

    /// <summary>True when a reached cell's centre lies within <paramref name="within"/> of the target.</summary>
    public bool Reaches(Vector2 target, float within)
    {
        if (reached == null) throw new InvalidOperationException("flood first");
        var (x0, y0) = CellOf(target - new Vector2(within));
        var (x1, y1) = CellOf(target + new Vector2(within));
        for (int y = Math.Max(y0, 0); y <= Math.Min(y1, height - 1); y++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, width - 1); x++)
                if (reached[x + y * width] && Vector2.Distance(Centre(x, y), target) <= within) return true;
        return false;
    }
}
