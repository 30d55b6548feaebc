using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Hazards;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Autopilot;

/// <summary>
/// Builds the pilot's grid from the running scene: every wall collider as it stands (the barrier, crates,
/// polygons, still rocks), drifting rocks over the whole of their swing, and the ground the sentries' cones
/// sweep as extra cost.
/// </summary>
public static class LevelMap
{
    /// <summary>Preferred cell size; big arenas get coarser cells so the grid stays near this many cells a side.</summary>
    public const float PreferredCell = 0.3f;
    public const int MaxCellsPerSide = 420;
    /// <summary>Kept between the rocket's hull and any wall.</summary>
    public const float Margin = 0.22f;
    public const float ConeCost = 6f;
    public const float NearCost = 14f;

    // Scratch for one call at a time, one set per thread.
    [ThreadStatic] static Collider[]? buffer;
    [ThreadStatic] static List<Asteroid>? asteroids;

    /// <summary>The area the grid covers: the barrier's inside with room for its walls, else every wall's bounds.</summary>
    public static RectF Area(float border)
    {
        var barrier = BoundaryField.Instance;
        RectF inner;
        if (barrier != null && barrier.ComputeInnerRect(out var rect)) inner = rect;
        else inner = FogOfWar.LevelArea();
        return new RectF(inner.X - border, inner.Y - border, inner.Width + 2f * border, inner.Height + 2f * border);
    }

    public static float CellFor(RectF area) =>
        MathF.Max(PreferredCell, MathF.Max(area.Width, area.Height) / MaxCellsPerSide);

    /// <summary>The grid of the current scene for a rocket of the given radius.</summary>
    public static NavGrid Build(float rocketRadius)
    {
        float clearance = rocketRadius + Margin;
        var area = Area(clearance + 1f);
        var grid = new NavGrid(area, CellFor(area), clearance);
        float probe = grid.Cell * 0.5f;
        // Most of an arena is open: one query over a block of cells rules the whole block out.
        const int B = 4;
        float blockRadius = grid.Cell * B * 0.7072f + probe;
        for (int by = 0; by < grid.Height; by += B)
        for (int bx = 0; bx < grid.Width; bx += B)
        {
            Vector2 c = grid.CenterOf(bx, by) + new Vector2((B - 1) * 0.5f * grid.Cell);
            if (!IsStandingWall(c, blockRadius)) continue;
            for (int y = by; y < Math.Min(by + B, grid.Height); y++)
            for (int x = bx; x < Math.Min(bx + B, grid.Width); x++)
            {
                if (IsStandingWall(grid.CenterOf(x, y), probe)) grid.MarkWall(x, y);
            }
        }
        grid.Grow();
        return grid;
    }

    /// <summary>A wall that stays where it is overlaps the circle; drifting rocks are stamped apart.</summary>
    static bool IsStandingWall(Vector2 center, float radius)
    {
        var buffer = LevelMap.buffer ??= new Collider[16];
        int n = Physics2D.OverlapCircle(center, radius, buffer);
        bool wall = false;
        for (int i = 0; i < n && !wall; i++)
        {
            var c = buffer[i];
            if (!LevelGeometry.IsWall(c)) continue;
            var rock = c.SceneObject.GetComponentInParent<Asteroid>();
            wall = rock == null || !Drifts(rock);
        }
        Array.Clear(buffer, 0, n);
        return wall;
    }

    public static bool Drifts(Asteroid rock) => rock.drift.LengthSquared() >= 1e-10f;

    /// <summary>The drifting rocks of the scene, found once: rocks are never made during a level.</summary>
    public static List<Asteroid> DriftingRocks()
    {
        var asteroids = LevelMap.asteroids ??= new List<Asteroid>();
        asteroids.Clear();
        SceneObject.FindObjectsOfType(false, asteroids);
        var drifting = new List<Asteroid>();
        foreach (var rock in asteroids) if (Drifts(rock)) drifting.Add(rock);
        asteroids.Clear();
        return drifting;
    }

    /// <summary>Blocks every drifting rock: over its whole swing, or only where it is now.</summary>
    public static void StampRocks(NavGrid grid, List<Asteroid> rocks, bool swept)
    {
        grid.ClearRocks();
        foreach (var rock in rocks)
        {
            if (!rock.IsAlive || !rock.IsActiveAndEnabled) continue;
            float r = RockRadius(rock);
            Vector2 at = rock.Transform.Position2;
            if (!swept) { grid.BlockRock(at, at, r + 0.3f); continue; }
            Vector2 home = new(rock.home.X, rock.home.Y);
            grid.BlockRock(home - rock.drift, home + rock.drift, r);
        }
    }

    static float RockRadius(Asteroid rock)
    {
        var poly = rock.Collider;
        if (poly != null)
        {
            var ext = poly.Bounds.Extents;
            return MathF.Max(ext.X, ext.Y);
        }
        return rock.radius;
    }

    /// <summary>
    /// Extra cost on the ground a sentry's cone can sweep along its patrol line, and more close around the line
    /// where it notices at once. Sight is tested on the grid's own walls.
    /// </summary>
    public static void AddWatcherCost(NavGrid grid)
    {
        foreach (var w in Watcher.All)
        {
            if (!w.IsAlive) continue;
            Vector2 a = w.home, b = w.patrolEnd;
            float reach = w.coneLength + 0.6f;
            float spread = w.sweepAngle + w.coneHalfAngle + 8f;
            bool walks = Vector2.DistanceSquared(a, b) > 0.04f;
            float walkDir = walks ? WatcherMath.Direction(a, b) : w.heading;
            float near = w.touchRadius + 0.9f;

            int x0 = grid.CellX(MathF.Min(a.X, b.X) - reach), x1 = grid.CellX(MathF.Max(a.X, b.X) + reach);
            int y0 = grid.CellY(MathF.Min(a.Y, b.Y) - reach), y1 = grid.CellY(MathF.Max(a.Y, b.Y) + reach);
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = grid.CenterOf(x, y);
                int index = x + y * grid.Width;
                if (grid.IsRawWall(index)) continue;
                if (NavGrid.SegmentDistanceSquared(c, a, b) <= near * near) { grid.AddCost(index, NearCost); continue; }
                if (Swept(grid, c, a, walkDir, reach, spread, walks) || (walks && Swept(grid, c, b, walkDir, reach, spread, true))
                    || (walks && Swept(grid, c, (a + b) * 0.5f, walkDir, reach, spread, true)))
                    grid.AddCost(index, ConeCost);
            }
        }
    }

    static bool Swept(NavGrid grid, Vector2 c, Vector2 from, float walkDir, float reach, float spread, bool both)
    {
        if (Vector2.DistanceSquared(c, from) > reach * reach) return false;
        float d = WatcherMath.Direction(from, c);
        bool inside = MathF.Abs(WatcherMath.Wrap180(d - walkDir)) <= spread
                      || (both && MathF.Abs(WatcherMath.Wrap180(d - walkDir - 180f)) <= spread);
        return inside && grid.SightClear(from, c);
    }
}
