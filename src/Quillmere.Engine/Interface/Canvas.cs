using System.Numerics;

namespace Quillmere.Engine.Interface;

/// <summary>
/// The root of an interface tree. Root canvases draw in sorting order (world canvases first, then overlays);
/// a canvas below another canvas is part of that one's tree and draws in its hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public CanvasRenderMode renderMode = CanvasRenderMode.Overlay;

    internal int registrationOrder;

    /// <summary>True once the canvas has a mapping between window pixels and its world space.</summary>
    public bool HasView { get; internal set; }
    /// <summary>World space of the canvas's objects to window pixels (+y down), as last laid out or drawn.</summary>
    public Matrix3x2 WorldToPixels { get; internal set; } = Matrix3x2.Identity;
    public Matrix3x2 PixelsToWorld { get; internal set; } = Matrix3x2.Identity;
    /// <summary>Window pixels per canvas unit (overlay canvases).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsRootCanvas => FindAbove(Transform.Parent) == null;

    /// <summary>The outermost enabled canvas at or above a transform.</summary>
    public static Canvas? RootOf(Transform? t)
    {
        Canvas? found = null;
        for (; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) found = c;
        }
        return found;
    }

    static Canvas? FindAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        if (RectTransform == null)
        {
            Log.Error($"Canvas on '{Transform.Path}' has no rectangle transform (make the object with UIObject); it is not drawn.");
            return;
        }
        InterfaceSystem.For(SceneObject.World).Register(this);
    }

    protected internal override void OnDisable() => SceneObject.World.GetSystem<InterfaceSystem>()?.Unregister(this);
}
