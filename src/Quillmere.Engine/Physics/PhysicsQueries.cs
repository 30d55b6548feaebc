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
    readonly BroadPhaseRayCastCallback rayCallback, nearestCallback;
    readonly BroadPhaseQueryCallback circleCallback, pointCallback, nearestPointCallback, anyCircleCallback;

    // The one-answer queries: what the caller takes, and the best found so far.
    Func<Collider, bool> accept = static _ => true;
    RaycastHit nearest;
    bool foundOne;
    Collider? anyFound;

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
        nearestCallback = NearestProxy;
        nearestPointCallback = NearestPointProxy;
        anyCircleCallback = AnyCircleProxy;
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

    /// <summary>
    /// The nearest collider along the segment that <paramref name="take"/> accepts. Each one taken shortens the
    /// ray to it, so nothing beyond is looked at; one the origin sits in is met at distance 0 and ends the search.
    /// </summary>
    public bool RaycastNearest(Vector2 origin, Vector2 direction, float distance, Func<Collider, bool> take, out RaycastHit hit)
    {
        ArgumentNullException.ThrowIfNull(take);
        hit = default;
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(distance)) return false;
        physics.EnsureSynced();
        accept = take;
        foundOne = false;
        rayOrigin = origin;
        float length = direction.Length();
        rayLength = Math.Clamp(distance, 0f, MaxRayDistance);
        try
        {
            if (length < 1e-6f || rayLength <= 0f)
            {
                rayDirection = length < 1e-6f ? Vector2.Zero : direction / length;
                rayLength = 0f;
                var box = new AABB(origin.ToAether(), origin.ToAether());
                BroadPhase.Query(nearestPointCallback, ref box);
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
                BroadPhase.RayCast(nearestCallback, ref input);
            }
            hit = nearest;
            return foundOne;
        }
        finally
        {
            accept = static _ => true;
            nearest = default;
        }
    }

    float NearestProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (fixture.Tag is not Collider collider) return input.MaxFraction;
        float fraction;
        Vector2 normal;
        if (fixture.RayCast(out RayCastOutput output, ref input, proxy.ChildIndex))
        {
            fraction = output.Fraction;
            normal = output.Normal.ToNumerics();
        }
        else if (FixtureGeometry.Contains(fixture, rayOrigin))
        {
            fraction = 0f;
            normal = -rayDirection;
        }
        else return input.MaxFraction;
        if (!accept(collider)) return input.MaxFraction;
        if (!foundOne || fraction < nearest.Fraction)
        {
            float d = fraction * rayLength;
            nearest = new RaycastHit(collider, rayOrigin + rayDirection * d, normal, d, fraction);
            foundOne = true;
        }
        return fraction;
    }

    bool NearestPointProxy(int proxyId)
    {
        var fixture = BroadPhase.GetProxy(proxyId).Fixture;
        if (fixture.Tag is not Collider collider || !FixtureGeometry.Contains(fixture, rayOrigin) || !accept(collider)) return true;
        nearest = new RaycastHit(collider, rayOrigin, -rayDirection, 0f, 0f);
        foundOne = true;
        return false;
    }

    /// <summary>Any collider overlapping the circle that <paramref name="take"/> accepts; the search ends at the first.</summary>
    public Collider? OverlapCircleAny(Vector2 center, float radius, Func<Collider, bool> take)
    {
        ArgumentNullException.ThrowIfNull(take);
        if (!Finite(center) || float.IsNaN(radius)) return null;
        physics.EnsureSynced();
        radius = MathF.Max(radius, 0f);
        accept = take;
        anyFound = null;
        queryCenter = center;
        queryRadius = radius;
        try
        {
            var box = new AABB((center - new Vector2(radius)).ToAether(), (center + new Vector2(radius)).ToAether());
            BroadPhase.Query(anyCircleCallback, ref box);
            return anyFound;
        }
        finally
        {
            accept = static _ => true;
            anyFound = null;
        }
    }

    bool AnyCircleProxy(int proxyId)
    {
        var fixture = BroadPhase.GetProxy(proxyId).Fixture;
        if (fixture.Tag is not Collider collider) return true;
        bool overlaps = queryRadius > 0f
            ? FixtureGeometry.OverlapsCircle(fixture, queryCenter, queryRadius)
            : FixtureGeometry.Contains(fixture, queryCenter);
        if (!overlaps || !accept(collider)) return true;
        anyFound = collider;
        return false;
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
