using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>
/// An interface rectangle: anchors in the parent's rectangle, a pivot, a position of the pivot relative to the
/// anchors and a size added to the anchors' span. Canvas units, +y up; with both anchors at (0.5, 0.5) the
/// anchored position is measured from the parent's centre. The rectangle drives the transform's local position;
/// a local position written from outside (reparenting with the world pose kept, copying) is folded back into
/// the anchored position.
/// </summary>
public sealed class RectTransform : Transform, ICloneableTransform
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100f, 100f);

    RectF rect;
    bool layoutDirty = true, positionApplied;
    Vector2 appliedPosition;
    int transformVersionSeen = -1;
    RectTransform? parentSeen;
    int parentVersionSeen = -1;

    /// <summary>Bumped whenever the computed rectangle changes; children re-lay themselves out against it.</summary>
    public int RectVersion { get; private set; }

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return anchoredPosition; }
        set
        {
            EnsureLayout(); // fold any outside move first, so it is not applied twice
            Set(ref anchoredPosition, value);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { var a = AnchoredPosition; return a - sizeDelta * pivot; }
        set
        {
            Vector2 d = value - OffsetMin;
            sizeDelta -= d;
            AnchoredPosition = anchoredPosition + d * (Vector2.One - pivot);
            layoutDirty = true;
            EnsureLayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { var a = AnchoredPosition; return a + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Vector2 d = value - OffsetMax;
            sizeDelta += d;
            AnchoredPosition = anchoredPosition + d * pivot;
            layoutDirty = true;
            EnsureLayout();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public RectF Rect { get { EnsureLayout(); return rect; } }

    public Vector2 Size => Rect.Size();

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent: anchors (0, 0)-(1, 1), zero offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>The four corners in world space (bottom-left, bottom-right, top-right, top-left).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    /// <summary>A window pixel (+y down) in this rectangle's local space, through its canvas's current view.</summary>
    public bool ScreenToLocal(Vector2 pixel, out Vector2 local)
    {
        local = default;
        var canvas = Canvas.RootOf(this);
        if (canvas == null || !canvas.HasView) return false;
        Vector2 world = Vector2.Transform(pixel, canvas.PixelsToWorld);
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return false;
        local = Vector2.Transform(world, inv);
        return true;
    }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>Brings this rectangle and its ancestors up to date.</summary>
    internal void EnsureLayout()
    {
        var p = Parent as RectTransform;
        p?.EnsureLayout();
        Refresh(p);
    }

    /// <summary>Lays out against a parent that is already up to date (the top-down pass).</summary>
    internal void Refresh(RectTransform? p)
    {
        bool parentChanged = p != parentSeen || (p != null && p.RectVersion != parentVersionSeen);
        bool moved = Version != transformVersionSeen;
        if (!layoutDirty && !parentChanged && !moved) return;

        RectF pr = p?.rect ?? default;
        Vector2 aMin = pr.Min + pr.Size() * anchorMin;
        Vector2 aMax = pr.Min + pr.Size() * anchorMax;
        Vector2 span = p == null ? Vector2.Zero : aMax - aMin;
        Vector2 reference = p == null ? Vector2.Zero : aMin + span * pivot;

        var local = LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (moved && positionApplied && localXY != appliedPosition)
            anchoredPosition = localXY - reference;

        Vector2 size = span + sizeDelta;
        var newRect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (newRect != rect) { rect = newRect; RectVersion++; }

        Vector2 pos = reference + anchoredPosition;
        if (pos != localXY) LocalPosition = new Vector3(pos.X, pos.Y, local.Z);
        appliedPosition = pos;
        positionApplied = true;
        transformVersionSeen = Version;
        parentSeen = p;
        parentVersionSeen = p?.RectVersion ?? -1;
        layoutDirty = false;
    }

    Transform ICloneableTransform.CreateFor(SceneObject owner) => new RectTransform(owner);

    void ICloneableTransform.CopyTo(Transform target)
    {
        if (target is not RectTransform t) return;
        t.anchorMin = anchorMin;
        t.anchorMax = anchorMax;
        t.pivot = pivot;
        t.sizeDelta = sizeDelta;
        t.anchoredPosition = AnchoredPosition;
        t.positionApplied = false; // the copy's local position is its own starting point
        t.layoutDirty = true;
    }
}
