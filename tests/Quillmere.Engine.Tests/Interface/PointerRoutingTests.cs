/*
 * Drives the interface system through a headless fixture and checks which component hears a
 * pointer event, in what order, and when a press counts as a click. A test lays out images in
 * canvas units, puts Recorder components on some of them and moves a virtual pointer. The
 * recorders in a test share one list, so its order shows the sequence across objects as well as
 * within one. The fixture runs a frame on each pointer change, so the list is up to date when it
 * is compared. Button click counters cover the cases where only the final click matters.
 */
using System.Numerics;
using Quillmere.Engine.Interface;

namespace Quillmere.Engine.Tests.Interface;

public class PointerRoutingTests
{
    /// <summary>Writes every event it hears as "name:event".</summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
    {
        /// <summary>
        /// Set by Listen right after the component is added. The handlers dereference it unchecked,
        /// so it must be set before a frame delivers an event.
        /// </summary>
        public List<string>? log;
        public void OnPointerDown(PointerEventData e) => log!.Add(Name + ":down");
        public void OnPointerUp(PointerEventData e) => log!.Add(Name + ":up");
        public void OnPointerClick(PointerEventData e) => log!.Add(Name + ":click");
        public void OnPointerExit(PointerEventData e) => log!.Add(Name + ":exit");
    }

    static Recorder Listen(Component on, List<string> log)
    {
        var r = on.SceneObject.AddComponent<Recorder>();
        r.log = log;
        return r;
    }

    [Fact]
    public void Topmost_catcher_wins_by_canvas_order_then_sibling_order()
    {
        // Both images are centred on zero: Front reaches 100 units each way and Back 200, so (0,
        // 0) is over both while (150, 150) is over Back alone.
        using var f = new UiFixture();
        var log = new List<string>();
        var back = f.Image("Back", null, Vector2.Zero, new Vector2(400, 400));
        var front = f.Image("Front", null, Vector2.Zero, new Vector2(200, 200));
        Listen(back, log);
        Listen(front, log);

        f.Press(Vector2.Zero); f.Release();
        f.Press(new Vector2(150, 150)); f.Release(); // only the back one is there
        // Puts Front below Back. The pointer already rests over Back from the previous press, so
        // the third press logs no exit first.
        front.Transform.SetAsFirstSibling();
        f.Press(Vector2.Zero); f.Release();
        Assert.Equal(new[] { "Front:down", "Front:up", "Front:click", "Front:exit", "Back:down", "Back:up", "Back:click", "Back:down", "Back:up", "Back:click" }, log);

        // A canvas made later but sorted lower stays underneath.
        log.Clear();
        var under = UIObject.CreateCanvas("Under", sortingOrder: -5);
        var low = f.Image("Low", under.Transform, Vector2.Zero, new Vector2(1000, 1000));
        Listen(low, log);
        f.Press(Vector2.Zero); f.Release();
        // (400, 400) is outside Back, which ends at 200, but inside Low, which reaches 500. Back
        // therefore hears its exit before Low hears the press.
        f.Press(new Vector2(400, 400)); f.Release();
        Assert.Equal(new[] { "Back:down", "Back:up", "Back:click", "Back:exit", "Low:down", "Low:up", "Low:click" }, log);
    }

    [Fact]
    public void A_press_and_release_within_one_poll_is_still_a_click_and_only_one()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var target = f.Image("Target", null, Vector2.Zero, new Vector2(300, 100));
        Listen(target, log);
        int clicks = 0;
        // Shares the object with the Recorder, so one click has to reach both components.
        target.SceneObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        f.Tap(Vector2.Zero);
        f.Step(3); // the pointer rests up afterwards: nothing more
        Assert.Equal(new[] { "Target:down", "Target:up", "Target:click" }, log);
        Assert.Equal(1, clicks);

        // Held, then let go and clicked again before the next poll: the release, then the whole click.
        log.Clear();
        // The pointer is still held when the tap arrives, so the next frame must finish the old
        // press before it plays the new one. That gives two clicks.
        f.Press(Vector2.Zero);
        f.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Target:down", "Target:up", "Target:click", "Target:down", "Target:up", "Target:click" }, log);

        // A quick click that lands off the target clicks nothing.
        log.Clear();
        f.Tap(new Vector2(400, 400));
        Assert.Equal(new[] { "Target:exit" }, log);
        // One click from the first tap and two from the press followed by a tap. The tap at (400,
        // 400) adds none.
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Dim_blocks_what_lies_behind_and_a_non_catching_image_passes_through()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var button = f.Image("Button", null, Vector2.Zero, new Vector2(300, 100));
        var btn = button.SceneObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        var label = f.Image("Label", button.Transform, Vector2.Zero, new Vector2(300, 100), catches: false);
        var overlay = f.Image("Vignette", null, Vector2.Zero, Vector2.Zero, catches: false);
        // Stretching makes the image cover the canvas, so the zero size passed at creation is not
        // what it ends up with.
        overlay.RectTransform!.Stretch();

        f.Press(Vector2.Zero); f.Release();
        Assert.Equal(1, clicks); // through the vignette and onto the button under its label

        // Created last under the same root, so it is the topmost sibling and takes the press that
        // would otherwise reach the button.
        var dim = f.Image("Dim", null, Vector2.Zero, Vector2.Zero);
        dim.RectTransform!.Stretch();
        Listen(dim, log);
        f.Press(Vector2.Zero); f.Release();
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Dim:down", "Dim:up", "Dim:click" }, log);

        dim.SceneObject.SetActive(false); // inactive objects catch nothing
        f.Press(Vector2.Zero); f.Release();
        Assert.Equal(2, clicks);
        // Raycast works in window pixels, hence the conversion. The point is under the label too,
        // yet the button is returned because the label does not catch. The point 300 units up is
        // past the button's half height of 50, where only the vignette lies, so the result there
        // is null.
        Assert.Same(button, f.Ui.Raycast(f.Px(new Vector2(100, 0))));
        Assert.Null(f.Ui.Raycast(f.Px(new Vector2(100, 300))));
        _ = label;
    }

    [Fact]
    public void Press_then_leave_releases_without_a_click_and_events_reach_the_nearest_handling_parent()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var button = f.Image("Button", null, Vector2.Zero, new Vector2(300, 100));
        Listen(button, log);
        // The hit is a child image without handlers; its parent takes the events.
        f.Image("Icon", button.Transform, new Vector2(-100, 0), new Vector2(60, 60));

        // Lands on the icon, which spans -130 to -70 across and lies wholly within the button.
        f.Press(new Vector2(-100, 0));
        f.MoveTo(new Vector2(-100, 300)); // off the button while pressed
        f.Release();
        // The exit comes when the pointer moves away, before the release. The button that took the
        // press still hears the up event, but no click.
        Assert.Equal(new[] { "Button:down", "Button:exit", "Button:up" }, log);

        log.Clear();
        f.Press(new Vector2(100, 0));
        // Moves about 22 units yet stays within the button's half size of 150 by 50. No ScrollRect
        // sits above it to take the motion as a drag.
        f.MoveTo(new Vector2(120, 10)); // moving on the button is still a click
        f.Release();
        Assert.Equal(new[] { "Button:down", "Button:up", "Button:click" }, log);

        // A lifted touch (the pointer vanishes) releases and leaves.
        log.Clear();
        // Pointer 0 still rests over the button, released. Pointer 7 nevertheless produces its own
        // exit when it vanishes, so leaving is tracked per pointer.
        f.Press(Vector2.Zero, id: 7);
        f.Devices.RemovePointer(7);
        f.Step();
        Assert.Equal(new[] { "Button:down", "Button:up", "Button:click", "Button:exit" }, log);
    }

    [Fact]
    public void Canvas_group_can_stop_raycasts_and_interaction()
    {
        using var f = new UiFixture();
        var behind = f.Image("Behind", null, Vector2.Zero, new Vector2(500, 500));
        int behindClicks = 0, clicks = 0;
        behind.SceneObject.AddComponent<Button>().onClick.AddListener(() => behindClicks++);
        var tool = f.Rect("Tool", null, Vector2.Zero, new Vector2(150, 150));
        var group = tool.SceneObject.AddComponent<CanvasGroup>();
        var disc = f.Image("Disc", tool, Vector2.Zero, new Vector2(150, 150));
        var btn = disc.SceneObject.AddComponent<Button>();
        btn.onClick.AddListener(() => clicks++);

        group.interactable = false;
        f.Press(Vector2.Zero); f.Release();
        Assert.Equal((0, 0), (clicks, behindClicks)); // still hit, so it still blocks
        // The button's own flag was never touched; the group on its parent is what makes it report
        // false.
        Assert.False(btn.IsInteractable());

        group.interactable = true;
        group.blocksRaycasts = false;
        f.Press(Vector2.Zero); f.Release();
        // With raycasts off for the group, the disc is skipped and the press lands on the larger
        // image behind.
        Assert.Equal((0, 1), (clicks, behindClicks));

        group.blocksRaycasts = true;
        btn.interactable = false;
        f.Press(Vector2.Zero); f.Release();
        btn.interactable = true;
        f.Press(Vector2.Zero); f.Release();
        // Covers both presses. The one on the disabled button raised neither count, so that button
        // still blocked what lies behind it; the second gave the single click.
        Assert.Equal((1, 1), (clicks, behindClicks));
    }

    [Fact]
    public void A_drag_started_on_a_button_inside_a_scroll_view_scrolls_and_cancels_the_click()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var viewport = f.Image("Viewport", null, Vector2.Zero, new Vector2(600, 600));
        var content = f.Rect("Content", viewport.Transform, Vector2.Zero, new Vector2(600, 2000));
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // Without inertia the content has no motion of its own after the release, so the final
        // offset is the drag alone.
        scroll.inertia = false;
        f.Step();
        var waypoint = f.Image("Waypoint", content, new Vector2(0, 0), new Vector2(170, 170));
        Listen(waypoint, log);
        // Read after a frame has run, so the position the scroll view left its content in is the
        // baseline.
        float y0 = content.AnchoredPosition.Y;

        f.Press(Vector2.Zero);
        f.MoveTo(new Vector2(0, 4)); // under the drag threshold: still a press
        Assert.DoesNotContain("Waypoint:up", log);
        f.MoveTo(new Vector2(0, 100));
        f.Release();
        // The up event arrives without a click because the drag took over the press. Exits are
        // filtered out since they are no part of this check.
        Assert.Equal(new[] { "Waypoint:down", "Waypoint:up" }, log.Where(x => !x.EndsWith(":exit"))); // no click
        // Counting only from the previous position at 4 would give 96.
        Assert.Equal(y0 + 100, content.AnchoredPosition.Y, 3); // measured from the press, not from the threshold
    }
}
