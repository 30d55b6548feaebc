using System.Numerics;
using Quillmere.ArtGen.Ink;

namespace Quillmere.ArtGen.Pictures;

/// <summary>
/// The program's icon: the rocket climbing to the upper right on a disc of paper, its flame trailing. Each size
/// is drawn for itself, one unit across: the large ones carry the drawing's hatching, the small ones only what
/// still reads at a few pixels (an inked silhouette, the amber porthole and flame).
/// </summary>
public static class Icon
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128, 256 };

    const float Tilt = -38f;
    const float Scale = 0.45f;

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The drawing for one pixel size (the canvas is that many pixels per unit).</summary>
    public static Action<Canvas> Of(int size) => c => Draw(c, size);

    static void Draw(Canvas c, int size)
    {
        float px = 1f / size; // one pixel in units
        var at = Turned(V(0f, 0.07f)) * Scale;

        // The paper disc and its hand-inked rim.
        var disc = new Inked(c, 41, MathF.Max(0.022f, (size <= 16 ? 1f : 1.3f) * px), MathF.Max(0.01f, 0.8f * px), 0.006f, 0.03f, size >= 64 ? 0.003f : 0f);
        disc.Part(Pen.Circle(Vector2.Zero, 0.47f, 160), Rgba.Paper);
        if (size >= 48)
        {
            disc.Loop(Pen.Circle(Vector2.Zero, 0.435f, 160), MathF.Max(0.006f, 0.6f * px));
            // A few ink stars, the sky the rocket climbs through.
            foreach (var (x, y, r) in new[] { (-0.27f, 0.2f, 0.018f), (0.2f, -0.27f, 0.014f), (-0.08f, 0.33f, 0.011f), (0.3f, 0.05f, 0.01f) })
                c.Paint(c.Fill(Pen.Circle(V(x, y), MathF.Max(r, 0.8f * px), 16)), Rgba.Ink);
        }

        if (size >= 48)
        {
            bool fine = size >= 128;
            float k = Scale;
            // The sprite's and the cover's pens, with lines no thinner than a pixel can show.
            var pen = fine
                ? new Inked(c, 7, 0.022f * k * 1.6f, 0.013f * k * 1.6f, 0.0065f * k * 1.5f, 0.021f * k * 1.5f, 0.0035f * k)
                : new Inked(c, 7, MathF.Max(0.044f * k, 1.5f * px), MathF.Max(0.024f * k, 1f * px), MathF.Max(0.013f * k, 0.7f * px), MathF.Max(0.05f * k, 2.6f * px), 0f);
            Rocket.Flame(c, at + Turned(V(0f, -0.83f)) * k, k, Tilt,
                new Inked(c, 11, MathF.Max(0.02f * k, 1f * px), MathF.Max(0.012f * k, 0.8f * px), 0.006f * k, 0.02f * k, fine ? 0.004f * k : 0f));
            Rocket.Draw(c, at, k, fine, Tilt, pen);
            return;
        }

        // Small sizes: the silhouette, a little larger, inked heavily enough to survive at 16 pixels.
        float big = Scale * (size <= 16 ? 1.15f : 1.08f);
        var (hull, left, right) = Rocket.Shapes();
        var small = Turned(V(0f, 0.1f)) * big;
        List<Vector2> T(IEnumerable<Vector2> pts) => pts.Select(p => small + Turned(p) * big).ToList();
        // At 16 pixels the hull is four pixels wide: a lighter line keeps it white.
        var bold = new Inked(c, 43, (size <= 16 ? 0.8f : 1.35f) * px, 1f * px, px, 3f * px, 0f);
        var flame = Pen.Smooth(new[] { V(-0.15f, -0.74f), V(-0.09f, -0.95f), V(0f, -1.14f), V(0.09f, -0.95f), V(0.15f, -0.74f) }, 8, closed: false);
        c.Paint(c.Fill(T(flame)), Rgba.Amber);
        bold.Part(T(new[] { V(-0.13f, -0.58f), V(-0.17f, -0.8f), V(0.17f, -0.8f), V(0.13f, -0.58f) }), Rgba.Ink, line: 0f); // nozzle
        bold.Part(T(left), Rgba.Ink, line: 0f);
        bold.Part(T(right), Rgba.Ink, line: 0f);
        bold.Part(T(hull), Rgba.Sheet);
        c.Paint(c.Fill(T(Pen.Circle(V(0f, 0.24f), size >= 32 ? 0.11f : 0.12f, 24))), Rgba.Amber);
    }

    static Vector2 Turned(Vector2 p) => Rocket.Turn(Tilt)(p);
}
