using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;

namespace Quillmere.Game.Hazards;

/// <summary>
/// The one wall rule for sight and movement, and the two questions asked with it every frame: is a segment
/// free of walls, does a circle touch one. Main loop only; the shared buffers make the queries non-reentrant.
/// </summary>
public static class LevelGeometry
{
    /// <summary>How many contacts one query looks at; the engine reports no more than this.</summary>
    public const int BufferSize = 16;

    const float NoDirection = 0.00001f;

    // Scratch for one query at a time; one set per thread, as worlds on other threads query at once.
    [ThreadStatic] static RaycastHit[]? hits;
    [ThreadStatic] static Collider[]? overlaps;

    /// <summary>
    /// Solid, not on a moving body, not part of a turret, hazard or bullet. Asteroids are walls even when
    /// they carry the kinematic body their drift needs, so their check comes before the body's.
    /// </summary>
    public static bool IsWall(Collider? collider)
    {
        if (collider == null) return false;
        if (collider.isTrigger) return false;
        var obj = collider.SceneObject;
        if (obj.GetComponentInParent<Asteroid>() != null) return true;
        if (collider.AttachedRigidbody != null) return false;
        if (obj.GetComponentInParent<Enemyfollow>() != null || obj.GetComponentInParent<Hazard>() != null) return false;
        // A sentry's body, turret or not, must not blind or pin the sentry itself.
        if (obj.GetComponentInParent<Stealth.Watcher>() != null) return false;
        if (obj.CompareTag("Bullet")) return false;
        return true;
    }

    /// <summary>True when no wall lies on the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static bool HasLineOfSight(Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float dist = d.Length();
        Vector2 dir = dist > NoDirection ? d / dist : Vector2.Zero;
        var hits = LevelGeometry.hits ??= new RaycastHit[BufferSize];
        int n = Physics2D.Raycast(a, dir, dist, hits);
        bool clear = true;
        for (int i = 0; i < n; i++)
        {
            if (IsWall(hits[i].Collider)) { clear = false; break; }
        }
        // Drop the references so a destroyed scene is not kept alive by the buffer.
        Array.Clear(hits, 0, n);
        return clear;
    }

    /// <summary>True when any wall overlaps the circle.</summary>
    public static bool OverlapsWall(Vector2 center, float radius)
    {
        var overlaps = LevelGeometry.overlaps ??= new Collider[BufferSize];
        int n = Physics2D.OverlapCircle(center, radius, overlaps);
        bool touching = false;
        for (int i = 0; i < n; i++)
        {
            if (IsWall(overlaps[i])) { touching = true; break; }
        }
        Array.Clear(overlaps, 0, n);
        return touching;
    }
}
