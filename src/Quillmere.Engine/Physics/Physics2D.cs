using System.Numerics;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Physics queries of the running world. Results go into caller-owned buffers (reuse them: nothing is
/// allocated); queries see transforms as they stand now, and include triggers, which callers filter.
/// </summary>
public static class Physics2D
{
    static PhysicsWorld P => World.Active.Physics;

    /// <summary>Acceleration of dynamic bodies; zero unless a level wants it.</summary>
    public static Vector2 Gravity
    {
        get => P.Gravity;
        set => P.Gravity = value;
    }

    /// <summary>
    /// Every collider met along the segment from <paramref name="origin"/>, <paramref name="distance"/> long,
    /// nearest first; when more are met than the buffer holds, the nearest ones are kept. A collider that
    /// contains the origin is met at distance 0. Returns how many entries were filled.
    /// </summary>
    public static int Raycast(Vector2 origin, Vector2 direction, float distance, RaycastHit[] results) =>
        P.Raycast(origin, direction, distance, results);

    /// <summary>
    /// The nearest collider along the segment that <paramref name="accept"/> takes (a wall, say, passing over
    /// triggers and bodies); the ray stops there, so a long ray through a busy level costs what lies before it.
    /// A collider containing the origin is met at distance 0. Keep the test in a field: a lambda made per call allocates.
    /// </summary>
    public static bool RaycastNearest(Vector2 origin, Vector2 direction, float distance, Func<Collider, bool> accept, out RaycastHit hit) =>
        P.RaycastNearest(origin, direction, distance, accept, out hit);

    /// <summary>
    /// Rays from one point (a searchlight's fan): for each unit direction, the distance to the nearest collider
    /// <paramref name="accept"/> takes, or <paramref name="distance"/>. What lies within reach is gathered once for
    /// all of them; each answer is what <see cref="RaycastNearest"/> would give for that ray.
    /// </summary>
    public static void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, float distance, Func<Collider, bool> accept, Span<float> distances) =>
        P.RaycastFan(origin, directions, distance, accept, distances);

    /// <summary>Some collider overlapping the circle that <paramref name="accept"/> takes, or null; the search ends at the first.</summary>
    public static Collider? OverlapCircleAny(Vector2 center, float radius, Func<Collider, bool> accept) =>
        P.OverlapCircleAny(center, radius, accept);

    /// <summary>Colliders overlapping the circle, in no particular order, at most the buffer's length.</summary>
    public static int OverlapCircle(Vector2 center, float radius, Collider[] results) =>
        P.OverlapCircle(center, radius, results);

    /// <summary>Colliders covering the point, at most the buffer's length.</summary>
    public static int OverlapPoint(Vector2 point, Collider[] results) => P.OverlapPoint(point, results);

    /// <summary>Applies transform moves and collider edits to the simulation now instead of at the next step.</summary>
    public static void SyncTransforms() => P.SyncTransforms();
}
