using System.Numerics;
using Quillmere.ArtGen.Ink;

namespace Quillmere.ArtGen.Pictures;

/// <summary>The in-level controls and the hull counter's heart; drawn at one pixel per canvas unit of the 1080 x 1920 layout.</summary>
public static class Hud
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The joystick's ring: a sketched double circle with four arrow ticks, over a light paper wash.</summary>
    public static void JoystickRing(Canvas c)
    {
        var ink = new Inked(c, 91, 0.02f, 0.009f, 0.006f, 0.03f, 0.0035f);
        c.Paint(c.Fill(Pen.Circle(Vector2.Zero, 0.465f)), Rgba.Paper, 0.5f);
        ink.Loop(Pen.Circle(Vector2.Zero, 0.46f, 160), 0.02f);
        ink.Loop(Pen.Circle(Vector2.Zero, 0.435f, 160), 0.008f);
        for (int i = 0; i < 4; i++)
        {
            float a = 90f * i * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var s = new Vector2(-d.Y, d.X);
            ink.Stroke(new[] { d * 0.34f + s * 0.05f, d * 0.39f, d * 0.34f - s * 0.05f }, 0.016f);
        }
    }

    /// <summary>The knob the thumb holds: an amber button, shaded, with a grip ring.</summary>
    public static void JoystickKnob(Canvas c)
    {
        var ink = new Inked(c, 93, 0.05f, 0.025f, 0.014f, 0.06f, 0.005f);
        var k = ink.ShadedPart(Pen.Circle(Vector2.Zero, 0.43f), Rgba.Amber, m => m.Intersect(ink.Side(V(0.08f, -0.08f), V(1, -1), 0.05f)), 62f);
        ink.Loop(Pen.Circle(Vector2.Zero, 0.25f), 0.025f);
        ink.Stroke(Pen.Arc(Vector2.Zero, 0.33f, 110f, 160f, 12), 0.04f, Rgba.Sheet, 0f);
        _ = k;
    }

    /// <summary>The DASH button: a paper disc round an amber face with a forward arrow and speed lines.</summary>
    public static void DashButton(Canvas c)
    {
        var ink = new Inked(c, 95, 0.03f, 0.02f, 0.009f, 0.04f, 0.004f);
        ink.Part(Pen.Circle(Vector2.Zero, 0.465f, 160), Rgba.Sheet, 0.03f);
        ink.ShadedPart(Pen.Circle(Vector2.Zero, 0.37f, 160), Rgba.Amber, m => m.Intersect(ink.Side(V(0.1f, -0.1f), V(1, -1), 0.04f)), 62f, line: 0.022f);
        // The arrow points up and to the right; three speed lines trail it.
        var dir = Vector2.Normalize(V(1, 1));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = dir * 0.2f;
        var head = new List<Vector2> { tip, tip - dir * 0.17f + side * 0.12f, tip - dir * 0.11f, tip - dir * 0.17f - side * 0.12f };
        ink.Part(head, Rgba.Ink, 0.02f);
        ink.Stroke(new[] { tip - dir * 0.12f, tip - dir * 0.3f }, 0.055f);
        for (int i = -1; i <= 1; i++)
        {
            var start = -dir * (0.16f - 0.03f * MathF.Abs(i)) + side * (0.1f * i);
            ink.Stroke(new[] { start, start - dir * (0.12f - 0.03f * MathF.Abs(i)) }, 0.03f);
        }
    }

    /// <summary>The hull counter's heart: amber (the ship's life is a good thing), inked and shaded.</summary>
    public static void Heart(Canvas c)
    {
        var ink = new Inked(c, 97, 0.055f, 0.03f, 0.016f, 0.07f, 0.005f);
        var pts = new List<Vector2>();
        for (int i = 0; i < 120; i++)
        {
            float t = 2f * MathF.PI * i / 120f;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(V(x, y + 2.5f) * 0.0255f);
        }
        pts.Reverse(); // counter-clockwise
        ink.ShadedPart(pts, Rgba.Amber, m => m.Intersect(ink.Side(V(0.06f, -0.06f), V(1, -1), 0.05f)), 62f);
        ink.Stroke(Pen.Arc(V(-0.16f, 0.14f), 0.09f, 110f, 180f, 10), 0.045f, Rgba.Sheet, 0f);
    }
}
