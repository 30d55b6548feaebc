using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Stealth;

// The searchlight fan and the "?"/"!" above the sentry, rebuilt every frame from its state.
public sealed partial class Watcher
{
    /// <summary>Triangles in the fan; one more rim ray than that.</summary>
    public const int ConeSegments = 14;
    public const int ConeVertexCount = ConeSegments + 2;
    /// <summary>One dash pattern every 0.45 world units along the outline.</summary>
    public const float DashRepeat = 1f / 0.45f;
    public const float HatchScale = 1.2f;

    static Material? dashedOutline;

    public Mesh? coneMesh;
    public MeshRenderer? coneRenderer;
    public LineRenderer? coneOutline;
    public readonly Vector3[] coneVerts = new Vector3[ConeVertexCount];
    public readonly Color[] coneColors = new Color[ConeVertexCount];
    readonly Vector2[] coneUvs = new Vector2[ConeVertexCount];
    public WorldText? glyph;
    /// <summary>Extra size of the "!" right after a hunt starts, fading to 0.</summary>
    public float glyphPunch;

    SceneObject? searchlight;
    SceneObject? alert;

    static Material? Live(Material? m) => m != null && !m.IsDestroyed ? m : null;

    /// <summary>The dashed outline of calm cones, shared by every sentry.</summary>
    public static Material DashedOutline => Live(dashedOutline) ?? (dashedOutline = new Material(InkStyle.Hero)
    {
        Name = "SearchlightDashed",
        MainTexture = ProceduralSprites.Dash.Texture,
        TextureScale = new Vector2(DashRepeat, 1f),
    });

    /// <summary>The fan mesh, its hatch material and its outline, at the scene root so the sentry's scale never bends them.</summary>
    public void BuildCone()
    {
        searchlight = new SceneObject("Searchlight");
        coneMesh = new Mesh("SearchlightCone");
        coneMesh.SetVertices(coneVerts);
        coneMesh.SetColors(coneColors);
        coneMesh.SetUVs(coneUvs);
        var tris = new int[ConeSegments * 3];
        // The rim runs counter-clockwise (right edge to left), and so must every triangle: the desktop
        // renderer culls clockwise ones, which would leave the outline with no fill.
        for (int k = 0; k < ConeSegments; k++)
        {
            tris[k * 3] = 0;
            tris[k * 3 + 1] = k + 1;
            tris[k * 3 + 2] = k + 2;
        }
        coneMesh.SetTriangles(tris);

        coneRenderer = searchlight.AddComponent<MeshRenderer>();
        coneRenderer.mesh = coneMesh;
        coneRenderer.material = new Material(InkStyle.Hero) { Name = "SearchlightHatch", MainTexture = ProceduralSprites.Hatch.Texture };
        coneRenderer.sortingOrder = 1;

        var outline = new SceneObject("Outline");
        outline.SetParent(searchlight, false);
        coneOutline = outline.AddComponent<LineRenderer>();
        coneOutline.useWorldSpace = true;
        coneOutline.loop = true;
        coneOutline.PositionCount = ConeVertexCount;
        coneOutline.widthMultiplier = 0.05f;
        coneOutline.numCornerVertices = 2;
        coneOutline.material = DashedOutline;
        coneOutline.textureMode = LineTextureMode.Tile;
        coneOutline.sortingOrder = 1;
    }

    /// <summary>The hand-lettered mark above the sentry.</summary>
    public void BuildGlyph()
    {
        alert = new SceneObject("Alert");
        glyph = alert.AddComponent<WorldText>();
        glyph.font = InkStyle.Hand;
        glyph.alignment = TextAlign.Center;
        glyph.fontSize = 11f;
        glyph.color = GameTheme.I.ink;
        glyph.outlineWidth = 0.25f;
        glyph.outlineColor = GameTheme.I.paper;
        glyph.sortingOrder = 30;
        glyph.text = "?";
    }

    public void SetGlyph(string text)
    {
        if (glyph != null) glyph.text = text;
    }

    /// <summary>Reach, half angle and alarm level the cone is drawn with in the current state.</summary>
    public (float Reach, float HalfAngle, float Level) ConeShape() => (Reach, HalfAngle, Current switch
    {
        State.Searching => 0.8f,
        State.Hunting => 1f,
        _ => Suspicion,
    });

    /// <summary>Refills the fan: 15 rim rays, each cut at the nearest wall (what is near is gathered once for all), hatching fixed to the world.</summary>
    public void UpdateCone()
    {
        if (coneMesh == null || coneMesh.IsDestroyed) return;
        Vector2 p = Transform.Position2;
        var (reach, half, level) = ConeShape();

        float fill, detail;
        if (level <= 0.01f)
        {
            fill = 0f;
            var rocket = Rocket;
            detail = rocket == null ? 1f : WatcherMath.Detail(Vector2.Distance(p, rocket.Transform.Position2), detailNear, detailFar);
        }
        else
        {
            fill = WatcherMath.FillAlpha(level);
            detail = 1f;
        }

        float drawn = WatcherMath.DrawnReach(reach, stubLength, detail);
        var ink = GameTheme.I.ink;
        coneVerts[0] = new Vector3(p, 0f);
        coneColors[0] = ink.WithAlpha(fill);
        var rimColor = ink.WithAlpha(0.55f * fill);
        Span<Vector2> rim = stackalloc Vector2[ConeSegments + 1];
        Span<float> cut = stackalloc float[ConeSegments + 1];
        for (int i = 0; i <= ConeSegments; i++)
        {
            float theta = (heading - half + 2f * half * i / ConeSegments) * (MathF.PI / 180f);
            rim[i] = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        }
        LevelGeometry.WallDistances(p, rim, drawn, cut);
        for (int i = 0; i <= ConeSegments; i++)
        {
            coneVerts[i + 1] = new Vector3(p + rim[i] * cut[i], 0f);
            coneColors[i + 1] = rimColor;
        }
        for (int i = 0; i < ConeVertexCount; i++) coneUvs[i] = new Vector2(coneVerts[i].X, coneVerts[i].Y) * HatchScale;
        coneMesh.SetVertices(coneVerts);
        coneMesh.SetColors(coneColors);
        coneMesh.SetUVs(coneUvs);
        coneMesh.RecalculateBounds();

        if (coneOutline == null || !coneOutline.IsAlive) return;
        var material = level >= 0.5f ? InkStyle.Hero : DashedOutline;
        if (coneOutline.material != material) coneOutline.material = material;
        coneOutline.widthMultiplier = level >= 0.5f ? 0.06f : 0.04f;
        coneOutline.SetPositions(coneVerts);
        var line = ink.WithAlpha(WatcherMath.OutlineAlpha(level, detail));
        coneOutline.StartColor = line;
        coneOutline.EndColor = line;
    }

    /// <summary>Places, letters, fades and sizes the mark; the punch fades in real time, pause or not.</summary>
    public void UpdateGlyph()
    {
        if (glyph == null || !glyph.IsAlive) return;
        glyph.Transform.Position = Transform.Position + new Vector3(0f, bodyRadius + 1.4f, 0f);
        glyphPunch = MathF.Max(0f, glyphPunch - 3f * Time.UnscaledDeltaTime);
        float alpha;
        switch (Current)
        {
            case State.Patrol:
                alpha = 0f;
                break;
            case State.Hunting:
                glyph.text = "!";
                alpha = 1f;
                break;
            default:
                glyph.text = "?";
                alpha = Math.Clamp(Suspicion + 0.25f, 0f, 1f);
                break;
        }
        glyph.color = glyph.color.WithAlpha(alpha);
        float scale = Current == State.Hunting ? 1.1f + 0.5f * glyphPunch : 0.7f + 0.4f * Suspicion;
        glyph.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    void DestroyDrawing()
    {
        if (searchlight != null) SceneObject.Destroy(searchlight);
        if (alert != null) SceneObject.Destroy(alert);
        coneRenderer?.material?.Destroy();
        coneMesh?.Destroy();
        searchlight = alert = null;
        coneMesh = null;
        coneRenderer = null;
        coneOutline = null;
        glyph = null;
    }
}
