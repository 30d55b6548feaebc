using System.Numerics;
using Quillmere.ArtGen.Ink;

namespace Quillmere.ArtGen.Pictures;

/// <summary>The good things of a rescue, so they carry the amber: the stranded astronaut and the portal.</summary>
public static class Rescue
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A waving astronaut adrift inside an amber beacon ring; 1 unit across.</summary>
    public static void Astronaut(Canvas c)
    {
        var ink = new Inked(c, 21, 0.034f, 0.02f, 0.011f, 0.04f, 0.005f);
        c.Paint(c.Fill(Pen.Circle(Vector2.Zero, 0.45f)), Rgba.AmberPale, 0.35f);
        ink.Loop(Pen.Circle(Vector2.Zero, 0.45f), 0.04f, Rgba.Amber);

        const float tilt = -14f;
        // The figure, a little larger than drawn, tilted as if adrift.
        List<Vector2> T(IEnumerable<Vector2> pts) => Pen.Rotate(Pen.Scale(pts, 1.12f), Vector2.Zero, tilt);
        Vector2 P(float x, float y) => T(new[] { V(x, y) })[0];

        // Limbs first, as fat ink lines with a white core, so the suit reads as one piece.
        void Limb(Vector2 a, Vector2 b, Vector2 m)
        {
            var line = Pen.Smooth(new[] { a, m, b }, 10, closed: false);
            c.Ink(Pen.Wobble(line, 0.004f, ink.Rng), 0.115f);
            c.Ink(line, 0.06f, colour: Rgba.Sheet);
        }
        Limb(P(-0.1f, 0.0f), P(-0.27f, 0.17f), P(-0.21f, 0.04f)); // waving
        Limb(P(0.1f, -0.02f), P(0.23f, -0.14f), P(0.18f, -0.04f));
        Limb(P(-0.055f, -0.18f), P(-0.1f, -0.35f), P(-0.08f, -0.27f));
        Limb(P(0.055f, -0.18f), P(0.09f, -0.35f), P(0.08f, -0.27f));

        ink.Part(T(Pen.RoundRect(V(-0.02f, -0.06f), 0.15f, 0.12f, 0.05f)), Rgba.Sheet); // backpack
        ink.ShadedPart(T(Pen.RoundRect(V(0f, -0.09f), 0.115f, 0.125f, 0.06f)), Rgba.Sheet,
            m => m.Intersect(ink.Side(P(0.03f, 0f), T(new[] { V(1, -0.4f) })[0], 0.03f)), 50f);
        // A chest light in amber.
        c.Paint(c.Fill(Pen.Circle(P(0.035f, -0.07f), 0.025f, 24)), Rgba.Amber);

        var helmet = P(0f, 0.13f);
        ink.ShadedPart(Pen.Circle(helmet, 0.135f * 1.12f), Rgba.Sheet, m => m.Intersect(ink.Side(helmet + V(0.04f, -0.04f), V(1, -1), 0.03f)), 62f);
        var visor = T(Pen.Ellipse(V(0.025f, 0.125f), 0.085f, 0.06f, 48));
        ink.Part(visor, Rgba.Amber, 0.022f);
        ink.Stroke(T(Pen.Arc(V(0.01f, 0.12f), 0.05f, 110f, 160f, 10)), 0.018f, Rgba.Sheet, 0f);
    }

    /// <summary>A swirl of amber and ink round a bright eye; the portal's own alpha shows how open it is.</summary>
    public static void Portal(Canvas c)
    {
        var ink = new Inked(c, 31, 0.03f, 0.018f, 0.01f, 0.04f, 0.004f);
        c.Paint(c.Fill(Pen.Circle(Vector2.Zero, 0.46f)), Rgba.AmberPale, 0.45f);
        for (int arm = 0; arm < 3; arm++)
        {
            var amber = new List<Vector2>();
            var line = new List<Vector2>();
            for (int i = 0; i <= 60; i++)
            {
                float r = 0.1f + 0.34f * i / 60f;
                float a = (arm * 120f + 420f * (r - 0.1f)) * MathF.PI / 180f;
                amber.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                float b = a + 60f * MathF.PI / 180f;
                line.Add(new Vector2(MathF.Cos(b), MathF.Sin(b)) * r);
            }
            ink.Stroke(amber, 0.07f, Rgba.Amber);
            ink.Stroke(line, 0.02f);
        }
        ink.Loop(Pen.Circle(Vector2.Zero, 0.455f), 0.032f);
        ink.Loop(Pen.Circle(Vector2.Zero, 0.41f), 0.01f);
        ink.Part(Pen.Circle(Vector2.Zero, 0.095f), Rgba.Amber, 0.026f);
        c.Paint(c.Fill(Pen.Circle(V(-0.025f, 0.025f), 0.03f, 24)), Rgba.Sheet);
    }
}
