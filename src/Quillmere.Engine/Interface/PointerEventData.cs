using System.Numerics;

namespace Quillmere.Engine.Interface;

/// <summary>
/// One pointer (the mouse or a finger) as the interface sees it. The same object is handed to every handler for
/// as long as the pointer exists, so handlers may compare it, but should not keep it past the event.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Window pixels, +y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel notches this frame, + away from the user.</summary>
    public float ScrollDelta { get; internal set; }
    public bool IsDown { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False starts a drag on the first movement; drag handlers may clear it in <see cref="IInitializeDragHandler"/>.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The topmost graphic under the pointer this frame, if any.</summary>
    public Graphic? Hit { get; internal set; }
    /// <summary>The object that took the press (pointer-down handler, else click handler); none after a drag took over.</summary>
    public SceneObject? PressTarget { get; internal set; }
    public SceneObject? DragTarget { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    internal bool seen;
    internal SceneObject? hovered;

    /// <summary>This pointer's position in a rectangle's local space.</summary>
    public bool ScreenToLocal(RectTransform rect, out Vector2 local) => rect.ScreenToLocal(Position, out local);

    public bool PressToLocal(RectTransform rect, out Vector2 local) => rect.ScreenToLocal(PressPosition, out local);

    internal void Reset(int id, Vector2 position)
    {
        PointerId = id;
        Position = PressPosition = position;
        Delta = Vector2.Zero;
        ScrollDelta = 0f;
        IsDown = Dragging = EligibleForClick = false;
        UseDragThreshold = true;
        Hit = null;
        PressTarget = DragTarget = null;
        hovered = null;
        seen = false;
    }
}
