using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>
/// Adds the interface to a frame's draw list: one view per root canvas (world canvases through the world camera,
/// then overlays in canvas units), and each canvas's graphics in hierarchy order, parents under children.
/// Reuses one scratch mesh, so a steady interface allocates nothing.
/// </summary>
public sealed class InterfaceDrawer
{
    static readonly RectF Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    readonly InterfaceSystem system;
    readonly UIMesh mesh = new();

    internal InterfaceDrawer(InterfaceSystem system) => this.system = system;

    /// <summary>
    /// Appends the interface. <paramref name="worldToPixels"/> is the world camera's mapping for world canvases;
    /// without it they are left out.
    /// </summary>
    public void AppendTo(DrawList list, Matrix3x2? worldToPixels = null)
    {
        system.ScreenSize = new Vector2(list.ScreenWidth, list.ScreenHeight);
        system.Layout();
        var canvases = system.OrderedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Transform is not RectTransform root) continue;
            if (c.renderMode == CanvasRenderMode.World)
            {
                if (worldToPixels is not Matrix3x2 m) continue;
                c.WorldToPixels = m;
                c.PixelsToWorld = InterfaceSystem.Invert(m);
                c.HasView = true;
            }
            int view = list.AddView(new DrawView { ToPixels = c.WorldToPixels, IsWorld = false });
            DrawNode(list, view, c, root, 1f, Unclipped, false);
        }
    }

    void DrawNode(DrawList list, int view, Canvas canvas, RectTransform t, float alpha, RectF clip, bool clipped)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.destroyed) continue;
            if (c is CanvasGroup g) alpha = (g.ignoreParentGroups ? 1f : alpha) * Mathx.Clamp01(g.alpha);
            else if (c is RectMask)
            {
                clip = RectMath.Intersect(clip, RectMath.Bounds(t.Rect, t.LocalToWorld * canvas.WorldToPixels));
                clipped = true;
                // Nothing of the subtree can show; an empty scissor would mean "no clip" to the backend.
                if (clip.Width < 0.5f || clip.Height < 0.5f) return;
            }
        }

        if (alpha > 0f)
        {
            RectI scissor = clipped ? RectMath.ToPixels(clip) : default;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.Enabled && !gr.destroyed) DrawGraphic(list, view, gr, t, alpha, scissor);
        }

        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) DrawNode(list, view, canvas, rt, alpha, clip, clipped);
    }

    void DrawGraphic(DrawList list, int view, Graphic g, RectTransform t, float alpha, RectI scissor)
    {
        if (!(g.color.A * alpha > 0f)) return; // invisible hit areas draw nothing
        if (g.DrawDirect(list, view, t.LocalToWorld, alpha, scissor, t.Rect)) return;
        mesh.Clear();
        g.PopulateMesh(mesh, t.Rect);
        int n = mesh.VertexCount;
        if (n == 0 || mesh.IndexCount == 0) return;

        var m = t.LocalToWorld;
        var dst = list.AllocVertices(n, out int baseVertex);
        var pos = mesh.Positions;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            var c = col[i];
            c.A *= alpha;
            dst[i] = new DrawVertex(Vector2.Transform(pos[i], m), uv[i], c);
        }
        list.AddTriangles(view, g.MainTexture, g.material, mesh.Indices, baseVertex, scissor);
    }
}
