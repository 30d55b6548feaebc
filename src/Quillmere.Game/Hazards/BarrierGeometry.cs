using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Hazards;

/// <summary>The barrier's shapes and contacts as pure sums over its playable rectangle.</summary>
public static class BarrierGeometry
{
    /// <summary>A corner takes at most this share of the shorter side.</summary>
    public const float MaxCornerShare = 0.25f;
    /// <summary>Longest stretch of a side between two of its points.</summary>
    public const float SideStep = 0.25f;
    public const int ArcPoints = 10;
    /// <summary>One chevron per this many units of side, at least one.</summary>
    public const float ChevronSpacing = 2.6f;
    // Caps on the points and chevrons of one side, so an absurd arena in a scene file draws coarsely rather
    // than overflowing or filling memory.
    const float MaxSideSegments = 4096f;
    /// <summary>How close to a face the rocket's box must come to count as pressing on it.</summary>
    public const float ContactSkin = 0.15f;
    /// <summary>A burst this close to an edge ripples it.</summary>
    public const float SparkReach = 0.8f;
    /// <summary>Squared length below which a segment counts as a point.</summary>
    const float TinySegmentSq = 0.0001f;

    /// <summary>The corner radius, capped so that no side is eaten by its corners.</summary>
    public static float CornerRadiusFor(float cornerRadius, float width, float height) =>
        MathF.Min(cornerRadius, MathF.Min(MaxCornerShare * width, MaxCornerShare * height));

    /// <summary>
    /// A side from a to b with in-between points no more than <see cref="SideStep"/> apart. Lines take their
    /// colour at their points only, so a bare two-point side could not show the lit patch near the rocket.
    /// </summary>
    public static Vector2[] SidePoints(Vector2 a, Vector2 b)
    {
        int segments = (int)Math.Clamp(MathF.Ceiling(Vector2.Distance(a, b) / SideStep), 1f, MaxSideSegments);
        var pts = new Vector2[segments + 1];
        for (int k = 0; k <= segments; k++) pts[k] = Vector2.Lerp(a, b, (float)k / segments);
        pts[segments] = b;
        return pts;
    }

    /// <summary><see cref="ArcPoints"/> points on an arc, from and to in degrees.</summary>
    public static Vector2[] Arc(Vector2 centre, float radius, float from, float to)
    {
        var pts = new Vector2[ArcPoints];
        for (int k = 0; k < ArcPoints; k++)
        {
            float a = (from + (to - from) * k / (ArcPoints - 1f)) * Mathx.Deg2Rad;
            pts[k] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    public static int ChevronCount(Vector2 a, Vector2 b) =>
        (int)Math.Clamp(MathF.Floor(Vector2.Distance(a, b) / ChevronSpacing), 1f, MaxSideSegments);

    /// <summary>round(width × 100 + height), half to even: the same arena size always gets the same sky.</summary>
    public static int SkySeed(float width, float height) => (int)MathF.Round(width * 100f + height, MidpointRounding.ToEven);

    /// <summary>Distance from p to the segment a–b.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), TinySegmentSq));
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The way back into the arena for a box pressing on its faces (a corner gives the diagonal) and the point
    /// of the edge it touches; false when it presses on none.
    /// </summary>
    public static bool PushNormal(Bounds2D box, RectF inner, out Vector2 normal, out Vector2 contact)
    {
        Vector2 c = box.Center, e = box.Extents;
        float x0 = inner.X, y0 = inner.Y, x1 = inner.XMax, y1 = inner.YMax;
        Vector2 push = Vector2.Zero;
        contact = c;
        if (c.X + e.X > x1 - ContactSkin) { push.X = -1f; contact.X = x1; }
        else if (c.X - e.X < x0 + ContactSkin) { push.X = 1f; contact.X = x0; }
        if (c.Y + e.Y > y1 - ContactSkin) { push.Y = -1f; contact.Y = y1; }
        else if (c.Y - e.Y < y0 + ContactSkin) { push.Y = 1f; contact.Y = y0; }
        normal = push == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(push);
        return push != Vector2.Zero;
    }

    /// <summary>The normal into the arena from the edge nearest to p, when p lies within <see cref="SparkReach"/> of it.</summary>
    public static bool SparkNormal(Vector2 p, RectF inner, out Vector2 normal)
    {
        float dL = MathF.Abs(p.X - inner.X), dR = MathF.Abs(p.X - inner.XMax);
        float dB = MathF.Abs(p.Y - inner.Y), dT = MathF.Abs(p.Y - inner.YMax);
        float h = MathF.Min(dL, dR), v = MathF.Min(dB, dT);
        if (!(MathF.Min(h, v) <= SparkReach)) { normal = Vector2.Zero; return false; }
        if (h < v) normal = dL < dR ? new Vector2(1f, 0f) : new Vector2(-1f, 0f);
        else normal = dB < dT ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
        return true;
    }
}
