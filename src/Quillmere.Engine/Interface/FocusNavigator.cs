using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>
/// The keyboard and gamepad focus of one world's interface. The page (<see cref="FocusScope"/>) drawn on top
/// holds it; the focus moves between that page's controls in reading order, the pointer moving over a control
/// takes it there, and pressing goes through the same press, release and click events a pointer sends, so a
/// control needs no second handler. The game decides which keys and buttons call what.
/// </summary>
public sealed class FocusNavigator
{
    readonly InterfaceSystem ui;
    readonly World world;
    // Sized ahead: a page opening in play must not grow it.
    readonly List<FocusScope> scopes = new(16);
    readonly List<Selectable> found = new();
    readonly List<ReadingOrder.Item> items = new();
    readonly List<RectF> groupBounds = new();
    readonly List<ScrollRect> groupViews = new();
    readonly List<int> order = new();
    readonly List<int> rowStarts = new();
    // Stands in for a pointer when a key presses a control; handlers may read its position like any pointer's.
    readonly PointerEventData keyPointer = new();

    FocusScope? page;
    Selectable? focused;
    Selectable? pressed;
    // The player put the focus where it is; until then it follows the page's main control.
    bool chosen;
    int backFrame = -1;

    internal FocusNavigator(InterfaceSystem ui, World world)
    {
        this.ui = ui;
        this.world = world;
        keyPointer.Reset(KeyPointerId, Vector2.Zero);
    }

    /// <summary>The pointer id of presses made by keys and buttons.</summary>
    public const int KeyPointerId = -1;

    /// <summary>Raised with the old and the new focus whenever it moves (either may be none).</summary>
    public event Action<Selectable?, Selectable?>? Changed;

    public Selectable? Focused => focused;
    /// <summary>The page that holds the focus, or none when no page is open.</summary>
    public FocusScope? Page => page;
    /// <summary>A key is holding the focused control down.</summary>
    public bool Pressing => pressed != null;
    /// <summary>A page took this frame's back press, so whatever acts on the back key outside pages should not.</summary>
    public bool TookBackThisFrame => backFrame == world.Clock.FrameCount;

    internal void Register(FocusScope s) { if (!scopes.Contains(s)) scopes.Add(s); }
    /// <summary>Pages enabled anywhere, open or under another.</summary>
    internal bool HasPages => scopes.Count > 0;
    internal void Unregister(FocusScope s) => scopes.Remove(s);

    // ---------------------------------------------------------------- keeping up with the pages

    /// <summary>Finds the page on top and keeps the focus on one of its controls. Runs twice a frame by itself.</summary>
    public void Refresh()
    {
        var top = TopPage();
        if (top != page)
        {
            if (page != null && page.IsActiveAndEnabled)
            {
                page.remembered = focused;
                page.rememberedChosen = chosen;
            }
            page = top;
            var back = top?.remembered;
            if (top != null) top.remembered = null;
            if (top != null && back != null && IsLive(back, top))
            {
                chosen = top.rememberedChosen;
                Set(back, scroll: false);
            }
            else
            {
                chosen = false;
                Set(top != null ? Preferred(top) : null, scroll: true);
            }
            return;
        }
        if (page == null)
        {
            if (focused != null) Set(null, scroll: false);
            return;
        }
        if (!chosen)
        {
            // Until the player moves, the focus follows the main control; a stand-in stays while it can.
            var main = page.firstSelected;
            if (main != null && CanFocus(main, page)) { if (focused != main) Set(main, scroll: true); }
            else if (focused == null || !CanFocus(focused, page)) Set(Preferred(page), scroll: true);
        }
        else if (focused == null || !IsLive(focused, page))
        {
            chosen = false;
            Set(Preferred(page), scroll: true);
        }
    }

    FocusScope? TopPage()
    {
        var canvases = ui.OrderedCanvases;
        FocusScope? best = null;
        int bestCanvas = -1;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!s.IsActiveAndEnabled) continue;
            int at = IndexOf(canvases, Canvas.RootOf(s.Transform));
            if (at < 0) continue;
            if (best == null || at > bestCanvas || (at == bestCanvas && DrawsAfter(s.Transform, best.Transform)))
            {
                best = s;
                bestCanvas = at;
            }
        }
        return best;
    }

    static int IndexOf(IReadOnlyList<Canvas> list, Canvas? c)
    {
        if (c == null) return -1;
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        return -1;
    }

    /// <summary>True when <paramref name="a"/> is drawn after <paramref name="b"/> in one canvas's hierarchy order.</summary>
    public static bool DrawsAfter(Transform a, Transform b)
    {
        if (a == b) return false;
        if (a.IsChildOf(b)) return true;
        if (b.IsChildOf(a)) return false;
        int da = Depth(a), db = Depth(b);
        while (da > db) { a = a.Parent!; da--; }
        while (db > da) { b = b.Parent!; db--; }
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        return a.SiblingIndex > b.SiblingIndex;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Still on screen on this page; a control greyed out while focused keeps the focus.</summary>
    static bool IsLive(Selectable s, FocusScope scope) =>
        s.IsAlive && s.IsActiveAndEnabled && FocusScope.Of(s.Transform) == scope;

    public static bool CanFocus(Selectable s, FocusScope scope) => s.focusable && IsLive(s, scope) && s.IsInteractable();

    Selectable? Preferred(FocusScope scope)
    {
        var main = scope.firstSelected;
        if (main != null && CanFocus(main, scope)) return main;
        Arrange(scope, withFocused: false);
        return order.Count > 0 ? found[order[0]] : null;
    }

    void Set(Selectable? s, bool scroll)
    {
        var old = focused;
        focused = s;
        if (pressed != null && pressed != s) CancelPress();
        if (s != null && scroll) ScrollIntoView(s);
        if (old != s) Changed?.Invoke(old, s);
    }

    void ScrollIntoView(Selectable s)
    {
        if (s.Transform is not RectTransform rt) return;
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            var view = t.SceneObject.GetComponent<ScrollRect>();
            if (view != null && view.IsActiveAndEnabled && view.content != null && rt.IsChildOf(view.content))
                view.ScrollIntoView(rt);
            if (page != null && t == page.Transform) break;
        }
    }

    // ---------------------------------------------------------------- what the game calls

    /// <summary>Puts the focus on a control of the open page; false when it cannot take it.</summary>
    public bool Focus(Selectable s)
    {
        Refresh();
        if (page == null || s == null || !CanFocus(s, page)) return false;
        chosen = true;
        Set(s, scroll: true);
        return true;
    }

    /// <summary>
    /// Up and down go to the nearest control of the row above or below (wrapping round the page); left and
    /// right first change a focused slider or switch, else go to the neighbour in the row. False when nothing
    /// happened.
    /// </summary>
    public bool Move(NavigationDirection direction)
    {
        Refresh();
        if (page == null) return false;
        if (focused == null)
        {
            Set(Preferred(page), scroll: true);
            return focused != null;
        }
        if (direction is NavigationDirection.Left or NavigationDirection.Right
            && Adjust(direction == NavigationDirection.Right ? 1 : -1)) return true;

        Arrange(page);
        int at = IndexInOrder(focused);
        if (at < 0) return false;
        int row = RowOf(at), rows = rowStarts.Count;
        Selectable? next = null;
        switch (direction)
        {
            case NavigationDirection.Up:
            case NavigationDirection.Down:
            {
                int to = (row + (direction == NavigationDirection.Down ? 1 : rows - 1)) % rows;
                if (to != row) next = NearestInRow(to, items[order[at]].Bounds.Center.X);
                break;
            }
            default:
            {
                int i = at + (direction == NavigationDirection.Right ? 1 : -1);
                if (i >= rowStarts[row] && i < RowEnd(row)) next = found[order[i]];
                break;
            }
        }
        if (next == null || next == focused) return false;
        chosen = true;
        Set(next, scroll: true);
        return true;
    }

    bool Adjust(int direction)
    {
        var s = focused;
        if (s == null || !s.IsInteractable()) return false;
        if (s is Slider slider)
        {
            slider.Step(direction);
            return true;
        }
        if (!s.pressOnAdjust) return false;
        Down(s);
        Up(s, click: true);
        return true;
    }

    /// <summary>Presses the focused control as a pointer would (it shows its press); <see cref="Release"/> clicks it.</summary>
    public void Press()
    {
        Refresh();
        var s = focused;
        if (s == null || !s.IsInteractable() || !Handles<IPointerClickHandler>(s.SceneObject)) return;
        if (pressed != null) CancelPress();
        pressed = s;
        Down(s);
    }

    /// <summary>Lets go of a press; it clicks when the same control is still focused and can be used.</summary>
    public void Release()
    {
        var s = pressed;
        if (s == null) return;
        pressed = null;
        Up(s, click: s == focused && s.IsInteractable());
    }

    /// <summary>Press and release at once.</summary>
    public void Submit()
    {
        Press();
        Release();
    }

    /// <summary>
    /// The back key: clicks the open page's back control (a shortcut: it does not show a press, the focus
    /// stays where it is), or runs its back action. True whenever a page is open, even one without a back:
    /// a page keeps the key from whatever lies beneath it, unless it lets it pass.
    /// </summary>
    public bool Back()
    {
        Refresh();
        if (page == null || (page.passesBack && !page.HasBack)) return false;
        backFrame = world.Clock.FrameCount;
        var b = page.backControl;
        if (b != null && b.IsAlive && b.IsActiveAndEnabled)
        {
            Aim(b);
            keyPointer.PressTarget = b.SceneObject;
            PointerRouter.Execute(b.SceneObject, PointerRouter.Click, keyPointer);
            keyPointer.PressTarget = null;
        }
        else page.onBack.Invoke();
        return true;
    }

    /// <summary>The pointer moved over (or pressed) an object: a control of the open page under it takes the focus.</summary>
    internal void PointerOver(SceneObject? over)
    {
        Refresh();
        if (page == null || over == null) return;
        for (var t = over.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<Selectable>();
            if (s == null || !s.Enabled) continue;
            if (s != focused && CanFocus(s, page))
            {
                chosen = true;
                Set(s, scroll: false);
            }
            return;
        }
    }

    void CancelPress()
    {
        var s = pressed;
        pressed = null;
        if (s != null) Up(s, click: false);
    }

    void Down(Selectable s)
    {
        Aim(s);
        keyPointer.IsDown = true;
        keyPointer.EligibleForClick = true;
        keyPointer.PressTarget = s.SceneObject;
        PointerRouter.Execute(s.SceneObject, PointerRouter.Down, keyPointer);
    }

    void Up(Selectable s, bool click)
    {
        keyPointer.IsDown = false;
        if (s.IsAlive)
        {
            PointerRouter.Execute(s.SceneObject, PointerRouter.Up, keyPointer);
            if (click) PointerRouter.Execute(s.SceneObject, PointerRouter.Click, keyPointer);
        }
        keyPointer.PressTarget = null;
        keyPointer.EligibleForClick = false;
    }

    // The key's stand-in pointer sits on the middle of the control.
    void Aim(Selectable s)
    {
        var at = Vector2.Zero;
        if (s.Transform is RectTransform rt && Canvas.RootOf(rt) is { } canvas)
            at = Vector2.Transform(Vector2.Transform(rt.Rect.Center, rt.LocalToWorld), canvas.WorldToPixels);
        keyPointer.Position = keyPointer.PressPosition = at;
        keyPointer.Delta = Vector2.Zero;
    }

    static bool Handles<T>(SceneObject o) where T : class
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    // ---------------------------------------------------------------- reading order

    /// <summary>The open page's controls that can take the focus, in reading order (for tests and tools).</summary>
    public IReadOnlyList<Selectable> Controls()
    {
        Refresh();
        var list = new List<Selectable>();
        if (page == null) return list;
        Arrange(page, withFocused: false);
        foreach (int i in order) list.Add(found[i]);
        return list;
    }

    /// <summary>Collects the page's controls (and the focused one, even greyed out, when asked) and orders them.</summary>
    void Arrange(FocusScope scope, bool withFocused = true)
    {
        found.Clear();
        items.Clear();
        groupBounds.Clear();
        groupViews.Clear();
        Collect(scope.Transform, scope);
        if (withFocused && focused != null && focused.Transform is RectTransform && !found.Contains(focused) && IsLive(focused, scope)) found.Add(focused);

        for (int i = 0; i < found.Count; i++)
        {
            var s = found[i];
            var rt = (RectTransform)s.Transform;
            var canvas = Canvas.RootOf(rt);
            var toPixels = canvas?.WorldToPixels ?? Matrix3x2.Identity;
            var bounds = RectMath.Bounds(rt.Rect, rt.LocalToWorld * toPixels);
            items.Add(new ReadingOrder.Item(i, bounds, GroupOf(rt, scope, toPixels)));
        }
        ReadingOrder.Arrange(items, groupBounds, order, rowStarts);
    }

    void Collect(Transform t, FocusScope scope)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is FocusScope nested && nested != scope && nested.IsActiveAndEnabled) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && t is RectTransform && CanFocus(s, scope)) found.Add(s);
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], scope);
    }

    int GroupOf(RectTransform rt, FocusScope scope, Matrix3x2 toPixels)
    {
        for (var t = rt.Parent; t != null && t != scope.Transform.Parent; t = t.Parent)
        {
            var view = t.SceneObject.GetComponent<ScrollRect>();
            if (view == null || !view.Enabled || view.content == null || !rt.IsChildOf(view.content)) continue;
            int g = groupViews.IndexOf(view);
            if (g >= 0) return g;
            var viewRect = view.viewport ?? (RectTransform)view.Transform;
            groupViews.Add(view);
            groupBounds.Add(RectMath.Bounds(viewRect.Rect, viewRect.LocalToWorld * toPixels));
            return groupViews.Count - 1;
        }
        return ReadingOrder.NoGroup;
    }

    int IndexInOrder(Selectable s)
    {
        for (int i = 0; i < order.Count; i++) if (found[order[i]] == s) return i;
        return -1;
    }

    int RowOf(int at)
    {
        int row = 0;
        while (row + 1 < rowStarts.Count && rowStarts[row + 1] <= at) row++;
        return row;
    }

    int RowEnd(int row) => row + 1 < rowStarts.Count ? rowStarts[row + 1] : order.Count;

    Selectable? NearestInRow(int row, float x)
    {
        Selectable? best = null;
        float bestD = float.MaxValue;
        for (int i = rowStarts[row]; i < RowEnd(row); i++)
        {
            float d = MathF.Abs(items[order[i]].Bounds.Center.X - x);
            if (d < bestD) { bestD = d; best = found[order[i]]; }
        }
        return best;
    }
}
