using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Ray casts and overlap tests over the broad-phase tree, into caller-owned buffers. One collider gives at
/// most one result (concave outlines are several pieces inside). Nothing here allocates.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>An endless ray is cut here; no level is anywhere near this big.</summary>
    public const float MaxRayDistance = 100_000f;

    readonly PhysicsWorld physics;
    readonly AWorld sim;
    readonly BroadPhaseRayCastCallback rayCallback;
    readonly BroadPhaseQueryCallback circleCallback, pointCallback;

    RaycastHit[] hits = Array.Empty<RaycastHit>();
    int hitCount;
    Vector2 rayOrigin, rayDirection;
    float rayLength;

    Collider[] found = Array.Empty<Collider>();
    int foundCount;
    Vector2 queryCenter;
    float queryRadius;

    public PhysicsQueries(PhysicsWorld physics, AWorld sim)
    {
        this.physics = physics;
        this.sim = sim;
        rayCallback = RayProxy;
        circleCallback = CircleProxy;
        pointCallback = PointProxy;
    }

    IBroadPhase BroadPhase => sim.ContactManager.BroadPhase;

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public int Raycast(Vector2 origin, Vector2 direction, float distance, RaycastHit[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Finite(origin) || !Finite(direction) || float.IsNaN(distance)) return 0;
        physics.EnsureSynced();
        hits = results;
        hitCount = 0;
        rayOrigin = origin;
        float length = direction.Length();
        rayLength = Math.Clamp(distance, 0f, MaxRayDistance);
        try
        {
            if (length < 1e-6f || rayLength <= 0f)
            {
                // No direction to go: only what the origin sits in.
                rayDirection = length < 1e-6f ? Vector2.Zero : direction / length;
                rayLength = 0f;
                var box = new AABB(origin.ToAether(), origin.ToAether());
                BroadPhase.Query(pointCallback, ref box);
            }
            else
            {
                rayDirection = direction / length;
                var input = new RayCastInput
                {
                    Point1 = origin.ToAether(),
                    Point2 = (origin + rayDirection * rayLength).ToAether(),
                    MaxFraction = 1f,
                };
                BroadPhase.RayCast(rayCallback, ref input);
            }
            return hitCount;
        }
        finally
        {
            hits = Array.Empty<RaycastHit>();
        }
    }

    float RayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (fixture.Tag is not Collider collider) return input.MaxFraction;
        if (fixture.RayCast(out RayCastOutput output, ref input, proxy.ChildIndex))
            AddHit(collider, output.Fraction, output.Normal.ToNumerics());
        else if (FixtureGeometry.Contains(fixture, rayOrigin))
            AddHit(collider, 0f, -rayDirection);   // the ray starts inside this one
        else
            return input.MaxFraction;
        // Once the buffer is full nothing beyond its farthest hit can get in: shorten the ray.
        return hitCount == hits.Length ? hits[hitCount - 1].Fraction : input.MaxFraction;
    }

    bool PointProxy(int proxyId)
    {
        var fixture = BroadPhase.GetProxy(proxyId).Fixture;
        if (fixture.Tag is Collider collider && FixtureGeometry.Contains(fixture, rayOrigin))
            AddHit(collider, 0f, -rayDirection);
        return true;
    }

    /// <summary>Keeps the buffer sorted nearest first, one entry per collider, the nearest ones when full.</summary>
    void AddHit(Collider collider, float fraction, Vector2 normal)
    {
        for (int i = 0; i < hitCount; i++)
        {
            if (hits[i].Collider != collider) continue;
            if (hits[i].Fraction <= fraction) return;
            for (int k = i; k < hitCount - 1; k++) hits[k] = hits[k + 1];
            hitCount--;
            break;
        }
        int capacity = hits.Length;
        if (hitCount == capacity && fraction >= hits[capacity - 1].Fraction) return;
        int at = hitCount < capacity ? hitCount : capacity - 1;
        while (at > 0 && hits[at - 1].Fraction > fraction)
        {
            hits[at] = hits[at - 1];
            at--;
        }
        float d = fraction * rayLength;
        hits[at] = new RaycastHit(collider, rayOrigin + rayDirection * d, normal, d, fraction);
        if (hitCount < capacity) hitCount++;
    }

    public int OverlapCircle(Vector2 center, float radius, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Finite(center) || float.IsNaN(radius)) return 0;
        physics.EnsureSynced();
        radius = MathF.Max(radius, 0f);
        found = results;
        foundCount = 0;
        queryCenter = center;
        queryRadius = radius;
        try
        {
            var box = new AABB((center - new Vector2(radius)).ToAether(), (center + new Vector2(radius)).ToAether());
            BroadPhase.Query(circleCallback, ref box);
            return foundCount;
        }
        finally
        {
            found = Array.Empty<Collider>();
        }
    }

    bool CircleProxy(int proxyId)
    {
        var fixture = BroadPhase.GetProxy(proxyId).Fixture;
        if (fixture.Tag is not Collider collider || Listed(collider)) return true;
        bool overlaps = queryRadius > 0f
            ? FixtureGeometry.OverlapsCircle(fixture, queryCenter, queryRadius)
            : FixtureGeometry.Contains(fixture, queryCenter);
        if (overlaps) found[foundCount++] = collider;
        return foundCount < found.Length;
    }

    public int OverlapPoint(Vector2 point, Collider[] results) => OverlapCircle(point, 0f, results);

    bool Listed(Collider c)
    {
        for (int i = 0; i < foundCount; i++)
            if (found[i] == c) return true;
        return false;
    }
}
