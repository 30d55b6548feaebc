using System.Numerics;

namespace Quillmere.Engine.Interface;

/// <summary>
/// A left-to-right value control. The fill rectangle's right anchor and the handle's anchors follow the value;
/// pressing sets the value under the pointer (grabbing the handle keeps its offset), dragging follows it.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IInitializeDragHandler, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>The stored value; set <see cref="Value"/> to move the visuals and tell the listeners.</summary>
    public float value;

    /// <summary>Part of the range one key press moves (left and right with the focus here); presses land on its multiples.</summary>
    public float keyStep = 0.1f;

    public readonly ValueChangedEvent onValueChanged = new();

    Vector2 grabOffset;

    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => Mathx.Approximately(minValue, maxValue) ? 0f : Mathx.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>One key press up (direction above 0) or down the range, to the next multiple of <see cref="keyStep"/>.</summary>
    public void Step(int direction)
    {
        if (direction == 0 || !IsInteractable()) return;
        float step = wholeNumbers && MathF.Abs(maxValue - minValue) > 0f
            ? MathF.Max(1f, MathF.Round(MathF.Abs(maxValue - minValue) * keyStep)) / MathF.Abs(maxValue - minValue)
            : keyStep;
        if (!(step > 0f)) return;
        NormalizedValue = StepFrom(NormalizedValue, step, direction);
    }

    /// <summary>The next multiple of <paramref name="step"/> past <paramref name="n"/> that way, within 0 ... 1.</summary>
    public static float StepFrom(float n, float step, int direction)
    {
        const float Slack = 1e-3f; // a value a hair off a multiple counts as on it
        float k = n / step;
        k = direction > 0 ? MathF.Floor(k + Slack) + 1f : MathF.Ceiling(k - Slack) - 1f;
        return Mathx.Clamp01(k * step);
    }

    float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Mathx.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        float next = Constrain(v);
        bool changed = next != value;
        value = next;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(next);
    }

    protected internal override void OnEnable()
    {
        value = Constrain(value);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(n, fillRect.AnchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(n, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(n, handleRect.AnchorMax.Y);
        }
    }

    /// <summary>The rectangle the value runs across: the handle's parent, else the fill's parent.</summary>
    RectTransform? Track => handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        grabOffset = Vector2.Zero;
        if (handleRect != null && e.ScreenToLocal(handleRect, out var onHandle) && handleRect.Rect.Contains(onHandle))
            grabOffset = onHandle - handleRect.Rect.Center;
        else
            FollowPointer(e);
    }

    public void OnInitializeDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e);
    }

    void FollowPointer(PointerEventData e)
    {
        var track = Track;
        if (track == null || !e.ScreenToLocal(track, out var local)) return;
        var r = track.Rect;
        if (r.Width <= 0f) return;
        NormalizedValue = Mathx.Clamp01((local.X - grabOffset.X - r.X) / r.Width);
    }
}
