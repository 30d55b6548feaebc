using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>
/// The interface of one world: its canvases, their layout against the window, hit testing and pointer events.
/// It joins the frame (input phase, after the input system) when the first canvas is enabled.
/// </summary>
public sealed class InterfaceSystem : IFrameSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly PointerRouter router;
    int registrations;

    /// <summary>Window size in pixels that overlay canvases lay out to; the drawer keeps it in step with the draw list.</summary>
    public Vector2 ScreenSize { get; set; } = new(540f, 960f);
    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public InterfaceDrawer Drawer { get; }
    /// <summary>The keyboard and gamepad focus over the open pages.</summary>
    public FocusNavigator Focus { get; }

    InterfaceSystem(World world)
    {
        router = new PointerRouter(this);
        Drawer = new InterfaceDrawer(this);
        Focus = new FocusNavigator(this, world);
    }

    /// <summary>The world's interface, created and added to its frame on first use.</summary>
    public static InterfaceSystem For(World world)
    {
        var s = world.GetSystem<InterfaceSystem>();
        if (s != null) return s;
        s = new InterfaceSystem(world);
        world.AddSystem(s);
        return s;
    }

    /// <summary>Root canvases in drawing order (world canvases, then overlays, each by sorting order), as of the last layout.</summary>
    public IReadOnlyList<Canvas> OrderedCanvases => ordered;

    /// <summary>Pointers currently known, with their press and drag state.</summary>
    public IReadOnlyList<PointerEventData> Pointers => router.Active;

    public void OnInput(World world)
    {
        Layout();
        router.Process(world.Input);
        Focus.Refresh();
    }

    // Pages opened during the frame get their focus before it is drawn.
    public void OnLateFrame(World world)
    {
        if (Focus.HasPages) Layout();
        Focus.Refresh();
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = registrations++;
        canvases.Add(c);
        if (c.IsRootCanvas) LayoutCanvas(c); // so code that builds on the canvas right away sees its real size
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Lays out every root canvas against the current window. Cheap when nothing changed.</summary>
    public void Layout()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) Insert(c);
        }
        for (int i = 0; i < ordered.Count; i++) LayoutCanvas(ordered[i]);
    }

    // Stable insertion keeps equal orders in the order the canvases arrived.
    void Insert(Canvas c)
    {
        int i = ordered.Count;
        ordered.Add(c);
        while (i > 0 && Before(c, ordered[i - 1]))
        {
            ordered[i] = ordered[i - 1];
            i--;
        }
        ordered[i] = c;
    }

    static bool Before(Canvas a, Canvas b)
    {
        int ma = a.renderMode == CanvasRenderMode.World ? 0 : 1, mb = b.renderMode == CanvasRenderMode.World ? 0 : 1;
        if (ma != mb) return ma < mb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.registrationOrder < b.registrationOrder;
    }

    internal void LayoutCanvas(Canvas c)
    {
        if (c.Transform is not RectTransform root) return;
        if (c.renderMode == CanvasRenderMode.Overlay)
        {
            Vector2 screen = ScreenSize;
            var scaler = c.GetComponent<CanvasScaler>();
            float s = scaler != null && scaler.Enabled ? scaler.ScaleFor(screen) : 1f;
            root.SizeDelta = screen / s;
            root.EnsureLayout();
            c.ScaleFactor = s;
            c.WorldToPixels = OverlayToPixels(root.LocalToWorld, root.Rect.Center, s, screen);
            c.PixelsToWorld = Invert(c.WorldToPixels);
            c.HasView = true;
        }
        else
        {
            root.EnsureLayout();
        }
        LayoutTree(root);
    }

    /// <summary>Canvas world space to window pixels: undo the canvas's own pose, centre it, scale, flip y.</summary>
    public static Matrix3x2 OverlayToPixels(Matrix3x2 canvasLocalToWorld, Vector2 rectCentre, float scale, Vector2 screen)
    {
        Matrix3x2 toLocal = Invert(canvasLocalToWorld);
        return toLocal
               * Matrix3x2.CreateTranslation(-rectCentre)
               * Matrix3x2.CreateScale(scale, -scale)
               * Matrix3x2.CreateTranslation(screen * 0.5f);
    }

    internal static Matrix3x2 Invert(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    static void LayoutTree(RectTransform parent)
    {
        var kids = parent.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform rt || !rt.SceneObject.ActiveInHierarchy) continue;
            rt.Refresh(parent);
            LayoutTree(rt);
        }
    }

    // ---------------------------------------------------------------- hit testing

    static readonly RectF Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>The topmost graphic that catches input at a window pixel (+y down), or none.</summary>
    public Graphic? Raycast(Vector2 pixel)
    {
        Graphic? best = null;
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (!c.HasView || !c.IsActiveAndEnabled || c.Transform is not RectTransform root) continue;
            Vector2 world = Vector2.Transform(pixel, c.PixelsToWorld);
            RaycastNode(root, c, pixel, world, Unclipped, true, ref best);
        }
        return best;
    }

    /// <summary>True when a window pixel lies over something of the interface that catches input.</summary>
    public bool IsOverInterface(Vector2 pixel) => Raycast(pixel) != null;

    static void RaycastNode(RectTransform t, Canvas canvas, Vector2 pixel, Vector2 world, RectF clip, bool blocks, ref Graphic? best)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.destroyed) continue;
            if (c is CanvasGroup g) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            else if (c is RectMask)
            {
                clip = RectMath.Intersect(clip, RectMath.Bounds(t.Rect, t.LocalToWorld * canvas.WorldToPixels));
                if (clip.Width <= 0f || clip.Height <= 0f) return;
            }
        }
        if (blocks && clip.Contains(pixel))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.Enabled || gr.destroyed || !gr.raycastTarget) continue;
                Vector2 local = Vector2.Transform(world, Invert(t.LocalToWorld));
                if (gr.HitTest(local, t.Rect)) best = gr;
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) RaycastNode(rt, canvas, pixel, world, clip, blocks, ref best);
    }
}
