using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;

namespace Quillmere.Game.Hazards;

/// <summary>
/// The one wall rule for sight and movement, and the questions asked with it every frame: is a segment free of
/// walls, how far is the nearest wall along a ray, does a circle touch one. Each asks the physics for walls only
/// and stops at the first (or nearest) it meets, so a busy level's bullets, triggers and sentries cost nothing
/// beyond their broad-phase boxes, and no wall is missed behind them. Main loop only.
/// </summary>
public static class LevelGeometry
{
    const float NoDirection = 0.00001f;

    // Kept, so asking allocates nothing.
    static readonly Func<Collider, bool> Wall = static c => IsWall(c);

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
        return !Physics2D.RaycastNearest(a, dir, dist, Wall, out _);
    }

    /// <summary>How far along the ray the nearest wall is; <paramref name="distance"/> when there is none that close.</summary>
    public static float WallDistance(Vector2 origin, Vector2 direction, float distance) =>
        Physics2D.RaycastNearest(origin, direction, distance, Wall, out var hit) ? MathF.Min(hit.Distance, distance) : distance;

    /// <summary>For rays from one point (a searchlight's rim), how far each goes before the nearest wall; at most <paramref name="distance"/>.</summary>
    public static void WallDistances(Vector2 origin, ReadOnlySpan<Vector2> directions, float distance, Span<float> distances) =>
        Physics2D.RaycastFan(origin, directions, distance, Wall, distances);

    /// <summary>True when any wall overlaps the circle.</summary>
    public static bool OverlapsWall(Vector2 center, float radius) => Physics2D.OverlapCircleAny(center, radius, Wall) != null;
}
