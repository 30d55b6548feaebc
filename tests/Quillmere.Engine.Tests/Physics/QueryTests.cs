/*
 * Checks the physics queries (raycasts, overlaps, nearest hit and ray fans) against scenes whose
 * distances can be worked out by hand. Most raycast tests share the Corridor layout, and the
 * others build their own shapes. Results go into buffers the caller supplies and the return value
 * counts the slots filled, so a test reads only that many entries. Several tests query right after
 * creating or moving something, without a step, because queries must see the current transforms.
 */
using System.Numerics;
using Quillmere.Engine.Physics;
using static Quillmere.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmere.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Walls at x = 2, 4, 6, 8 (one unit thick) with a trigger in front of them at x = 1.</summary>
    static (BoxCollider[] walls, CircleCollider trigger) Corridor()
    {
        // Made far to near so creation order cannot pass for distance order.
        var walls = new BoxCollider[4];
        // The index follows distance even though creation runs backwards: walls[0] is at x = 2
        // with its near face at 1.5, walls[3] at x = 8 with its near face at 7.5.
        for (int i = 3; i >= 0; i--) walls[i] = Wall(new Vector2(2 + 2 * i, 0), new Vector2(1, 4), $"W{i}");
        var trigger = Circle(new Vector2(1, 0), 0.25f, "Astronaut", trigger: true);
        return (walls, trigger);
    }

    [Fact]
    public void Raycast_reports_every_hit_nearest_first_triggers_included()
    {
        using var tw = new TestWorld();
        var (walls, trigger) = Corridor();
        var hits = new RaycastHit[16];
        int n = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0), 20f, hits);   // direction need not be unit length

        Assert.Equal(5, n);
        Assert.Same(trigger, hits[0].Collider);
        Assert.Equal(new Collider[] { walls[0], walls[1], walls[2], walls[3] }, hits[1..5].Select(h => h.Collider));
        // The trigger's centre at 1 less its radius of 0.25. Distances are in world units,
        // although the direction passed has length 3.
        Assert.Equal(0.75f, hits[0].Distance, 4);
        Assert.Equal(1.5f, hits[1].Distance, 4);
        Assert.Equal(new Vector2(1.5f, 0), hits[1].Point);
        Assert.Equal(new Vector2(-1, 0), hits[1].Normal);
        // The fraction is the distance over the ray's length of 20, here 0.075.
        Assert.Equal(1.5f / 20f, hits[1].Fraction, 5);
    }

    [Theory]
    [InlineData(1, 0.75f)]
    [InlineData(3, 3.5f)]
    public void Raycast_keeps_the_nearest_hits_when_the_buffer_is_small(int capacity, float farthest)
    {
        using var tw = new TestWorld();
        Corridor();
        var hits = new RaycastHit[capacity];
        Assert.Equal(capacity, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, hits));
        // One slot holds the trigger at 0.75. Three hold the trigger, the wall at 1.5 and the wall
        // at 3.5. The farther walls were created first, so keeping the first ones found would not
        // do.
        Assert.Equal(farthest, hits[capacity - 1].Distance, 4);
        for (int i = 1; i < capacity; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }

    [Fact]
    public void Raycast_stops_at_its_length_and_sees_what_contains_its_origin()
    {
        using var tw = new TestWorld();
        var (walls, _) = Corridor();
        var hits = new RaycastHit[8];
        // A length of 2 reaches the trigger at 0.75 and the first wall at 1.5, but not the second
        // at 3.5.
        Assert.Equal(2, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f, hits));

        // Starts inside the wall spanning 3.5 to 4.5 and ends at 6.2, past the third wall's face
        // at 5.5 and short of the fourth's at 7.5.
        int n = Physics2D.Raycast(new Vector2(4, 0), Vector2.UnitX, 2.2f, hits);   // from inside the second wall
        Assert.Equal(2, n);
        Assert.Same(walls[1], hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Same(walls[2], hits[1].Collider);

        Assert.Equal(1, Physics2D.Raycast(new Vector2(4, 0), Vector2.Zero, 5f, hits));  // no direction: just the point
        Assert.Equal(0, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 5f, Array.Empty<RaycastHit>()));
        // An origin that is not a number yields no hits instead of an exception.
        Assert.Equal(0, Physics2D.Raycast(new Vector2(float.NaN, 0), Vector2.UnitX, 5f, hits));
    }

    [Fact]
    public void Overlap_circle_fills_a_small_buffer_and_skips_what_it_only_nearly_touches()
    {
        using var tw = new TestWorld();
        // Centres run from 0 to 0.75, so all six lie well within the unit circle queried below.
        for (int i = 0; i < 6; i++) Circle(new Vector2(i * 0.15f, 0), 0.2f, $"C{i}");
        var touching = Circle(new Vector2(-1.2f, 0), 0.2f, "Touching");   // meets the circle at one point only
        var far = Circle(new Vector2(0, 1.21f), 0.2f, "Far");      // bounding boxes meet, shapes do not
        var corner = Wall(new Vector2(1.5f, 1.5f), Vector2.One, "Corner");
        var small = new Collider[4];
        Assert.Equal(4, Physics2D.OverlapCircle(Vector2.Zero, 1f, small));
        // A full buffer has to hold four different colliders, not one reported twice.
        Assert.Equal(4, small.Distinct().Count());
        var big = new Collider[16];
        int n = Physics2D.OverlapCircle(Vector2.Zero, 1f, big);
        Assert.Equal(6, n);
        Assert.DoesNotContain(far, big);
        Assert.DoesNotContain(touching, big);
        Assert.DoesNotContain(corner, big);   // its corner at (1, 1) lies 1.41 away
    }

    [Fact]
    public void Concave_polygon_counts_once_and_its_notch_is_empty()
    {
        using var tw = new TestWorld();
        var o = new SceneObject("Asteroid");
        var poly = o.AddComponent<PolygonCollider>();
        // A "C" shape opening to the right, clockwise to show winding does not matter.
        poly.SetPath(new Vector2[] { new(-2, -2), new(-2, 2), new(2, 2), new(2, 1), new(-1, 1), new(-1, -1), new(2, -1), new(2, -2) });
        var buffer = new Collider[8];
        var hits = new RaycastHit[8];

        Assert.Equal(0, Physics2D.OverlapPoint(new Vector2(0.5f, 0), buffer));
        Assert.Equal(1, Physics2D.OverlapPoint(new Vector2(-1.5f, 0), buffer));
        // The circle covers the spine and parts of both arms, yet the collider may take only one
        // slot.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vector2(-1, 0), 3f, buffer));
        // Runs from x = 3 to -0.5 and stops before the spine's face at -1. A hit here would mean
        // the notch had been filled in.
        Assert.Equal(0, Physics2D.Raycast(new Vector2(3, 0), -Vector2.UnitX, 3.5f, hits));   // into the notch
        int n = Physics2D.Raycast(new Vector2(0, 3), -Vector2.UnitY, 6f, hits);          // through both arms
        Assert.Equal(1, n);
        // The ray starts at y = 3 and enters the upper arm at y = 2. The lower arm belongs to the
        // same collider, so only the nearer entry is reported.
        Assert.Equal(1f, hits[0].Distance, 4);
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 1.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 0)));
        // The second argument is half the size: the shape spans -2 to 2 on both axes.
        Assert.Equal(new Bounds2D(Vector2.Zero, new Vector2(2, 2)), poly.Bounds);
    }

    [Fact]
    public void Colliders_scale_and_follow_their_transforms_for_queries()
    {
        using var tw = new TestWorld();
        var parent = new SceneObject("Field");
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        var circle = Circle(Vector2.Zero, 0.5f, "Ring");
        // Keeping the local values rather than the world ones lets the child take on the parent's
        // scale of 2 by 3.
        circle.SceneObject.SetParent(parent, worldPositionStays: false);
        var box = Wall(Vector2.Zero, Vector2.One, "Left");
        box.SceneObject.SetParent(parent, worldPositionStays: false);
        box.Transform.LocalPosition = new Vector3(5, 0, 0);
        var hits = new RaycastHit[4];

        // Local x = 5 is doubled to 10, and the half size of 0.5 becomes 1 by 1.5.
        Assert.Equal(new Bounds2D(new Vector2(10, 0), new Vector2(1, 1.5f)), box.Bounds);
        Assert.Equal(1.5f, circle.WorldRadius);
        Assert.Equal(2, Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 20f, hits));
        Assert.Equal(3.5f, hits[0].Distance, 4);     // the ring's radius is 0.5 × the larger scale
        // From x = -5 to the box's left face at 10 - 1 = 9.
        Assert.Equal(14f, hits[1].Distance, 4);

        parent.Transform.Position2 = new Vector2(0, 10);
        // With the parent at (0, 10), the quarter turn swings the box from 10 units to the right
        // to 10 units above it, at (0, 20). Its half width of 1 now points upward, so its top is
        // at 21.
        parent.Transform.LocalRotation = 90f;
        Assert.Equal(0, Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 20f, hits));
        // Ends at y = 15, short of the ring's top at 11.5, so the box is the only hit.
        Assert.Equal(1, Physics2D.Raycast(new Vector2(0, 25), -Vector2.UnitY, 10f, hits));   // no step in between
        Assert.Equal(new Vector2(0, 21), hits[0].Point);                                     // the box turned with it
        Assert.Same(box, hits[0].Collider);
    }

    [Fact]
    public void Inactive_disabled_and_unbuildable_colliders_are_not_seen()
    {
        using var tw = new TestWorld();
        var off = Circle(Vector2.Zero, 1f, "Off");
        off.SceneObject.SetActive(false);
        var disabled = Circle(Vector2.Zero, 1f, "Disabled");
        disabled.Enabled = false;
        var line = new SceneObject("Line").AddComponent<PolygonCollider>();
        // The middle point lies on the line between the other two, so the path encloses no area.
        line.points = new Vector2[] { new(-1, 0), new(0, 0), new(1, 0) };
        var shrunk = Circle(new Vector2(0, 0.5f), 1f, "Shrunk");
        shrunk.Transform.LocalScale = Vector3.Zero;   // scaled away on purpose: silent, and not seen
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.AddListener(listen);
        try
        {
            // This first query has to consider the colliders, and no step has run, so the warning
            // about the line is logged here.
            Assert.Equal(0, Physics2D.OverlapCircle(Vector2.Zero, 2f, new Collider[4]));
            Assert.Contains("PolygonCollider on 'Line' has fewer than three distinct corners; it collides with nothing.", warnings);
            Assert.DoesNotContain(warnings, w => w.Contains("Shrunk"));
            off.SceneObject.SetActive(true);
            // Only the reactivated circle is found; the disabled one at the same place stays out.
            Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 2f, new Collider[4]));
            Assert.Equal(new Bounds2D(Vector2.Zero, new Vector2(1, 1)), disabled.Bounds);   // bounds do not need the simulation
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void Queries_allocate_nothing_in_steady_use()
    {
        using var tw = new TestWorld();
        Corridor();
        var poly = new SceneObject("Rock").AddComponent<PolygonCollider>();
        poly.Transform.Position2 = new Vector2(0, 5);
        var ship = Circle(new Vector2(0, -3), 0.5f, "Ship");
        Body(ship, RigidbodyType.Dynamic).Velocity = new Vector2(1, 0);
        var hits = new RaycastHit[16];
        var found = new Collider[16];
        // Fills buffers created once outside, so the loop makes no arrays of its own and whatever
        // is counted comes from the queries.
        void Burst()
        {
            for (int i = 0; i < 50; i++)
            {
                Physics2D.Raycast(new Vector2(-1, i * 0.01f), Vector2.UnitX, 20f, hits);
                Physics2D.OverlapCircle(new Vector2(i * 0.2f, 0), 1.5f, found);
                Physics2D.OverlapPoint(new Vector2(0, 5), found);
            }
        }
        tw.Step(3);
        // A first round before measuring lets one-time allocations happen outside the count.
        Burst();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        // Done between the counted rounds, so bringing the simulation up to date must be free of
        // allocation as well.
        ship.Transform.Position2 = new Vector2(1, -3);   // a moved transform makes the next query resync
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Accepts whatever is not a trigger. It captures nothing, so one instance serves all the
    /// calls.
    /// </summary>
    static readonly Func<Collider, bool> Solid = static c => !c.isTrigger;

    [Fact]
    public void The_nearest_hit_a_caller_takes_passes_over_the_rest_and_meets_a_collider_round_the_origin_at_once()
    {
        using var tw = new TestWorld();
        var (walls, _) = Corridor();
        Assert.True(Physics2D.RaycastNearest(Vector2.Zero, new Vector2(3, 0), 20f, Solid, out var hit));
        // The trigger at 0.75 is nearer, but the predicate turns it down and the search goes on to
        // the wall at 1.5.
        Assert.Same(walls[0], hit.Collider);
        Assert.Equal((1.5f, new Vector2(-1, 0)), (hit.Distance, hit.Normal));
        // Passes over two nearer walls to reach the one at x = 6, whose face is at 5.5.
        Assert.True(Physics2D.RaycastNearest(Vector2.Zero, Vector2.UnitX, 20f, static c => c.Name == "W2", out hit));
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.False(Physics2D.RaycastNearest(Vector2.Zero, -Vector2.UnitX, 20f, Solid, out _));
        Assert.True(Physics2D.RaycastNearest(new Vector2(4, 0), Vector2.UnitY, 20f, Solid, out hit));
        // The origin is inside this wall, so the distance is zero whichever way the ray points.
        Assert.Equal((walls[1], 0f), (hit.Collider, hit.Distance));
        Assert.True(Physics2D.RaycastNearest(new Vector2(4, 0), Vector2.Zero, 0f, Solid, out hit));   // no direction: what it sits in
        // The circle reaches back to x = 4.4, just past the wall's right face at 4.5.
        Assert.Same(walls[1], Physics2D.OverlapCircleAny(new Vector2(4.6f, 0), 0.2f, Solid));
        // The circle ends at x = 1.2, short of the first wall at 1.5, and the predicate declines
        // the trigger it does touch.
        Assert.Null(Physics2D.OverlapCircleAny(new Vector2(1, 0), 0.2f, Solid));   // only the trigger there
    }

    /// <summary>A fan's rays answer what single rays would, in a scatter of shapes and in a crowd too big to gather.</summary>
    [Theory]
    [InlineData(12)]
    [InlineData(90)]
    public void A_fan_of_rays_agrees_with_the_rays_one_by_one(int shapes)
    {
        using var tw = new TestWorld();
        // A fixed seed gives the same scatter on each run, so a failure can be repeated.
        var random = new SeededRandom(7);
        for (int i = 0; i < shapes; i++)
        {
            var at = new Vector2(random.Range(-7f, 7f), random.Range(-7f, 7f));
            // Every third shape is a circle and every second circle a trigger, so the predicate
            // has something to pass over in both methods.
            if (i % 3 == 0) Circle(at, random.Range(0.2f, 0.8f), "Rock", trigger: i % 6 == 0);
            else Wall(at, new Vector2(random.Range(0.2f, 1.5f), random.Range(0.2f, 1.5f)));
        }
        tw.Step();
        Span<Vector2> rays = stackalloc Vector2[48];
        Span<float> fan = stackalloc float[48];
        foreach (var origin in new[] { Vector2.Zero, new Vector2(2.5f, -1f), new Vector2(-4f, 3f) })
        {
            // 48 rays at 7.5 apart add up to 360, one full turn around the origin.
            for (int i = 0; i < rays.Length; i++) rays[i] = VectorMath.FromAngle(i * 7.5f);
            Physics2D.RaycastFan(origin, rays, 9f, Solid, fan);
            for (int i = 0; i < rays.Length; i++)
            {
                // The fan writes the full length for a ray that meets nothing, so a miss by the
                // single ray is counted as 9 before the two are compared.
                float one = Physics2D.RaycastNearest(origin, rays[i], 9f, Solid, out var h) ? h.Distance : 9f;
                Assert.Equal(one, fan[i], 4);
            }
        }
    }
}
