/*
 * Stateless 2D helpers that take angles in degrees, convert them to radians for the trigonometry,
 * and count counter-clockwise as positive.
 */
using System.Numerics;

namespace Quillmere.Engine;

/// <summary>2D vector helpers on System.Numerics types.</summary>
public static class VectorMath
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 WithZ(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);

    /// <summary>Unit vector for an angle in degrees, 0 = +x, counter-clockwise.</summary>
    public static Vector2 FromAngle(float degrees)
    {
        float r = degrees * Mathx.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Angle of a vector in degrees, 0 = +x, counter-clockwise.</summary>
    public static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * Mathx.Rad2Deg;

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * Mathx.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// A quarter turn counter-clockwise without trigonometry: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    public static Vector2 NormalizedOrZero(Vector2 v)
    {
        float len = v.Length();
        // The cut-off avoids dividing by zero or by a length too small to give a dependable
        // direction.
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares saves the root for vectors already short enough; a zero vector is
        // returned before any division.
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        Vector2 d = target - current;
        float len = d.Length();
        // Returns the target itself once within reach, so steps never overshoot: (0, 0) towards
        // (3, 4) by 2 gives (1.2, 1.6).
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    /// <summary>
    /// Positive when b lies counter-clockwise from a, zero when they are parallel.
    /// </summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
