/*
 * Drives a spinner hazard frame by frame and checks its volley cycle: a wind-up, then a ring fired
 * at once or a spiral fired one bullet at a time, then a cooldown. Most tests place a rocket,
 * spawn the spinner at the origin and step until NextShots finds bullets missing from the caller's
 * set, so that set must be carried from call to call. The spinner's own firing, ringNext and
 * nextVolley fields tell which phase it is in, and some tests write them to reach a phase sooner.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

public class SpinnerTests
{
    const float Frame = 1f / 60f;

    static float Heading(StraightBullet b) => VectorMath.Angle(b.velocity);

    /// <summary>Runs until new bullets appear; returns them (all fired in that first frame).</summary>
    static List<StraightBullet> NextShots(HazardRig rig, HashSet<StraightBullet> seen, float maxSeconds)
    {
        // Fails after maxSeconds instead of returning an empty list, so callers can count on at
        // least one bullet.
        Assert.True(rig.RunUntil(() => rig.Bullets().Any(b => !seen.Contains(b)), maxSeconds), "no volley came");
        var fresh = rig.Bullets().Where(b => !seen.Contains(b)).ToList();
        seen.UnionWith(fresh);
        return fresh;
    }

    [Fact]
    public void Volleys_alternate_a_ring_at_once_and_a_spiral_one_by_one()
    {
        using var rig = new HazardRig();
        rig.Rocket(0, 5);
        var sp = rig.Hazard<Spinner>(0, 0);
        var seen = new HashSet<StraightBullet>();

        // The first volley comes a second after start at the earliest, after its wind-up.
        rig.Step();
        Assert.InRange(sp.nextVolley, 1f, 2.8f + Frame);
        var ring = NextShots(rig, seen, 4f);
        // The wind-up starts no sooner than one second in and lasts 0.6 s, so no bullet may be out
        // before 1.6 s.
        Assert.True(rig.Now >= 1f + 0.6f);
        Assert.Equal(8, ring.Count);
        var headings = ring.Select(Heading).ToList();
        // Eight bullets share 360 degrees, 45 apart. The difference is signed, so they must also
        // run in one direction.
        for (int i = 1; i < 8; i++) Assert.Equal(45f, Mathx.DeltaAngle(headings[i - 1], headings[i]), 2);
        Assert.All(ring, b => Assert.Equal(3.2f, b.velocity.Length(), 4));
        Assert.False(sp.ringNext);
        Assert.False(sp.firing);
        // The cooldown counts from the shot, not from the start of the wind-up.
        Assert.Equal(rig.Now + 2.8f, sp.nextVolley, 3);

        // The second: twelve bullets, 32 degrees apart all one way, about 0.09 s apart, slower.
        var spiral = new List<StraightBullet>();
        spiral.AddRange(NextShots(rig, seen, 4f));
        float spiralStart = rig.Now;
        Assert.Single(spiral);
        Assert.Equal(360f, sp.spinSpeed, 1);
        while (spiral.Count < 12)
        {
            // The limit is about two waits long, so a missing bullet fails here, and Single
            // rejects two in one frame.
            var more = NextShots(rig, seen, 0.2f);
            Assert.Single(more);
            spiral.AddRange(more);
            Assert.Equal(360f, sp.spinSpeed, 1); // the spin stays high through the spiral
        }
        // 0.09 s apart, each wait rounded up to whole frames.
        Assert.InRange(rig.Now - spiralStart, 11 * 0.09f, 11 * (0.09f + Frame) + 0.001f);
        // The first pair sets the direction, which may be either way, and later pairs must keep
        // its sign. Eleven steps of 32 turn 352 degrees in all.
        float step = Mathx.DeltaAngle(Heading(spiral[0]), Heading(spiral[1]));
        Assert.Equal(32f, MathF.Abs(step), 2);
        for (int i = 2; i < 12; i++) Assert.Equal(step, Mathx.DeltaAngle(Heading(spiral[i - 1]), Heading(spiral[i])), 2);
        Assert.All(spiral, b => Assert.Equal(0.9f * 3.2f, b.velocity.Length(), 4));

        Assert.True(rig.RunUntil(() => !sp.firing, 0.2f));
        Assert.True(sp.ringNext);
        Assert.Equal(8, NextShots(rig, seen, 4f).Count);

        // Back at rest the spin settles to idle at 200 degrees per second per second.
        rig.RunSeconds(2f);
        // Slowing from 360 to 25 takes 335 / 200 = 1.675 s, so two seconds are enough and still
        // end before the 2.8 s cooldown does.
        Assert.Equal(25f, sp.spinSpeed, 3);
    }

    [Fact]
    public void A_spiral_stops_as_soon_as_the_game_pauses_and_the_volley_still_ends_with_the_cooldown()
    {
        using var rig = new HazardRig();
        rig.Rocket(0, 5);
        var sp = rig.Hazard<Spinner>(0, 0);
        sp.ringNext = false;
        var seen = new HashSet<StraightBullet>();
        NextShots(rig, seen, 4f);
        // At roughly 0.1 s per bullet this adds about three to the first one.
        rig.RunSeconds(0.3f);
        seen.UnionWith(rig.Bullets());
        Assert.InRange(seen.Count, 3, 5);

        GameManager.isPaused = true;
        rig.RunSeconds(1.5f);
        Assert.DoesNotContain(rig.Bullets(), b => !seen.Contains(b));
        Assert.False(sp.firing);
        Assert.True(sp.ringNext); // the shortened spiral still counts as the spiral
        Assert.True(sp.nextVolley > rig.Now);

        // While paused no new volley starts even once one is due.
        rig.RunSeconds(3f);
        // The clock kept running through the pause: 4.5 s in all, longer than the 2.8 s cooldown.
        Assert.True(sp.nextVolley < rig.Now);
        Assert.False(sp.firing);
        Assert.DoesNotContain(rig.Bullets(), b => !seen.Contains(b));
    }

    [Fact]
    public void A_volley_that_ends_frozen_fires_nothing_and_keeps_its_turn()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(0, 5);
        var sp = rig.Hazard<Spinner>(0, 0);
        // firing turns true when the wind-up starts, before there is a bullet, which leaves time
        // to lock the controls.
        Assert.True(rig.RunUntil(() => sp.firing, 3f));
        rocket.ControlsLocked = true;
        Assert.True(rig.RunUntil(() => !sp.firing, 1f));
        Assert.Equal(rig.Now + 2.8f, sp.nextVolley, 3);
        rig.RunSeconds(1f);
        Assert.Empty(rig.Bullets());
        Assert.True(sp.ringNext);
        Assert.Equal(sp.baseScale, sp.Transform.LocalScale);
    }

    [Fact]
    public void A_rocket_leaving_range_during_the_wind_up_does_not_stop_the_volley()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(0, 10.9f);
        var sp = rig.Hazard<Spinner>(0, 0);
        Assert.True(rig.RunUntil(() => sp.firing, 3f));
        rocket.Transform.Position = new Vector3(0f, 30f, 0f);
        // Just longer than the 0.6 s wind-up, so the ring is out but no second volley can be.
        rig.RunSeconds(0.7f);
        Assert.Equal(8, rig.Bullets().Count);

        // Out of range nothing more comes, however long it waits.
        rig.RunSeconds(6f);
        Assert.False(sp.firing);
        Assert.True(sp.nextVolley < rig.Now);
    }

    [Fact]
    public void With_motion_reduced_the_wind_up_colour_rises_steadily_and_otherwise_it_flickers()
    {
        foreach (bool steady in new[] { true, false })
        {
            using var rig = new HazardRig();
            SaveSystem.Data.reduceMotion = steady;
            rig.Rocket(0, 5);
            var sp = rig.Hazard<Spinner>(0, 0);
            var body = sp.SceneObject.GetComponent<SpriteRenderer>()!;
            // From white, the red channel falls from 1 to danger.R, which the blend below rescales
            // to 0 to 1.
            body.color = Color.White;
            rig.Step();
            // Written after the first step, because that step schedules the first volley at least
            // a second ahead.
            sp.nextVolley = 0f;
            rig.Step();
            Assert.True(sp.firing);

            var blends = new List<float>();
            var danger = GameTheme.I.danger;
            // 36 frames are the 0.6 s wind-up at 60 frames per second.
            while (sp.firing && blends.Count < 36)
            {
                // How far white has moved toward the danger colour.
                blends.Add((1f - body.color.R) / (1f - danger.R));
                rig.Step();
            }
            // One drop between neighbouring frames makes this false; the small tolerance absorbs
            // rounding.
            bool rising = blends.Zip(blends.Skip(1)).All(p => p.Second >= p.First - 1e-5f);
            Assert.Equal(steady, rising);
            Assert.Equal(Color.White, body.color); // restored after the wind-up
        }
    }

    [Fact]
    public void A_ring_of_one_fires_a_single_bullet()
    {
        using var rig = new HazardRig();
        rig.Rocket(0, 5);
        var sp = rig.Hazard<Spinner>(0, 0);
        sp.ringBullets = 1;
        var seen = new HashSet<StraightBullet>();
        Assert.Single(NextShots(rig, seen, 4f));
    }

    [Fact]
    public void The_body_turns_at_its_spin_rate_and_the_ring_stays_upright()
    {
        using var rig = new HazardRig();
        var sp = rig.Hazard<Spinner>(0, 0);
        rig.Step();
        // With the single step before it this makes 121 frames, so the body turns 25 * 121 / 60,
        // about 50.4 degrees.
        rig.RunSeconds(2f);
        // No rocket: frozen, yet still turning at the idle rate.
        Assert.Equal(25f * 121 / 60, sp.Transform.Rotation, 1);
        Assert.Equal(0f, sp.halo!.Transform.Rotation, 3);
    }
}
