/*
 * Compares the devices' pointer list with the state kept from the previous Process call and turns
 * the differences into handler calls. Process matches each reported pointer to its
 * PointerEventData, raycasts once, updates hover and then runs Press, Move or Release; the wheel
 * and vanished pointers come last. Press picks the press and drag targets, which Move and Release
 * use until the pointer lifts, even when it is over something else by then. FindHandler chooses
 * the object for an event by walking up the parents, and Execute makes the calls.
 */
using System.Numerics;
using Quillmere.Engine.Controls;

namespace Quillmere.Engine.Interface;

/// <summary>
/// Turns the pointers the devices report into interface events: press, release, click, enter, exit, drag and
/// wheel. Each event goes to the object hit or its nearest ancestor with a handler for it; every handler of
/// that kind on that object hears it.
/// </summary>
internal sealed class PointerRouter
{
    /// <summary>
    /// These static lambdas capture nothing, so one delegate per event kind is reused and routing
    /// an event allocates none.
    /// </summary>
    internal static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    internal static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    internal static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    static readonly Action<IInitializeDragHandler, PointerEventData> InitDrag = static (h, e) => h.OnInitializeDrag(e);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);

    readonly InterfaceSystem system;
    readonly List<PointerEventData> active = new();
    /// <summary>
    /// Retired event objects wait here for Add to reuse, which is why a handler that kept one could
    /// later see another pointer's data in it.
    /// </summary>
    readonly List<PointerEventData> spare = new();

    public PointerRouter(InterfaceSystem system) => this.system = system;

    public IReadOnlyList<PointerEventData> Active => active;

    public void Process(InputSystem input)
    {
        // Marks all as unseen; whatever the device loop does not mark again is swept out at the
        // end.
        for (int i = 0; i < active.Count; i++) active[i].seen = false;

        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            // A new pointer starts at its reported position, so its first Delta is zero and it
            // cannot take the focus by movement alone.
            var e = Find(p.Id) ?? Add(p.Id, p.Position);
            e.seen = true;
            e.Delta = p.Position - e.Position;
            e.Position = p.Position;
            e.ScrollDelta = 0f;
            e.Hit = system.Raycast(p.Position);
            var over = e.Hit?.SceneObject;
            UpdateHover(e, over);
            // Only a pointer that moves or presses takes the focus, not a page opening under a resting one.
            if ((p.Down && !e.IsDown) || e.Delta != Vector2.Zero) system.Focus.PointerOver(over);
            // IsDown still holds the previous state here, so comparing it with p.Down finds the
            // press and release edges.
            if (p.Down && !e.IsDown) Press(e, over);
            else if (p.Down) Move(e);
            else if (e.IsDown) Release(e, over);
            // Down and up within one poll: both halves now, so the quick click still lands.
            if (p.PressedAndReleased && !p.Down)
            {
                Press(e, over);
                Release(e, over);
            }
        }

        if (input.WheelDelta != 0f && pointers.Count > 0)
        {
            // The wheel belongs to the mouse, which devices list first.
            var e = Find(pointers[0].Id)!;
            // Set after the pointer loop has zeroed it, so handlers see a nonzero ScrollDelta only
            // during the wheel event. Find cannot fail, because that loop added every reported
            // pointer.
            e.ScrollDelta = input.WheelDelta;
            ExecuteHierarchy(e.Hit?.SceneObject, Scroll, e);
        }

        // Runs backwards so RemoveAt does not shift entries still to be visited.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var e = active[i];
            if (e.seen) continue;
            // Gone (a lifted touch, the mouse out of the window): release where it was last, then leave.
            if (e.IsDown)
            {
                e.Delta = Vector2.Zero;
                e.Hit = system.Raycast(e.Position);
                Release(e, e.Hit?.SceneObject);
            }
            // Sends the pending exits before the object is retired; Reset would drop the hovered
            // object silently.
            UpdateHover(e, null);
            active.RemoveAt(i);
            spare.Add(e);
        }
    }

    PointerEventData? Find(int id)
    {
        for (int i = 0; i < active.Count; i++) if (active[i].PointerId == id) return active[i];
        return null;
    }

    PointerEventData Add(int id, Vector2 position)
    {
        PointerEventData e;
        if (spare.Count > 0) { e = spare[^1]; spare.RemoveAt(spare.Count - 1); }
        else e = new PointerEventData();
        e.Reset(id, position);
        active.Add(e);
        return e;
    }

    void Press(PointerEventData e, SceneObject? over)
    {
        e.IsDown = true;
        e.PressPosition = e.Position;
        e.Dragging = false;
        e.EligibleForClick = true;
        // Restored before InitDrag runs, so a handler's choice to skip the threshold lasts for one
        // press only.
        e.UseDragThreshold = true;
        var down = ExecuteHierarchy(over, Down, e);
        // The two targets can differ: for a button inside a scroll view, the button takes the
        // press and the scroll view the drag.
        e.PressTarget = down ?? FindHandler<IPointerClickHandler>(over);
        e.DragTarget = FindHandler<IDragHandler>(over);
        if (e.DragTarget != null) Execute(e.DragTarget, InitDrag, e);
    }

    void Move(PointerEventData e)
    {
        if (e.Delta == Vector2.Zero || e.DragTarget == null) return;
        if (!e.Dragging)
        {
            // Measured from the press point, so slow movement adds up. With a threshold of 10, a
            // press at (100, 100) becomes a drag at (106, 108), exactly 10 away.
            bool far = Vector2.Distance(e.Position, e.PressPosition) >= system.DragThreshold;
            if (e.UseDragThreshold && !far) return;
            e.Dragging = true;
            Execute(e.DragTarget, BeginDrag, e);
            // A drag taken over by something else (a scroll view round a button) cancels the press.
            if (e.PressTarget != null && e.PressTarget != e.DragTarget)
            {
                Execute(e.PressTarget, Up, e);
                // Cleared so that Release does not send a second Up.
                e.PressTarget = null;
                e.EligibleForClick = false;
            }
        }
        Execute(e.DragTarget, Drag, e);
    }

    void Release(PointerEventData e, SceneObject? over)
    {
        e.IsDown = false;
        var pressed = e.PressTarget;
        if (pressed != null) Execute(pressed, Up, e);
        // A click needs the release to resolve to the object that took the press. Dragging does
        // not prevent it when press and drag target are the same object.
        if (pressed != null && e.EligibleForClick && FindHandler<IPointerClickHandler>(over) == pressed)
            Execute(pressed, Click, e);
        if (e.Dragging && e.DragTarget != null) Execute(e.DragTarget, EndDrag, e);
        e.PressTarget = e.DragTarget = null;
        e.Dragging = false;
        e.EligibleForClick = false;
    }

    /// <summary>Exit for every object the pointer left (up to the one it is still over), enter for every new one.</summary>
    void UpdateHover(PointerEventData e, SceneObject? over)
    {
        var old = e.hovered;
        if (old == over) return;
        e.hovered = over;
        // Moving between siblings B and C under A exits B and enters C; both walks stop at A,
        // which hears nothing.
        for (var t = old?.Transform; t != null; t = t.Parent)
        {
            if (over != null && over.Transform.IsChildOf(t)) break;
            Execute(t.SceneObject, Exit, e);
        }
        for (var t = over?.Transform; t != null; t = t.Parent)
        {
            if (old != null && old.Transform.IsChildOf(t)) break;
            Execute(t.SceneObject, Enter, e);
        }
    }

    static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T, PointerEventData> call, PointerEventData e) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Execute(target, call, e);
        return target;
    }

    internal static void Execute<T>(SceneObject o, Action<T, PointerEventData> call, PointerEventData e) where T : class
    {
        // Press and drag targets are held across frames and may have been destroyed since.
        if (!o.IsAlive) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            // Caught per handler, so one that throws stops neither the remaining handlers nor the
            // router's own state updates.
            try { call(h, e); }
            catch (Exception ex) { o.World.ReportHookError(ex, c, typeof(T).Name); }
        }
    }
}
