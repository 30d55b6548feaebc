using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Autopilot;

/// <summary>
/// An occupancy grid over the arena and an A* search on it. Walls are stamped once ("raw", as they are) and
/// grown by the rocket's clearance into the blocked layer the search uses; moving rocks have a layer of their
/// own that can be stamped again without touching the walls. A cost layer makes cells dearer without closing
/// them (searchlight ground). All buffers are made once, so a search allocates nothing.
/// </summary>
public sealed class NavGrid
{
    const float Diagonal = 1.41421356f;

    readonly byte[] raw;      // wall under the cell itself
    readonly byte[] walls;    // raw walls grown by the clearance
    readonly byte[] rocks;    // moving rocks grown by the clearance
    readonly float[] cost;    // extra cost per cell, 0 for plain ground
    readonly float[] g;
    readonly int[] parent;
    readonly int[] seen;      // search stamp per cell: opened in this search
    readonly int[] closedAt;
    readonly int[] heap;
    readonly int[] heapPos;
    readonly float[] f;
    readonly List<Vector2> cellPath = new(1024);
    int heapCount;
    int stamp;

    public RectF Area { get; }
    public float Cell { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>How far walls are grown, world units: the rocket's radius and a margin.</summary>
    public float Clearance { get; }

    public NavGrid(RectF area, float cell, float clearance)
    {
        if (!(cell > 0f)) throw new ArgumentOutOfRangeException(nameof(cell), "cell size must be positive");
        Area = area;
        Cell = cell;
        Clearance = MathF.Max(0f, clearance);
        Width = Math.Max(1, (int)MathF.Ceiling(area.Width / cell));
        Height = Math.Max(1, (int)MathF.Ceiling(area.Height / cell));
        int n = Width * Height;
        raw = new byte[n];
        walls = new byte[n];
        rocks = new byte[n];
        cost = new float[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closedAt = new int[n];
        heap = new int[n];
        heapPos = new int[n];
        f = new float[n];
    }

    // ------------------------------------------------------------------ cells

    public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - Area.X) / Cell), 0, Width - 1);
    public int CellY(float y) => Math.Clamp((int)MathF.Floor((y - Area.Y) / Cell), 0, Height - 1);
    public int IndexOf(Vector2 p) => CellX(p.X) + CellY(p.Y) * Width;
    public Vector2 CenterOf(int x, int y) => new(Area.X + (x + 0.5f) * Cell, Area.Y + (y + 0.5f) * Cell);
    public Vector2 CenterOf(int index) => CenterOf(index % Width, index / Width);
    public bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public bool IsBlocked(int index) => walls[index] != 0 || rocks[index] != 0;
    public bool IsBlocked(Vector2 p) => !Area.Contains(p) || IsBlocked(IndexOf(p));
    public bool IsRawWall(int index) => raw[index] != 0;
    public float CostAt(int index) => cost[index];

    /// <summary>Marks the cell under a point as wall; <see cref="Grow"/> turns the raw walls into blocked ground.</summary>
    public void MarkWall(int x, int y)
    {
        if (InGrid(x, y)) raw[x + y * Width] = 1;
    }

    /// <summary>Grows every raw wall by the clearance into the blocked layer.</summary>
    public void Grow()
    {
        Array.Clear(walls);
        int r = (int)MathF.Ceiling(Clearance / Cell);
        float reach = Clearance + Cell * 0.5f;
        float reach2 = reach * reach;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            if (raw[x + y * Width] == 0) continue;
            for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (!InGrid(nx, ny)) continue;
                float ddx = dx * Cell, ddy = dy * Cell;
                if (ddx * ddx + ddy * ddy <= reach2) walls[nx + ny * Width] = 1;
            }
        }
    }

    /// <summary>Marks as wall every cell whose centre lies in the circle (the wall itself, not grown).</summary>
    public void MarkWallCircle(Vector2 center, float radius) => Stamp(raw, center, center, radius);

    public void ClearRocks() => Array.Clear(rocks);

    /// <summary>Blocks the ground a rock of this radius covers anywhere on the segment a–b, grown by the clearance.</summary>
    public void BlockRock(Vector2 a, Vector2 b, float radius) => Stamp(rocks, a, b, radius + Clearance);

    public void ClearCost() => Array.Clear(cost);

    float[]? savedCost;

    /// <summary>Keeps the cost layer as it is now, so passing costs can be laid over it and taken off again.</summary>
    public void SaveCost()
    {
        savedCost ??= new float[cost.Length];
        Array.Copy(cost, savedCost, cost.Length);
    }

    public void RestoreCost()
    {
        if (savedCost != null) Array.Copy(savedCost, cost, cost.Length);
        else Array.Clear(cost);
    }

    public void AddCost(int index, float extra) => cost[index] += extra;

    /// <summary>Adds cost to every cell within the radius of a point.</summary>
    public void AddCostCircle(Vector2 center, float radius, float extra)
    {
        int x0 = CellX(center.X - radius), x1 = CellX(center.X + radius);
        int y0 = CellY(center.Y - radius), y1 = CellY(center.Y + radius);
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            if (Vector2.DistanceSquared(CenterOf(x, y), center) <= r2) cost[x + y * Width] += extra;
        }
    }

    void Stamp(byte[] layer, Vector2 a, Vector2 b, float radius)
    {
        int x0 = CellX(MathF.Min(a.X, b.X) - radius), x1 = CellX(MathF.Max(a.X, b.X) + radius);
        int y0 = CellY(MathF.Min(a.Y, b.Y) - radius), y1 = CellY(MathF.Max(a.Y, b.Y) + radius);
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            if (SegmentDistanceSquared(CenterOf(x, y), a, b) <= r2) layer[x + y * Width] = 1;
        }
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>The free cell nearest to a point, searched in growing squares up to <paramref name="maxRadius"/> world units; -1 when none.</summary>
    public int NearestFree(Vector2 p, float maxRadius)
    {
        int cx = CellX(p.X), cy = CellY(p.Y);
        if (!IsBlocked(cx + cy * Width) && Area.Contains(p)) return cx + cy * Width;
        int rings = (int)MathF.Ceiling(maxRadius / Cell);
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 1; r <= rings; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (Math.Abs(dx) != r && Math.Abs(dy) != r) continue;
                int x = cx + dx, y = cy + dy;
                if (!InGrid(x, y) || IsBlocked(x + y * Width)) continue;
                float d = Vector2.DistanceSquared(CenterOf(x, y), p);
                if (d < bestD) { bestD = d; best = x + y * Width; }
            }
            // Anything found in this ring beats every cell of the rings outside it but one: look one ring more.
            if (best >= 0 && MathF.Sqrt(bestD) <= r * Cell) break;
        }
        return best;
    }

    // ------------------------------------------------------------------ search

    /// <summary>
    /// The cheapest path from <paramref name="from"/> to <paramref name="to"/>, smoothed to the few corners a
    /// straight flight needs, written into <paramref name="path"/> (start excluded, the exact goal last).
    /// A start or goal inside blocked ground is moved to the nearest free cell within <paramref name="snap"/>.
    /// False, with an empty path, when no free path exists.
    /// </summary>
    public bool FindPath(Vector2 from, Vector2 to, List<Vector2> path, float snap = 1.5f)
    {
        path.Clear();
        int start = NearestFree(from, snap);
        int goal = NearestFree(to, snap);
        if (start < 0 || goal < 0) return false;
        if (!Search(start, goal)) return false;

        cellPath.Clear();
        for (int c = goal; c != start; c = parent[c]) cellPath.Add(CenterOf(c));
        cellPath.Reverse();
        // The exact goal when it is free ground, so the rocket flies onto the astronaut, not beside it.
        if (!IsBlocked(to)) { if (cellPath.Count > 0) cellPath[^1] = to; else cellPath.Add(to); }
        else if (cellPath.Count == 0) cellPath.Add(CenterOf(goal));

        // String pulling: from each kept point jump to the farthest later point in clear, equally cheap sight.
        Vector2 anchor = IsBlocked(from) ? CenterOf(start) : from;
        if (anchor != from) path.Add(anchor);
        int i = 0;
        while (i < cellPath.Count)
        {
            int far = i;
            for (int j = cellPath.Count - 1; j > i; j--)
            {
                if (Clear(anchor, cellPath[j])) { far = j; break; }
            }
            anchor = cellPath[far];
            path.Add(anchor);
            i = far + 1;
        }
        // A goal in the grown band beside a wall: the last stretch leaves the margin, or a pickup that needs a
        // touch would never happen.
        if (path[^1] != to && Area.Contains(to) && raw[IndexOf(to)] == 0) path.Add(to);
        return true;
    }

    /// <summary>Path length of a found path from a point, for ordering visits.</summary>
    public static float Length(Vector2 from, List<Vector2> path)
    {
        float sum = 0f;
        Vector2 p = from;
        foreach (var q in path) { sum += Vector2.Distance(p, q); p = q; }
        return sum;
    }

    /// <summary>True when the straight segment crosses no blocked cell and no costlier ground than its ends.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        float limit = MathF.Max(cost[IndexOf(a)], cost[IndexOf(b)]);
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (Cell * 0.5f)));
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            if (!Area.Contains(p)) return false;
            int c = IndexOf(p);
            if (IsBlocked(c) || cost[c] > limit) return false;
        }
        return true;
    }

    /// <summary>True when the straight segment crosses no raw wall cell: sight, not flight.</summary>
    public bool SightClear(Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / Cell));
        for (int s = 1; s < steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            if (!Area.Contains(p)) return false;
            if (raw[IndexOf(p)] != 0) return false;
        }
        return true;
    }

    /// <summary>
    /// The cheapest path cost, in world units, from a point to each of the targets in one flood (for ordering
    /// visits); <see cref="float.PositiveInfinity"/> for a target that cannot be reached.
    /// </summary>
    public void CostsFrom(Vector2 from, IReadOnlyList<Vector2> targets, float[] into, float snap = 1.5f)
    {
        for (int i = 0; i < targets.Count; i++) into[i] = float.PositiveInfinity;
        int start = NearestFree(from, snap);
        if (start < 0) return;
        Search(start, -1);
        for (int i = 0; i < targets.Count; i++)
        {
            int t = NearestFree(targets[i], snap);
            if (t >= 0 && closedAt[t] == stamp) into[i] = g[t] * Cell;
        }
    }

    /// <summary>A* to the goal; with goal −1 a plain flood that closes every reachable cell.</summary>
    bool Search(int start, int goal)
    {
        stamp++;
        heapCount = 0;
        int gx = goal >= 0 ? goal % Width : 0, gy = goal >= 0 ? goal / Width : 0;
        Open(start, 0f, goal >= 0 ? Heuristic(start, gx, gy) : 0f, start);
        while (heapCount > 0)
        {
            int c = Pop();
            closedAt[c] = stamp;
            if (c == goal) return true;
            int x = c % Width, y = c / Width;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dy == 0) continue;
                int nx = x + dx, ny = y + dy;
                if (!InGrid(nx, ny)) continue;
                int n = nx + ny * Width;
                if (IsBlocked(n) || closedAt[n] == stamp) continue;
                bool diagonal = dx != 0 && dy != 0;
                // No cutting corners: both straight neighbours of a diagonal step must be free.
                if (diagonal && (IsBlocked(x + dx + y * Width) || IsBlocked(x + (y + dy) * Width))) continue;
                float step = (diagonal ? Diagonal : 1f) * (1f + 0.5f * (cost[c] + cost[n]));
                float ng = g[c] + step;
                if (seen[n] == stamp && ng >= g[n]) continue;
                Open(n, ng, goal >= 0 ? ng + Heuristic(n, gx, gy) : ng, c);
            }
        }
        return false;
    }

    float Heuristic(int c, int gx, int gy)
    {
        int dx = Math.Abs(c % Width - gx), dy = Math.Abs(c / Width - gy);
        return Math.Max(dx, dy) + (Diagonal - 1f) * Math.Min(dx, dy);
    }

    void Open(int c, float gc, float fc, int from)
    {
        g[c] = gc;
        f[c] = fc;
        parent[c] = from;
        if (seen[c] == stamp && heapPos[c] >= 0 && heapPos[c] < heapCount && heap[heapPos[c]] == c)
        {
            Up(heapPos[c]);
            return;
        }
        seen[c] = stamp;
        heap[heapCount] = c;
        heapPos[c] = heapCount;
        heapCount++;
        Up(heapCount - 1);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            Down(0);
        }
        heapPos[top] = -1;
        return top;
    }

    void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (f[heap[p]] <= f[heap[i]]) break;
            Swap(i, p);
            i = p;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heapCount && f[heap[l]] < f[heap[m]]) m = l;
            if (r < heapCount && f[heap[r]] < f[heap[m]]) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        heapPos[heap[a]] = a;
        heapPos[heap[b]] = b;
    }
}
