/*
 * Checks the arena's barrier, from the area measured between its four walls to the edge drawn
 * round it and its answer to the rocket. The first tests read the geometry and colours as built;
 * the later ones place a rocket or a burst, step the rig, and look for a "BarrierRipple" object, a
 * knock on the rocket, a buzz and particles. A bounce needs a valid area, an unlocked rocket
 * pressing outward fast enough, and a quarter second since the last one. That interval is why many
 * tests let time run before the rocket appears.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Hazards;

public class BoundaryFieldTests
{
    static float Ink => GameTheme.I.ink.A;

    /// <summary>
    /// Fails the test at once if the barrier has drawn nothing.
    /// </summary>
    static Transform Visuals(BoundaryField b) => Assert.IsType<Transform>(b.Transform.Find(BoundaryField.GeneratedName));

    static IEnumerable<Transform> Named(BoundaryField b, string name) => Visuals(b).Children.Where(c => c.SceneObject.Name == name);

    [Fact]
    public void A_ten_by_six_arena_caps_nothing_and_gets_two_chevrons_on_the_long_sides_and_one_on_the_short()
    {
        using var rig = new ArenaRig();
        var b = rig.Barrier(10f, 6f);

        Assert.True(b.HasArea);
        Assert.Equal(new RectF(-5f, -3f, 10f, 6f), b.Inner);
        Assert.Equal(1.4f, BarrierGeometry.CornerRadiusFor(b.cornerRadius, 10f, 6f));
        // The radius may be at most a quarter of the shorter side: 4 / 4 = 1 cuts it here, while 6
        // / 4 = 1.5 leaves the 1.4 above alone.
        Assert.Equal(1f, BarrierGeometry.CornerRadiusFor(b.cornerRadius, 4f, 20f));

        // Sides run clockwise between the corners; the top is 7.2 long, the left 3.2.
        var ends = b.edge.sides.Select(s => (s.Name, First: s.positions[0].XY(), Last: s.positions[^1].XY())).ToArray();
        Assert.Equal(new[]
        {
            ("Top", new Vector2(-3.6f, 3f), new Vector2(3.6f, 3f)),
            ("Right", new Vector2(5f, 1.6f), new Vector2(5f, -1.6f)),
            ("Bottom", new Vector2(3.6f, -3f), new Vector2(-3.6f, -3f)),
            ("Left", new Vector2(-5f, -1.6f), new Vector2(-5f, 1.6f)),
        }, ends);
        Assert.All(b.edge.sides, s => Assert.Equal((LineTextureMode.Tile, 0.07f, 3), (s.textureMode, s.widthMultiplier, s.sortingOrder)));
        Assert.Equal(new Vector2(1f / 0.55f, 1f), b.edge.dashMaterial!.TextureScale);

        // Each corner closes the gap from the end of one side to the start of the next.
        for (int i = 0; i < 4; i++)
        {
            var arc = b.edge.corners[i].positions;
            Assert.Equal(10, arc.Length);
            Assert.True(Vector2.Distance(arc[0].XY(), b.edge.sides[i].positions[^1].XY()) < 1e-4f, b.edge.corners[i].Name);
            // The modulo joins the last corner, top left, back to the start of the top side.
            Assert.True(Vector2.Distance(arc[^1].XY(), b.edge.sides[(i + 1) % 4].positions[0].XY()) < 1e-4f, b.edge.corners[i].Name);
        }
        Assert.Equal(new[] { "CornerTR", "CornerBR", "CornerBL", "CornerTL" }, b.edge.corners.Select(c => c.Name));

        // Two on top, one right, two on the bottom, one left; the tips point inward.
        Assert.Equal(6, b.edge.chevrons.Count);
        // Two chevrons sit at the quarter points of the 7.2 long top, -3.6 + 1.8 = -1.8 and its
        // mirror, and each chevron lies 0.45 inside the edge: 3 - 0.45 = 2.55 and 5 - 0.45 = 4.55.
        // Rounding to three decimals allows an exact comparison.
        Assert.Equal(new[] { new Vector2(-1.8f, 2.55f), new Vector2(1.8f, 2.55f), new Vector2(4.55f, 0f) },
            b.edge.chevronPos.Take(3).Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))));
        var v = b.edge.chevrons[0].positions;
        // The middle point is the tip, and on the top side inward means down.
        Assert.True(v[1].Y < v[0].Y && v[1].Y < v[2].Y);
        Assert.Equal(0.7f * 0.07f, b.edge.chevrons[0].widthMultiplier, 5);

        Assert.Equal(4, new[] { "HatchTop", "HatchBottom", "HatchLeft", "HatchRight" }.Count(n => Named(b, n).Any()));
        var top = Named(b, "HatchTop").Single().SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal((SpriteDrawMode.Tiled, new Vector2(38f, 14f), 1), (top.drawMode, top.size, top.sortingOrder));
        // A hatch 14 high centred on y = 10 starts exactly at the edge, y = 3. Its width of 38 is
        // the arena's 10 plus 14 on either side, so the corners are covered too.
        Assert.Equal(new Vector2(0f, 10f), top.Transform.Position2);
        Assert.Equal(0.12f, top.color.A, 5);
    }

    [Fact]
    public void The_far_sky_depends_only_on_the_arena_and_never_falls_inside_it()
    {
        // Each call builds and disposes a game of its own, so equal skies cannot come from shared
        // state.
        static (Vector2, float, string, float)[] Sky(float w, float h)
        {
            using var rig = new ArenaRig();
            var b = rig.Barrier(w, h);
            return Named(b, "FarStar").Select(s =>
            {
                var sr = s.SceneObject.GetComponent<SpriteRenderer>()!;
                return (s.Position2, s.LocalScale.X, sr.sprite == ProceduralSprites.Dot ? "dot" : "star", sr.color.A);
            }).ToArray();
        }

        var first = Sky(10f, 16f);
        Assert.Equal(first, Sky(10f, 16f));
        Assert.NotEqual(first, Sky(12f, 16f));
        Assert.Equal(90, first.Length);
        Assert.All(first, s =>
        {
            var (p, scale, _, alpha) = s;
            // The right and top edges count as outside.
            Assert.False(p.X >= -5f && p.X < 5f && p.Y >= -8f && p.Y < 8f, $"star inside at {p}");
            Assert.InRange(p.X, -14f, 14f);
            Assert.InRange(scale, 0.1f, 0.28f);
            Assert.InRange(alpha, 0.35f, 0.65f);
        });
        Assert.Contains(first, s => s.Item3 == "dot");
        Assert.Contains(first, s => s.Item3 == "star");
        // Both seeds fit width * 100 + height: 1000 + 16 = 1016, and 1011.5 + 0.5 = 1012.
        Assert.Equal(1016, BarrierGeometry.SkySeed(10f, 16f));
        Assert.Equal(1012, BarrierGeometry.SkySeed(10.115f, 0.5f));
    }

    [Fact]
    public void Every_part_of_the_edge_takes_its_colour_from_the_theme_ink()
    {
        using var rig = new ArenaRig();
        var ink = new Color(0.3f, 0.2f, 0.5f, 1f);
        // Set before the barrier is made, so its parts are built with this ink.
        GameTheme.I.ink = ink;
        var b = rig.Barrier(10f, 16f);
        // Alpha is left out because the parts differ in it by design; only the hue has to match.
        static (float, float, float) Rgb(Color c) => (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4));

        Assert.All(b.edge.sides.Concat(b.edge.corners).Concat(b.edge.chevrons), l => Assert.Equal(Rgb(ink), Rgb(l.StartColor)));
        Assert.Equal(Rgb(ink), Rgb(Named(b, "HatchTop").Single().SceneObject.GetComponent<SpriteRenderer>()!.color));
        // The far stars sit a shade deeper than the ink.
        Assert.All(Named(b, "FarStar"), s => Assert.Equal((0.28f, 0.18f, 0.48f), Rgb(s.SceneObject.GetComponent<SpriteRenderer>()!.color)));
    }

    [Fact]
    public void The_edge_rests_at_idle_alpha_and_lights_a_patch_where_the_rocket_comes_near()
    {
        using var rig = new ArenaRig();
        var b = rig.Barrier(20f, 20f);
        // The centre is 10 units from every side, well out of the 3.5 within which the edge
        // reacts.
        var rocket = rig.Rocket(Vector2.Zero);
        rig.Step(3);

        float idle = b.idleAlpha;
        foreach (var side in b.edge.sides)
        {
            foreach (float t in new[] { 0f, 0.3f, 0.5f, 0.9f, 1f }) Assert.Equal(idle, side.colorGradient.Evaluate(t).A, 5);
            Assert.Equal(0.07f, side.widthMultiplier, 5);
        }
        Assert.All(b.edge.corners, c => Assert.Equal((idle, idle), (c.StartColor.A, c.EndColor.A)));
        Assert.All(b.edge.chevrons, c => Assert.Equal(0.6f * idle, c.StartColor.A, 5));
        // The dashes crawl along the edge at 0.6 per second, by moving the texture and not the
        // lines.
        Assert.Equal(-0.6f * Time.Now, b.edge.dashMaterial!.TextureOffset.X, 4);

        // One unit from the right side, level with its middle.
        rocket.Transform.Position2 = new Vector2(9f, 0f);
        rig.Step();
        var right = b.edge.sides[1];
        // Nearness falls evenly from 1 at the edge to 0 at 3.5 units away; one unit off gives
        // about 0.714.
        float near = 1f - 1f / 3.5f;
        Assert.Equal(idle + near * (1f - idle), right.colorGradient.Evaluate(0.5f).A, 4);
        // This point is near the top of the side, more than 7 units from the rocket, so the glow
        // is a patch and not the whole line.
        Assert.Equal(idle, right.colorGradient.Evaluate(0.05f).A, 4);
        // The line thickens with nearness as well: 0.07 * (1 + 0.6 * 0.714) is about 0.1.
        Assert.Equal(0.07f * (1f + 0.6f * near), right.widthMultiplier, 4);
        Assert.Equal(idle, b.edge.sides[3].colorGradient.Evaluate(0.5f).A, 5);
        // Both right-hand corners see the right side; the left ones see nothing.
        float corner = idle + Mathx.Clamp01(0.8f * near) * (0.9f - idle);
        var cornerAlphas = b.edge.corners.Select(c => c.StartColor.A).ToArray();
        // Corners run clockwise from the top right, so indices 0 and 1 are the right-hand pair.
        // They take 0.8 of the side's nearness, about 0.571 of the way from idle to 0.9.
        for (int i = 0; i < 4; i++) Assert.Equal(i < 2 ? corner : idle, cornerAlphas[i], 4);
        // A chevron right under the rocket is at full strength; one across the arena stays at its base.
        int under = 8; // the right side's third
        rocket.Transform.Position2 = b.edge.chevronPos[under];
        rig.Step();
        Assert.Equal(0.9f, b.edge.chevrons[under].StartColor.A, 4);
        // The last chevron belongs to the left side, the last in clockwise order.
        Assert.Equal(0.6f * idle, b.edge.chevrons[^1].EndColor.A, 4);
    }

    /// <summary>
    /// A rocket with a 0.4 circle touches the edge at x = 5 from 4.6 but not from 4.3. Only the
    /// outward part of the velocity counts: 0.3 outward with 5 along the edge is no bounce. In the
    /// corner both sides push, and the normal is their diagonal, (-1, -1) scaled to length 1.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool, float, float, float, float> Presses => new()
    {
        // case, rocket x, y, velocity x, y, collider?, expected normal x, y, contact x, y (NaN: no bounce)
        { "outward through the right side", 4.6f, 0f, 3f, 0f, true, -1f, 0f, 5f, 0f },
        { "outward too slowly", 4.6f, 0f, 0.45f, 0f, true, float.NaN, 0f, 0f, 0f },
        { "sliding along the edge", 4.6f, 0f, 0.3f, 5f, true, float.NaN, 0f, 0f, 0f },
        { "moving back in", 4.6f, 0f, -2f, 0f, true, float.NaN, 0f, 0f, 0f },
        { "into the top right corner", 4.6f, 7.6f, 2f, 2f, true, -0.70710677f, -0.70710677f, 5f, 8f },
        { "down through the bottom", 0f, -7.6f, 0f, -1f, true, 0f, 1f, 0f, -8f },
        { "short of the edge with a collider", 4.3f, 0f, 3f, 0f, true, float.NaN, 0f, 0f, 0f },
        { "the same spot without one, a 0.6 square", 4.3f, 0f, 3f, 0f, false, -1f, 0f, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_rocket_pressing_outward_is_bounced_back_along_the_edge_normal(string press, float x, float y, float vx, float vy,
        bool collider, float nx, float ny, float cx, float cy)
    {
        using var rig = new ArenaRig(boot: true);
        var b = rig.Barrier(10f, 16f);
        rig.RunSeconds(0.4f); // past the first bounce interval of the run
        var rocket = rig.Rocket(new Vector2(x, y), collider ? 0.4f : null);
        rocket.velocity = new Vector2(vx, vy);
        rig.Step(2);

        var ripple = SceneObject.Find("BarrierRipple");
        // NaN never equals itself, so the "no bounce" mark has to be tested with IsNaN.
        if (float.IsNaN(nx))
        {
            Assert.True(ripple == null, press);
            Assert.Equal(Vector2.Zero, rocket.knockVelocity);
            Assert.Empty(rig.Buzz.Calls);
            return;
        }
        var n = new Vector2(nx, ny);
        // Kicked 6 along the normal; the rocket's own knock decay has eaten a little of it since.
        var knock = rocket.knockVelocity;
        // The direction must be exact, while the length gets a range because the knock decays over
        // the two steps.
        Assert.True(Vector2.Distance(n, Vector2.Normalize(knock)) < 1e-3f && knock.Length() is > 4.5f and <= 6f, $"{press}: knock {knock}");
        // The bounce also turns the rocket's own velocity, so it now points along the inward
        // normal.
        Assert.True(Vector2.Dot(rocket.velocity, n) > 0f, $"{press}: still heading out at {rocket.velocity}");
        Assert.NotNull(ripple);
        Assert.Equal(new Vector2(cx, cy), ripple.Transform.Position2);
        Assert.Equal(VectorMath.Angle(n), ripple.Transform.Rotation, 3);
        // A single entry shows that two steps gave one bounce, not two.
        Assert.Equal(new long[] { 20 }, rig.Buzz.Calls);
        Assert.Equal(10, Feedback.Instance!.Particles.ParticleCount);
        Assert.Equal(Time.Now, b.lastBounce, 1);
    }

    /// <summary>Keeps the stand-in rocket heading out every physics step, as a held stick would.</summary>
    sealed class HoldOutward : Component
    {
        public Quillmere.Game.Ship.Ghost? rocket;
        /// <summary>
        /// Writing the velocity every physics step undoes the bounce's turn, so the rocket goes on
        /// pressing and only the interval limits the bounces.
        /// </summary>
        protected override void FixedUpdate() { if (rocket != null) rocket.velocity = new Vector2(4f, 0f); }
    }

    [Fact]
    public void A_rocket_held_against_the_edge_bounces_no_more_often_than_every_quarter_second()
    {
        using var rig = new ArenaRig(boot: true);
        var rocket = rig.Rocket(new Vector2(4.7f, 0f));
        new SceneObject("Stick").AddComponent<HoldOutward>().rocket = rocket;
        var b = rig.Barrier(10f, 16f);
        rig.RunSeconds(0.3f);

        var times = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            float before = b.lastBounce;
            rig.Step();
            // A change in lastBounce marks a new bounce, and its value is the time of it.
            if (b.lastBounce != before) times.Add(b.lastBounce);
        }
        // The lower bound shows that bouncing goes on for as long as the push does; the upper one,
        // that the interval holds.
        Assert.InRange(times.Count, 5, 6);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.25f - 1e-4f, $"{times[i - 1]} then {times[i]}");
    }

    [Fact]
    public void A_locked_rocket_is_never_bounced()
    {
        using var rig = new ArenaRig(boot: true);
        var b = rig.Barrier(10f, 16f);
        // Gets past the interval that also applies at the start, so the lock is the only thing
        // left to prevent a bounce.
        rig.RunSeconds(0.4f);
        var rocket = rig.Rocket(new Vector2(4.8f, 0f));
        rocket.ControlsLocked = true;
        rocket.velocity = new Vector2(5f, 0f);
        rig.RunSeconds(1f);
        // lastBounce starts at 0 and is still there after a whole second of pushing outward.
        Assert.Equal(0f, b.lastBounce);
        Assert.Equal(Vector2.Zero, rocket.knockVelocity);
    }

    /// <summary>
    /// A burst 0.75 from the edge still ripples it, and one 0.9 away does not. One 0.7 outside, at
    /// y = -8.7, counts as near too, and its normal still points into the arena.
    /// </summary>
    [Theory]
    [InlineData(-4.5f, 2f, true, 1f, 0f)]
    [InlineData(4.25f, -1f, true, -1f, 0f)]
    [InlineData(1f, 7.25f, true, 0f, -1f)]
    [InlineData(0f, -8.7f, true, 0f, 1f)]
    [InlineData(-4.1f, 0f, false, 0f, 0f)]
    [InlineData(0f, 0f, false, 0f, 0f)]
    public void A_burst_near_the_edge_ripples_it_small_and_one_farther_inside_does_nothing(float x, float y, bool ripples, float nx, float ny)
    {
        using var rig = new ArenaRig(boot: true);
        rig.Barrier(10f, 16f);
        BoundaryField.TrySpark(new Vector2(x, y));

        var ripple = SceneObject.Find("BarrierRipple");
        Assert.Equal(ripples, ripple != null);
        // A burst throws 4 particles, where a rocket's bounce throws 10.
        Assert.Equal(ripples ? 4 : 0, Feedback.Instance!.Particles.ParticleCount);
        if (ripple == null) return;
        Assert.Equal(new Vector2(x, y), ripple.Transform.Position2);
        Assert.Equal(VectorMath.Angle(new Vector2(nx, ny)), ripple.Transform.Rotation, 3);
        // The ripple starts at 0.45 of the full starting length of 0.4, which is 0.18.
        Assert.Equal(0.45f * 0.4f, ripple.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Ripples_spread_and_fade_on_real_time_through_a_pause_and_leave_nothing_behind()
    {
        using var rig = new ArenaRig(boot: true);
        var b = rig.Barrier(10f, 16f);
        // With game time stopped, any change in the ripple must come from real time.
        Time.TimeScale = 0f;
        b.Ripple(new Vector2(5f, 0f), new Vector2(-1f, 0f), 1f);
        var ripple = Assert.IsType<SceneObject>(SceneObject.Find("BarrierRipple"));
        var sr = ripple.GetComponent<SpriteRenderer>()!;
        Assert.Equal((0.4f * 0.35f, 0.4f, 0.9f), (ripple.Transform.LocalScale.X, ripple.Transform.LocalScale.Y, sr.color.A));

        rig.RunSeconds(0.2f);
        // A ripple lives 0.4 seconds and u is the share left. Halfway u = 0.5, so the length is
        // 0.4 + 2.2 * 0.75 = 2.05 and the alpha 0.45: it spreads fast at first, then slows.
        float u = 1f - 0.2f / 0.4f;
        Assert.Equal(0.4f + 2.2f * (1f - u * u), ripple.Transform.LocalScale.Y, 2);
        Assert.Equal(0.9f * u, sr.color.A, 2);

        // 0.45 seconds in all, just past the ripple's life.
        rig.RunSeconds(0.25f);
        Assert.False(ripple.ActiveInHierarchy);

        // A ripple cut short by the barrier going away goes with it.
        b.Ripple(new Vector2(-5f, 0f), new Vector2(1f, 0f), 1f);
        var second = SceneObject.Find("BarrierRipple")!;
        // The second ripple has only just begun, so it is the barrier's going, not its age, that
        // removes it.
        b.SceneObject.SetActive(false);
        rig.Step();
        Assert.False(second.IsAlive);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData("Top")]
    [InlineData("Left")]
    public void Without_all_four_named_walls_there_is_no_edge_no_bounce_and_no_spark(string missing)
    {
        using var rig = new ArenaRig(boot: true);
        // Recording starts before the barrier is built, because the warning about the missing wall
        // comes while it is set up.
        using var log = new LogRecorder();
        var b = rig.Barrier(10f, 16f, default, missing);
        rig.RunSeconds(0.4f);
        var rocket = rig.Rocket(new Vector2(4.7f, 7.7f));
        // The rocket heads out through the top right corner and the spark lands 0.1 from the right
        // edge; with four walls both would set off a ripple.
        rocket.velocity = new Vector2(3f, 3f);
        rig.Step(3);
        BoundaryField.TrySpark(new Vector2(4.9f, 0f));

        Assert.False(b.HasArea);
        Assert.Null(b.Transform.Find(BoundaryField.GeneratedName));
        Assert.Null(SceneObject.Find("BarrierRipple"));
        Assert.Equal(Vector2.Zero, rocket.knockVelocity);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("Left, Right, Bottom and Top"));
        // A barrier without an area still registers itself, so callers that find an instance
        // cannot take an area for granted.
        Assert.Same(b, BoundaryField.Instance);
    }

    [Fact]
    public void Walls_that_leave_no_room_between_them_draw_nothing_rather_than_bounce_everywhere()
    {
        using var rig = new ArenaRig(boot: true);
        var b = rig.Barrier(10f, 16f);
        // The left wall's inner face is now at 8.5, past the right wall's at 5, which makes the
        // width negative.
        b.SceneObject.FindChild("Left")!.Transform.Position2 = new Vector2(8f, 0f);
        // Switching the component off and on makes it measure the walls again; moving a wall alone
        // is not what this test relies on.
        b.Enabled = false;
        b.Enabled = true;
        Assert.False(b.HasArea);
        rig.RunSeconds(0.4f);
        var rocket = rig.Rocket(Vector2.Zero);
        rocket.velocity = new Vector2(3f, 0f);
        rig.Step(3);
        Assert.Equal(Vector2.Zero, rocket.knockVelocity);
    }

    [Fact]
    public void The_enabled_barrier_is_the_instance_and_disabling_takes_its_visuals_away()
    {
        using var rig = new ArenaRig();
        Assert.Null(BoundaryField.Instance);
        var b = rig.Barrier(10f, 16f);
        Assert.Same(b, BoundaryField.Instance);

        b.Enabled = false;
        rig.Step();
        Assert.Null(BoundaryField.Instance);
        Assert.Null(b.Transform.Find(BoundaryField.GeneratedName));

        // Building again starts from nothing: one set of visuals, not two.
        b.Enabled = true;
        // Enabling has already built the visuals once, so this second build must replace them.
        b.Build();
        rig.Step();
        Assert.Single(b.Transform.Children, c => c.SceneObject.Name == BoundaryField.GeneratedName);
    }
}
