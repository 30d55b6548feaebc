using System.Numerics;
using Quillmere.ArtGen.Ink;

namespace Quillmere.ArtGen.Pictures;

/// <summary>
/// Turrets, bullets and the introduced hazards. Danger is drawn, not coloured: heavy ink and hatching, no amber.
/// Bullets are tinted to the danger colour in the game, so they are shapes of ink and holes only.
/// </summary>
public static class Hazards
{
    static Vector2 V(float x, float y) => new(x, y);

    static List<Vector2> Polygon(int sides, float r, float startDeg) => Pen.Ellipse(Vector2.Zero, r, r, sides, startDeg);

    static Inked Pen1(Canvas c, uint seed) => new(c, seed, 0.04f, 0.022f, 0.012f, 0.038f, 0.005f);

    /// <summary>The bolted base plate both turrets stand on.</summary>
    static void BasePlate(Inked ink, Canvas c)
    {
        ink.ShadedPart(Polygon(8, 0.36f, 22.5f), Rgba.Sheet, m => m.Intersect(ink.Side(V(0.05f, -0.05f), V(1, -1), 0.03f)), 62f);
        for (int i = 0; i < 8; i++)
        {
            float a = (22.5f + 45f * i) * MathF.PI / 180f;
            c.Paint(c.Fill(Pen.Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.285f, 0.022f, 16)), Rgba.Ink);
        }
    }

    /// <summary>A gun pit seen from above: it fires from its centre in any direction.</summary>
    public static void Turret(Canvas c)
    {
        var ink = Pen1(c, 41);
        BasePlate(ink, c);
        var dome = ink.ShadedPart(Pen.Circle(Vector2.Zero, 0.215f), Rgba.Sheet, m => m.Intersect(ink.Side(V(0.03f, -0.03f), V(1, -1), 0.03f)), -28f);
        ink.Hatch(dome.Clone().Intersect(ink.Side(V(0.1f, -0.1f), V(1, -1), 0.03f)), 62f);
        ink.Part(Pen.Circle(Vector2.Zero, 0.12f), Rgba.Sheet, 0.03f);
        c.Paint(c.Fill(Pen.Wobble(Pen.Circle(Vector2.Zero, 0.075f, 48), 0.004f, ink.Rng, closed: true)), Rgba.Ink);
    }

    /// <summary>Two barrels up the +y axis, their mouths at (-0.15, 0.4) and (0.15, 0.4) where the shots leave.</summary>
    public static void TurretDouble(Canvas c)
    {
        var ink = Pen1(c, 43);
        BasePlate(ink, c);
        foreach (float x in new[] { -0.15f, 0.15f })
        {
            var barrel = Pen.RoundRect(V(x, 0.255f), 0.055f, 0.18f, 0.015f, 4);
            ink.ShadedPart(barrel, Rgba.Sheet, m => m.Intersect(ink.Side(V(x + 0.01f, 0), V(1, 0), 0.02f)), 70f);
            ink.Part(Pen.RoundRect(V(x, 0.41f), 0.068f, 0.03f, 0.01f, 3), Rgba.Ink, 0.02f);
        }
        var body = ink.ShadedPart(Pen.RoundRect(V(0f, -0.02f), 0.23f, 0.18f, 0.08f), Rgba.Sheet,
            m => m.Intersect(ink.Side(V(0.04f, -0.04f), V(1, -1), 0.03f)), -28f);
        ink.Hatch(body.Clone().Intersect(ink.Side(V(0.12f, -0.1f), V(1, -1), 0.03f)), 62f);
        ink.Stroke(new[] { V(-0.16f, 0.07f), V(0.16f, 0.07f) });
        c.Paint(c.Fill(Pen.Circle(V(0f, -0.04f), 0.045f, 24)), Rgba.Ink);
    }

    /// <summary>A plain shot: a ball of ink with a paper glint cut out of it.</summary>
    public static void Bullet(Canvas c)
    {
        var rng = new Rng(51);
        var ball = c.Fill(Pen.Wobble(Pen.Circle(Vector2.Zero, 0.135f, 48), 0.006f, rng, closed: true));
        var glint = c.Stroke(Pen.Arc(V(-0.01f, 0.01f), 0.075f, 105f, 170f, 12), 0.03f, pressure: Pen.Taper);
        c.Paint(ball.Subtract(glint), Rgba.Ink);
    }

    /// <summary>A seeker: a barbed ring round an ink eye, open between them, unlike the solid plain shot.</summary>
    public static void HomingBullet(Canvas c)
    {
        var ink = new Inked(c, 53, 0.04f, 0.03f, 0.01f, 0.03f, 0.004f);
        var m = c.Stroke(Pen.Wobble(Pen.Circle(Vector2.Zero, 0.125f, 48), 0.004f, ink.Rng, closed: true), 0.045f, closed: true);
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + 90f * i) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var s = new Vector2(-d.Y, d.X);
            m.Union(c.Fill(new List<Vector2> { d * 0.12f + s * 0.05f, d * 0.195f, d * 0.12f - s * 0.05f }));
        }
        m.Union(c.Fill(Pen.Circle(Vector2.Zero, 0.055f, 32)));
        c.Paint(m, Rgba.Ink);
    }

    /// <summary>An arrowhead of a ram, nose along +x, with a spiked brow and one slit of an eye.</summary>
    public static void Charger(Canvas c)
    {
        var ink = Pen1(c, 61);
        var body = new List<Vector2> { V(0.46f, 0f), V(0.06f, 0.31f), V(-0.26f, 0.3f), V(-0.42f, 0.2f), V(-0.3f, 0f), V(-0.42f, -0.2f), V(-0.26f, -0.3f), V(0.06f, -0.31f) };
        // Shade the underside behind the spiked front, so the spikes stay clear of the hatching.
        ink.ShadedPart(body, Rgba.Sheet, m => m.Intersect(ink.Side(V(0f, -0.1f), V(0.2f, -1f), 0.04f)).Intersect(ink.Side(V(0.02f, 0f), V(-1f, 0f), 0.04f)), 60f);
        // Spikes along the front edges: this end hurts.
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                float t = 0.2f + 0.25f * i;
                var at = Vector2.Lerp(V(0.46f, 0f), V(0.06f, 0.31f * side), t);
                var edge = Vector2.Normalize(V(0.06f, 0.31f * side) - V(0.46f, 0f));
                var outward = new Vector2(-edge.Y, edge.X);
                if (Vector2.Dot(outward, at - V(0f, 0f)) < 0) outward = -outward;
                ink.Part(new List<Vector2> { at - edge * 0.04f, at + outward * 0.08f + edge * 0.02f, at + edge * 0.04f }, Rgba.Ink, 0.012f);
            }
        // A heavy brow plate and the eye under it.
        ink.Stroke(new[] { V(0.02f, 0.22f), V(0.14f, 0f), V(0.02f, -0.22f) }, 0.035f);
        ink.Stroke(new[] { V(-0.16f, 0.27f), V(-0.08f, 0f), V(-0.16f, -0.27f) });
        ink.Part(new List<Vector2> { V(0.34f, 0f), V(0.25f, 0.035f), V(0.19f, 0f), V(0.25f, -0.035f) }, Rgba.Ink, 0.012f);
        c.Paint(c.Fill(Pen.Circle(V(0.255f, 0.01f), 0.012f, 12)), Rgba.Sheet);
    }

    /// <summary>A flat ray-like layer, nose along +x, carrying a mine in its open bay.</summary>
    public static void MineLayer(Canvas c)
    {
        var ink = Pen1(c, 71);
        var wing = new List<Vector2> { V(0.44f, 0f), V(0.2f, 0.12f), V(0.02f, 0.4f), V(-0.12f, 0.38f), V(-0.1f, 0.18f), V(-0.38f, 0.15f), V(-0.43f, 0f),
            V(-0.38f, -0.15f), V(-0.1f, -0.18f), V(-0.12f, -0.38f), V(0.02f, -0.4f), V(0.2f, -0.12f) };
        ink.ShadedPart(wing, Rgba.Sheet, m => m.Intersect(ink.Side(V(0f, -0.08f), V(0.1f, -1f), 0.04f)), 60f);
        ink.Stroke(new[] { V(0.3f, 0.05f), V(0.05f, 0.1f), V(-0.02f, 0.3f) });
        ink.Stroke(new[] { V(0.3f, -0.05f), V(0.05f, -0.1f), V(-0.02f, -0.3f) });
        // The bay, and the mine waiting in it.
        var bay = V(-0.2f, 0f);
        ink.Part(Pen.Circle(bay, 0.125f), Rgba.Sheet, 0.026f);
        var spikes = new List<Vector2>();
        for (int i = 0; i < 16; i++)
        {
            float a = (22.5f * i) * MathF.PI / 180f;
            spikes.Add(bay + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 0.1f : 0.062f));
        }
        c.Paint(c.Fill(spikes), Rgba.Ink);
        c.Paint(c.Fill(Pen.Circle(bay + V(-0.015f, 0.015f), 0.017f, 12)), Rgba.Sheet);
    }

    /// <summary>A four-bladed pinwheel round a hub; it turns in the game, so it has no front.</summary>
    public static void Spinner(Canvas c)
    {
        var ink = Pen1(c, 81);
        var blade = Pen.Smooth(new[] { V(0.06f, 0.09f), V(0.24f, 0.2f), V(0.45f, 0.1f), V(0.4f, -0.03f), V(0.12f, -0.07f) }, 8);
        for (int k = 0; k < 4; k++)
        {
            var b = Pen.Rotate(blade, Vector2.Zero, 90f * k);
            float a = (90f * k - 90f) * MathF.PI / 180f;
            ink.ShadedPart(b, Rgba.Sheet, m => m.Intersect(ink.Side(Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)), 0.03f)), 90f * k + 45f);
        }
        ink.ShadedPart(Pen.Circle(Vector2.Zero, 0.14f), Rgba.Sheet, m => m.Intersect(ink.Side(V(0.03f, -0.03f), V(1, -1), 0.02f)), 62f);
        c.Paint(c.Fill(Pen.Circle(Vector2.Zero, 0.055f, 24)), Rgba.Ink);
    }
}
