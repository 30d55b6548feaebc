using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the mouse wheel, kept inside its bounds, with
/// a little glide after a flick. Put it on the viewport (with a graphic that catches input, and a
/// <see cref="RectMask"/> to clip); the content should be a direct child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>None means this object's own rectangle.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Clamped;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 1f;
    public bool inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units kept between a control brought into view for the focus and the viewport's edge.</summary>
    public float focusMargin;

    /// <summary>How fast a glide to a focused control closes in: the gap shrinks by e^-rate each second.</summary>
    public const float GlideRate = 14f;

    bool dragging, gliding;
    Vector2 glideTo;
    Vector2 pointerStart, contentStart, previousPosition;

    public Vector2 Velocity { get; set; }
    public bool IsDragging => dragging;

    RectTransform? View => viewport ?? this.Transform as RectTransform;

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>Content and view bounds in the viewport's local space.</summary>
    bool Bounds(out RectF contentBounds, out RectF viewBounds)
    {
        contentBounds = viewBounds = default;
        var view = View;
        if (content == null || view == null) return false;
        viewBounds = view.Rect;
        contentBounds = RectMath.Bounds(content.Rect, content.LocalToWorld * InterfaceSystem.Invert(view.LocalToWorld));
        return true;
    }

    float GetNormalized(int axis)
    {
        if (!Bounds(out var c, out var v)) return 0f;
        float cMin = Axis(c.Min, axis), vMin = Axis(v.Min, axis);
        float hidden = Axis(c.Size(), axis) - Axis(v.Size(), axis);
        if (hidden <= 0f) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (!Bounds(out var c, out var v) || content == null) return;
        float hidden = Axis(c.Size(), axis) - Axis(v.Size(), axis);
        float wantMin = Axis(v.Min, axis) - Mathx.Clamp01(value) * MathF.Max(0f, hidden);
        float shift = wantMin - Axis(c.Min, axis);
        var p = content.AnchoredPosition;
        content.AnchoredPosition = axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
        Velocity = Vector2.Zero;
        gliding = false;
        Clamp();
    }

    /// <summary>True while the content glides to show a focused control.</summary>
    public bool IsGliding => gliding;

    /// <summary>
    /// Glides the content the least distance that shows <paramref name="target"/> (one of its descendants)
    /// with <see cref="focusMargin"/> to spare, as far as the content's bounds allow. A drag, the wheel or a
    /// scroll position set in code stops the glide.
    /// </summary>
    public void ScrollIntoView(RectTransform target)
    {
        var view = View;
        if (content == null || view == null || !target.IsChildOf(content) || !Bounds(out var c, out var v)) return;
        var t = RectMath.Bounds(target.Rect, target.LocalToWorld * InterfaceSystem.Invert(view.LocalToWorld));
        var shift = new Vector2(
            horizontal ? Reveal(t.X, t.XMax, v.X, v.XMax, focusMargin) : 0f,
            vertical ? Reveal(t.Y, t.YMax, v.Y, v.YMax, focusMargin) : 0f);
        if (movementType != ScrollMovement.Unrestricted)
        {
            var pivot = content.Pivot;
            if (horizontal) shift.X += AxisOffset(c.X + shift.X, c.XMax + shift.X, v.X, v.XMax, pivot.X);
            if (vertical) shift.Y += AxisOffset(c.Y + shift.Y, c.YMax + shift.Y, v.Y, v.YMax, pivot.Y);
        }
        if (shift == Vector2.Zero) return;
        glideTo = content.AnchoredPosition + shift;
        gliding = true;
        Velocity = Vector2.Zero;
    }

    /// <summary>
    /// The move that brings [min, max] inside the view less its margins; an item too tall for that is centred.
    /// </summary>
    public static float Reveal(float min, float max, float viewMin, float viewMax, float margin)
    {
        float lo = viewMin + margin, hi = viewMax - margin;
        if (hi - lo < max - min) return 0.5f * (viewMin + viewMax) - 0.5f * (min + max);
        if (min < lo) return lo - min;
        if (max > hi) return hi - max;
        return 0f;
    }

    static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The move that brings the content back inside (zero when it is inside or unrestricted).</summary>
    Vector2 ClampOffset()
    {
        if (movementType == ScrollMovement.Unrestricted || !Bounds(out var c, out var v) || content == null) return Vector2.Zero;
        var pivot = content.Pivot;
        return new Vector2(
            horizontal ? AxisOffset(c.X, c.XMax, v.X, v.XMax, pivot.X) : 0f,
            vertical ? AxisOffset(c.Y, c.YMax, v.Y, v.YMax, pivot.Y) : 0f);
    }

    /// <summary>
    /// Content longer than the view must cover it; shorter content sits where its pivot puts it in the view.
    /// </summary>
    public static float AxisOffset(float contentMin, float contentMax, float viewMin, float viewMax, float pivot)
    {
        float cs = contentMax - contentMin, vs = viewMax - viewMin;
        if (cs <= vs) return viewMin + (vs - cs) * pivot - contentMin;
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0f;
    }

    bool Clamp()
    {
        if (content == null) return false;
        var off = ClampOffset();
        if (off == Vector2.Zero) return false;
        content.AnchoredPosition += off;
        return true;
    }

    void MoveContentTo(Vector2 p)
    {
        if (content == null) return;
        var now = content.AnchoredPosition;
        if (!horizontal) p.X = now.X;
        if (!vertical) p.Y = now.Y;
        content.AnchoredPosition = p;
        Clamp();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        var view = View;
        if (content == null || view == null || !e.PressToLocal(view, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        Velocity = Vector2.Zero;
        gliding = false;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var view = View;
        if (!dragging || content == null || view == null || !e.ScreenToLocal(view, out var local)) return;
        MoveContentTo(contentStart + (local - pointerStart));
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        float d = -e.ScrollDelta * scrollSensitivity; // wheel away from the user shows what lies above
        var step = vertical ? new Vector2(0f, d) : new Vector2(-d, 0f);
        Velocity = Vector2.Zero;
        gliding = false;
        MoveContentTo(content.AnchoredPosition + step);
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        gliding = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.UnscaledDeltaTime;
        Vector2 pos = content.AnchoredPosition;
        if (gliding && !dragging)
        {
            var next = Vector2.Lerp(pos, glideTo, 1f - MathF.Exp(-GlideRate * dt));
            if (Vector2.Distance(next, glideTo) < 0.5f) { next = glideTo; gliding = false; }
            MoveContentTo(next);
            Velocity = Vector2.Zero;
        }
        else if (dragging)
        {
            if (dt > 0f && inertia) Velocity = Vector2.Lerp(Velocity, (pos - previousPosition) / dt, Mathx.Clamp01(dt * 10f));
        }
        else
        {
            if (inertia && Velocity != Vector2.Zero && dt > 0f)
            {
                Velocity *= MathF.Pow(Mathx.Clamp01(decelerationRate), dt);
                if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
                MoveContentTo(pos + Velocity * dt);
            }
            else if (!inertia) Velocity = Vector2.Zero;
            if (Clamp()) Velocity = Vector2.Zero; // content may have changed size
        }
        previousPosition = content.AnchoredPosition;
    }
}
