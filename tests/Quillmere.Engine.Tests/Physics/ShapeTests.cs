/*
 * Checks that colliders keep the right shape when their outlines are awkward, and when colliders
 * or bodies change after being built. Each test opens a TestWorld, sets up objects directly or
 * through the Wall, Circle and Body helpers, and reads the outcome from Physics2D queries, body
 * state or a ContactLog. Some queries run straight after an edit with no step between, so they
 * also require the query to see that edit. Star and Ring supply outlines to the table that drives
 * the polygon theory.
 */
using System.Numerics;
using Quillmere.Engine.Physics;
using static Quillmere.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmere.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Even points lie on the outer radius and odd ones on the inner, so points = 7 gives 14
    /// vertices, pi/7 apart, starting with a tip at (outer, 0).
    /// </summary>
    static Vector2[] Star(int points, float outer, float inner)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.PI / points;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return pts;
    }

    static Vector2[] Ring(int points, float radius)
    {
        var pts = new Vector2[points];
        for (int i = 0; i < points; i++)
            pts[i] = new Vector2(MathF.Cos(i * MathF.Tau / points), MathF.Sin(i * MathF.Tau / points)) * radius;
        return pts;
    }

    /// <summary>
    /// The star is concave so that a true split differs from a hull: (1.5, 1.2) is 1.92 from the
    /// centre, inside the hull edge joining two tips (2.70 at its nearest) but outside the notch
    /// between them. The last row is a 2 by 2 square with a repeated corner and two mid-edge
    /// points.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2, bool> Outlines => new()
    {
        // name, outline, probe point, inside
        { "star tip", Star(7, 3f, 1f), new Vector2(2.5f, 0.02f), true },
        { "between star tips", Star(7, 3f, 1f), new Vector2(1.5f, 1.2f), false },
        { "star middle", Star(7, 3f, 1f), Vector2.Zero, true },
        { "24-gon edge", Ring(24, 2f), new Vector2(1.95f, 0f), true },
        { "24-gon outside", Ring(24, 2f), new Vector2(1.5f, 1.5f), false },
        { "duplicates and collinear points", new Vector2[] { new(0, 0), new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2), new(0, 1) }, new Vector2(1.9f, 1.9f), true },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Polygon_outlines_are_split_without_losing_their_shape(string name, Vector2[] outline, Vector2 probe, bool inside)
    {
        using var tw = new TestWorld();
        var poly = new SceneObject(name).AddComponent<PolygonCollider>();
        poly.SetPath(outline);
        var hits = new RaycastHit[4];
        var buffer = new Collider[4];
        // One collider must count once even if several of its pieces cover the probe; the buffer
        // of 4 leaves room for a double count to show.
        Assert.Equal(inside ? 1 : 0, Physics2D.OverlapPoint(probe, buffer));
        Assert.Equal(inside, poly.OverlapPoint(probe));
        // A ray from far outside toward the centre meets the outline once, at its outer edge.
        Assert.Equal(1, Physics2D.Raycast(new Vector2(-10, 0.01f), Vector2.UnitX, 20f, hits));
    }

    [Fact]
    public void Generated_rock_outlines_build_cleanly_and_cover_exactly_the_rock()
    {
        using var tw = new TestWorld();
        var warnings = new List<string>();
        // Held in a variable so the finally block removes this same delegate; left on the static
        // Log, it would go on collecting after the test.
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.AddListener(listen);
        // The fixed seed repeats the same rocks on each run. Adding or moving a draw changes the
        // outlines that follow it.
        var random = new Random(3);
        var buffer = new Collider[4];
        try
        {
            for (int rock = 0; rock < 40; rock++)
            {
                // Lumpy outlines of 22 to 29 points, like the generated asteroids, some with deep dents.
                int n = 22 + random.Next(8);
                float p1 = (float)random.NextDouble(), p2 = (float)random.NextDouble();
                // One rock in four has every fifth vertex pulled in by 2 * 0.5 = 1 unit, deep
                // enough that a hull would cover the dent.
                float dent = rock % 4 == 0 ? 0.5f : 0f;
                var radii = new float[n];
                var outline = new Vector2[n];
                for (int i = 0; i < n; i++)
                {
                    float t = MathF.Tau * i / n;
                    radii[i] = 2f * (0.86f + 0.1f * MathF.Sin(6.28f * p1 + 2 * t) + 0.06f * MathF.Sin(6.28f * p2 + 3 * t)
                                     + 0.07f * ((float)random.NextDouble() - 0.5f) - (i % 5 == 0 ? dent : 0f));
                    outline[i] = new Vector2(MathF.Cos(t), MathF.Sin(t)) * radii[i];
                }
                var o = new SceneObject($"Rock {rock}");
                // Radii stay below about 2.11, so rocks 10 apart cannot answer each other's
                // probes.
                o.Transform.Position2 = new Vector2(rock * 10, 0);
                o.AddComponent<PolygonCollider>().SetPath(outline);
                for (int i = 0; i < n; i++)
                {
                    var dir = Vector2.Normalize(outline[i]);
                    // Probing 3% either side of each vertex pins the outline down: a filled dent
                    // fails the outer probe, a lost piece the inner one.
                    Assert.Equal(1, Physics2D.OverlapPoint(o.Transform.Position2 + dir * radii[i] * 0.97f, buffer));
                    Assert.Equal(0, Physics2D.OverlapPoint(o.Transform.Position2 + dir * radii[i] * 1.03f, buffer));
                }
            }
            Assert.Empty(warnings);
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void Self_crossing_outline_warns_and_uses_its_hull()
    {
        using var tw = new TestWorld();
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Log.AddListener(listen);
        try
        {
            var bowtie = new SceneObject("Bowtie").AddComponent<PolygonCollider>();
            // The first and third edges cross at the origin, which leaves (0, 0.9) in the open gap
            // above the crossing, while the hull is the full 2 by 2 square.
            bowtie.SetPath(new Vector2[] { new(-1, -1), new(1, 1), new(1, -1), new(-1, 1) });
            Assert.Equal(1, Physics2D.OverlapPoint(new Vector2(0, 0.9f), new Collider[2]));   // inside the hull only
            Assert.Single(warnings, w => w.Contains("'Bowtie' crosses itself"));
            tw.Step(5);
            Assert.Single(warnings);   // said once, not every step
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void Collider_edits_take_effect_at_the_next_step()
    {
        using var tw = new TestWorld();
        // The wall spans x 2.5 to 3.5, so a bullet that was still solid would be held short of the
        // x > 6 checked below.
        var wall = Wall(new Vector2(3, 0), new Vector2(1, 10));
        var bullet = Circle(Vector2.Zero, 0.25f, "Bullet");
        var rb = Body(bullet, RigidbodyType.Dynamic);
        var log = bullet.SceneObject.AddComponent<ContactLog>();
        tw.Step(2);
        bullet.isTrigger = true;      // bullet styling turns every collider into a trigger after creation
        bullet.radius = 0.5f;
        rb.Velocity = new Vector2(10, 0);
        tw.Host.RunSeconds(1f);
        Assert.Equal(new Collider[] { wall }, log.Triggers);
        Assert.Empty(log.Collisions);
        Assert.True(bullet.Transform.Position2.X > 6f);
        // A point 0.45 from the centre lies outside the old radius of 0.25 and inside the new 0.5,
        // so a hit proves the new radius is in use.
        Assert.Equal(1, Physics2D.OverlapPoint(bullet.Transform.Position2 + new Vector2(0.45f, 0), new Collider[2]));
    }

    [Fact]
    public void Colliders_join_a_body_added_later_and_become_static_when_it_goes()
    {
        using var tw = new TestWorld();
        var rock = Circle(Vector2.Zero, 0.5f, "Rock");
        var child = Circle(new Vector2(2, 0), 0.25f, "Moon");
        child.SceneObject.SetParent(rock.SceneObject);
        tw.Step(2);
        var rb = Body(rock, RigidbodyType.Kinematic);
        rb.Velocity = new Vector2(0, 5);
        tw.Host.RunSeconds(1f);
        Assert.Equal(5f, rock.Transform.Position2.Y, 1);
        Assert.Equal(rock.Transform.Position2.Y, child.Transform.Position2.Y, 4);
        Assert.Same(rb, child.AttachedRigidbody);

        // Moving the child relative to its body reshapes the body.
        child.Transform.LocalPosition = new Vector3(-2, 0, 0);
        var buffer = new Collider[4];
        Assert.Equal(1, Physics2D.OverlapPoint(rock.Transform.Position2 + new Vector2(-2, 0), buffer));
        Assert.Same(child, buffer[0]);

        Component.Destroy(rb);
        // These steps let the removal take effect before the resting position is recorded.
        tw.Step(2);
        var at = rock.Transform.Position2;
        tw.Host.RunSeconds(0.5f);
        Assert.Equal(at, rock.Transform.Position2);
        Assert.Null(child.AttachedRigidbody);
        Assert.Equal(1, Physics2D.OverlapPoint(at, buffer));
        Assert.Same(rock, buffer[0]);
    }

    [Fact]
    public void Move_rotation_turns_for_one_step_only()
    {
        using var tw = new TestWorld();
        var rb = Body(Wall(Vector2.Zero, new Vector2(2, 0.5f), "Nose"), RigidbodyType.Dynamic);
        rb.freezeRotation = false;
        tw.Step(2);
        rb.MoveRotation(30f);
        // The second step is the real check: a turn kept as spin would carry the box past 30
        // degrees.
        tw.Step(2);
        Assert.Equal(30f, rb.Rotation, 2);
        Assert.Equal(30f, rb.Transform.Rotation, 2);
        Assert.Equal(0f, rb.AngularVelocity, 3);
        // The turned box now blocks a ray it would have missed flat.
        Assert.Equal(1, Physics2D.Raycast(new Vector2(0.8f, 2), -Vector2.UnitY, 1.7f, new RaycastHit[2]));
    }
}
