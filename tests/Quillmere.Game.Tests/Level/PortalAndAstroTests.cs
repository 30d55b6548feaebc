/*
 * Checks how the portal shows rescue progress and who may trigger it or an astronaut. Some tests
 * fly the fixed level, moving the rocket onto objects and reading the portal's colour, scale and
 * flags; the others call the static formulas of Portal and Astro directly with worked values. The
 * scene tests reuse Portal.ScaleFactor for their expected size, so they rely on the table of
 * factors to pin the formula itself.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Level;

public class PortalAndAstroTests
{
    static Portal PortalOf() => LevelRun.Find("Portal").GetComponent<Portal>()!;

    [Fact]
    public void The_portal_brightens_with_each_rescue_and_announces_once_when_all_are_aboard()
    {
        using var run = new LevelRun();
        var portal = PortalOf();
        var sr = portal.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.55f, sr.color.A, 4);
        Assert.Equal(new Vector3(2.2f), portal.baseScale);

        run.PutPlayerAt("Astronauts/Astro 1");
        // Opacity climbs from 0.55 to 1 in equal shares: with three astronauts each adds 0.15,
        // giving 0.70, 0.85 and 1.
        Assert.Equal(0.55f + 0.45f / 3f, sr.color.A, 4);
        run.PutPlayerAt("Astronauts/Astro 2");
        Assert.False(portal.announcedOpen);
        run.PutPlayerAt("Astronauts/Astro 3");
        Assert.True(portal.announcedOpen);
        Assert.Equal(1f, sr.color.A, 4);
        Assert.False(portal.entered);

        run.EnterPortal();
        Assert.True(portal.entered);
        Assert.True(run.Gm.LevelComplete);
    }

    [Fact]
    public void The_portal_size_follows_the_rescues_and_the_beat()
    {
        using var run = new LevelRun();
        var portal = PortalOf();
        for (int i = 0; i < 20; i++)
        {
            // Step first, then read Time.Now, so the expected size uses the same moment as the
            // frame just drawn.
            run.Step();
            float expected = 2.2f * Portal.ScaleFactor(0f, 0f, false, Time.Now);
            Assert.Equal(expected, portal.Transform.LocalScale.X, 4);
            // An empty portal swings 4% around 2.2 × 0.85 = 1.87, so between about 1.795 and
            // 1.945.
            Assert.InRange(portal.Transform.LocalScale.X, 2.2f * 0.85f * 0.96f - 1e-4f, 2.2f * 0.85f * 1.04f + 1e-4f);
        }
    }

    /// <summary>
    /// At time 0 the beat is zero and the rows show the bare size: 0.85 empty, 0.95 halfway, 1.05
    /// full, and 1.25 once entered.
    /// </summary>
    [Theory]
    // progress, t, entered, time, factor: the beat's phase is 3 rad/s empty and 7 rad/s full; amplitude 0.04 to 0.12.
    [InlineData(0f, 0f, false, 0f, 0.85f)]
    [InlineData(0f, 0f, false, 0.5235988f, 0.85f * 1.04f)]   // sin(3 × π/6) = 1
    [InlineData(1f, 1f, false, 0.2243995f, 1.05f * 1.12f)]   // sin(7 × π/14) = 1
    [InlineData(0.5f, 0.5f, false, 0f, 0.95f)]
    [InlineData(1f, 1f, true, 0f, 1.25f)]
    public void Portal_scale_factor(float progress, float t, bool entered, float time, float factor) =>
        Assert.Equal(factor, Portal.ScaleFactor(progress, t, entered, time), 4);

    /// <summary>
    /// A total of zero counts as complete, whatever the rescued count, which also avoids dividing
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(0, 3, 0f)]
    [InlineData(2, 3, 0.6666667f)]
    [InlineData(5, 0, 1f)]
    public void Rescue_progress(int rescued, int total, float progress) => Assert.Equal(progress, Portal.Progress(rescued, total), 5);

    [Fact]
    public void A_level_without_astronauts_has_a_full_portal_that_never_announces()
    {
        // Removed before the first frame, so the level counts a total of zero and progress is full
        // without any rescue to announce.
        using var run = new LevelRun(beforeStart: _ => SceneObject.DestroyImmediate(LevelRun.Find("Astronauts")));
        var portal = PortalOf();
        run.Step(30);
        Assert.Equal(1f, portal.GetComponent<SpriteRenderer>()!.color.A, 4);
        Assert.Equal(2.2f * Portal.ScaleFactor(1f, 1f, false, Time.Now), portal.Transform.LocalScale.X, 4);
        Assert.False(portal.announcedOpen);
    }

    [Fact]
    public void Only_the_rocket_rescues_or_enters()
    {
        using var run = new LevelRun();
        // A copy of the rocket that differs only by its tag, changed before any frame runs, so the
        // tag alone decides the outcome.
        var drone = SceneObject.Instantiate(run.Player);
        drone.Tag = "Untagged";
        drone.Transform.Position = LevelRun.Find("Astronauts/Astro 1").Transform.Position;
        run.Step(4);
        Assert.Equal(0, run.Gm.AstroCount);
        drone.Transform.Position = LevelRun.Find("Portal").Transform.Position;
        run.Step(4);
        Assert.False(PortalOf().entered);
    }

    /// <summary>
    /// Pitch rises by 0.18 for each astronaut already aboard: 1 + 2 × 0.18 = 1.36.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.18f)]
    [InlineData(2, 1.36f)]
    public void Each_further_rescue_sounds_higher(int before, float pitch) => Assert.Equal(pitch, Astro.PickupPitch(before), 5);

    /// <summary>
    /// Without a total there is nothing to count towards, so the caption falls back to "+" and the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "+1")]
    [InlineData(2, 5, "2/5")]
    [InlineData(3, 3, "3/3")]
    public void Rescue_caption(int count, int total, string text) => Assert.Equal(text, Astro.CountText(count, total));
}
