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
    readonly BroadPhaseQueryCallback circleCallback, pointCallback, nearestPointCallback, anyCircleCallback, fanCallback;

    // A fan's candidates: the pieces near its origin that the caller takes, gathered once for all its rays.
    const int FanRoom = 64;
    readonly Fixture[] fanFixtures = new Fixture[FanRoom];
    readonly int[] fanChildren = new int[FanRoom];
    int fanCount;
    bool fanFull;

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
        fanCallback = FanProxy;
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
        try
        {
            Cast(origin, direction, distance, rayCallback, pointCallback);
            return hitCount;
        }
        finally
        {
            hits = Array.Empty<RaycastHit>();
        }
    }

    /// <summary>Sends a ray through the broad phase, or with no direction or length asks what the origin sits in.</summary>
    void Cast(Vector2 origin, Vector2 direction, float distance, BroadPhaseRayCastCallback ray, BroadPhaseQueryCallback point)
    {
        rayOrigin = origin;
        float length = direction.Length();
        rayLength = Math.Clamp(distance, 0f, MaxRayDistance);
        if (length < 1e-6f || rayLength <= 0f)
        {
            // No direction to go: only what the origin sits in.
            rayDirection = length < 1e-6f ? Vector2.Zero : direction / length;
            rayLength = 0f;
            var box = new AABB(origin.ToAether(), origin.ToAether());
            BroadPhase.Query(point, ref box);
            return;
        }
        rayDirection = direction / length;
        var input = new RayCastInput
        {
            Point1 = origin.ToAether(),
            Point2 = (origin + rayDirection * rayLength).ToAether(),
            MaxFraction = 1f,
        };
        BroadPhase.RayCast(ray, ref input);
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
        try
        {
            Cast(origin, direction, distance, nearestCallback, nearestPointCallback);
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

    /// <summary>
    /// For each of several rays from one point (unit <paramref name="directions"/>, all <paramref name="distance"/>
    /// long), the distance to the nearest collider <paramref name="take"/> accepts, or the full distance. What
    /// lies within reach is gathered once and every ray tested against just that, which is what a searchlight's
    /// fan wants; the answers are those of <see cref="RaycastNearest"/> ray by ray.
    /// </summary>
    public void RaycastFan(Vector2 origin, ReadOnlySpan<Vector2> directions, float distance, Func<Collider, bool> take, Span<float> distances)
    {
        ArgumentNullException.ThrowIfNull(take);
        if (distances.Length < directions.Length) throw new ArgumentException("one distance for every direction", nameof(distances));
        float reach = Math.Clamp(float.IsNaN(distance) ? 0f : distance, 0f, MaxRayDistance);
        if (!Finite(origin) || reach <= 0f)
        {
            for (int i = 0; i < directions.Length; i++)
                distances[i] = RaycastNearest(origin, directions[i], distance, take, out var h) ? h.Distance : reach;
            return;
        }
        physics.EnsureSynced();
        accept = take;
        fanCount = 0;
        fanFull = false;
        try
        {
            var box = new AABB((origin - new Vector2(reach)).ToAether(), (origin + new Vector2(reach)).ToAether());
            BroadPhase.Query(fanCallback, ref box);
        }
        finally
        {
            accept = static _ => true;
        }
        try
        {
            for (int i = 0; i < directions.Length; i++)
            {
                var dir = directions[i];
                float length = dir.Length();
                if (fanFull || !Finite(dir) || length < 1e-6f)
                {
                    distances[i] = RaycastNearest(origin, dir, distance, take, out var h) ? h.Distance : reach;
                    continue;
                }
                dir /= length;
                var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + dir * reach).ToAether(), MaxFraction = 1f };
                float best = 1f;
                for (int k = 0; k < fanCount && best > 0f; k++)
                {
                    var fixture = fanFixtures[k];
                    if (fixture.RayCast(out RayCastOutput output, ref input, fanChildren[k]))
                    {
                        if (output.Fraction < best) input.MaxFraction = best = output.Fraction;
                    }
                    else if (FixtureGeometry.Contains(fixture, origin)) best = 0f;
                }
                distances[i] = best * reach;
            }
        }
        finally
        {
            Array.Clear(fanFixtures, 0, fanCount);
            fanCount = 0;
        }
    }

    bool FanProxy(int proxyId)
    {
        var proxy = BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (fixture.Tag is not Collider collider || !accept(collider)) return true;
        if (fanCount == FanRoom)
        {
            // More than the fan has room for: its rays go one by one instead.
            fanFull = true;
            return false;
        }
        fanFixtures[fanCount] = fixture;
        fanChildren[fanCount++] = proxy.ChildIndex;
        return true;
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
