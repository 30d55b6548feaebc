using System.Numerics;

namespace Quillmere.Game.Stealth;

/// <summary>The sentry's sums, kept pure so they can be checked without a scene.</summary>
public static class WatcherMath
{
    /// <summary>How much farther the light reaches while hunting or searching.</summary>
    public const float AlertReach = 1.3f;
    /// <summary>How much wider the cone opens while hunting.</summary>
    public const float HuntWidth = 1.6f;
    /// <summary>Degrees a second the cone turns while patrolling.</summary>
    public const float PatrolTurnRate = 60f;
    /// <summary>A patrol turns back this close to the end it walks to.</summary>
    public const float PatrolTurnBack = 0.2f;
    /// <summary>Below this squared distance to its target the walk gives no direction and the cone keeps its heading.</summary>
    public const float MinWalkSq = 0.01f;

    /// <summary>The cone's reach in a state.</summary>
    public static float Reach(Watcher.State state, float coneLength) =>
        state is Watcher.State.Hunting or Watcher.State.Searching ? coneLength * AlertReach : coneLength;

    /// <summary>The cone's half angle in a state.</summary>
    public static float HalfAngle(Watcher.State state, float coneHalfAngle) =>
        state == Watcher.State.Hunting ? coneHalfAngle * HuntWidth : coneHalfAngle;

    /// <summary>
    /// Whether <paramref name="at"/>, <paramref name="dist"/> from <paramref name="eye"/>, lies within a cone
    /// looking along <paramref name="heading"/>; walls are the caller's to test.
    /// </summary>
    public static bool InCone(Vector2 eye, float heading, Vector2 at, float dist, float reach, float halfAngle)
    {
        if (dist > reach) return false;
        return !(MathF.Abs(Wrap180(Direction(eye, at) - heading)) > halfAngle);
    }

    /// <summary>The end a patrol walks to next: it turns back on reaching one.</summary>
    public static Vector2 PatrolTarget(Vector2 pos, Vector2 target, Vector2 home, Vector2 patrolEnd) =>
        Vector2.Distance(pos, target) <= PatrolTurnBack ? (target == patrolEnd ? home : patrolEnd) : target;

    /// <summary>A step of at most <paramref name="step"/> toward a point, landing on it when it is that close.</summary>
    public static Vector2 StepToward(Vector2 pos, Vector2 target, float step)
    {
        float d = Vector2.Distance(pos, target);
        return d <= step ? target : pos + (target - pos) * (step / d);
    }

    /// <summary>The patrol's sweep to either side of the walk, degrees, at a time on the game clock.</summary>
    public static float Sweep(float sweepAngle, float sweepPhase, float sweepHz, float time) =>
        sweepAngle * MathF.Sin(sweepPhase + time * sweepHz * MathF.Tau);

    /// <summary>
    /// The heading after one patrol step from <paramref name="from"/>: toward the walk's target plus the sweep,
    /// turned at the patrol rate.
    /// </summary>
    public static float PatrolHeading(float heading, Vector2 from, Vector2 target, float sweep, float dt)
    {
        float desired = (target - from).LengthSquared() > MinWalkSq ? Direction(from, target) : heading;
        return Turn(heading, desired + sweep, PatrolTurnRate * dt);
    }

    /// <summary>Direction from <paramref name="from"/> to <paramref name="to"/>, degrees counter-clockwise from +x.</summary>
    public static float Direction(Vector2 from, Vector2 to) =>
        MathF.Atan2(to.Y - from.Y, to.X - from.X) * (180f / MathF.PI);

    /// <summary>An angle reduced to (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// One turning step: lands on <paramref name="desired"/> when it is closer than a step, else moves a whole
    /// step the short way round. The heading is never wrapped, so a steady look-around may grow past 180.
    /// </summary>
    public static float Turn(float heading, float desired, float step)
    {
        float delta = Wrap180(desired - heading);
        if (-step < delta && delta < step) return desired;
        return heading + (delta > 0f ? step : -step);
    }

    /// <summary>How fast the gauge fills, per second, at a distance: slow at the cone's end, quick close by, 4 at touch.</summary>
    public static float NoticeRate(float dist, float coneLength, float touchRadius, float timeFar, float timeNear)
    {
        if (dist < touchRadius) return 4f;
        float t = coneLength == 1.5f ? 0f : Math.Clamp((dist - coneLength) / (1.5f - coneLength), 0f, 1f);
        return 1f / (timeFar + t * (timeNear - timeFar));
    }

    /// <summary>The patrol generator's seed: the same home always gives the same patrol.</summary>
    public static int PatrolSeed(Vector2 home)
    {
        double v = Math.Round((double)(home.X * 73.1f + home.Y * 19.7f), MidpointRounding.ToEven);
        // A home far outside any level would overflow the cast; pin it rather than wrap unpredictably.
        if (double.IsNaN(v)) return 0;
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }

    /// <summary>How much of the calm cone to draw: 1 within <paramref name="near"/> of the rocket, 0 beyond <paramref name="far"/>.</summary>
    public static float Detail(float distToRocket, float near, float far) =>
        near == far ? 0f : Math.Clamp((distToRocket - far) / (near - far), 0f, 1f);

    /// <summary>Cone fill alpha at the apex for an alarm level; nothing while calm.</summary>
    public static float FillAlpha(float level) => level <= 0.01f ? 0f : 0.06f + 0.26f * level;

    /// <summary>Outline alpha: stronger with alarm, fainter for a shrunk stub.</summary>
    public static float OutlineAlpha(float level, float detail) => (0.22f + 0.6f * level) * (0.6f + 0.4f * detail);

    /// <summary>The drawn reach: a stub of <paramref name="stub"/> at no detail, the full reach at full detail.</summary>
    public static float DrawnReach(float reach, float stub, float detail)
    {
        float m = MathF.Min(stub, reach);
        return m + detail * (reach - m);
    }
}
