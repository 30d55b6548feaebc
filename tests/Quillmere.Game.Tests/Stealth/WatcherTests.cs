/*
 * Checks how a sentry senses, changes state, moves, alerts its neighbours and shoots. Most tests
 * use SentryRig, an empty arena with no start grace, where the rocket is placed by hand and frames
 * are stepped. Those that need lives, sightings, stars or the grace play a real level through
 * LevelRun. The usual path runs from Patrol through Suspicious to Hunting as Suspicion fills to 1,
 * then through Searching back to Suspicious and Patrol once the rocket is lost. Tests enter it
 * midway by setting Current and Suspicion directly, and hide the rocket by cloaking or parking it.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Level;
using Quillmere.Game.Tests.Hazards;

namespace Quillmere.Game.Tests.Stealth;

public class WatcherTests
{
    /// <summary>
    /// One frame is 1/60 s, which is why six frames at 120 degrees a second turn a sentry by 12.
    /// </summary>
    const float Frame = SentryRig.Frame;

    /// <summary>
    /// Offset from the origin at an angle counter-clockwise from +x: Along(2, 340) is about (1.88,
    /// -0.68), the same as at -20 degrees.
    /// </summary>
    static Vector2 Along(float dist, float degrees) =>
        dist * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    [Fact]
    public void A_rocket_one_unit_behind_is_noticed_in_a_quarter_second_and_turned_to_at_120_degrees_a_second()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        rig.PlaceRocket(new Vector2(-1f, 0f));

        rig.Step(6);
        Assert.Equal(Watcher.State.Suspicious, w.Current);
        // Touch range fills the gauge in 0.25 s, a rate of 4 a second, so six frames give 6 / 60 *
        // 4 = 0.4.
        Assert.Equal(6 * Frame * 4f, w.Suspicion, 3);
        // The rocket is exactly behind, a tie that Turn settles counter-clockwise, so the heading
        // rises to 12 and not to -12.
        Assert.Equal(12f, w.heading, 2);

        // What is left of the quarter second after six frames, with half a frame added so that
        // rounding cannot cut off the last step.
        Assert.True(rig.RunUntil(() => w.IsHunting, 0.25f - 6 * Frame + Frame / 2));
        Assert.Equal("!", w.glyph!.text);
    }

    /// <summary>
    /// NoticeRate returns gauge per second, so its inverse is the time to fill from empty. The rows
    /// fit a line from 0.6 s at 1.5 units to 1.8 s at 6.5, halfway at 4 units with 1.2 s. Below 1.5
    /// the time stays at 0.6 s until touch range, 1.4, drops it to 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 1.8f)]
    [InlineData(4f, 1.2f)]
    [InlineData(1.5f, 0.6f)]
    [InlineData(1.41f, 0.6f)]
    [InlineData(1.39f, 0.25f)]  // touch range
    public void An_empty_gauge_fills_faster_the_nearer_the_rocket(float dist, float seconds) =>
        Assert.Equal(seconds, 1f / WatcherMath.NoticeRate(dist, 6.5f, 1.4f, 1.8f, 0.6f), 4);

    /// <summary>
    /// From 350 to 10 the short way is +20, so a step of 5 gives 355. A target within one step is
    /// returned as given: 720 and 1 are one degree apart, and the result is 1, not 721.
    /// </summary>
    [Theory]
    // heading, desired, step, result
    [InlineData(0f, 10f, 5f, 5f)]
    [InlineData(0f, 4f, 5f, 4f)]
    [InlineData(350f, 10f, 5f, 355f)]   // the short way round, heading left unwrapped
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(0f, 180f, 5f, 5f)]      // exactly behind turns counter-clockwise
    [InlineData(720f, 1f, 5f, 1f)]
    public void Turning_takes_the_short_way_and_lands_on_near_targets(float heading, float desired, float step, float result) =>
        Assert.Equal(result, WatcherMath.Turn(heading, desired, step), 3);

    [Theory]
    [InlineData(1.0f)]  // touch range
    [InlineData(3.0f)]
    [InlineData(6.0f)]
    public void A_wall_between_sentry_and_rocket_stops_notice_at_any_distance(float dist)
    {
        // The round without a wall is the control: it shows that the same rocket would have been
        // noticed, so the wall alone explains the empty gauge.
        foreach (bool wall in new[] { true, false })
        {
            using var rig = new SentryRig(() =>
            {
                if (wall) SentryRig.Wall(new Vector2(dist * 0.55f, 0f), new Vector2(0.1f, 4f));
            });
            var w = rig.Sentry(Vector2.Zero);
            rig.PlaceRocket(new Vector2(dist, 0f));
            // Short enough that even touch range, at 4 a second, only reaches 0.8, so the
            // unblocked sentry is still Suspicious and not yet Hunting.
            rig.RunSeconds(0.2f);
            Assert.Equal(wall, w.Suspicion == 0f);
            Assert.Equal(wall ? Watcher.State.Patrol : Watcher.State.Suspicious, w.Current);
        }
    }

    /// <summary>
    /// The rows bracket each limit. Reach lies between 6.4 and 6.6 on patrol and between 8.4 and
    /// 8.5 when hunting or searching, while the half-width lies between 21.5 and 22.5 degrees on
    /// patrol and between 35 and 35.4 when hunting.
    /// </summary>
    [Theory]
    // state, distance, angle off the heading, seen
    [InlineData(Watcher.State.Patrol, 6.4f, 0f, true)]
    [InlineData(Watcher.State.Patrol, 6.6f, 0f, false)]
    [InlineData(Watcher.State.Patrol, 3f, 21.5f, true)]
    [InlineData(Watcher.State.Patrol, 3f, -22.5f, false)]
    [InlineData(Watcher.State.Patrol, 1.3f, 180f, true)]     // touch: any direction
    [InlineData(Watcher.State.Hunting, 8.4f, 0f, true)]
    [InlineData(Watcher.State.Hunting, 8.5f, 0f, false)]
    [InlineData(Watcher.State.Hunting, 4f, 35f, true)]
    [InlineData(Watcher.State.Hunting, 4f, -35.4f, false)]
    [InlineData(Watcher.State.Searching, 8.4f, 0f, true)]
    [InlineData(Watcher.State.Searching, 4f, 23f, false)]    // a searcher's cone is long but not wide
    [InlineData(Watcher.State.Suspicious, 2f, 340f, true)]   // angles compare the short way round
    public void Reach_and_width_depend_on_the_state(Watcher.State state, float dist, float angle, bool seen)
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        w.Current = state;
        w.heading = 360f;  // unwrapped headings must still work
        var at = Along(dist, angle);
        rig.PlaceRocket(at);
        // CanSee is asked directly with no frame in between, so the state set above cannot change
        // before the answer.
        Assert.Equal(seen, w.CanSee(at, dist));
    }

    [Fact]
    public void A_cloaked_rocket_is_never_seen_and_a_hunter_that_loses_it_searches_after_two_and_a_half_seconds()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        rig.Rocket.IsCloaked = true;
        // Inside touch range, where an uncloaked rocket would be noticed from any side, so only
        // the cloak can keep the gauge at 0.
        rig.PlaceRocket(new Vector2(0.9f, 0f));
        rig.RunSeconds(1f);
        Assert.Equal((Watcher.State.Patrol, 0f), (w.Current, w.Suspicion));

        rig.Rocket.IsCloaked = false;
        Assert.True(rig.RunUntil(() => w.IsHunting, 0.5f));
        rig.Rocket.IsCloaked = true;
        // Stops one frame short of the 2.5 s a hunter holds on after losing sight; the two steps
        // that follow cross the limit.
        rig.RunSeconds(2.5f - Frame);
        Assert.True(w.IsHunting);
        rig.Step(2);
        Assert.Equal((Watcher.State.Searching, 0.8f), (w.Current, w.Suspicion));
        Assert.Equal("?", w.glyph!.text);

        // The search ends unanswered and the sentry settles to suspicious at half a gauge.
        rig.RunSeconds(3.6f);
        Assert.Equal(Watcher.State.Suspicious, w.Current);
        // The gauge drains 0.4 a second from 0.5, so the band allows up to 0.125 s since the
        // search ended.
        Assert.InRange(w.Suspicion, 0.45f, 0.5f);
    }

    [Fact]
    public void A_suspicious_sentry_stands_still_from_0_3_walks_below_and_is_back_on_patrol_at_0()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero, still: false);
        // Without a patrol route the sentry would stand still at any gauge and the checks below
        // would prove nothing.
        Assert.NotEqual(w.home, w.patrolEnd);
        w.Current = Watcher.State.Suspicious;
        w.Suspicion = 0.9f;
        var at = w.Transform.Position2;
        float heading = w.heading;

        // After 1.4 s the gauge is 0.9 - 0.56 = 0.34. It passes 0.3 at 1.5 s, so the sentry walks
        // during the next 0.6 s, and it reaches 0 at 2.25 s, inside the last 0.3 s.
        rig.RunSeconds(1.4f);  // drains 0.4 a second: still above 0.3
        Assert.Equal(at, w.Transform.Position2);
        Assert.Equal(heading, w.heading);
        Assert.Equal(0.9f - 1.4f / 2.5f, w.Suspicion, 2);

        rig.RunSeconds(0.6f);
        Assert.Equal(Watcher.State.Suspicious, w.Current);
        Assert.NotEqual(at, w.Transform.Position2);

        rig.RunSeconds(0.3f);
        Assert.Equal((Watcher.State.Patrol, 0f), (w.Current, w.Suspicion));
    }

    [Fact]
    public void A_patrol_sentry_alerted_by_a_neighbour_keeps_walking()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero, still: false);
        // A suspicious sentry would stand still at 0.6. This one is still on Patrol, so the state
        // decides whether it walks, not the gauge alone.
        w.Suspicion = 0.6f;
        var at = w.Transform.Position2;
        rig.RunSeconds(0.5f);
        Assert.Equal(Watcher.State.Patrol, w.Current);
        Assert.NotEqual(at, w.Transform.Position2);
    }

    [Fact]
    public void A_fresh_sighting_raises_neighbours_within_seven_units_to_0_6_without_changing_their_state()
    {
        using var rig = new SentryRig();
        var spotter = rig.Sentry(Vector2.Zero);
        var near = rig.Sentry(new Vector2(6.9f, 0f));
        // Exactly at the limit, which is exclusive: this one must stay at 0 while the one at 6.9
        // is raised.
        var edge = rig.Sentry(new Vector2(7f, 0f));
        var recorder = new Quillmere.Game.Presentation.VibrationRecorder();
        // Installed before the rocket comes near, so that the sighting's single pulse is caught.
        Quillmere.Game.Presentation.Feedback.Vibrator = recorder;
        rig.PlaceRocket(new Vector2(-1f, 0f));

        Assert.True(rig.RunUntil(() => spotter.IsHunting, 0.3f));
        Assert.Equal(Watcher.State.Patrol, near.Current);
        // Raised to 0.6 in the spotter's step, then drained once in its own.
        Assert.Equal(0.6f - Frame / 2.5f, near.Suspicion, 4);
        Assert.Equal((Watcher.State.Patrol, 0f), (edge.Current, edge.Suspicion));
        Assert.Equal(new long[] { 40 }, recorder.Calls);
    }

    [Fact]
    public void Replays_give_every_sentry_the_same_patrol_end()
    {
        List<Vector2> Ends()
        {
            // The run is disposed before the next one starts, so the two lists come from separate
            // levels; they hold plain positions and outlive it.
            using var run = new LevelRun();
            var ends = Watcher.All.Select(w => w.patrolEnd).ToList();
            Assert.Equal(3, ends.Count);
            foreach (var w in Watcher.All) Assert.Equal(w.patrolLength, Vector2.Distance(w.home, w.patrolEnd), 3);
            return ends;
        }
        Assert.Equal(Ends(), Ends());
    }

    [Fact]
    public void A_boxed_in_sentry_patrols_in_place_and_only_its_cone_sweeps()
    {
        // The inner faces stand 1.9 units from the sentry on all four sides, which leaves no room
        // for a route, and patrolEnd falls back to home.
        using var rig = new SentryRig(() =>
        {
            SentryRig.Wall(new Vector2(0f, 2f), new Vector2(6f, 0.2f));
            SentryRig.Wall(new Vector2(0f, -2f), new Vector2(6f, 0.2f));
            SentryRig.Wall(new Vector2(2f, 0f), new Vector2(0.2f, 6f));
            SentryRig.Wall(new Vector2(-2f, 0f), new Vector2(0.2f, 6f));
        });
        var w = rig.Sentry(Vector2.Zero, still: false);
        Assert.Equal(w.home, w.patrolEnd);
        float before = w.heading;
        rig.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, w.Transform.Position2);
        Assert.NotEqual(before, w.heading);
    }

    [Fact]
    public void Candidates_inside_the_barrier_walls_are_refused()
    {
        using var rig = new SentryRig(() =>
        {
            var barrier = new SceneObject("Barrier");
            var wall = new SceneObject("Right");
            wall.SetParent(barrier);
            wall.Transform.Position = new Vector3(10f, 0f, 0f);
            // Centred at x = 10 and 2 wide, the wall covers 9 to 11. The point at 10.5 is within
            // it and refused, while 8.5 lies on the inner side and passes.
            wall.AddComponent<Quillmere.Engine.Physics.BoxCollider>().size = new Vector2(2f, 20f);
            barrier.AddComponent<BoundaryField>();
        });
        // Makes sure there is a barrier to test against before the points are tried.
        Assert.NotNull(BoundaryField.Instance);
        Assert.False(Watcher.InsideBarrier(new Vector2(10.5f, 3f)));
        Assert.True(Watcher.InsideBarrier(new Vector2(8.5f, 3f)));
    }

    [Fact]
    public void Shots_are_at_least_1_7_seconds_apart_even_with_a_quick_turret()
    {
        using var rig = new SentryRig();
        // The callback runs before the Watcher is added, so the sentry meets a turret that already
        // has the quick rate.
        var w = rig.Sentry(Vector2.Zero, turret: t => t.FireRate = 0.5f);
        rig.PlaceRocket(new Vector2(3f, 0f));
        Assert.True(rig.RunUntil(() => w.IsHunting, 2f));
        float huntAt = Time.Now;

        var watch = new TurretRig.ShotWatch();
        var shots = new List<float>();
        // Six seconds of frames. With the first shot 1.3 s into the hunt and 1.7 s between shots,
        // they fall at about 1.3, 3.0 and 4.7, just the three required below.
        for (int i = 0; i < 6 * 60; i++)
        {
            rig.Step();
            if (watch.Fired().Count > 0) shots.Add(Time.Now);
        }
        Assert.True(shots.Count >= 3, $"only {shots.Count} shots");
        Assert.InRange(shots[0] - huntAt, 1.3f - Frame, 1.3f + 2 * Frame);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 1.7f - Frame / 2, 1.7f + 2 * Frame);
    }

    [Fact]
    public void A_charge_that_ends_after_the_hunt_fires_nothing_and_restores_the_body()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        rig.PlaceRocket(new Vector2(3f, 0f));
        Assert.True(rig.RunUntil(() => w.charging, 3f));
        Assert.True(w.Transform.LocalScale.X >= w.baseScale.X);
        // The cloak keeps the sentry from finding the rocket again, which would resume the hunt
        // and let the charge end in a shot.
        rig.Rocket.IsCloaked = true;
        w.Current = Watcher.State.Searching;
        rig.RunSeconds(0.6f);

        Assert.False(w.charging);
        Assert.Empty(TurretRig.Bullets());
        Assert.Equal(w.baseScale, w.Transform.LocalScale);
        // The wait for the next shot holds even though this charge fired nothing.
        Assert.True(w.nextFire > Time.Now);
    }

    [Fact]
    public void A_pause_holds_the_charge_and_the_decisions()
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero);
        rig.PlaceRocket(new Vector2(3f, 0f));
        Assert.True(rig.RunUntil(() => w.charging, 3f));
        var swell = w.Transform.LocalScale;
        GameManager.isPaused = true;
        // With the rocket gone for 3 s, longer than the 2.5 s a hunter holds on, a sentry still
        // deciding would have dropped the hunt.
        rig.PlaceRocket(SentryRig.Parked);
        rig.RunSeconds(3f);
        Assert.True(w.charging);
        Assert.True(w.IsHunting);
        Assert.Equal(swell, w.Transform.LocalScale);
        Assert.Empty(TurretRig.Bullets());

        GameManager.isPaused = false;
        // Put back before the next frame, so the hunter sees it as soon as play resumes and the
        // held charge can end in a shot.
        rig.PlaceRocket(new Vector2(3f, 0f));
        rig.RunSeconds(0.55f);
        Assert.False(w.charging);
        Assert.NotEmpty(TurretRig.Bullets());
    }

    [Fact]
    public void Touching_a_sentry_hurts_only_while_it_hunts()
    {
        using var run = new LevelRun();
        var w = Watcher.All[0];
        int lives = run.Gm.Lives;
        // During the grace the sentry is calm: bumping into it is harmless.
        run.PutPlayerAt(w.Transform.Position2 + new Vector2(0.5f, 0f));
        run.Step(10);
        Assert.Equal((lives, Watcher.State.Patrol), (run.Gm.Lives, w.Current));

        var ghost = run.Player.GetComponent<Quillmere.Game.Ship.Ghost>()!;
        // Waits out the rest of the three-second grace far from this sentry, so that it is still
        // calm when the approach begins.
        run.PutPlayerAt(new Vector2(w.Transform.Position.X + 40f, w.Transform.Position.Y));
        run.RunRealSeconds(3.1f - run.Gm.LevelTime);
        Assert.True(run.Game.Host.RunUntil(() =>
        {
            // Placed again before each check because the sentry walks; 1.2 units is inside the 1.4
            // touch range, so it is noticed from any side.
            run.Player.Transform.Position = w.Transform.Position + new Vector3(1.2f, 0f, 0f);
            return w.IsHunting;
        }, 0.5f));
        run.PutPlayerAt(w.Transform.Position2 + new Vector2(0.5f, 0f));
        Assert.Equal(lives - 1, run.Gm.Lives);
    }

    [Fact]
    public void A_sentry_without_a_turret_still_sees_walks_and_chases_but_never_shoots()
    {
        using var rig = new SentryRig();
        var obj = new SceneObject("Lookout");
        // With no turret the body size comes from this collider, so bodyRadius is expected to
        // equal its radius.
        obj.AddComponent<Quillmere.Engine.Physics.CircleCollider>().radius = 0.5f;
        var w = obj.AddComponent<Watcher>();
        rig.Step();
        Assert.Null(w.source);
        Assert.Equal(0.5f, w.bodyRadius, 4);
        Assert.NotEqual(w.home, w.patrolEnd);
        rig.RunSeconds(0.5f);
        Assert.NotEqual(w.home, w.Transform.Position2);

        var at = w.Transform.Position2;
        rig.PlaceRocket(at + new Vector2(1f, 0f));
        Assert.True(rig.RunUntil(() => w.IsHunting, 0.5f));
        // Six units is within the hunting reach, and losing sight while turning does not end the
        // hunt until 2.5 s have passed.
        rig.PlaceRocket(at + new Vector2(6f, 0f));
        // Turns to it, then chases and keeps 2 units off.
        rig.RunSeconds(3f);
        Assert.True(w.IsHunting);
        Assert.Equal(2f, Vector2.Distance(w.Transform.Position2, rig.Rocket.Transform.Position2), 1);
        Assert.False(w.charging);
        Assert.Empty(TurretRig.Bullets());
    }

    [Fact]
    public void The_start_grace_hides_even_a_touching_rocket_for_three_seconds()
    {
        using var run = new LevelRun();
        var w = Watcher.All[0];
        // Stops short of the full three seconds so that rounding cannot carry a checked frame past
        // the grace.
        while (run.Gm.LevelTime < 2.9f)
        {
            run.Player.Transform.Position = w.Transform.Position + new Vector3(1f, 0f, 0f);
            run.Step();
            Assert.Equal((Watcher.State.Patrol, 0f), (w.Current, w.Suspicion));
        }
        // Half a second covers the last 0.1 s of grace and the 0.25 s that touch range needs to
        // fill the gauge.
        run.Game.Host.RunUntil(() =>
        {
            run.Player.Transform.Position = w.Transform.Position + new Vector3(1f, 0f, 0f);
            return w.IsHunting;
        }, 0.5f);
        Assert.True(w.IsHunting);
        Assert.Equal(1, run.Gm.TimesSpotted);
    }

    [Fact]
    public void Refinding_the_rocket_during_a_search_hunts_again_without_a_new_sighting()
    {
        using var run = new LevelRun();
        var w = Watcher.All[0];
        var ghost = run.Player.GetComponent<Quillmere.Game.Ship.Ghost>()!;
        // The cloak is set by hand here; the tools would clear a cloak they did not start.
        var tools = run.Gm.GetComponent<Abilities>();
        if (tools != null) tools.Enabled = false;
        void Touch() => run.Player.Transform.Position = w.Transform.Position + new Vector3(1f, 0f, 0f);
        // Cloaked through the grace, so the sighting counted below is the first.
        ghost.IsCloaked = true;
        run.RunRealSeconds(3.1f);
        ghost.IsCloaked = false;
        Assert.True(run.Game.Host.RunUntil(() => { Touch(); return w.IsHunting; }, 0.5f));
        Assert.Equal(1, run.Gm.TimesSpotted);

        ghost.IsCloaked = true;
        Assert.True(run.Game.Host.RunUntil(() => w.Current == Watcher.State.Searching, 3f));
        // Installed only after the first sighting, so a recorded call could come only from finding
        // the rocket again.
        var recorder = new Quillmere.Game.Presentation.VibrationRecorder();
        Quillmere.Game.Presentation.Feedback.Vibrator = recorder;
        ghost.IsCloaked = false;
        Touch();
        // One frame at 4 a second would lift the gauge from 0.8 only to about 0.87, so the return
        // to the hunt and the 1 below cannot come from ordinary filling: a searcher that sees the
        // rocket hunts at once.
        run.Step();
        Assert.True(w.IsHunting);
        Assert.Equal(1, run.Gm.TimesSpotted);
        Assert.Empty(recorder.Calls);
        Assert.Equal(1f, w.Suspicion);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void On_the_first_rescue_one_sighting_costs_the_third_star(bool spotted, int stars)
    {
        using var run = new LevelRun();
        var ghost = run.Player.GetComponent<Quillmere.Game.Ship.Ghost>()!;
        // The cloak is off only during the wanted sighting, so no other sentry can add to
        // TimesSpotted and the two rows differ in that alone.
        ghost.IsCloaked = true;
        run.RunRealSeconds(3.1f);
        if (spotted)
        {
            var w = Watcher.All[0];
            ghost.IsCloaked = false;
            Assert.True(run.Game.Host.RunUntil(() =>
            {
                run.Player.Transform.Position = w.Transform.Position + new Vector3(1f, 0f, 0f);
                return w.IsHunting;
            }, 0.5f));
            ghost.IsCloaked = true;
        }
        // The stars are read from the save for level 1 only after the rescue and the portal have
        // completed the level.
        run.RescueAll();
        run.EnterPortal();
        Assert.True(run.Gm.LevelComplete);
        Assert.Equal(spotted ? 1 : 0, run.Gm.TimesSpotted);
        Assert.Equal(stars, SaveSystem.GetStars(1));
    }
}
