/*
 * These tests check that one faulty or copied control does not disturb the rest of the interface.
 * Errors are expected in the log, which a LogRecorder captures, and not as exceptions reaching the
 * caller. Clicks are made by a press and a release at the same spot.
 */
using System.Numerics;
using Quillmere.Engine.Interface;

namespace Quillmere.Engine.Tests.Interface;

public class FaultTests
{
    [Fact]
    public void A_canvas_on_a_plain_object_is_reported_and_left_out()
    {
        using var f = new UiFixture();
        using var log = new LogRecorder();
        var plain = new SceneObject("Broken");
        plain.AddComponent<Canvas>();
        new UIObject("Child", plain.Transform).AddComponent<Image>();
        f.Step();
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("Canvas on 'Broken' has no rectangle transform"));
        // The one canvas left is the fixture's own, so the broken one was left out of the drawing
        // order.
        Assert.Single(f.Ui.OrderedCanvases);
        Assert.Equal(0, f.Draw().VertexCount);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture();
        using var log = new LogRecorder();
        var btn = f.Image("Button", null, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        int after = 0;
        // The throwing listener is added first, so the counter below would stay at 0 if its
        // exception ended the round.
        btn.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        btn.onClick.AddListener(() => after++);
        f.Press(Vector2.Zero);
        f.Release();
        Assert.Equal(1, after);
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void A_copied_button_starts_without_the_original_listeners()
    {
        using var f = new UiFixture();
        var btn = f.Image("Button", null, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        var copy = SceneObject.Instantiate(btn.SceneObject, f.Root).GetComponent<Button>()!;
        Assert.Equal(0, copy.onClick.ListenerCount);
        copy.onClick.AddListener(() => clicks += 10);
        // The original still has one listener after the copy gained its own, so the two do not
        // share a list.
        Assert.Equal(1, btn.onClick.ListenerCount);
        f.Press(Vector2.Zero); // the copy is the later sibling, so it is on top
        f.Release();
        // Exactly 10 means only the copy heard the click: the original alone would give 1, both
        // together 11.
        Assert.Equal(10, clicks);
    }
}
