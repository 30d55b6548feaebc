/*
 * Checks the two warnings shown while sentries hunt the rocket: ticks on a circle around it and a
 * dark vignette at the screen's edges. Calm starts a level without sentries, Sentry pins one at a
 * chosen offset and state, and the tests step the run and read the HuntedSignals component. Ticks
 * answer within a frame, while the vignette fades in at about 0.6 a second and out at about 0.3,
 * up to 0.55, which is where the expected ranges come from.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Level;

namespace Quillmere.Game.Tests.Stealth;

public class HuntedSignalsTests
{
    /// <summary>The first rescue with its turrets off, so only the test's sentries hunt.</summary>
    static LevelRun Calm()
    {
        var run = QuietLevel.Start();
        // A sentry left in the level could add ticks of its own and spoil the counts below.
        Assert.Empty(Watcher.All);
        run.Step(2);
        return run;
    }

    static HuntedSignals Signals(LevelRun run) => Assert.IsType<HuntedSignals>(run.Gm.GetComponent<HuntedSignals>());

    /// <summary>
    /// The offset is from where the rocket is at the time of the call, so place sentries after any
    /// move of the rocket.
    /// </summary>
    static Watcher Sentry(LevelRun run, Vector2 offset, Watcher.State state = Watcher.State.Hunting)
    {
        return PinnedSentry.Place(run.Player.Transform.Position2 + offset, state);
    }

    /// <summary>
    /// Hidden ticks stay in the Ticks list, so its length says nothing about how many are on
    /// screen.
    /// </summary>
    static List<SceneObject> ShownTicks(HuntedSignals s) =>
        s.Ticks.Select(t => t.SceneObject).Where(o => o.ActiveSelf).ToList();

    /// <summary>
    /// Runs in a straight line between 12 and 2 units and stays flat beyond them. At 7, halfway,
    /// the scale is (0.35 + 0.6) / 2 = 0.475 and the alpha (0.5 + 1) / 2 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.35f, 0.5f)]
    [InlineData(12f, 0.35f, 0.5f)]
    [InlineData(7f, 0.475f, 0.75f)]
    [InlineData(2f, 0.6f, 1f)]
    [InlineData(0.5f, 0.6f, 1f)]
    public void A_hunter_gets_a_tick_on_the_circle_pointing_at_it_larger_and_darker_when_close(float distance, float scale, float alpha)
    {
        using var run = Calm();
        var signals = Signals(run);
        // Up and to the left, so the angle is not a trivial one.
        var dir = Vector2.Normalize(new Vector2(-1f, 1f));
        Sentry(run, distance * dir);
        run.Step();

        var tick = Assert.Single(ShownTicks(signals));
        Assert.Equal("DangerTick", tick.Name);
        Vector2 p = run.Player.Transform.Position2;
        Assert.Equal(HuntedSignals.TickRadius, Vector2.Distance(p, tick.Transform.Position2), 3);
        Assert.True(Vector2.Distance(p + 2.4f * dir, tick.Transform.Position2) < 1e-3f);
        // Up and to the left is 135 degrees counted anticlockwise from the right.
        Assert.Equal(135f, tick.Transform.Rotation, 2);
        Assert.True(Vector3.Distance(new Vector3(scale), tick.Transform.LocalScale) < 1e-4f);
        var sr = signals.Ticks[0];
        Assert.Equal(alpha, sr.color.A, 3);
        Assert.Equal(40, sr.sortingOrder);
        Assert.Equal(GameTheme.I.ink.R, sr.color.R, 4);
    }

    [Fact]
    public void A_hunter_on_top_of_the_rocket_gets_no_tick_but_still_darkens_the_edges()
    {
        using var run = Calm();
        var signals = Signals(run);
        // At 0.05 units there is hardly a direction to point in. Half a second of fading in gives
        // about 0.3, above the 0.25 asked for.
        Sentry(run, new Vector2(0.05f, 0f));
        run.RunRealSeconds(0.5f);
        Assert.Empty(ShownTicks(signals));
        Assert.True(signals.VignetteAlpha > 0.25f);
    }

    [Fact]
    public void The_vignette_lies_under_the_whole_canvas_fades_in_in_0_92_s_and_out_in_1_83_s_even_while_paused()
    {
        using var run = Calm();
        var signals = Signals(run);
        var vignette = Assert.IsType<Image>(signals.Vignette);
        var canvas = run.Gm.PauseMenu!.Parent!.Transform;
        Assert.Equal("HuntedVignette", vignette.Name);
        // The first child is drawn before its siblings, so the vignette darkens the view and not
        // the buttons; with raycastTarget off it can't swallow their presses.
        Assert.Same(vignette.Transform, canvas.GetChild(0));
        Assert.False(vignette.raycastTarget);
        Assert.Equal(0f, vignette.color.A);

        var hunter = Sentry(run, new Vector2(20f, 0f));
        run.RunRealSeconds(0.85f);
        // 0.85 s x 0.6 = 0.51; another 0.1 s would pass the top, so it stops at 0.55.
        Assert.InRange(signals.VignetteAlpha, 0.45f, 0.54f);
        run.RunRealSeconds(0.1f);
        Assert.Equal(0.55f, signals.VignetteAlpha, 4);
        Assert.Equal(0.55f, vignette.color.A, 4);

        // Giving up takes the ticks at once; the vignette lingers, and real time keeps fading it under a pause.
        PinnedSentry.Hold(hunter, Watcher.State.Searching);
        run.Step();
        Assert.Empty(ShownTicks(signals));
        run.Gm.pauseGame();
        run.RunRealSeconds(1.7f);
        // 0.55 - 1.7 x 0.3 leaves about 0.04, and the last 0.2 s takes it to 0 without going
        // below.
        Assert.InRange(signals.VignetteAlpha, 0.01f, 0.06f);
        run.RunRealSeconds(0.2f);
        Assert.Equal(0f, vignette.color.A);
    }

    [Fact]
    public void Three_hunters_then_one_leave_three_ticks_two_hidden_and_other_states_never_tick()
    {
        using var run = Calm();
        var signals = Signals(run);
        var hunters = new[] { Sentry(run, new(5, 0)), Sentry(run, new(0, 5)), Sentry(run, new(-5, 0)) };
        Sentry(run, new(0, -5), Watcher.State.Suspicious);
        Sentry(run, new(3, 3), Watcher.State.Searching);
        Sentry(run, new(-3, 3), Watcher.State.Patrol);
        run.Step();
        Assert.Equal(3, ShownTicks(signals).Count);

        // One hunter loses its state and another is destroyed, so both ways of ceasing to hunt
        // must hide a tick.
        PinnedSentry.Hold(hunters[0], Watcher.State.Searching);
        Component.Destroy(hunters[1]);
        run.Step(2);
        Assert.Equal(3, signals.Ticks.Count);
        Assert.Single(ShownTicks(signals));
    }

    [Fact]
    public void A_locked_rocket_shows_no_ticks_and_the_vignette_fades_as_if_calm()
    {
        using var run = Calm();
        var signals = Signals(run);
        Sentry(run, new Vector2(6f, 0f));
        run.RunRealSeconds(1f);
        run.Player.GetComponent<Quillmere.Game.Ship.Ghost>()!.ControlsLocked = true;
        run.Step();
        Assert.Empty(ShownTicks(signals));
        run.RunRealSeconds(0.5f);
        // The sentry is still hunting, yet the vignette falls from 0.55 by 0.5 x 0.3 to about 0.4.
        Assert.InRange(signals.VignetteAlpha, 0.35f, 0.42f);
    }

    [Fact]
    public void Leaving_the_level_takes_the_ticks_with_it()
    {
        using var run = Calm();
        var signals = Signals(run);
        Sentry(run, new Vector2(6f, 0f));
        run.Step();
        // Kept before the component goes, because the tick is a scene object of its own and has to
        // be removed along with it.
        var tick = signals.Ticks[0].SceneObject;
        Component.Destroy(signals);
        run.Step();
        Assert.False(tick.IsAlive);
    }
}
