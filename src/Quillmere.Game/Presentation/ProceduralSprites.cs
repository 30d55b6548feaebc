/*
 * Turns small formulas into textures and caches the resulting sprites. A property hands its cache
 * slot and a builder to Get, which runs the builder only when the slot is empty or its sprite is
 * no longer usable. Mask builders pass Make a function from a point, with x and y between -1 and
 * 1, to an alpha, and Make samples it once per pixel. Paper and Button go through MakePaper
 * instead, which measures in pixels and reads the current theme. The helpers at the end are pure
 * functions, so builders may run on several threads at once.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Presentation;

/// <summary>
/// Every small sprite the game draws is computed here, pixel by pixel, on first request, and kept for the
/// life of the process. All but the two paper sprites are white alpha masks that renderers tint, the same for
/// every world; the paper sprites are drawn in the theme's colours, once for each world.
/// </summary>
public static class ProceduralSprites
{
    static Sprite? dot, ring, star, mine, box, check, underline, thinRing, stamp, zip, burst,
        flameFill, flameOutline, hatch, chevron, vignette, dash, pointer;

    /// <summary>
    /// A class rather than a struct, so Get can take a ref to a field inside the current world's
    /// instance and swap it atomically.
    /// </summary>
    sealed class Papers
    {
        public Sprite? paper, button;
    }

    static readonly WorldLocal<Papers> papers = new(() => new Papers());

    const float Pi = MathF.PI;

    public static Sprite Star => Get(ref star, () => Make(96, StarAlpha));
    public static Sprite Dot => Get(ref dot, () => Make(64, (x, y) => { float t = 1f - R(x, y); return Clamp01(t) * Clamp01(3f * t); }));
    public static Sprite Ring => Get(ref ring, () => Make(128, (x, y) => Clamp01(1f - MathF.Abs(R(x, y) - 0.85f) / 0.1f)));

    public static Sprite ThinRing => Get(ref thinRing, () => Make(128, (x, y) =>
    {
        float th = MathF.Atan2(y, x);
        // The wobble moves the radius by at most 0.04, so the stroke ends by 0.945, inside the
        // picture. The multipliers of th must stay whole numbers, or the ring would break where
        // Atan2 jumps from pi to -pi.
        float rr = 0.86f + 0.025f * MathF.Sin(3f * th + 0.7f) + 0.015f * MathF.Sin(7f * th + 2.1f);
        return Clamp01(1f - MathF.Abs(R(x, y) - rr) / 0.045f);
    }));

    public static Sprite Mine => Get(ref mine, () => Make(96, MineAlpha));

    public static Sprite StarStamp => Get(ref stamp, () => Make(128, (x, y) =>
    {
        float s = StarAlpha(1.05f * x, 1.05f * y);
        float n = Hash(91f * x, 57f * y);
        return n < 0.12f ? s * 0.25f : s;
    }));

    /// <summary>
    /// A wedge: its half-height grows from 0.15 at the left to 0.9 at the right, and both ends fade
    /// over the last eighth of a unit.
    /// </summary>
    public static Sprite Zip => Get(ref zip, () => Make(64, 16, (x, y) =>
        Clamp01(8f * (1f - MathF.Abs(x))) * Clamp01(6f * (0.15f + 0.75f * Clamp01((x + 1f) / 2f) - MathF.Abs(y))),
        WrapMode.Clamp, false));

    public static Sprite Burst => Get(ref burst, () => Make(128, (x, y) =>
    {
        float r = R(x, y), th = MathF.Atan2(y, x);
        // The absolute sine of five times the angle peaks ten times a turn, giving ten rays
        // between radius 0.35 and 0.95.
        return Clamp01(10f * (r - 0.35f)) * Clamp01(10f * (0.95f - r)) * Clamp01(10f * (MathF.Abs(MathF.Sin(5f * th)) - 0.82f));
    }));

    public static Sprite FlameFill => Get(ref flameFill, () => Make(64, 128, (x, y) => Clamp01(-14f * FlameSdf(x, y)), WrapMode.Clamp, false));

    public static Sprite FlameOutline => Get(ref flameOutline, () => Make(64, 128, (x, y) =>
    {
        float d = FlameSdf(x, y);
        float edge = Clamp01(1f - MathF.Abs(d) / 0.07f);
        // Strokes start only deeper than 0.12 inside, clear of the outline, which fades out at
        // 0.07.
        float hatchV = d < -0.12f && MathF.Abs(Frac(3f * x + 2f * y) - 0.5f) < 0.06f && y < 0.2f ? 0.8f : 0f;
        return MathF.Max(edge, hatchV);
    }, WrapMode.Clamp, false));

    /// <summary>
    /// Tiles without a seam because x and y each span 2, which makes exactly four stripe periods
    /// per side. A factor that gives a fractional count would show a break at each repeat.
    /// </summary>
    public static Sprite Hatch => Get(ref hatch, () => Make(64, 64, (x, y) =>
        Clamp01(1f - MathF.Abs(Frac(2f * (x + y)) - 0.5f) / 0.05f), WrapMode.Repeat, true));

    public static Sprite Chevron => Get(ref chevron, () => Make(64, (x, y) =>
    {
        float d = MathF.Min(SegmentDistance(x, y, -0.55f, 0.6f, 0.55f, 0f), SegmentDistance(x, y, -0.55f, -0.6f, 0.55f, 0f));
        return Clamp01(1f - d / 0.16f);
    }));

    /// <summary>A pen-filled dart pointing right, its edge a little unsteady: the focus mark's pointer.</summary>
    public static Sprite Pointer => Get(ref pointer, () => Make(64, (x, y) =>
        Clamp01(0.5f - (DartSdf(x, y) + 0.025f * MathF.Sin(11f * x + 3f * y)) / 0.04f)));

    public static Sprite Vignette => Get(ref vignette, () => Make(128, 256, (x, y) =>
    {
        float e = Clamp01((MathF.Max(1.05f * MathF.Abs(x), MathF.Abs(y)) - 0.62f) / 0.38f);
        // Halving x makes up for the picture being twice as tall as wide, so the strokes run at 45
        // degrees in pixels.
        float h = Clamp01(1f - MathF.Abs(Frac(14f * (0.5f * x + y)) - 0.5f) / 0.12f);
        return e * e * (0.25f + 0.75f * h);
    }, WrapMode.Clamp, false));

    /// <summary>
    /// Columns 0 to 18 of 32 are opaque and the other 13 clear, so repeating it gives a dashed
    /// line.
    /// </summary>
    public static Sprite Dash => Get(ref dash, () => Make(32, 4, (x, y) => x < 0.2f ? 1f : 0f, WrapMode.Repeat, true));

    public static Sprite Box => Get(ref box, () => Make(64, (x, y) =>
        Clamp01(1f - MathF.Abs(MathF.Max(MathF.Abs(x), MathF.Abs(y)) - 0.78f + 0.03f * MathF.Sin(9f * y) + 0.03f * MathF.Sin(7f * x + 1f)) / 0.07f)));

    public static Sprite Check => Get(ref check, () => Make(64, (x, y) =>
    {
        float d = MathF.Min(SegmentDistance(x, y, -0.6f, 0f, -0.15f, -0.5f), SegmentDistance(x, y, -0.15f, -0.5f, 0.75f, 0.65f));
        return Clamp01(1f - d / 0.1f);
    }));

    public static Sprite Underline => Get(ref underline, () => Make(256, 24, (x, y) =>
    {
        float c = 0.25f * MathF.Sin(9f * x) + 0.12f * MathF.Sin(23f * x + 1f);
        float t = 0.35f * Clamp01(4f * (1f - MathF.Abs(x)));
        return Clamp01(5f * (t - MathF.Abs(y - c)));
    }, WrapMode.Clamp, false));

    public static Sprite Paper => Get(ref papers.Value.paper, () => MakePaper(192, 30f, 6f, 46));
    public static Sprite Button => Get(ref papers.Value.button, () => MakePaper(128, 34f, 4.5f, 40));

    // Worlds on other threads may ask at once: one build wins and every caller gets that one.
    static Sprite Get(ref Sprite? slot, Func<Sprite> build)
    {
        // The value read here is also what the exchange below compares against, so an unusable
        // sprite is replaced just like an empty slot. If another thread filled the slot meanwhile,
        // its sprite is returned and the one built here is dropped.
        var known = Volatile.Read(ref slot);
        if (known != null && known.IsUsable) return known;
        var made = build();
        return Interlocked.CompareExchange(ref slot, made, known) is var was && was == known ? made : was!;
    }

    // ---------------------------------------------------------------- building blocks

    public static Sprite Make(int size, Func<float, float, float> alpha) => Make(size, size, alpha, WrapMode.Clamp, false);

    public static Sprite Make(int w, int h, Func<float, float, float> alpha, WrapMode wrap, bool fullRect)
    {
        var tex = NewTexture(w, h, wrap);
        var px = tex.Pixels;
        for (int j = 0; j < h; j++)
        {
            float y = 2f * (j + 0.5f) / h - 1f;
            for (int i = 0; i < w; i++)
            {
                // Samples the pixel's centre: with w = 64, column 0 gives -0.984 and column 63
                // gives 0.984.
                float x = 2f * (i + 0.5f) / w - 1f;
                int k = (j * w + i) * 4;
                // White even where alpha is 0, so bilinear filtering at an edge blends in no dark
                // colour.
                px[k] = px[k + 1] = px[k + 2] = 255;
                px[k + 3] = To8(alpha(x, y));
            }
        }
        tex.Apply();
        return new Sprite(tex, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f), MathF.Max(w, h), default, tex.Name)
        {
            MeshKind = fullRect ? SpriteMeshKind.FullRect : SpriteMeshKind.Tight,
        };
    }

    public static Texture NewTexture(int w, int h, WrapMode wrap) =>
        new(w, h, "procedural") { Wrap = wrap, Filter = FilterMode.Bilinear };

    public static Sprite MakePaper(int size, float radiusPx, float lineWidthPx, int borderPx)
    {
        var theme = GameTheme.I;
        Color paperC = theme.paper, inkC = theme.ink;
        var tex = NewTexture(size, size, WrapMode.Clamp);
        var px = tex.Pixels;
        float half = size / 2f;
        // Half-side of the inner box that the rounding grows from: 96 - 30 - 3 = 63 for Paper. The
        // 3 spare pixels leave room for the wobble w, which reaches at most 2.
        float e = half - radiusPx - 3f;
        float halfLine = lineWidthPx / 2f;
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                float pxv = i + 0.5f - half, pyv = j + 0.5f - half;
                float qx = MathF.Abs(pxv) - e, qy = MathF.Abs(pyv) - e;
                float mx = MathF.Max(qx, 0f), my = MathF.Max(qy, 0f);
                // Distance to the inner box, negative inside it. Past a corner it is a true
                // diagonal distance, which is what rounds the corner once the radius is
                // subtracted.
                float boxD = MathF.Sqrt(mx * mx + my * my) + MathF.Min(MathF.Max(qx, qy), 0f);
                float w = 1.2f * MathF.Sin(0.11f * (pxv + pyv)) + 0.8f * MathF.Sin(0.23f * pxv - 0.17f * pyv + 1.3f);
                float d = boxD - radiusPx + w;
                // Full ink for d from -lineWidthPx to 0, fading over one pixel on either side; a 6
                // pixel line is solid from -6 to 0 and gone at -7 and 1.
                float line = Clamp01(halfLine + 1f - MathF.Abs(d + halfLine));
                float fill = Clamp01(-d);
                float g = 1f - 0.035f * Hash(i, j);
                int k = (j * size + i) * 4;
                px[k] = To8(Blend(paperC.R * g, inkC.R, line));
                px[k + 1] = To8(Blend(paperC.G * g, inkC.G, line));
                px[k + 2] = To8(Blend(paperC.B * g, inkC.B, line));
                // The larger of the two keeps the line's soft outer pixel, where fill is already
                // 0.
                px[k + 3] = To8(MathF.Max(fill, line));
            }
        }
        tex.Apply();
        return new Sprite(tex, new RectF(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(borderPx, borderPx, borderPx, borderPx), "paper")
        {
            MeshKind = SpriteMeshKind.FullRect,
        };
    }

    static float Blend(float from, float to, float t) => from + (to - from) * t;

    // ---------------------------------------------------------------- shape functions

    public static float Hash(float x, float y) => Clamp01(Frac(MathF.Sin(12.9898f * x + 78.233f * y) * 43758.547f));

    public static float SegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float abx = bx - ax, aby = by - ay;
        // Position of the nearest point along the segment, held to its ends. The two ends must
        // differ, since the squared length is the divisor.
        float t = Clamp01(((px - ax) * abx + (py - ay) * aby) / (abx * abx + aby * aby));
        float dx = px - (ax + t * abx), dy = py - (ay + t * aby);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static float StarAlpha(float x, float y)
    {
        const float Fifth = Pi / 5f;
        // Atan2 takes x first, so angles start from the +y axis and one point of the star lies
        // there. The added fifth puts each point mid-sector, where delta is 0 and the edge reaches
        // 0.95; between points it falls to 0.42.
        float phi = MathF.Atan2(x, y) + Fifth;
        float m = phi % (2f * Fifth);
        if (m < 0f) m += 2f * Fifth;
        float delta = m - Fifth;
        float k = MathF.Pow(1f - MathF.Abs(delta) / Fifth, 1.6f);
        float edge = 0.42f + 0.53f * Clamp01(k);
        return Clamp01((edge - R(x, y)) * 40f);
    }

    /// <summary>Signed distance to a dart: tip at the right, two barbs at the left, a notch between them.</summary>
    public static float DartSdf(float x, float y)
    {
        ReadOnlySpan<float> px = stackalloc float[] { -0.7f, 0.75f, -0.7f, -0.3f };
        ReadOnlySpan<float> py = stackalloc float[] { 0.72f, 0f, -0.72f, 0f };
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = 3; i < 4; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(x, y, px[j], py[j], px[i], py[i]));
            // Even-odd test: each edge crossed to the right of the point flips inside. At (0, 0)
            // only one edge counts, so it is inside; at (-0.5, 0), in the notch, two do, so it is
            // outside. The first condition also keeps the divisor from being 0.
            if ((py[i] > y) != (py[j] > y) && x < (px[j] - px[i]) * (y - py[i]) / (py[j] - py[i]) + px[i]) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// Negative inside. A taper up to y = 0.95 sits on a half disc of radius 0.42, and both
    /// formulas give |x| - 0.42 at y = -0.45, so no seam shows. In the taper the distance is
    /// measured sideways, not to the nearest point.
    /// </summary>
    public static float FlameSdf(float x, float y)
    {
        if (y > -0.45f)
        {
            float w = 0.42f * Clamp01((0.95f - y) / 1.4f);
            return MathF.Max(MathF.Abs(x) - w, y - 0.95f);
        }
        float dy = y + 0.45f;
        return MathF.Sqrt(x * x + dy * dy) - 0.42f;
    }

    static float MineAlpha(float x, float y)
    {
        float r = R(x, y);
        float a = MathF.Atan2(y, x) * (180f / Pi);
        // The nearest of eight spike directions, so an angle of 50 belongs to the spike at 45.
        float s = MathF.Round(a / 45f, MidpointRounding.ToEven) * 45f;
        float delta = DeltaDegrees(a, s);
        float core = Clamp01((0.62f - r) * 30f);
        float spike = r < 0.95f && MathF.Abs(delta) < (1.1f - r) * 9f ? Clamp01((0.95f - r) * 30f) : 0f;
        return MathF.Max(core, spike);
    }

    /// <summary>Signed smallest difference from a to s in degrees, in (-180, 180].</summary>
    static float DeltaDegrees(float a, float s)
    {
        // The remainder keeps its sign and stays within 360, so one correction is enough: from 170
        // to -170 gives -340, then 20.
        float d = (s - a) % 360f;
        if (d <= -180f) d += 360f;
        else if (d > 180f) d -= 360f;
        return d;
    }

    static float R(float x, float y) => MathF.Sqrt(x * x + y * y);
    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    static float Frac(float v) => Clamp01(v - MathF.Floor(v));

    /// <summary>
    /// Clamping first keeps a value outside 0 to 1 from wrapping around in the byte cast.
    /// </summary>
    static byte To8(float v) => (byte)MathF.Round(Clamp01(v) * 255f, MidpointRounding.ToEven);
}
