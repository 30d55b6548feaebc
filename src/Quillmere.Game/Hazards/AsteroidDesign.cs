using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Hazards;

/// <summary>
/// Everything an asteroid draws, worked out from its radius and seed alone: the lumpy outline, the hatching
/// strokes and the craters, in the asteroid's local units. The draws are taken in one fixed order, so one
/// seed is one rock.
/// </summary>
public sealed class AsteroidDesign
{
    public const int CraterTries = 20;

    /// <summary>Counter-clockwise from angle 0, 22 to 29 points.</summary>
    public Vector2[] Outline { get; }
    /// <summary>Two points each, 6 to 10 of them, inside the lower right rim.</summary>
    public IReadOnlyList<Vector2[]> Hatches { get; }
    /// <summary>Eight-point wobbly ellipses, one per placed crater.</summary>
    public IReadOnlyList<Vector2[]> Craters { get; }
    /// <summary>Centre and radius of each placed crater, parallel to <see cref="Craters"/>.</summary>
    public IReadOnlyList<(Vector2 Center, float Radius)> CraterSpots { get; }
    /// <summary>How many craters were drawn for (2 to 4); more than placed when a crater found no room.</summary>
    public int CratersWanted { get; }

    AsteroidDesign(Vector2[] outline, List<Vector2[]> hatches, List<Vector2[]> craters, List<(Vector2, float)> spots, int wanted)
    {
        Outline = outline;
        Hatches = hatches;
        Craters = craters;
        CraterSpots = spots;
        CratersWanted = wanted;
    }

    public static AsteroidDesign Generate(float radius, int seed)
    {
        var rng = new SeededRandom(seed);
        var outline = OutlineOf(rng, radius);
        var hatches = HatchesOf(rng, radius);
        int wanted = 2 + SeededDraws.Below(rng, 3);
        var spots = new List<(Vector2, float)>(wanted);
        var craters = new List<Vector2[]>(wanted);
        for (int k = 0; k < wanted; k++)
        {
            float cr = radius * 0.12f * (1f + SeededDraws.Real(rng));
            if (!TryPlace(rng, radius, cr, spots, out var centre)) continue;
            spots.Add((centre, cr));
            craters.Add(CraterRim(rng, centre, cr));
        }
        return new AsteroidDesign(outline, hatches, craters, spots, wanted);
    }

    static Vector2[] OutlineOf(SeededRandom rng, float radius)
    {
        int n = 22 + SeededDraws.Below(rng, 8);
        float p1 = SeededDraws.Real(rng), p2 = SeededDraws.Real(rng);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float theta = MathF.Tau * i / n;
            float w = SeededDraws.Real(rng);
            float r = OutlineRadius(radius, theta, p1, p2, w);
            pts[i] = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * r;
        }
        return pts;
    }

    /// <summary>Two slow lumps and a little noise; the phase factor is 6.28 on purpose, not 2π.</summary>
    public static float OutlineRadius(float radius, float theta, float p1, float p2, float w) =>
        radius * (0.86f + 0.1f * MathF.Sin(6.28f * p1 + 2f * theta) + 0.06f * MathF.Sin(6.28f * p2 + 3f * theta) + 0.07f * (w - 0.5f));

    static List<Vector2[]> HatchesOf(SeededRandom rng, float radius)
    {
        int h = 6 + SeededDraws.Below(rng, 5);
        var strokes = new List<Vector2[]>(h);
        for (int i = 0; i < h; i++)
        {
            float j1 = SeededDraws.Real(rng), j2 = SeededDraws.Real(rng);
            // An arc of 1.9 radians centred on the lower right, where the shadow falls.
            float theta = -MathF.PI / 4f + ((i + 0.5f) / h - 0.5f) * 1.9f + 0.12f * (j1 - 0.5f);
            var u = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            var v = new Vector2(-u.Y, u.X);
            strokes.Add(new[]
            {
                (0.45f + 0.25f * j2) * radius * u + 0.05f * radius * v,
                0.78f * radius * u - 0.05f * radius * v,
            });
        }
        return strokes;
    }

    static bool TryPlace(SeededRandom rng, float radius, float cr, List<(Vector2 Center, float Radius)> placed, out Vector2 centre)
    {
        for (int attempt = 0; attempt < CraterTries; attempt++)
        {
            float phi = MathF.Tau * SeededDraws.Real(rng);
            float q = SeededDraws.Real(rng);
            centre = new Vector2(MathF.Cos(phi), MathF.Sin(phi)) * radius * q * 0.5f;
            bool clear = true;
            foreach (var (c, r) in placed)
            {
                if (Vector2.Distance(centre, c) < cr + r + 0.08f * radius) { clear = false; break; }
            }
            if (clear) return true;
        }
        centre = default;
        return false;
    }

    static Vector2[] CraterRim(SeededRandom rng, Vector2 centre, float cr)
    {
        var pts = new Vector2[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f * Mathx.Deg2Rad;
            float g = SeededDraws.Real(rng);
            pts[k] = centre + cr * (0.85f + 0.3f * g) * new Vector2(MathF.Cos(a), 0.75f * MathF.Sin(a));
        }
        return pts;
    }
}
