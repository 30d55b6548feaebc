using System.Numerics;
using Quillmere.ArtGen.Ink;

namespace Quillmere.ArtGen.Pictures;

/// <summary>
/// The player's rocket, nose up (+y), centred on its collider: body from the nozzle's lip at -0.8 to the nose
/// at +0.86, so the flame drawn at (0, -0.85) leaves the nozzle. The cover's drawing is the same ship, finer.
/// </summary>
public static class Rocket
{
    static Vector2 V(float x, float y) => new(x, y);

    static readonly Vector2[] HullRight =
        { V(0f, 0.86f), V(0.085f, 0.76f), V(0.165f, 0.57f), V(0.22f, 0.34f), V(0.24f, 0.1f), V(0.235f, -0.16f), V(0.215f, -0.4f), V(0.185f, -0.62f) };

    static List<Vector2> Hull()
    {
        // Counter-clockwise from the nose: down the left side, across the base, up the right side.
        var right = Pen.Smooth(HullRight, 10, closed: false);
        var outline = right.Select(p => V(-p.X, p.Y)).ToList();
        for (int i = right.Count - 1; i > 0; i--) outline.Add(right[i]);
        return outline;
    }

    static List<Vector2> Fin(float side) => new[] { V(0.19f, -0.16f), V(0.33f, -0.36f), V(0.42f, -0.62f), V(0.43f, -0.76f), V(0.35f, -0.72f), V(0.19f, -0.58f) }
        .Select(p => V(p.X * side, p.Y)).ToList();

    /// <summary>The world sprite: 1.0 x 1.8 units at the game's 100 pixels per unit.</summary>
    public static void Sprite(Canvas c) => Draw(c, Vector2.Zero, 1f, fine: false);

    /// <summary>The cover's drawing: the same rocket in finer line, with a little ink flame under it.</summary>
    public static void Cover(Canvas c)
    {
        var at = V(0f, 0.12f);
        const float k = 0.9f;
        Draw(c, at, k, fine: true);
        Flame(c, at + V(0f, -0.83f * k), k);
    }

    /// <summary>
    /// The rocket at a point, scaled by k and turned by tilt degrees (counter-clockwise); a pen given for it
    /// sets the line weights (the icon's small sizes need heavier lines than the sprite).
    /// </summary>
    internal static void Draw(Canvas c, Vector2 at, float k, bool fine, float tilt = 0f, Inked? pen = null)
    {
        var ink = pen ?? (fine
            ? new Inked(c, 7, 0.022f * k, 0.013f * k, 0.0065f * k, 0.021f * k, 0.0035f * k)
            : new Inked(c, 7, 0.044f, 0.024f, 0.013f, 0.05f, 0.006f));
        var turn = Turn(tilt);
        List<Vector2> T(IEnumerable<Vector2> pts) => pts.Select(p => at + turn(p) * k).ToList();
        Vector2 P(float x, float y) => at + turn(V(x, y)) * k;
        Vector2 N(float x, float y) => turn(V(x, y));

        // Behind the hull: the nozzle and the two side fins.
        var nozzle = T(new[] { V(-0.125f, -0.58f), V(-0.165f, -0.8f), V(0.165f, -0.8f), V(0.125f, -0.58f) });
        ink.ShadedPart(nozzle, Rgba.Sheet, m => m.Intersect(ink.Side(P(0.02f, 0), N(1, 0))), 75f + tilt);
        foreach (float side in new[] { -1f, 1f })
        {
            var fin = T(Fin(side));
            // Fins are hatched right through, the far (right) one densely: they read as solid at phone size.
            ink.ShadedPart(fin, Rgba.Sheet, m => m, (side > 0 ? 60f : 120f) + tilt, (side > 0 ? 0.6f : 1f) * ink.HatchGap);
        }

        // The hull, shaded on its right: light comes from the upper left.
        var hull = T(Hull());
        var hullMask = ink.ShadedPart(hull, Rgba.Sheet, m => m.Intersect(ink.Side(P(0.07f, 0), N(1, -0.25f), 0.06f * k)), 62f + tilt);
        if (fine)
        {
            // Cross-hatch the deepest shadow along the right edge.
            ink.Hatch(hullMask.Clone().Intersect(ink.Side(P(0.17f, 0), N(1, -0.1f), 0.05f * k)), -30f + tilt);
        }

        // Nose cap seam and the band above the fins.
        ink.Stroke(T(Pen.Smooth(new[] { V(-0.168f, 0.55f), V(0f, 0.515f), V(0.168f, 0.55f) }, 12, closed: false)));
        ink.Stroke(T(Pen.Smooth(new[] { V(-0.228f, -0.33f), V(0f, -0.375f), V(0.228f, -0.33f) }, 12, closed: false)));
        if (fine)
        {
            ink.Stroke(T(Pen.Smooth(new[] { V(-0.225f, -0.4f), V(0f, -0.445f), V(0.222f, -0.4f) }, 12, closed: false)));
            // Rivets along the band and up the seam.
            for (int i = -3; i <= 3; i++)
            {
                float x = i * 0.058f;
                var dot = T(Pen.Circle(V(x, -0.392f - 0.02f * (1 - (x / 0.23f) * (x / 0.23f))), 0.011f, 16));
                c.Paint(c.Fill(dot), Rgba.Ink);
            }
        }

        // The porthole: the ship's lamp, the one warm thing on it.
        var port = P(0f, 0.24f);
        float pr = 0.1f * k;
        var glass = ink.Part(Pen.Circle(port, pr), Rgba.Amber, line: 0f);
        ink.Hatch(glass.Fill.Clone().Intersect(ink.Side(port + N(0.02f, -0.02f) * k, N(1, -1), 0.04f * k)), 45f + tilt, ink.HatchGap * 0.7f, Rgba.Ink, 0.55f);
        ink.Stroke(Pen.Arc(port, pr * 0.6f, 110f + tilt, 170f + tilt, 12), ink.Detail * 1.1f, Rgba.Sheet, 0f);
        ink.Loop(Pen.Circle(port, pr), ink.Line * 0.95f);
        if (fine) ink.Loop(Pen.Circle(port, pr * 1.28f), ink.Detail);

        // The middle fin, seen edge on, in front of the hull.
        float kw = fine ? 0.028f : 0.02f;
        var keel = T(new[] { V(-kw, -0.46f), V(-kw - 0.004f, -0.8f), V(kw + 0.004f, -0.8f), V(kw, -0.46f) });
        ink.Part(keel, Rgba.Ink, line: ink.Detail);
    }

    /// <summary>An ink flame with an amber heart, hanging from the nozzle.</summary>
    internal static void Flame(Canvas c, Vector2 top, float k, float tilt = 0f, Inked? pen = null)
    {
        var ink = pen ?? new Inked(c, 11, 0.02f * k, 0.012f * k, 0.006f * k, 0.02f * k, 0.004f * k);
        var turn = Turn(tilt);
        var outer = Pen.Smooth(new[] { V(-0.13f, 0f), V(-0.1f, -0.1f), V(-0.04f, -0.2f), V(0f, -0.3f), V(0.045f, -0.19f), V(0.1f, -0.09f), V(0.13f, 0f) }, 10, closed: false)
            .Select(p => top + turn(p) * k).ToList();
        ink.Part(outer, Rgba.AmberPale);
        var inner = Pen.Smooth(new[] { V(-0.065f, 0f), V(-0.04f, -0.08f), V(0f, -0.17f), V(0.04f, -0.08f), V(0.065f, 0f) }, 10, closed: false)
            .Select(p => top + turn(p) * k).ToList();
        ink.Part(inner, Rgba.Amber, line: ink.Detail);
    }

    /// <summary>A turn about the origin; none at all for 0, so the upright drawings keep their exact points.</summary>
    internal static Func<Vector2, Vector2> Turn(float deg)
    {
        if (deg == 0f) return p => p;
        float a = deg * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p => new Vector2(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y);
    }

    /// <summary>The outline of hull and fins together, for a silhouette at sizes too small for the drawing.</summary>
    internal static (List<Vector2> Hull, List<Vector2> LeftFin, List<Vector2> RightFin) Shapes() => (Hull(), Fin(-1f), Fin(1f));
}
