/*
 * Builds lists of points, in the canvas's units with +y up, for Canvas to fill or stroke. Closed
 * outlines leave the edge back to the first point to the canvas. Wobble has Resample cut a line
 * into short steps, then shifts each point along its normal. Taper and Swell give width factors
 * that suit the pressure argument of Canvas.Stroke.
 */
using System.Numerics;

namespace Quillmere.ArtGen.Ink;

/// <summary>Outlines to draw with, and the hand's wobble laid over them.</summary>
public static class Pen
{
    /// <summary>Ends thinner than the middle, as a pen lifts on and off the paper.</summary>
    public static float Taper(float t) => 0.45f + 0.55f * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));

    /// <summary>A slowly swelling line along a closed outline.</summary>
    public static Func<float, float> Swell(float seed) => t => 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * (2f * t) + seed) * MathF.Sin(2f * MathF.PI * t + 1.3f * seed);

    /// <summary>
    /// The line resampled into short steps and pushed sideways by a smooth wave of at most
    /// <paramref name="amount"/> units; a closed outline's wave meets itself at the seam.
    /// </summary>
    public static List<Vector2> Wobble(IReadOnlyList<Vector2> line, float amount, Rng rng, bool closed = false, float step = 0.01f)
    {
        var pts = Resample(line, step, closed, out float length);
        // A single point returns here, as the open case below divides by n - 1. With no amount the
        // resampled line comes back and rng is not advanced.
        if (pts.Count < 2 || amount <= 0f) return pts;
        // Wave counts: whole numbers round a closed outline so its ends agree.
        float f1 = closed ? MathF.Max(2, MathF.Round(length / 0.35f)) : length / 0.35f + rng.Range(0.5f, 1.5f);
        // Twice a whole number plus one is still whole, so the second wave closes too: a length of
        // 3.5 gives 10 and 21 waves.
        float f2 = closed ? f1 * 2 + 1 : f1 * 2.3f;
        float p1 = rng.Range(0, 6.283f), p2 = rng.Range(0, 6.283f);
        var outp = new List<Vector2>(pts.Count);
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var next = pts[closed ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            var d = next - prev;
            // Neighbours at the same spot give no direction; normalising a zero vector would yield
            // NaN, so the point stays put.
            var normal = d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : Vector2.Zero;
            // A closed line divides by n because point n would be the first again; an open one
            // reaches exactly 1 at its last point.
            float u = closed ? (float)i / n : (float)i / (n - 1);
            float w = 0.65f * MathF.Sin(2f * MathF.PI * f1 * u + p1) + 0.35f * MathF.Sin(2f * MathF.PI * f2 * u + p2);
            outp.Add(pts[i] + normal * (w * amount));
        }
        return outp;
    }

    /// <summary>
    /// Each segment gives its start and inner points but not its end, which the next one supplies,
    /// so corners survive without being doubled. A segment of 0.025 at step 0.01 makes three parts.
    /// </summary>
    static List<Vector2> Resample(IReadOnlyList<Vector2> line, float step, bool closed, out float length)
    {
        var outp = new List<Vector2>();
        length = 0f;
        int segs = closed ? line.Count : line.Count - 1;
        for (int k = 0; k < segs; k++)
        {
            var a = line[k];
            var b = line[(k + 1) % line.Count];
            float len = Vector2.Distance(a, b);
            length += len;
            int parts = Math.Max(1, (int)MathF.Ceiling(len / step));
            for (int j = 0; j < parts; j++) outp.Add(Vector2.Lerp(a, b, (float)j / parts));
        }
        if (!closed && line.Count > 0) outp.Add(line[^1]);
        return outp;
    }

    /// <summary>
    /// Stops one step short of a full turn so the first point is not repeated: n = 4 gives 0, 90,
    /// 180 and 270 degrees.
    /// </summary>
    public static List<Vector2> Ellipse(Vector2 c, float rx, float ry, int n = 96, float startDeg = 0f)
    {
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float a = (startDeg + 360f * i / n) * MathF.PI / 180f;
            pts.Add(c + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)));
        }
        return pts;
    }

    public static List<Vector2> Circle(Vector2 c, float r, int n = 96) => Ellipse(c, r, r, n);

    /// <summary>An arc from one angle to another in degrees (counter-clockwise when to > from).</summary>
    public static List<Vector2> Arc(Vector2 c, float r, float fromDeg, float toDeg, int n = 48)
    {
        var pts = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts;
    }

    /// <summary>A rectangle with round corners, counter-clockwise.</summary>
    public static List<Vector2> RoundRect(Vector2 c, float halfW, float halfH, float radius, int perCorner = 10)
    {
        var pts = new List<Vector2>();
        radius = MathF.Min(radius, MathF.Min(halfW, halfH));
        // Starts at the bottom right and goes counter-clockwise to match the quarter turns below:
        // corner 0 sweeps -90 to 0 degrees, corner 1 sweeps 0 to 90.
        Vector2[] corners = { new(halfW - radius, -halfH + radius), new(halfW - radius, halfH - radius), new(-halfW + radius, halfH - radius), new(-halfW + radius, -halfH + radius) };
        for (int k = 0; k < 4; k++)
            for (int i = 0; i <= perCorner; i++)
            {
                float a = (-90f + 90f * k + 90f * i / perCorner) * MathF.PI / 180f;
                pts.Add(c + corners[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return pts;
    }

    /// <summary>A smooth closed curve through the points (Catmull-Rom), for organic outlines.</summary>
    public static List<Vector2> Smooth(IReadOnlyList<Vector2> pts, int perSpan = 12, bool closed = true)
    {
        var outp = new List<Vector2>();
        int n = pts.Count;
        int spans = closed ? n : n - 1;
        for (int i = 0; i < spans; i++)
        {
            // The span runs from p1 to p2; an open curve repeats its end points in place of
            // missing neighbours.
            Vector2 p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)], p1 = pts[i], p2 = pts[(i + 1) % n], p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            for (int j = 0; j < perSpan; j++)
            {
                float t = (float)j / perSpan, t2 = t * t, t3 = t2 * t;
                // At t = 0 this is exactly p1, so the curve passes through the given points; p2 is
                // left to the next span.
                outp.Add(0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3));
            }
        }
        if (!closed) outp.Add(pts[^1]);
        return outp;
    }

    /// <summary>
    /// Mirroring turns the winding round, so the order is reversed to restore it; holes in
    /// Canvas.Fill depend on winding.
    /// </summary>
    public static List<Vector2> Mirror(IEnumerable<Vector2> pts) => pts.Select(p => new Vector2(-p.X, p.Y)).Reverse().ToList();

    public static List<Vector2> Rotate(IEnumerable<Vector2> pts, Vector2 about, float deg)
    {
        float a = deg * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return pts.Select(p => { var d = p - about; return about + new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y); }).ToList();
    }

    public static List<Vector2> Move(IEnumerable<Vector2> pts, Vector2 by) => pts.Select(p => p + by).ToList();

    /// <summary>
    /// Scales about the origin, so an outline away from it moves as well.
    /// </summary>
    public static List<Vector2> Scale(IEnumerable<Vector2> pts, float k) => pts.Select(p => p * k).ToList();
}
