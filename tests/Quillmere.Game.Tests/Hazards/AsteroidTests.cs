/*
 * Checks asteroids at two levels: the design computed from a radius and a seed, and the scene
 * object built from it. AsteroidDesign.Generate is called directly for its bounds, and again as
 * the expected value for what a rock draws, so drawing and design are held to each other. The
 * other tests step a headless rig to follow colliders, spin and drift over time. Shape and Lines
 * reach into the generated child object, which exists only while the rock is enabled.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Hazards;

public class AsteroidTests
{
    /// <summary>
    /// Find gives null when there is no drawing, and IsType then fails the test on the spot.
    /// </summary>
    static Transform Shape(Asteroid a) => Assert.IsType<Transform>(a.Transform.Find(Asteroid.GeneratedName));

    /// <summary>
    /// One array of points per line of that name, in child order, so comparing two results also
    /// compares the order of the lines.
    /// </summary>
    static Vector2[][] Lines(Asteroid a, string name) => Shape(a).Children.Where(c => c.SceneObject.Name == name)
        .Select(c => c.SceneObject.GetComponent<LineRenderer>()!.positions.Select(p => p.XY()).ToArray()).ToArray();

    [Fact]
    public void One_radius_and_seed_make_one_rock_on_every_build()
    {
        using var rig = new ArenaRig();
        // The points are local to the rock, so two rocks in different places can be compared
        // exactly; only the seed sets the third apart.
        var a = rig.Rock(new Vector2(-3f, 0f), 1.7f, 42);
        var b = rig.Rock(new Vector2(3f, 0f), 1.7f, 42);
        var other = rig.Rock(new Vector2(0f, 5f), 1.7f, 43);

        foreach (var part in new[] { "Outline", "Hatch", "Crater" })
        {
            Assert.Equal(Lines(a, part), Lines(b, part));
            Assert.NotEqual(Lines(a, part), Lines(other, part));
        }
        var design = AsteroidDesign.Generate(1.7f, 42);
        Assert.Equal(design.Outline, Lines(a, "Outline").Single());
        Assert.Equal(design.Hatches, Lines(a, "Hatch"));
        Assert.Equal(design.Craters, Lines(a, "Crater"));

        // Rebuilding in place gives the same rock again, and only one drawing of it.
        a.Build();
        rig.Step();
        Assert.Single(a.Transform.Children, c => c.SceneObject.Name == Asteroid.GeneratedName);
        Assert.Equal(Lines(b, "Hatch"), Lines(a, "Hatch"));
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.3f)]
    [InlineData(3f)]
    public void Every_seed_stays_inside_its_bounds(float radius)
    {
        // Negative seeds and zero are included: 300 seeds for each radius.
        for (int seed = -50; seed < 250; seed++)
        {
            var d = AsteroidDesign.Generate(radius, seed);
            Assert.InRange(d.Outline.Length, 22, 29);
            for (int i = 0; i < d.Outline.Length; i++)
            {
                float r = d.Outline[i].Length();
                // An outline point lies between 0.665 and 1.055 of the radius, so a rock of 1.3
                // reaches from 0.8645 to 1.3715 and may stick out a little past its nominal size.
                Assert.InRange(r, radius * (0.86f - 0.195f) - 1e-4f, radius * (0.86f + 0.195f) + 1e-4f);
                // Counter-clockwise from angle 0, evenly spaced.
                float angle = MathF.Atan2(d.Outline[i].Y, d.Outline[i].X);
                float want = MathF.Tau * i / d.Outline.Length;
                // Atan2 answers in -pi to pi while the wanted angle runs from 0 to tau, so the
                // difference is folded by whole turns. Three quarters round, -1.571 - 4.712 =
                // -6.283 folds to 0.
                Assert.True(MathF.Abs(MathF.IEEERemainder(angle - want, MathF.Tau)) < 1e-3f, $"seed {seed} point {i}");
            }
            Assert.InRange(d.Hatches.Count, 6, 10);
            Assert.All(d.Hatches, h => Assert.True(h[1].Length() <= 0.79f * radius && h[0].Length() >= 0.44f * radius));
            Assert.InRange(d.CratersWanted, 2, 4);
            Assert.InRange(d.Craters.Count, 0, d.CratersWanted);
            for (int i = 0; i < d.CraterSpots.Count; i++)
            {
                var (c, cr) = d.CraterSpots[i];
                Assert.True(c.Length() <= 0.5f * radius + 1e-4f);
                Assert.InRange(cr, 0.12f * radius - 1e-5f, 0.24f * radius + 1e-5f);
                // Each pair is compared once. The rims must keep 0.08 of the radius between them,
                // which is 0.104 on a rock of 1.3.
                for (int j = 0; j < i; j++)
                    Assert.True(Vector2.Distance(c, d.CraterSpots[j].Center) >= cr + d.CraterSpots[j].Radius + 0.08f * radius - 1e-4f);
            }
        }
    }

    [Fact]
    public void A_crater_with_no_free_spot_in_twenty_tries_is_left_out()
    {
        // Searches for a seed that comes out short of craters instead of fixing one, so the test
        // survives a change to the generator; First throws if none of the 2000 does.
        int seed = Enumerable.Range(1, 2000).First(s =>
        {
            var d = AsteroidDesign.Generate(1.3f, s);
            return d.Craters.Count < d.CratersWanted;
        });
        using var rig = new ArenaRig();
        var rock = rig.Rock(Vector2.Zero, 1.3f, seed);
        var design = AsteroidDesign.Generate(1.3f, seed);
        Assert.True(design.Craters.Count < design.CratersWanted);
        Assert.Equal(design.Craters.Count, Lines(rock, "Crater").Length);
    }

    [Fact]
    public void The_drawing_is_a_fan_filled_rock_with_ink_lines_over_it_all_on_one_white_material()
    {
        using var rig = new ArenaRig();
        var a = rig.Rock(Vector2.Zero, 1.3f, 5);
        var b = rig.Rock(new Vector2(5f, 0f), 2f, 9);
        var shape = Shape(a);
        Assert.Equal(Vector3.Zero, shape.LocalPosition);
        Assert.Equal("Fill", shape.GetChild(0).SceneObject.Name);

        var fill = shape.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        var mesh = fill.mesh!;
        var outline = AsteroidDesign.Generate(1.3f, 5).Outline;
        int n = outline.Length;
        // One centre vertex plus n outline points, and one triangle for each outline edge.
        Assert.Equal(("AsteroidFill", n + 1, 3 * n, 2), (mesh.Name, mesh.VertexCount, mesh.IndexCount, fill.sortingOrder));
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        for (int i = 0; i < n; i++)
        {
            // Vertex 0 is the centre and outline point i is vertex i + 1. The modulo closes the
            // fan: with 24 points the last triangle is (0, 1, 24).
            Assert.Equal((0, (i + 1) % n + 1, i + 1), (tri[3 * i], tri[3 * i + 1], tri[3 * i + 2]));
            // Clockwise: the cross product of the two edges points away from the viewer.
            var p1 = v[tri[3 * i + 1]].XY();
            var p2 = v[tri[3 * i + 2]].XY();
            // The two points serve as edges from the centre, taking vertex 0 to lie at the origin.
            Assert.True(VectorMath.Cross(p1, p2) < 0f);
        }

        var white = Asteroid.SharedMaterial(Color.White);
        Assert.Equal(Color.White, white.Color);
        Assert.Equal(InkStyle.Boil.Shader, white.Shader);
        var renderers = new List<Renderer>();
        a.SceneObject.GetComponentsInChildren(false, renderers);
        b.SceneObject.GetComponentsInChildren(false, renderers);
        // Same, not Equal: both rocks must share one material object. The ink colour sits on the
        // lines themselves.
        Assert.All(renderers, r => Assert.Same(white, r.material));

        var lines = shape.Children.Skip(1).Select(c => c.SceneObject.GetComponent<LineRenderer>()!).ToArray();
        Assert.Equal("Outline", lines[0].Name);
        Assert.Equal((0.065f, true, 3), (lines[0].widthMultiplier, lines[0].loop, lines[0].sortingOrder));
        Assert.All(lines.Where(l => l.Name == "Hatch"), l => Assert.Equal((0.025f, false, 2), (l.widthMultiplier, l.loop, l.PositionCount)));
        Assert.All(lines.Where(l => l.Name == "Crater"), l => Assert.Equal((0.04f, true, 8), (l.widthMultiplier, l.loop, l.PositionCount)));
        Assert.All(lines, l => Assert.Equal((false, 3, 3, Quillmere.Game.Core.GameTheme.I.ink), (l.useWorldSpace, l.numCornerVertices, l.numCapVertices, l.StartColor)));
        // Outline, then the hatching, then the craters: the order the draws were taken in.
        var names = lines.Select(l => l.Name).ToArray();
        // The sort is stable, so the names equal their sorted copy only if they were grouped this
        // way already.
        Assert.Equal(names.OrderBy(x => x switch { "Outline" => 0, "Hatch" => 1, _ => 2 }), names);
    }

    [Fact]
    public void A_still_rock_collides_on_its_outline_and_a_spinning_one_on_a_circle_that_fits_every_turn()
    {
        using var rig = new ArenaRig();
        var still = rig.Rock(Vector2.Zero, 1.5f, 8, spin: 0f);
        var spinning = rig.Rock(new Vector2(6f, 0f), 1.5f, 8, spin: -3f);
        var outline = AsteroidDesign.Generate(1.5f, 8).Outline;

        var solid = still.GetComponent<PolygonCollider>()!;
        Assert.False(solid.isTrigger);
        Assert.Equal(outline, solid.points);
        // A turning outline would need a turning collider, so each point is moved to 0.85 of the
        // radius, here 1.275, a shape that looks the same at every angle.
        Assert.All(spinning.GetComponent<PolygonCollider>()!.points, p => Assert.Equal(0.85f * 1.5f, p.Length(), 4));

        // The circle's radius is 0.85 * 2 / 0.85 = 2, so (0.5, 0) is pushed out to (2, 0). A point
        // at the centre has no direction to be pushed in and stays at zero.
        Assert.Equal(new[] { new Vector2(2f, 0f), Vector2.Zero },
            Asteroid.ColliderPath(new[] { new Vector2(0.5f, 0f), Vector2.Zero }, 2f / 0.85f, 10f), new VectorTolerance());

        // Only the drawing turns; the rock and its collider stay put.
        rig.RunSeconds(1f);
        Assert.Equal(-3f, Shape(spinning).LocalRotation, 1);
        Assert.Equal(0f, spinning.Transform.Rotation);
        // Spin follows game time: a second at time scale 0 leaves the angle at -3. The scale is
        // static, so it is set back to 1 for later tests.
        Time.TimeScale = 0f;
        rig.RunSeconds(1f);
        Assert.Equal(-3f, Shape(spinning).LocalRotation, 1);
        Time.TimeScale = 1f;
    }

    sealed class VectorTolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance only a constant
        /// promises that.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }

    [Fact]
    public void A_rock_without_drift_never_moves_and_gets_no_body()
    {
        using var rig = new ArenaRig();
        // A drift this small counts as none.
        var rock = rig.Rock(new Vector2(2f, 3f), drift: new Vector2(1e-6f, 0f));
        rig.RunSeconds(3f);
        Assert.Null(rock.GetComponent<Rigidbody>());
        Assert.Equal(new Vector2(2f, 3f), rock.Transform.Position2);
    }

    [Fact]
    public void A_drifting_rock_swings_on_a_kinematic_body_between_home_minus_and_plus_its_drift()
    {
        using var rig = new ArenaRig();
        var home = new Vector2(1f, -2f);
        var rock = rig.Rock(home, seed: 3, drift: new Vector2(2f, 1f), driftPeriod: 2f);
        var body = Assert.IsType<Rigidbody>(rock.GetComponent<Rigidbody>());
        Assert.Equal((RigidbodyType.Kinematic, RigidbodyInterpolation.Interpolate), (body.bodyType, body.interpolation));

        float lo = float.MaxValue, hi = float.MinValue;
        for (int f = 0; f < 150; f++)
        {
            rig.Step();
            var off = rock.Transform.Position2 - home;
            // Always on the drift line.
            Assert.True(MathF.Abs(VectorMath.Cross(off, new Vector2(2f, 1f))) < 1e-3f, $"off the line at {off}");
            // The drift's X is 2, so s is the signed share of the drift covered, from -1 to 1.
            float s = off.X / 2f;
            lo = MathF.Min(lo, s);
            hi = MathF.Max(hi, s);
        }
        // Both ends must be reached to within one percent, so the loop has to cover a full swing
        // of 2 seconds.
        Assert.InRange(lo, -1.001f, -0.99f);
        Assert.InRange(hi, 0.99f, 1.001f);
        Assert.True(LevelGeometry.OverlapsWall(rock.Transform.Position2, 0.1f));
    }

    [Fact]
    public void Seeds_one_apart_start_their_drift_0_37_of_a_cycle_apart_and_a_short_period_acts_as_half_a_second()
    {
        // The phase is the seed times 0.37 with whole cycles dropped and the sign kept: 3 * 0.37 =
        // 1.11 gives 0.11, and -1 gives -0.37.
        Assert.Equal(0.37f, Asteroid.PhaseOf(1), 5);
        Assert.Equal(0.74f, Asteroid.PhaseOf(2), 5);
        Assert.Equal(0.11f, Asteroid.PhaseOf(3), 5);
        Assert.Equal(-0.37f, Asteroid.PhaseOf(-1), 5);
        for (int seed = -5; seed < 20; seed++)
        {
            float step = Asteroid.PhaseOf(seed + 1) - Asteroid.PhaseOf(seed);
            // Whole cycles are folded away: from seed 2 to 3 the step is 0.11 - 0.74 = -0.63,
            // which is 0.37 less one cycle.
            Assert.Equal(0f, MathF.IEEERemainder(step - 0.37f, 1f), 4);
        }

        using var rig = new ArenaRig();
        // The same seed gives both rocks the same phase, so only the period could part them.
        var quick = rig.Rock(Vector2.Zero, seed: 2, drift: new Vector2(1f, 0f), driftPeriod: 0.1f);
        var half = rig.Rock(new Vector2(0f, 5f), seed: 2, drift: new Vector2(1f, 0f), driftPeriod: 0.5f);
        var seen = new HashSet<float>();
        for (int f = 0; f < 40; f++)
        {
            rig.Step();
            Assert.Equal(half.Transform.Position2.X, quick.Transform.Position2.X, 5);
            seen.Add(MathF.Round(quick.Transform.Position2.X, 2));
        }
        // Two rocks standing still would agree as well, so this proves that they moved.
        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void Disabling_a_rock_takes_its_drawing_away_and_enabling_builds_it_again()
    {
        using var rig = new ArenaRig();
        var rock = rig.Rock(Vector2.Zero, 1f, 4);
        rock.Enabled = false;
        rig.Step();
        Assert.Null(rock.Transform.Find(Asteroid.GeneratedName));
        rock.Enabled = true;
        rig.Step();
        Assert.Single(rock.Transform.Children, c => c.SceneObject.Name == Asteroid.GeneratedName);
    }
}
