using System.Numerics;

namespace Quillmere.Game.Autopilot;

/// <summary>
/// Orders the astronaut visits: every order is tried for up to six (the portal always last), the nearest next
/// one for more. Distances are path lengths on the grid, or three times the straight line when no path exists.
/// </summary>
public static class RoutePlanner
{
    public const int ExhaustiveLimit = 6;

    /// <summary>
    /// <paramref name="dist"/>[i, j] between the points, where 0 is the start, 1..n the astronauts and n + 1
    /// the portal. Returns the astronaut indices (1..n) in visiting order.
    /// </summary>
    public static int[] Order(float[,] dist, int astronauts)
    {
        var order = new int[astronauts];
        if (astronauts == 0) return order;
        int portal = astronauts + 1;
        if (astronauts <= ExhaustiveLimit)
        {
            var current = new int[astronauts];
            for (int i = 0; i < astronauts; i++) current[i] = i + 1;
            float best = float.MaxValue;
            Permute(current, 0, dist, portal, ref best, order);
            return order;
        }

        var used = new bool[astronauts + 1];
        int at = 0;
        for (int k = 0; k < astronauts; k++)
        {
            int pick = -1;
            for (int j = 1; j <= astronauts; j++)
            {
                if (used[j]) continue;
                if (pick < 0 || dist[at, j] < dist[at, pick]) pick = j;
            }
            used[pick] = true;
            order[k] = pick;
            at = pick;
        }
        return order;
    }

    static void Permute(int[] a, int k, float[,] dist, int portal, ref float best, int[] bestOrder)
    {
        if (k == a.Length)
        {
            float sum = dist[0, a[0]];
            for (int i = 1; i < a.Length; i++) sum += dist[a[i - 1], a[i]];
            sum += dist[a[^1], portal];
            if (sum < best)
            {
                best = sum;
                Array.Copy(a, bestOrder, a.Length);
            }
            return;
        }
        for (int i = k; i < a.Length; i++)
        {
            (a[k], a[i]) = (a[i], a[k]);
            Permute(a, k + 1, dist, portal, ref best, bestOrder);
            (a[k], a[i]) = (a[i], a[k]);
        }
    }

    /// <summary>The distance table for the points: path costs on the grid, one flood per point.</summary>
    public static float[,] Distances(NavGrid grid, IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        var dist = new float[n, n];
        var row = new float[n];
        for (int i = 0; i < n; i++)
        {
            grid.CostsFrom(points[i], points, row);
            for (int j = 0; j < n; j++)
                dist[i, j] = float.IsFinite(row[j]) ? row[j] : 3f * Vector2.Distance(points[i], points[j]);
        }
        return dist;
    }
}
