/*
 * Drives the slider, scroll view, joystick and button through simulated pointers and a wheel. A
 * UiFixture supplies the canvas and turns Press, MoveTo and Release into input at canvas
 * positions, whose origin is the centre. Small builders lay out the slider and the scroll view,
 * and the tests compare values and rectangles with numbers worked out from that layout. The slider
 * and scroll view have reacted when a pointer call returns, whereas on-screen controls need one
 * more Step to reach their actions.
 */
using System.Numerics;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;

namespace Quillmere.Engine.Tests.Interface;

public class ControlTests
{
    /// <summary>The kit's value line: a 460-wide slider whose handle runs 24 in from each end (412 units of travel).</summary>
    static (Slider slider, List<float> changes) BuildSlider(UiFixture f, float start)
    {
        var hit = f.Image("Slider", null, new Vector2(130, 0), new Vector2(460, 60));
        var fillArea = f.Rect("Fill Area", hit.Transform, Vector2.Zero, Vector2.Zero);
        fillArea.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        fillArea.OffsetMin = new Vector2(8, -7);
        fillArea.OffsetMax = new Vector2(-8, 7);
        var fill = f.Rect("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        // Both horizontal anchors start at the left edge. The slider then moves the fill's right
        // anchor, and both of the handle's, to the normalized value, which is what the tests read.
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        var handleArea = f.Rect("Handle Area", hit.Transform, Vector2.Zero, Vector2.Zero);
        handleArea.SetAnchors(Vector2.Zero, Vector2.One);
        handleArea.OffsetMin = new Vector2(24, 0);
        handleArea.OffsetMax = new Vector2(-24, 0);
        var handle = f.Image("Handle", handleArea, Vector2.Zero, new Vector2(64, 4));
        handle.RectTransform!.SetAnchors(Vector2.Zero, new Vector2(0, 1));

        var slider = hit.SceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle.RectTransform;
        slider.Value = start;
        var changes = new List<float>();
        // Attached after the starting value is set, so the list holds only later changes.
        slider.onValueChanged.AddListener(changes.Add);
        return (slider, changes);
    }

    [Fact]
    public void Slider_takes_its_value_from_a_click_and_follows_a_drag()
    {
        using var f = new UiFixture();
        var (slider, changes) = BuildSlider(f, 0.25f);
        f.Step();
        Assert.Empty(changes); // building does not notify
        Assert.Equal(0.25f, slider.fillRect!.AnchorMax.X);

        // The slider is centred at 130 and 230 wide to each side, so value 0 lies at 130 - 230 +
        // 24 = -76. A click for 0.75 lands at -76 + 309 = 233.
        float left = 130 - 230 + 24, travel = 412;
        f.Press(new Vector2(left + 0.75f * travel, 0)); // a click on the track
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.75f, slider.handleRect!.AnchorMin.X, 4);
        Assert.Equal(0.75f, slider.fillRect.AnchorMax.X, 4);

        f.MoveTo(new Vector2(left + 0.5f * travel, 300)); // a drag may stray off the control
        f.MoveTo(new Vector2(left - 200, 300)); // and past its end
        f.Release();
        // Three changes and no more: letting go does not notify again. Rounding hides the small
        // float error of the pointer conversion.
        Assert.Equal(new[] { 0.75f, 0.5f, 0f }, changes.Select(v => MathF.Round(v, 4)));

        // Grabbing the handle off-centre does not make it jump.
        changes.Clear();
        // The handle stands at 0 and is 64 wide, so a point 20 to the right is still on it. The
        // slider keeps that offset during the drag, and moving 41.2 units further gives 0.1 and
        // not 0.1 plus the offset.
        f.Press(new Vector2(left + 20, 0));
        Assert.Empty(changes);
        f.MoveTo(new Vector2(left + 20 + 0.1f * travel, 0));
        f.Release();
        Assert.Equal(0.1f, slider.Value, 3);
    }

    [Fact]
    public void Slider_with_whole_numbers_snaps_and_clamps_values_set_in_code()
    {
        using var f = new UiFixture();
        var (slider, changes) = BuildSlider(f, 0f);
        slider.minValue = 0;
        slider.maxValue = 4;
        slider.wholeNumbers = true;
        // 2.6 rounds to 3, 9 is held to the maximum of 4, and NaN becomes the minimum of 0. Each
        // differs from the value before it, so each notifies.
        slider.Value = 2.6f;
        slider.Value = 9f;
        slider.Value = float.NaN;
        Assert.Equal(new[] { 3f, 4f, 0f }, changes);
        slider.SetValueWithoutNotify(2);
        // A value of 2 in the range 0 to 4 is half way, and the count of changes stays at three.
        Assert.Equal(0.5f, slider.NormalizedValue);
        Assert.Equal(3, changes.Count);
    }

    /// <summary>
    /// The content hangs from the bottom centre of the view by both anchor and pivot. A Y of 0
    /// therefore shows its lower end, and -(contentHeight - 1740) shows its top.
    /// </summary>
    static (ScrollRect scroll, RectTransform content) BuildChart(UiFixture f, float contentHeight)
    {
        var viewport = f.Image("Viewport", null, new Vector2(0, -70), new Vector2(980, 1740));
        viewport.color = new Color(0, 0, 0, 0);
        viewport.SceneObject.AddComponent<RectMask>();
        var route = f.Rect("Route", viewport.Transform, Vector2.Zero, new Vector2(980, contentHeight));
        route.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        route.Pivot = new Vector2(0.5f, 0);
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.content = route;
        scroll.scrollSensitivity = 40;
        return (scroll, route);
    }

    [Fact]
    public void Scroll_view_clamps_drags_to_its_content_and_scrolls_by_the_wheel()
    {
        using var f = new UiFixture();
        var (scroll, route) = BuildChart(f, 8580);
        f.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition); // opens at the bottom

        f.Press(new Vector2(0, 0));
        f.MoveTo(new Vector2(0, 300)); // dragging up would leave a gap below: clamped
        f.Release();
        Assert.Equal(0f, route.AnchoredPosition.Y, 3);

        f.Press(new Vector2(0, 300));
        f.MoveTo(new Vector2(0, -200)); // down reveals what lies above
        // The pointer went from 300 to -200 and the content follows it one to one, by -500.
        Assert.Equal(-500f, route.AnchoredPosition.Y, 3);
        f.Release();

        // Six seconds of frames, enough for the glide to stop fully and not merely slow down.
        f.Step(360); // the glide after a flick dies away, inside the bounds
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float glided = route.AnchoredPosition.Y;
        Assert.InRange(glided, -(8580 - 1740), -500);

        // Puts the pointer over the view without pressing, so that the wheel has something to
        // scroll.
        f.Devices.SetPointer(0, f.Px(Vector2.Zero), false);
        f.Devices.WheelDelta = 1; // a notch away from the user: 40 units further up the chart
        f.Step();
        f.Devices.WheelDelta = 0;
        Assert.Equal(glided - 40, route.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(-(8580 - 1740), route.AnchoredPosition.Y, 3);
        // Three notches would move 120 units past the end, so the position has to be clamped.
        f.Devices.WheelDelta = 3;
        f.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4); // the top holds

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(-(8580 - 1740) / 2f, route.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_its_pivot()
    {
        using var f = new UiFixture();
        var (scroll, route) = BuildChart(f, 1000);
        // With 1000 units in a view of 1740 there is nothing to scroll, so a position set from
        // code is pulled back to 0 in the next frame.
        route.AnchoredPosition = new Vector2(0, 300);
        f.Step();
        Assert.Equal(0f, route.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Joystick_gives_length_one_at_its_ring_and_zero_on_release_while_the_dash_button_holds_dodge()
    {
        using var f = new UiFixture();
        var stickImage = f.Image("Joystick", null, new Vector2(-300, -700), new Vector2(300, 300));
        var knob = f.Image("Knob", stickImage.Transform, Vector2.Zero, new Vector2(120, 120));
        // Must come before the FindAction calls, which rely on "Move" and "Dodge" being declared.
        Controls.InputTests.DeclarePilotActions(f.Tw.World.Input);
        var stick = stickImage.SceneObject.AddComponent<OnScreenStick>();
        stick.actionName = "Move";
        stick.movementRange = 100;
        var dash = f.Image("Dodge", null, new Vector2(300, -700), new Vector2(200, 200));
        dash.SceneObject.AddComponent<OnScreenButton>().actionName = "Dodge";
        var move = f.Tw.World.Input.FindAction("Move")!;
        var dodge = f.Tw.World.Input.FindAction("Dodge")!;

        var centre = new Vector2(-300, -700);
        f.Press(centre + new Vector2(0, 100)); // straight up at the ring's edge
        f.Step();
        Assert.Equal(1f, move.Value.Length(), 4);
        Assert.Equal(new Vector2(0, 1), move.Value);

        // This offset is about 141 long. It is cut to the range of 100 with its direction kept,
        // leaving the knob near (70.7, -70.7).
        f.MoveTo(centre + new Vector2(100, -100)); // outside the ring: the knob stays on it
        f.Press(new Vector2(300, -700), id: 1); // a second finger on DASH
        f.Step(); // on-screen controls reach their actions on the next frame
        Assert.Equal(1f, move.Value.Length(), 3); // the diagonal in the action's 1/4096 steps

        Assert.True(dodge.IsPressed);
        LayoutTests.AssertNear(new Vector2(100, -100) / MathF.Sqrt(2), knob.RectTransform!.AnchoredPosition);

        f.MoveTo(centre + new Vector2(-50, 0));
        f.Step();
        // Inside the ring the value is the offset divided by the range: -50 / 100.
        Assert.Equal(new Vector2(-0.5f, 0), move.Value);

        // Lifts only the first pointer; the button is held by the pointer with id 1 and must not
        // notice.
        f.Release();
        f.Step();
        Assert.Equal(Vector2.Zero, move.Value);
        Assert.Equal(Vector2.Zero, knob.RectTransform.AnchoredPosition);
        Assert.True(dodge.IsPressed); // the other finger is still down
        f.Release(id: 1);
        f.Step();
        Assert.False(dodge.IsPressed);
    }

    [Fact]
    public void Joystick_let_go_when_its_object_is_switched_off()
    {
        using var f = new UiFixture();
        var stickImage = f.Image("Joystick", null, Vector2.Zero, new Vector2(200, 200));
        Controls.InputTests.DeclarePilotActions(f.Tw.World.Input);
        stickImage.SceneObject.AddComponent<OnScreenStick>().actionName = "Move"; // radius from the rectangle: 100
        var move = f.Tw.World.Input.FindAction("Move")!;
        f.Press(new Vector2(100, 0));
        f.Step();
        Assert.Equal(new Vector2(1, 0), move.Value);
        // The finger is never lifted, so the action can return to zero only because switching the
        // object off lets the stick go.
        stickImage.SceneObject.SetActive(false);
        f.Step(2);
        Assert.Equal(Vector2.Zero, move.Value);
    }
}
