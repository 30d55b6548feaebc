using System.Numerics;
using Quillmere.Engine.Controls;

namespace Quillmere.Engine.Interface;

/// <summary>
/// An on-screen joystick: a press in its rectangle (it needs a graphic that catches input, its ring) takes one
/// pointer; the knob follows that pointer within the ring radius and the offset over the radius, at most length 1,
/// feeds a vector action. Releasing gives zero and sends the knob home. Reaches the action one frame later,
/// since actions update before the interface routes pointers.
/// </summary>
public sealed class OnScreenStick : Component, IPointerDownHandler, IInitializeDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The action it feeds; the scene names it.</summary>
    public string actionName = "";
    /// <summary>Ring radius in this rectangle's units; 0 or less means half its smaller side.</summary>
    public float movementRange;
    /// <summary>None takes the first child rectangle.</summary>
    public RectTransform? knob;

    int pointerId = -1;
    Vector2 knobHome;
    bool homeKnown;

    public Vector2 Value { get; private set; }
    public bool IsHeld => pointerId >= 0;

    public float Radius
    {
        get
        {
            if (movementRange > 0f) return movementRange;
            var r = (this.Transform as RectTransform)?.Rect ?? default;
            float half = 0.5f * MathF.Min(r.Width, r.Height);
            return half > 0f ? half : 1f;
        }
    }

    RectTransform? Knob
    {
        get
        {
            if (knob != null) return knob;
            var kids = Transform.Children;
            for (int i = 0; i < kids.Count; i++) if (kids[i] is RectTransform rt) return rt;
            return null;
        }
    }

    /// <summary>Offset over radius, its length limited to 1.</summary>
    public static Vector2 StickValue(Vector2 offset, float radius) =>
        radius > 0f ? VectorMath.ClampMagnitude(offset / radius, 1f) : Vector2.Zero;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointerId >= 0) return;
        pointerId = e.PointerId;
        var k = Knob;
        if (k != null && !homeKnown) { knobHome = k.AnchoredPosition; homeKnown = true; }
        Follow(e);
    }

    public void OnInitializeDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointerId) Follow(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == pointerId) Release();
    }

    protected internal override void OnDisable() => Release();

    void Follow(PointerEventData e)
    {
        if (this.Transform is not RectTransform self || !e.ScreenToLocal(self, out var local)) return;
        float radius = Radius;
        Value = StickValue(local - self.Rect.Center, radius);
        var k = Knob;
        if (k != null) k.AnchoredPosition = knobHome + Value * radius;
        Push(Value);
    }

    void Release()
    {
        bool held = pointerId >= 0;
        pointerId = -1;
        Value = Vector2.Zero;
        var k = Knob;
        if (k != null && homeKnown) k.AnchoredPosition = knobHome;
        if (held) Push(Vector2.Zero);
    }

    void Push(Vector2 v)
    {
        var action = SceneObject.World.Input.FindAction(actionName);
        if (action == null)
        {
            Log.Warning($"On-screen stick '{Transform.Path}': no input action '{actionName}'.");
            return;
        }
        action.SetControl(this, v);
    }
}
