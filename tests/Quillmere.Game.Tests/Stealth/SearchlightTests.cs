/*
 * Checks how a sentry shows what it senses, through its light cone's mesh and outline and the mark
 * above it. Each test builds a SentryRig, takes a Watcher from it, then either steps frames or
 * sets Current, Suspicion and heading by hand and calls UpdateCone or UpdateGlyph. Those direct
 * calls redraw without running a frame in which the gauge could drain or the state change. Results
 * are read back from coneVerts, coneMesh, coneOutline and glyph.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Stealth;

public class SearchlightTests
{
    /// <summary>
    /// Vertex 0 is the apex, so ray i ends at vertex i + 1: ray 7 is the distance from vertex 0 to
    /// vertex 8.
    /// </summary>
    static float Ray(Watcher w, int i) => Vector2.Distance(V(w.coneVerts[0]), V(w.coneVerts[i + 1]));

    static Vector2 V(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Atan2 yields -180 to 180 degrees counter-clockwise from +x, so expected angles must lie in
    /// that range. A heading of 30 gives edges at -5.2 and 65.2.
    /// </summary>
    static float AngleOf(Watcher w, int i)
    {
        var d = V(w.coneVerts[i + 1]) - V(w.coneVerts[0]);
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// The rows fit a straight fall between 16 and 24 units, flat on both sides. At 20, halfway,
    /// reach is (6.5 + 1.4) / 2 = 3.95 and alpha is (0.22 + 0.132) / 2 = 0.176.
    /// </summary>
    [Theory]
    // rocket distance, drawn reach, outline alpha
    [InlineData(10f, 6.5f, 0.22f)]
    [InlineData(16f, 6.5f, 0.22f)]
    [InlineData(20f, 3.95f, 0.176f)]
    [InlineData(24f, 1.4f, 0.132f)]
    [InlineData(40f, 1.4f, 0.132f)]
    public void A_calm_cone_shrinks_to_a_stub_with_distance_from_the_rocket(float rocketDist, float reach, float alpha)
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        rig.PlaceRocket(new Vector2(-rocketDist, 0f));  // behind, never seen from this far
        // The sentry's first frame ran with the rocket parked, so the cone needs another frame to
        // be drawn for this distance.
        rig.Step();

        Assert.Equal(Watcher.State.Patrol, w.Current);
        for (int i = 0; i <= Watcher.ConeSegments; i++) Assert.Equal(reach, Ray(w, i), 3);
        Assert.All(w.coneMesh!.Colors.ToArray(), c => Assert.Equal(0f, c.A));
        var line = w.coneOutline!;
        Assert.Same(Watcher.DashedOutline, line.material);
        Assert.Equal(0.04f, line.widthMultiplier);
        Assert.Equal(alpha, line.StartColor.A, 4);
        Assert.Equal(alpha, line.EndColor.A, 4);
    }

    /// <summary>
    /// The hunting reach is 1.3 times the patrol one, 6.5 * 1.3 = 8.45. The rocket stays parked at
    /// (500, 500), so the full length also shows that a hunter's cone does not shrink with
    /// distance.
    /// </summary>
    [Fact]
    public void A_hunter_draws_a_long_wide_filled_fan_with_a_solid_outline()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        w.Current = Watcher.State.Hunting;
        w.heading = 30f;
        w.UpdateCone();

        for (int i = 0; i <= Watcher.ConeSegments; i++) Assert.Equal(8.45f, Ray(w, i), 3);
        Assert.Equal(30f - 35.2f, AngleOf(w, 0), 2);
        Assert.Equal(30f + 35.2f, AngleOf(w, Watcher.ConeSegments), 2);
        var colors = w.coneMesh!.Colors;
        Assert.Equal(0.32f, colors[0].A, 4);
        // The rim has 0.55 of the apex alpha, 0.32 * 0.55 = 0.176, so the fill fades outwards.
        for (int i = 1; i < colors.Length; i++) Assert.Equal(0.176f, colors[i].A, 4);
        var line = w.coneOutline!;
        Assert.Same(InkStyle.Hero, line.material);
        Assert.Equal(0.06f, line.widthMultiplier);
        Assert.Equal(0.82f, line.StartColor.A, 4);
        Assert.Equal(Watcher.ConeVertexCount, line.positions.Length);
        Assert.True(line.loop);
    }

    /// <summary>
    /// The apex alphas lie on 0.06 + 0.26 * suspicion: 0.02 gives 0.0652 and 0.5 gives 0.19. The
    /// rows at 0.49 and 0.5 pin the outline switch, which includes 0.5 itself.
    /// </summary>
    [Theory]
    [InlineData(0.02f, false, 0.0652f)]
    [InlineData(0.49f, false, 0.1874f)]
    [InlineData(0.5f, true, 0.19f)]
    [InlineData(1f, true, 0.32f)]
    public void Suspicion_fills_the_cone_and_turns_the_outline_solid_from_half_a_gauge(float suspicion, bool solid, float apex)
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        w.Current = Watcher.State.Suspicious;
        w.Suspicion = suspicion;
        w.UpdateCone();
        Assert.Equal(apex, w.coneMesh!.Colors[0].A, 4);
        // Full reach with the rocket parked far away: the shrinking of a calm cone does not apply
        // once the sentry is suspicious.
        Assert.Equal(6.5f, Ray(w, 7), 3);
        Assert.Equal(solid ? InkStyle.Hero : Watcher.DashedOutline, w.coneOutline!.material);
        Assert.Equal(solid ? 0.06f : 0.04f, w.coneOutline.widthMultiplier);

        // And back again as it drains.
        w.Suspicion = 0.3f;
        w.UpdateCone();
        Assert.Same(Watcher.DashedOutline, w.coneOutline.material);
    }

    /// <summary>
    /// The wall is 0.2 wide and centred at x = 3, so the middle ray must stop at its near face,
    /// 2.9. The other rows must leave that ray at its full 6.5.
    /// </summary>
    [Theory]
    [InlineData("wall", 2.9f)]
    [InlineData("bullet", 6.5f)]
    [InlineData("turret", 6.5f)]
    [InlineData("hazard", 6.5f)]
    [InlineData("trigger", 6.5f)]
    [InlineData("rocket", 6.5f)]
    public void Only_walls_cut_the_rays(string kind, float centreRay)
    {
        using var rig = new SentryRig(() =>
        {
            var at = new Vector2(3f, 0f);
            switch (kind)
            {
                case "wall":
                    SentryRig.Wall(at, new Vector2(0.2f, 1f));
                    break;
                case "bullet":
                    var b = new SceneObject("Bullet") { Tag = "Bullet" };
                    b.Transform.Position = new Vector3(at, 0f);
                    b.AddComponent<CircleCollider>().radius = 0.3f;
                    break;
                case "turret":
                    Prefabs.Instantiate("Turret", new Vector3(at, 0f), 0f).GetComponent<Quillmere.Game.Hazards.Enemyfollow>()!.Enabled = false;
                    break;
                case "hazard":
                    Prefabs.Instantiate("Spinner", new Vector3(at, 0f), 0f);
                    break;
                case "trigger":
                    SentryRig.Wall(at, new Vector2(0.2f, 1f)).GetComponent<BoxCollider>()!.isTrigger = true;
                    break;
            }
        });
        var w = rig.Sentry(Vector2.Zero);
        // Near enough for the full cone; behind it unless the rocket is what stands in the light.
        rig.PlaceRocket(kind == "rocket" ? new Vector2(3f, 0f) : new Vector2(-5f, 0f));
        rig.Step(2);
        // In the rocket row the sentry may have begun to notice during those frames, so state,
        // gauge and heading are put back to calm before the redraw.
        w.Current = Watcher.State.Patrol;
        w.Suspicion = 0f;
        w.heading = 0f;
        w.UpdateCone();

        Assert.Equal(centreRay, Ray(w, 7), 2);
        // The cone's edge rays pass beside a short obstacle.
        Assert.Equal(6.5f, Ray(w, 0), 3);
    }

    [Fact]
    public void The_hatching_is_fixed_to_the_world_and_the_mesh_is_a_fan_of_fourteen()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(new Vector2(2f, -1f), still: false);
        rig.RunSeconds(0.5f);
        var mesh = w.coneMesh!;
        Assert.Equal("SearchlightCone", mesh.Name);
        // Fourteen triangles of three indices each.
        Assert.Equal(42, mesh.IndexCount);
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        // Every triangle counter-clockwise, the winding the renderer keeps.
        for (int t = 0; t < tris.Length; t += 3)
        {
            Assert.Equal(0, tris[t]);
            Vector2 a = V(verts[tris[t]]), b = V(verts[tris[t + 1]]), c = V(verts[tris[t + 2]]);
            // Twice the triangle's signed area, positive when a, b, c run counter-clockwise.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0f, $"triangle {t / 3} is wound clockwise");
        }
        var uvs = mesh.Uvs;
        // The vertices are world positions, so UVs taken from them keep the pattern in place while
        // the sentry moves: a vertex at (2, -1) gets (2.4, -1.2).
        for (int i = 0; i < verts.Length; i++) Assert.Equal(new Vector2(verts[i].X, verts[i].Y) * 1.2f, uvs[i]);
        Assert.Equal(new Vector3(w.Transform.Position2, 0f), verts[0]);

        // Drawn at the scene root, so the body's swell never bends the fan.
        var light = SceneObject.Find("Searchlight")!;
        Assert.Null(light.Parent);
        Assert.Equal(Vector3.Zero, light.Transform.Position);
        Assert.NotNull(SceneObject.Find("Alert"));
    }

    [Fact]
    public void The_mark_is_hidden_on_patrol_a_fading_question_while_wary_and_a_punched_bang_on_the_hunt()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        var glyph = w.glyph!;
        Assert.Equal(0f, glyph.color.A);
        Assert.Equal(w.Transform.Position + new Vector3(0f, w.bodyRadius + 1.4f, 0f), glyph.Transform.Position);
        Assert.Equal(0.32f, w.bodyRadius, 3);

        w.Current = Watcher.State.Suspicious;
        w.Suspicion = 0.2f;
        w.UpdateGlyph();
        Assert.Equal(("?", 0.45f), (glyph.text, glyph.color.A));
        Assert.Equal(0.78f, glyph.Transform.LocalScale.X, 4);

        // One unit is inside touch range, where even an empty gauge fills in a quarter second, so
        // half a second is ample.
        rig.PlaceRocket(new Vector2(1f, 0f));
        Assert.True(rig.RunUntil(() => w.IsHunting, 0.5f));
        Assert.Equal("!", glyph.text);
        Assert.Equal(1f, glyph.color.A);
        // Read on the frame the hunt begins, while the punch is near its peak and before it
        // settles to 1.1.
        Assert.InRange(glyph.Transform.LocalScale.X, 1.5f, 1.6f);
        // The punch fades in a third of a second of real time, also while paused.
        GameManager.isPaused = true;
        rig.RunSeconds(0.34f);
        Assert.Equal(1.1f, glyph.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The light has no parent, so destroying the sentry's object cannot remove it through the
    /// hierarchy; this checks that it goes all the same.
    /// </summary>
    [Fact]
    public void A_destroyed_sentry_takes_its_light_and_mark_with_it()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        SceneObject.Destroy(w.SceneObject);
        rig.Step();
        Assert.Null(SceneObject.Find("Searchlight"));
        Assert.Null(SceneObject.Find("Alert"));
        Assert.Empty(Watcher.All);
    }
}
