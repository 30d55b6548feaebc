using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Hazards;

/// <summary>What lies beyond the edge: wide hatched strips all round and a scatter of faint far stars.</summary>
public static class BarrierOutside
{
    /// <summary>How far the hatching reaches out from the edge, world units.</summary>
    public const float HatchDepth = 14f;
    public const float HatchAlpha = 0.12f;
    public const int HatchSortingOrder = 1;
    /// <summary>How far beyond the edge the far stars may lie.</summary>
    public const float StarMargin = 9f;
    public const int MaxStars = 90, StarAttempts = 400;
    public const float StarMinScale = 0.1f, StarScaleRange = 0.18f;
    /// <summary>Share of the far stars drawn as dots; the rest are little stars.</summary>
    public const float DotShare = 0.6f;
    public const float StarMinAlpha = 0.35f, StarAlphaRange = 0.3f;
    /// <summary>The far stars are a shade deeper than the ink, by this much in every channel.</summary>
    public const float StarShade = 0.02f;
    public const int StarSortingOrder = 0;

    /// <summary>The hatch strips and far stars around <paramref name="inner"/>, under <paramref name="root"/>, in the theme's ink.</summary>
    public static void Build(Transform root, RectF inner, Color ink)
    {
        var hatch = ink.WithAlpha(HatchAlpha);
        float x0 = inner.X, y0 = inner.Y, x1 = inner.XMax, y1 = inner.YMax, w = inner.Width, h = inner.Height;
        const float d = HatchDepth;
        HatchStrip(root, "HatchTop", new RectF(x0 - d, y1, w + 2f * d, d), hatch);
        HatchStrip(root, "HatchBottom", new RectF(x0 - d, y0 - d, w + 2f * d, d), hatch);
        HatchStrip(root, "HatchLeft", new RectF(x0 - d, y0, d, h), hatch);
        HatchStrip(root, "HatchRight", new RectF(x1, y0, d, h), hatch);

        var rng = new SeededRandom(BarrierGeometry.SkySeed(w, h));
        const float m = StarMargin;
        int placed = 0;
        for (int attempt = 0; attempt < StarAttempts && placed < MaxStars; attempt++)
        {
            float x = x0 - m + (w + 2f * m) * SeededDraws.Real(rng);
            float y = y0 - m + (h + 2f * m) * SeededDraws.Real(rng);
            if (x >= x0 && x < x1 && y >= y0 && y < y1) continue;
            float scale = StarMinScale + StarScaleRange * SeededDraws.Real(rng);
            bool dot = SeededDraws.Real(rng) < DotShare;
            float alpha = StarMinAlpha + StarAlphaRange * SeededDraws.Real(rng);
            var star = new SceneObject("FarStar");
            star.Transform.SetParent(root, false);
            star.Transform.Position = new Vector3(x, y, 0f);
            star.Transform.LocalScale = new Vector3(scale, scale, scale);
            var sr = star.AddComponent<SpriteRenderer>();
            sr.sprite = dot ? ProceduralSprites.Dot : ProceduralSprites.Star;
            sr.color = StarColour(ink, alpha);
            sr.sortingOrder = StarSortingOrder;
            placed++;
        }
    }

    /// <summary>The ink a shade deeper, at <paramref name="alpha"/>.</summary>
    public static Color StarColour(Color ink, float alpha) =>
        new(MathF.Max(0f, ink.R - StarShade), MathF.Max(0f, ink.G - StarShade), MathF.Max(0f, ink.B - StarShade), alpha);

    static void HatchStrip(Transform root, string name, RectF rect, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        obj.Transform.Position = new Vector3(rect.Center, 0f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralSprites.Hatch;
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(rect.Width, rect.Height);
        sr.color = color;
        sr.sortingOrder = HatchSortingOrder;
        sr.material = InkStyle.Boil;
    }
}
