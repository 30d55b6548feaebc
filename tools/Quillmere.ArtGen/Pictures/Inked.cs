using System.Numerics;
using Quillmere.ArtGen.Ink;

namespace Quillmere.ArtGen.Pictures;

/// <summary>The house way of drawing a part: a wobbly outline, filled, shaded with hatching, inked last.</summary>
public sealed class Inked
{
    readonly Canvas c;
    readonly Rng rng;
    /// <summary>Outline, detail line and hatch line widths in units.</summary>
    public float Line, Detail, HatchLine, HatchGap, Shake;

    public Inked(Canvas c, uint seed, float line, float detail, float hatchLine, float hatchGap, float shake)
    {
        this.c = c;
        rng = new Rng(seed);
        Line = line;
        Detail = detail;
        HatchLine = hatchLine;
        HatchGap = hatchGap;
        Shake = shake;
    }

    public Canvas Canvas => c;
    public Rng Rng => rng;

    /// <summary>A filled, outlined part; returns its fill mask (for hatching and clipping) and the outline drawn.</summary>
    public (Mask Fill, List<Vector2> Outline) Part(IReadOnlyList<Vector2> outline, Rgba fill, float? line = null, Rgba? ink = null, float? shake = null)
    {
        var w = Pen.Wobble(outline, shake ?? Shake, rng, closed: true);
        var m = c.Fill(w);
        c.Paint(m, fill);
        if ((line ?? Line) > 0f) c.Ink(w, line ?? Line, closed: true, Pen.Swell(rng.Range(0, 6)), ink);
        return (m, w);
    }

    /// <summary>Fill and hatching first, outline after, so the hatching stops under the line.</summary>
    public Mask ShadedPart(IReadOnlyList<Vector2> outline, Rgba fill, Func<Mask, Mask> shadow, float angle, float? gap = null, float? line = null)
    {
        var w = Pen.Wobble(outline, Shake, rng, closed: true);
        var m = c.Fill(w);
        c.Paint(m, fill);
        Hatch(shadow(m.Clone()), angle, gap);
        c.Ink(w, line ?? Line, closed: true, Pen.Swell(rng.Range(0, 6)));
        return m;
    }

    public void Hatch(Mask clip, float angle, float? gap = null, Rgba? ink = null, float opacity = 1f) =>
        c.Paint(c.Hatch(clip, angle, gap ?? HatchGap, HatchLine, rng, Shake * 0.4f), ink ?? Rgba.Ink, opacity);

    /// <summary>An open pen line with tapered ends.</summary>
    public void Stroke(IReadOnlyList<Vector2> pts, float? width = null, Rgba? ink = null, float? shake = null) =>
        c.Ink(Pen.Wobble(pts, shake ?? Shake * 0.6f, rng), width ?? Detail, false, Pen.Taper, ink);

    /// <summary>A closed pen line without a fill.</summary>
    public void Loop(IReadOnlyList<Vector2> pts, float? width = null, Rgba? ink = null, float? shake = null) =>
        c.Ink(Pen.Wobble(pts, shake ?? Shake, rng, closed: true), width ?? Detail, true, Pen.Swell(rng.Range(0, 6)), ink);

    /// <summary>A mask of the half-plane on the far side of a line through a point (the side the normal points to).</summary>
    public Mask Side(Vector2 through, Vector2 normal, float soft = 0.02f)
    {
        var m = c.NewMask();
        var n = Vector2.Normalize(normal);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2((x + 0.5f - c.Width / 2f) / c.PixelsPerUnit, (c.Height / 2f - y - 0.5f) / c.PixelsPerUnit);
                m.V[y * c.Width + x] = Math.Clamp(0.5f + Vector2.Dot(p - through, n) / soft, 0f, 1f);
            }
        return m;
    }

    /// <summary>A mask of the ring between two radii round a point.</summary>
    public Mask Band(Vector2 centre, float inner, float outer)
    {
        var m = c.NewMask();
        float px = 1f / c.PixelsPerUnit;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                var p = new Vector2((x + 0.5f - c.Width / 2f) * px, (c.Height / 2f - y - 0.5f) * px);
                float r = Vector2.Distance(p, centre);
                m.V[y * c.Width + x] = Math.Clamp((r - inner) / px + 0.5f, 0f, 1f) * Math.Clamp((outer - r) / px + 0.5f, 0f, 1f);
            }
        return m;
    }
}
