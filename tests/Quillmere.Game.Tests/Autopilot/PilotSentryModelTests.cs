/*
 * Holds the pilot's static reading of sentries, PredictedHeading and Watched, against a live
 * Watcher built in a SentryRig. One theory takes a forecast and then runs the rig for the same
 * time, so the sentry itself supplies the expected heading and position. The other sets the
 * sentry's state by hand and sweeps points around it, asking both CanSee and Watched about them.
 * The tunings vary, so a pilot working from fixed numbers would fail.
 */
using System.Numerics;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Stealth;
using Pilot = Quillmere.Game.Autopilot.Autopilot;

namespace Quillmere.Game.Tests.Autopilot;

/// <summary>The pilot reads the sentries' own rules, so a sentry tuned differently is still read right.</summary>
public class PilotSentryModelTests
{
    public static TheoryData<string, float, float, float, float> Tunings => new()
    {
        // case, patrol length, patrol speed, sweep angle, sweep Hz
        { "as shipped", 4.5f, 1.1f, 28f, 0.2f },
        { "a short walk that turns back in the window", 1.2f, 1.1f, 28f, 0.2f },
        { "a wide fast sweep", 4.5f, 1.1f, 50f, 0.6f },
        { "no sweep, a slow walk", 3f, 0.5f, 0f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Tunings))]
    public void The_forecast_of_a_patrolling_sentrys_look_is_where_it_then_looks(string tuning, float length, float speed, float sweep, float hz)
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero, still: false, setup: s =>
        {
            s.patrolLength = length;
            s.patrolSpeed = speed;
            s.sweepAngle = sweep;
            s.sweepHz = hz;
        });
        rig.RunSeconds(0.5f);
        Assert.Equal(Watcher.State.Patrol, w.Current);

        const float ahead = 2f;
        // Taken before the rig runs on, because the forecast starts from where the sentry stands
        // now; the same 2 seconds are then played for real.
        float forecast = Pilot.PredictedHeading(w, ahead, out var at);
        rig.RunSeconds(ahead);

        // The forecast walks in tenths of a second; frames are finer, so it may be one such step out.
        Assert.True(Vector2.Distance(at, w.Transform.Position2) < speed * 0.1f + 0.02f, $"{tuning}: forecast at {at}, sentry at {w.Transform.Position2}");
        // Wrapping compares the headings the short way round: 179 against -179 is 2 degrees apart,
        // not 358.
        float off = MathF.Abs(WatcherMath.Wrap180(forecast - w.heading));
        Assert.True(off <= WatcherMath.PatrolTurnRate * 0.1f + 1f, $"{tuning}: forecast {forecast:0.0}, sentry looks {w.heading:0.0}");
    }

    public static TheoryData<Watcher.State, float, float> Cones => new()
    {
        // state, cone length, half angle
        { Watcher.State.Patrol, 6.5f, 22f },
        { Watcher.State.Suspicious, 6.5f, 22f },
        { Watcher.State.Hunting, 6.5f, 22f },
        { Watcher.State.Searching, 6.5f, 22f },
        { Watcher.State.Patrol, 9f, 40f },
        { Watcher.State.Hunting, 9f, 40f },
    };

    [Theory]
    [MemberData(nameof(Cones))]
    public void Every_point_a_sentry_sees_the_pilot_counts_as_watched(Watcher.State state, float length, float half)
    {
        using var rig = new SentryRig();
        var w = rig.Sentry(Vector2.Zero, setup: s =>
        {
            s.coneLength = length;
            s.coneHalfAngle = half;
        });
        // Set by hand, with no frame run afterwards, so the sentry's own update cannot move it out
        // of the state being probed.
        w.Current = state;
        w.Suspicion = state == Watcher.State.Patrol ? 0f : 0.5f;

        int seen = 0;
        // A polar sweep of 55 radii by 144 directions, 7920 points around the sentry at the
        // origin.
        for (float r = 0.5f; r <= 14f; r += 0.25f)
            for (float deg = -180f; deg < 180f; deg += 2.5f)
            {
                var p = r * new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
                // The rule runs one way: whatever the sentry sees must count as watched, while
                // ground watched but unseen passes.
                if (!w.CanSee(p, r)) continue;
                seen++;
                Assert.True(Pilot.Watched(p, 0f), $"{state}: seen at {r} units, {deg} degrees, but not watched");
            }
        // The widest and longest cone the sentry has in that state was probed.
        float reach = WatcherMath.Reach(state, length), open = WatcherMath.HalfAngle(state, half);
        // Points just inside the far end and one degree inside the edge must be seen.
        Assert.True(w.CanSee(new Vector2(reach - 0.05f, 0f), reach - 0.05f));
        Assert.True(w.CanSee(0.9f * reach * new Vector2(MathF.Cos((open - 1f) * MathF.PI / 180f), MathF.Sin((open - 1f) * MathF.PI / 180f)), 0.9f * reach));
        Assert.True(seen > 100, $"{seen} points seen");
    }
}
