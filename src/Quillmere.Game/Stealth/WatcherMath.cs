using System.Numerics;

namespace Quillmere.Game.Stealth;

/// <summary>The sentry's sums, kept pure so they can be checked without a scene.</summary>
public static class WatcherMath
{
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
