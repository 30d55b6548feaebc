using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Hazards;

/// <summary>
/// The barrier's line work: four dashed sides running clockwise, four solid rounded corners, and rows of
/// chevrons pointing into the arena. Built once under the barrier's visuals; the reveal only recolours it.
/// </summary>
public sealed class BarrierEdge
{
    public const int EdgeSortingOrder = 3;
    public const int LineCapVertices = 2;
    public const int LineCornerVertices = 2;
    /// <summary>Chevrons are drawn thinner than the edge by this factor.</summary>
    public const float ChevronWidth = 0.7f;
    /// <summary>How far inside the edge a chevron sits.</summary>
    public const float ChevronInset = 0.45f;
    /// <summary>Half the span of a chevron's arms along the side, and how far its tip points in.</summary>
    public const float ChevronHalfSpan = 0.22f, ChevronDepth = 0.2f;
    /// <summary>Chevrons rest fainter than the sides and corners by this factor.</summary>
    public const float ChevronAlpha = 0.8f;
    /// <summary>Dash periods a second the sides crawl by (about a third of a unit a second).</summary>
    public const float CrawlRate = 0.6f;
    /// <summary>Half the length of the lit patch on a side, world units (at most the whole side).</summary>
    public const float LitHalfLength = 5f;
    /// <summary>A side next to the rocket widens by up to this share.</summary>
    public const float LitWiden = 0.6f;
    /// <summary>The brightest a corner or chevron gets, and a corner's share of its brighter side.</summary>
    public const float LitAlpha = 0.9f, CornerLitShare = 0.8f;
    /// <summary>Chevrons far from the rocket are fainter than the idle edge by this factor.</summary>
    public const float ChevronIdleAlpha = 0.6f;
    /// <summary>Length below which a side counts as a point.</summary>
    const float TinyLength = 0.00001f;

    // Corner i joins side i to side i + 1; each arc turns clockwise through a quarter.
    static readonly string[] SideNames = { "Top", "Right", "Bottom", "Left" };
    static readonly string[] CornerNames = { "CornerTR", "CornerBR", "CornerBL", "CornerTL" };
    static readonly float[] CornerFrom = { 90f, 0f, 270f, 180f };
    // Each side's way into the arena.
    static readonly Vector2[] Inward = { new(0f, -1f), new(-1f, 0f), new(0f, 1f), new(1f, 0f) };

    public readonly LineRenderer[] sides = new LineRenderer[4];
    public readonly LineRenderer[] corners = new LineRenderer[4];
    public readonly List<LineRenderer> chevrons = new();
    public readonly List<Vector2> chevronPos = new();
    /// <summary>Side end points, in the order of <see cref="sides"/>.</summary>
    public readonly Vector2[] sideA = new Vector2[4];
    public readonly Vector2[] sideB = new Vector2[4];
    public Material? dashMaterial;
    public Material? solidMaterial;

    /// <summary>Lines of <paramref name="lineWidth"/> around <paramref name="inner"/>, corners of radius <paramref name="radius"/>, under <paramref name="root"/>.</summary>
    public void Build(Transform root, RectF inner, float radius, float lineWidth, Texture dashTexture, float dashPeriod)
    {
        chevrons.Clear();
        chevronPos.Clear();
        dashMaterial = new Material(InkStyle.Boil)
        {
            Name = "BarrierDash (runtime)",
            MainTexture = dashTexture,
            TextureScale = new Vector2(1f / dashPeriod, 1f),
        };
        solidMaterial = new Material(InkStyle.Boil) { Name = "BarrierSolid (runtime)" };

        float r = radius;
        float x0 = inner.X, y0 = inner.Y, x1 = inner.XMax, y1 = inner.YMax;
        SetSide(root, 0, new(x0 + r, y1), new(x1 - r, y1), lineWidth);
        SetSide(root, 1, new(x1, y1 - r), new(x1, y0 + r), lineWidth);
        SetSide(root, 2, new(x1 - r, y0), new(x0 + r, y0), lineWidth);
        SetSide(root, 3, new(x0, y0 + r), new(x0, y1 - r), lineWidth);

        Vector2[] centres = { new(x1 - r, y1 - r), new(x1 - r, y0 + r), new(x0 + r, y0 + r), new(x0 + r, y1 - r) };
        for (int i = 0; i < 4; i++)
            corners[i] = Line(root, CornerNames[i], BarrierGeometry.Arc(centres[i], r, CornerFrom[i], CornerFrom[i] - 90f), solidMaterial, lineWidth);

        for (int i = 0; i < 4; i++) AddChevrons(root, sideA[i], sideB[i], Inward[i], lineWidth);
    }

    void SetSide(Transform root, int i, Vector2 a, Vector2 b, float lineWidth)
    {
        sideA[i] = a;
        sideB[i] = b;
        sides[i] = Line(root, SideNames[i], BarrierGeometry.SidePoints(a, b), dashMaterial!, lineWidth);
    }

    LineRenderer Line(Transform root, string name, Vector2[] points, Material material, float width)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        var lr = obj.AddComponent<LineRenderer>();
        lr.useWorldSpace = true;
        lr.SetPositions(points);
        lr.widthMultiplier = width;
        lr.numCapVertices = LineCapVertices;
        lr.numCornerVertices = LineCornerVertices;
        lr.material = material;
        lr.textureMode = ReferenceEquals(material, dashMaterial) ? LineTextureMode.Tile : LineTextureMode.Stretch;
        lr.sortingOrder = EdgeSortingOrder;
        return lr;
    }

    /// <summary>Chevrons spread evenly along a side, each a V whose tip points into the arena.</summary>
    void AddChevrons(Transform root, Vector2 a, Vector2 b, Vector2 inward, float lineWidth)
    {
        int count = BarrierGeometry.ChevronCount(a, b);
        float len = Vector2.Distance(a, b);
        Vector2 u = len <= TinyLength ? Vector2.Zero : (b - a) / len;
        for (int i = 0; i < count; i++)
        {
            // Each in the middle of its share of the side.
            float c = Mathx.Clamp01((i + 0.5f) / count);
            Vector2 m = a + (b - a) * c + inward * ChevronInset;
            var v = new[] { m - ChevronHalfSpan * u, m + ChevronDepth * inward, m + ChevronHalfSpan * u };
            chevrons.Add(Line(root, "Chevron", v, solidMaterial!, ChevronWidth * lineWidth));
            chevronPos.Add(m);
        }
    }

    /// <summary>Sides and corners in the ink at alpha <paramref name="a"/>, chevrons fainter.</summary>
    public void SetAlpha(Color ink, float a)
    {
        for (int i = 0; i < 4; i++)
        {
            sides[i].colorGradient.SetColors(ink.WithAlpha(a), ink.WithAlpha(a));
            corners[i].colorGradient.SetColors(ink.WithAlpha(a), ink.WithAlpha(a));
        }
        foreach (var c in chevrons) c.colorGradient.SetColors(ink.WithAlpha(ChevronAlpha * a), ink.WithAlpha(ChevronAlpha * a));
    }

    readonly float[] near = new float[4];

    /// <summary>
    /// Lights the edge near <paramref name="p"/>: a patch on each side that fades out from the point nearest
    /// the rocket, wider lines there, corners after their brighter side, each chevron by its own distance.
    /// </summary>
    public void Reveal(Vector2 p, Color ink, float idle, float revealDistance, float lineWidth, float now)
    {
        float reveal = MathF.Max(revealDistance, 0.0001f);
        dashMaterial!.TextureOffset = new Vector2(-CrawlRate * now, 0f);

        Span<GradientColorKey> colours = stackalloc GradientColorKey[2];
        colours[0] = new GradientColorKey(ink, 0f);
        colours[1] = new GradientColorKey(ink, 1f);
        Span<GradientAlphaKey> alphas = stackalloc GradientAlphaKey[5];
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = sideA[i], b = sideB[i];
            float len = Vector2.Distance(a, b);
            float tP = len > TinyLength ? Mathx.Clamp01(Vector2.Dot(p - a, b - a) / len / len) : 0f;
            near[i] = Mathx.Clamp01(1f - BarrierGeometry.DistanceToSegment(p, a, b) / reveal);
            float w = len > TinyLength ? MathF.Min(LitHalfLength / len, 1f) : 1f;
            alphas[0] = new GradientAlphaKey(idle, 0f);
            alphas[1] = new GradientAlphaKey(idle, Mathx.Clamp01(tP - w));
            alphas[2] = new GradientAlphaKey(idle + near[i] * (1f - idle), tP);
            alphas[3] = new GradientAlphaKey(idle, Mathx.Clamp01(tP + w));
            alphas[4] = new GradientAlphaKey(idle, 1f);
            sides[i].colorGradient.SetKeys(colours, alphas);
            sides[i].widthMultiplier = lineWidth * (1f + LitWiden * near[i]);
        }
        for (int i = 0; i < 4; i++)
        {
            float lit = Mathx.Clamp01(CornerLitShare * MathF.Max(near[i], near[(i + 1) % 4]));
            var c = ink.WithAlpha(idle + lit * (LitAlpha - idle));
            corners[i].colorGradient.SetColors(c, c);
        }
        float baseAlpha = ChevronIdleAlpha * idle;
        for (int j = 0; j < chevrons.Count; j++)
        {
            float n = Mathx.Clamp01(1f - Vector2.Distance(p, chevronPos[j]) / reveal);
            var c = ink.WithAlpha(baseAlpha + n * (LitAlpha - baseAlpha));
            chevrons[j].colorGradient.SetColors(c, c);
        }
    }
}
