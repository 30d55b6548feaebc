using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// The world's renderers, cameras and overlays, and what turns them into one frame's draw list: a world view for
/// the main camera with every active renderer in sorting order, then the overlays in theirs. Trails, particles and
/// shakes move on once a frame after the late hooks. Steady frames allocate nothing.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    readonly World world;

    /// <summary>Global shader float: real seconds since start.</summary>
    public const string TimeProperty = "_Time";
    /// <summary>
    /// Global shader vectors mapping window pixels back to the main camera's world: world x = dot((px, py, 1),
    /// X.xyz), world y = dot((px, py, 1), Y.xyz). Vertices reach shaders in pixels; effects tied to the world need this.
    /// </summary>
    public const string PixelToWorldXProperty = "_PixelToWorldX", PixelToWorldYProperty = "_PixelToWorldY";
    readonly List<Renderer> renderers = new();
    readonly List<ISimulatedRenderer> simulated = new();
    readonly List<Camera> cameras = new();
    readonly List<FollowCamera> followCameras = new();
    readonly List<IOverlayDrawer> overlays = new();
    readonly List<Renderer> visible = new();
    // Made since the last collected frame: they reserve what their drawing keeps before it is needed.
    readonly List<Renderer> fresh = new();
    readonly List<IOverlayDrawer> overlayOrder = new();
    readonly RenderContext context = new();
    long nextSequence;
    bool dirty;

    public CameraImpulses Impulses { get; }

    /// <summary>Window size used before the first frame is collected (hosts set their own).</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    internal RenderWorld(World world)
    {
        this.world = world;
        Impulses = new CameraImpulses(world.Clock);
        world.AddSystem(this);
    }

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Renderer r:
                r.sequence = nextSequence++;
                renderers.Add(r);
                if (r is LineRenderer) fresh.Add(r);
                if (r is ISimulatedRenderer s) simulated.Add(s);
                break;
            case Camera cam:
                cam.sequence = nextSequence++;
                cam.PixelWidth = ScreenWidth;
                cam.PixelHeight = ScreenHeight;
                cameras.Add(cam);
                break;
            case FollowCamera f:
                f.sequence = nextSequence++;
                followCameras.Add(f);
                break;
        }
    }

    // Removal is batched: destroying a scene of many renderers costs one sweep, not one search each.
    internal void OnComponentRemoved(Component c)
    {
        if (c is Renderer or Camera or FollowCamera) dirty = true;
    }

    void Compact()
    {
        if (!dirty) return;
        dirty = false;
        renderers.RemoveAll(static r => !r.IsAlive);
        fresh.RemoveAll(static r => !r.IsAlive);
        simulated.RemoveAll(static s => !((Component)s).IsAlive);
        cameras.RemoveAll(static c => !c.IsAlive);
        followCameras.RemoveAll(static f => !f.IsAlive);
    }

    public int RendererCount { get { Compact(); return renderers.Count; } }

    /// <summary>The renderers a frame draws now, in drawing order (for tools that take a frame apart).</summary>
    internal void VisibleInOrder(List<Renderer> into)
    {
        Compact();
        // The renderers are kept in drawing order: most frames only check it still holds.
        if (!InOrder(renderers)) renderers.Sort(RendererOrder);
        into.Clear();
        foreach (var r in renderers)
            if (r.IsActiveAndEnabled) into.Add(r);
    }

    static bool InOrder(List<Renderer> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (RendererOrder(list[i - 1], list[i]) > 0) return false;
        return true;
    }

    /// <summary>The overlays in drawing order.</summary>
    internal void OverlaysInOrder(List<IOverlayDrawer> into)
    {
        into.Clear();
        // Insertion sort keeps overlays of equal order in the order they were added.
        into.AddRange(overlays);
        for (int i = 1; i < into.Count; i++)
        {
            var o = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > o.SortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = o;
        }
    }

    /// <summary>The camera tagged "MainCamera", else the first active one; none when no camera is active.</summary>
    public Camera? MainCamera
    {
        get
        {
            Compact();
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The active follow camera of highest priority (the earliest made among equals).</summary>
    public FollowCamera? LiveFollowCamera
    {
        get
        {
            Compact();
            FollowCamera? best = null;
            foreach (var f in followCameras)
                if (f.IsActiveAndEnabled && (best == null || f.priority > best.priority)) best = f;
            return best;
        }
    }

    /// <summary>Sets the window size cameras frame to, until the next collected frame says otherwise.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        foreach (var c in cameras) { c.PixelWidth = ScreenWidth; c.PixelHeight = ScreenHeight; }
    }

    public void AddOverlay(IOverlayDrawer overlay)
    {
        if (!overlays.Contains(overlay)) overlays.Add(overlay);
    }

    public void RemoveOverlay(IOverlayDrawer overlay) => overlays.Remove(overlay);

    void IFrameSystem.OnLateFrame(World w)
    {
        Compact();
        var clock = world.Clock;
        for (int i = 0; i < simulated.Count; i++)
        {
            var s = simulated[i];
            if (((Component)s).IsActiveAndEnabled) s.Simulate(clock);
        }
        var offset = Impulses.Update();
        foreach (var c in cameras) c.ShakeOffset = offset * c.impulseGain;
    }

    /// <summary>Fills the list with this frame's drawing for a window of list.ScreenWidth x list.ScreenHeight pixels.</summary>
    public void Collect(DrawList list)
    {
        list.Clear();
        // Real seconds for shaders that animate (the ink boil keeps moving while the game is paused).
        world.Services.ShaderGlobals.SetFloat(TimeProperty, (float)world.Clock.UnscaledTime);
        Compact();
        SetScreenSize(list.ScreenWidth, list.ScreenHeight);
        int w = ScreenWidth, h = ScreenHeight;
        ReserveFresh();

        var cam = MainCamera;
        if (cam != null)
        {
            list.ClearColor = cam.backgroundColor;
            var toPixels = cam.WorldToPixels(w, h);
            SetPixelToWorld(toPixels);
            int view = list.AddView(new DrawView { ToPixels = toPixels, IsWorld = true });
            context.List = list;
            context.View = view;
            context.Camera = cam;

            VisibleInOrder(visible); // sorting with a cached comparison allocates nothing
            foreach (var r in visible) DrawSafely(r);
            visible.Clear();
        }
        else
        {
            list.ClearColor = Color.Black;
        }

        // Canvases come after the world: world-placed ones through the camera, then the screen overlays.
        var ui = world.GetSystem<Interface.InterfaceSystem>();
        if (ui != null)
        {
            var mark = list.GetMark();
            try { ui.Drawer.AppendTo(list, cam?.WorldToPixels(w, h)); }
            catch (Exception e)
            {
                list.Rewind(mark);
                Log.Error($"Interface failed to draw: {e.Message}");
            }
        }

        if (overlays.Count > 0)
        {
            OverlaysInOrder(overlayOrder);
            foreach (var o in overlayOrder)
            {
                var mark = list.GetMark();
                try { o.DrawOverlay(list); }
                catch (Exception e)
                {
                    list.Rewind(mark);
                    Log.Error($"Overlay {o} failed to draw: {e.Message}");
                }
            }
            overlayOrder.Clear();
        }
    }

    void ReserveFresh()
    {
        for (int i = 0; i < fresh.Count; i++)
        {
            var r = fresh[i];
            if (!r.IsAlive) continue;
            try { r.Reserve(context); }
            catch (Exception e) { Log.Error($"{r} failed to reserve: {e.GetType().Name}: {e.Message}"); }
        }
        fresh.Clear();
    }

    void SetPixelToWorld(in Matrix3x2 worldToPixels)
    {
        if (!Matrix3x2.Invert(worldToPixels, out var inv)) return;
        world.Services.ShaderGlobals.SetVector(PixelToWorldXProperty, new Vector4(inv.M11, inv.M21, inv.M31, 0f));
        world.Services.ShaderGlobals.SetVector(PixelToWorldYProperty, new Vector4(inv.M12, inv.M22, inv.M32, 0f));
    }

    void DrawSafely(Renderer r)
    {
        var mark = context.List.GetMark();
        try { r.Draw(context); }
        catch (Exception e)
        {
            context.List.Rewind(mark);
            // One message per renderer: a broken one must not flood the log every frame.
            if (r.drawFailed) return;
            r.drawFailed = true;
            Log.Error($"{r} failed to draw: {e.GetType().Name}: {e.Message}");
        }
    }

    // Sorting order first, creation order among equals: a total order, so the unstable sort still repeats.
    static readonly Comparison<Renderer> RendererOrder = static (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };
}
