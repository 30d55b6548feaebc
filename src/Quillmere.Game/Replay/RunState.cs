/*
 * Reads the rocket, the GameManager and the Watcher list without changing them. Checksum folds
 * their values one after another into 32 bits, so adding, dropping or reordering a field gives a
 * different number for the same state. Capture copies the end values that RunResult.Difference
 * compares exactly, and OutcomeOf derives an outcome from the GameManager's flags.
 */
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Replay;

/// <summary>What is compared between a run and its playback: a small checksum every second, and the end state.</summary>
public static class RunState
{
    /// <summary>FNV-1a over the rocket, the level's counters and every sentry: a run that drifts shows here first.</summary>
    public static uint Checksum(GameManager gm)
    {
        uint h = 2166136261;
        var rocket = Ghost.Instance;
        if (rocket != null)
        {
            var p = rocket.rb != null ? rocket.rb.Position : rocket.Transform.Position2;
            h = Mix(h, p.X); h = Mix(h, p.Y);
            h = Mix(h, rocket.rb != null ? rocket.rb.Rotation : rocket.Transform.Rotation);
            h = Mix(h, rocket.velocity.X); h = Mix(h, rocket.velocity.Y);
            h = Mix(h, rocket.knockVelocity.X); h = Mix(h, rocket.knockVelocity.Y);
            // Each flag has its own bit, so combinations stay distinct: dashing while cloaked
            // gives 1 | 2 = 3.
            h = Mix(h, (uint)((rocket.isDashing ? 1 : 0) | (rocket.IsCloaked ? 2 : 0) | (rocket.ControlsLocked ? 4 : 0)));
        }
        h = Mix(h, (uint)gm.Lives); h = Mix(h, (uint)gm.AstroCount); h = Mix(h, (uint)gm.HitsTaken);
        h = Mix(h, (uint)gm.TimesSpotted); h = Mix(h, (uint)gm.PerfectDodges); h = Mix(h, gm.LevelTime);
        h = Mix(h, (uint)((gm.isGameOver ? 1 : 0) | (gm.LevelComplete ? 2 : 0) | (GameManager.isPaused ? 4 : 0)));
        var all = Watcher.All;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            // Dead sentries add nothing to the hash; the live ones count in list order, so the
            // same sentries in another order hash differently.
            if (!w.IsAlive) continue;
            var wp = w.Transform.Position2;
            h = Mix(h, wp.X); h = Mix(h, wp.Y); h = Mix(h, w.heading);
            h = Mix(h, (uint)w.Current); h = Mix(h, w.Suspicion);
        }
        return h;
    }

    /// <summary>
    /// Hashes the exact bits with no tolerance, so even 0 and -0 differ.
    /// </summary>
    static uint Mix(uint h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    static uint Mix(uint h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            // Takes the lowest byte first: 0x0102 feeds in 02, 01, 00, 00.
            h ^= (v >> (8 * i)) & 0xFF;
            h *= 16777619;
        }
        return h;
    }

    public static RunResult Capture(GameManager gm, RunOutcome outcome, int frames)
    {
        var rocket = Ghost.Instance;
        // Without a rocket the position is recorded as (0, 0).
        var p = rocket == null ? default : rocket.rb != null ? rocket.rb.Position : rocket.Transform.Position2;
        return new RunResult
        {
            Outcome = outcome,
            Frames = frames,
            Stars = gm.LevelComplete ? gm.Stars : 0,
            Time = gm.LevelTime,
            RocketX = p.X,
            RocketY = p.Y,
            Astronauts = gm.AstroCount,
            TotalAstronauts = gm.TotalAstros,
            Hits = gm.HitsTaken,
            Spotted = gm.TimesSpotted,
            Lives = gm.Lives,
            PerfectDodges = gm.PerfectDodges,
        };
    }

    /// <summary>
    /// Completion is tested first, so it wins if both flags are set; Unfinished is never returned
    /// here.
    /// </summary>
    public static RunOutcome OutcomeOf(GameManager gm) =>
        gm.LevelComplete ? RunOutcome.Cleared : gm.isGameOver ? RunOutcome.Lost : RunOutcome.Left;
}
