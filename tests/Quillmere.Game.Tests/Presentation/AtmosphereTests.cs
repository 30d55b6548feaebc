/*
 * Checks the drifting background of streaks (near) and stars (far) that SpaceAtmosphere keeps
 * around the main camera. Tests that need a scene start a LevelRun, fetch the component and read
 * its motes directly, while the wrapping and streak formulas are also tested with plain numbers.
 * Tests that move the camera first switch off its FollowCamera, so that the shift they apply is
 * the one the motes see.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Presentation;
using Quillmere.Game.Tests.Level;

namespace Quillmere.Game.Tests.Presentation;

public class AtmosphereTests
{
    static SpaceAtmosphere Atmosphere() => SceneObject.FindObjectOfType<SpaceAtmosphere>(includeInactive: true)!;

    /// <summary>
    /// Near motes come first and far ones after, so two runs can be compared position by position.
    /// </summary>
    static Vector3[] Positions(SpaceAtmosphere a) => a.near.Concat(a.far).Select(m => m.t.Position).ToArray();

    [Fact]
    public void Start_makes_fourteen_streaks_and_thirty_four_stars_around_the_camera()
    {
        using var run = new LevelRun();
        var a = Atmosphere();
        var root = SceneObject.Find("SpaceDust")!;
        Assert.Same(root.Transform, a.root);
        Assert.Null(root.Parent);
        // The 48 children are the 14 streaks and 34 stars together.
        Assert.Equal(48, root.Transform.ChildCount);
        Assert.Equal((14, 34), (a.near.Length, a.far.Length));

        var cam = Camera.Main!;
        var h = a.HalfExtents();
        // The area reaches past the picture: 2 units are added to the width after multiplying by
        // the aspect, so specks can wrap out of sight.
        Assert.Equal(new Vector2(10f * cam.Aspect + 2f, 10f), h);
        var c = cam.Transform.Position;
        foreach (var m in a.near.Concat(a.far))
        {
            Assert.Equal("Mote", m.t.SceneObject.Name);
            Assert.Equal((1, InkStyle.Still), (m.sr.sortingOrder, m.sr.material));
            var p = m.t.Position;
            Assert.InRange(p.X, c.X - h.X, c.X + h.X);
            Assert.InRange(p.Y, c.Y - h.Y, c.Y + h.Y);
            Assert.Equal(0f, p.Z);
            Assert.InRange(m.phase, 0f, 10f);
            Assert.Equal((0.08f, 0.06f, 0.06f), (m.sr.color.R, m.sr.color.G, m.sr.color.B));
        }
        foreach (var m in a.near)
        {
            Assert.Same(ProceduralSprites.Zip, m.sr.sprite);
            Assert.InRange(m.baseAlpha, 0.1f, 0.2f);
        }
        foreach (var m in a.far)
        {
            Assert.Same(ProceduralSprites.Star, m.sr.sprite);
            Assert.InRange(m.baseAlpha, 0.225f, 0.45f);
            // Star scale is 0.12 times a factor from 0.6 to 1.2, so 0.072 to 0.144; the small
            // margin only absorbs float rounding.
            Assert.InRange(m.t.LocalScale.X, 0.12f * 0.6f - 1e-5f, 0.12f * 1.2f + 1e-5f);
            Assert.Equal(m.t.LocalScale.X, m.t.LocalScale.Y);
            // A star's visible alpha is its base alpha times the twinkle at the present time, so
            // the colour must be compared before another frame runs.
            Assert.Equal(m.baseAlpha * SpaceAtmosphere.Twinkle(Time.Now, m.phase), m.sr.color.A, 5);
        }
    }

    [Fact]
    public void Placement_repeats_under_the_same_seed_and_changes_with_another()
    {
        Vector3[] first, again, other;
        // Each run is disposed before the next starts. The first two keep the run's usual seed,
        // while the third reseeds before Start, when the specks are placed.
        using (var run = new LevelRun()) first = Positions(Atmosphere());
        using (var run = new LevelRun()) again = Positions(Atmosphere());
        using (var run = new LevelRun(beforeStart: _ => Rng.Seed(7))) other = Positions(Atmosphere());
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void With_the_rocket_at_rest_streaks_stand_upright_short_and_faint()
    {
        using var run = new LevelRun();
        run.Step(5);
        foreach (var m in Atmosphere().near)
        {
            Assert.Equal(90f, m.t.Rotation, 3);
            // At rest the streak has the values of speed factor 0: length 0.36 and 0.35 of its
            // base alpha.
            Assert.Equal(new Vector3(0.36f, 0.18f, 0.6f), m.t.LocalScale);
            Assert.Equal(0.35f * m.baseAlpha, m.sr.color.A, 5);
        }
    }

    [Fact]
    public void Layers_slide_against_and_along_the_camera_and_wrap_around_it()
    {
        using var run = new LevelRun();
        var a = Atmosphere();
        var cam = Camera.Main!;
        // Left on, the follow camera could move the camera again during the step, and the shift
        // would no longer equal delta.
        cam.GetComponent<FollowCamera>()!.Enabled = false;
        var h = a.HalfExtents();

        // Large enough that some specks cross the edge.
        var delta = new Vector3(3f, -4f, 0f);
        // The positions are copied out now because the step below moves the same transforms.
        var near = a.near.Select(m => m.t.Position).ToArray();
        var far = a.far.Select(m => m.t.Position).ToArray();
        cam.Transform.Position += delta;
        run.Step();
        var c = cam.Transform.Position;

        int wrapped = 0;
        for (int i = 0; i < near.Length; i++)
        {
            // Streaks go against the camera by 0.3 of its move, here (-0.9, 1.2), and are then
            // wrapped around its new position.
            var expected = SpaceAtmosphere.WrapPoint(near[i] - 0.3f * delta, c, h);
            Assert.True(Vector3.Distance(expected, a.near[i].t.Position) < 1e-4f, $"streak {i}");
            if (expected != near[i] - 0.3f * delta) wrapped++;
        }
        for (int i = 0; i < far.Length; i++)
        {
            // Stars go along with the camera by 0.6 of its move, here (1.8, -2.4), so they lag
            // behind it less than the streaks do and look farther away.
            var expected = SpaceAtmosphere.WrapPoint(far[i] + 0.6f * delta, c, h);
            Assert.True(Vector3.Distance(expected, a.far[i].t.Position) < 1e-4f, $"star {i}");
            if (expected != far[i] + 0.6f * delta) wrapped++;
        }
        // Without at least one crossing the loops would only have tested the sliding, not the
        // wrapping.
        Assert.True(wrapped > 0);
    }

    [Theory]
    [InlineData(5.3f, 0f, -4.7f, 0f)]
    [InlineData(-5.3f, 0f, 4.7f, 0f)]
    [InlineData(0f, 8.5f, 0f, -7.5f)]
    [InlineData(6f, -9f, -4f, 7f)]
    [InlineData(4.9f, -7.9f, 4.9f, -7.9f)]
    public void A_speck_past_one_edge_comes_back_past_the_other(float x, float y, float wx, float wy)
    {
        var c = new Vector3(0f, 0f, 0f);
        // Half extents of 5 by 8 make a box 10 wide and 16 high, and a speck past an edge moves by
        // that full size: 5.3 becomes -4.7 and 8.5 becomes -7.5. The last row lies inside and
        // stays put. Depth is passed through unchanged.
        var p = SpaceAtmosphere.WrapPoint(new Vector3(x, y, 2f), c, new Vector2(5f, 8f));
        Assert.Equal(wx, p.X, 4);
        Assert.Equal(wy, p.Y, 4);
        Assert.Equal(2f, p.Z);
        // Around a camera elsewhere the same holds relative to it.
        var q = SpaceAtmosphere.WrapPoint(new Vector3(x + 100f, y - 50f, 0f), new Vector3(100f, -50f, -10f), new Vector2(5f, 8f));
        Assert.Equal(wx + 100f, q.X, 3);
        Assert.Equal(wy - 50f, q.Y, 3);
    }

    [Theory]
    [InlineData(0f, false, 0.36f, 0.35f)]
    [InlineData(1f, false, 1.05f, 1f)]
    [InlineData(1f, true, 1.302f, 1f)]
    [InlineData(0.5f, false, 0.705f, 0.675f)]
    public void Streaks_stretch_and_brighten_with_speed(float k, bool dashing, float xScale, float alpha)
    {
        // Both values are linear in k: length is 0.36 + 0.69k and alpha 0.35 + 0.65k, so k = 0.5
        // gives 0.705 and 0.675. Dashing lengthens the full-speed streak by 1.24, from 1.05 to
        // 1.302, and leaves the alpha alone.
        var s = SpaceAtmosphere.StreakScale(k, dashing);
        Assert.Equal(xScale, s.X, 4);
        Assert.Equal((0.18f, 0.6f), (s.Y, s.Z));
        Assert.Equal(alpha, SpaceAtmosphere.StreakAlpha(k), 4);
    }

    [Fact]
    public void The_dash_threshold_is_above_cruise_speed_and_out_of_reach_without_a_rocket()
    {
        using var run = new LevelRun();
        Assert.Equal(6f, SpaceAtmosphere.dashThreshold(Quillmere.Game.Ship.Ghost.Instance), 4);
        Assert.Equal(999f, SpaceAtmosphere.dashThreshold(null));
        // The height is 5 + 2 = 7, and the width takes that padded height times the aspect plus 2
        // more: 7 * 0.5 + 2 = 5.5.
        Assert.Equal(new Vector2(7f * 0.5f + 2f, 7f), SpaceAtmosphere.HalfExtentsFor(5f, 0.5f));
    }

    [Fact]
    public void Under_reduced_motion_there_are_no_streaks_but_the_stars_still_drift()
    {
        // The setting comes with the save, so it is already in force when the atmosphere starts
        // and decides which motes to make.
        using var run = new LevelRun(save: """{ "reduceMotion": true }""");
        var a = Atmosphere();
        Assert.Empty(a.near);
        Assert.Equal(34, a.far.Length);
        Assert.Equal(34, SceneObject.Find("SpaceDust")!.Transform.ChildCount);

        var cam = Camera.Main!;
        cam.GetComponent<FollowCamera>()!.Enabled = false;
        var before = a.far[0].t.Position;
        cam.Transform.Position += new Vector3(0.5f, 0f, 0f);
        run.Step();
        // A camera move of 0.5 carries a star 0.6 * 0.5 = 0.3 along. The small move matters: if
        // this star crossed the edge, it would land a whole box width away.
        Assert.Equal(before.X + 0.3f, a.far[0].t.Position.X, 4);
    }

    [Fact]
    public void Without_a_main_camera_there_is_no_atmosphere()
    {
        // The camera has to be gone before Start, because that is when the component looks for it.
        using var run = new LevelRun(beforeStart: _ => SceneObject.DestroyImmediate(LevelRun.Find("Main Camera")));
        run.Step(3);
        var a = Atmosphere();
        // The component switches itself off, and its arrays are empty rather than null, so code
        // that loops over them still works.
        Assert.False(a.Enabled);
        Assert.Null(SceneObject.Find("SpaceDust", includeInactive: true));
        Assert.Empty(a.near);
        Assert.Empty(a.far);
    }
}
