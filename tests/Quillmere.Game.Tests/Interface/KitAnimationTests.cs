/*
 * Runs UIKit's animation sequences on the fixture's Runner and checks their first frame, their
 * peak and the exact state they leave behind. StartSequence already applies the first frame, so
 * values can be read before any Step, and a count of n steps means n + 1 frames of animation.
 * Tests that depend on exact timing call UseFrames before starting the sequence.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Interface;

public class KitAnimationTests
{
    static RectTransform Box(KitFixture f, Vector2 pos) => UIKit.Rect("Box", f.Root, pos, new Vector2(200, 100));

    /// <summary>Frames of this length make 0.21 s exactly twelve frames (the start counts as the first).</summary>
    const float Frame = 0.0175f;

    static void UseFrames(KitFixture f, float delta)
    {
        f.Game.Host.FrameDelta = delta;
        f.Step(); // the start of a sequence sees the last frame's delta
    }

    [Fact]
    public void PopIn_grows_from_almost_nothing_to_the_overshoot_and_ends_at_exactly_one_even_while_paused()
    {
        using var f = new KitFixture();
        UseFrames(f, Frame);
        var box = Box(f, Vector2.Zero);
        // An odd starting scale shows that PopIn sets the scale outright and does not multiply
        // what it finds.
        box.LocalScale = new Vector3(3, 3, 3);
        Time.TimeScale = 0f;

        var run = f.Runner.StartSequence(UIKit.PopIn(box));
        Assert.InRange(box.LocalScale.X, 0.05f, 0.15f);
        // Eleven steps plus the starting frame make twelve frames, 12 × 0.0175 = 0.21 s, the
        // moment of the 1.15 overshoot.
        f.Step(11);
        Assert.Equal(1.15f, box.LocalScale.X, 3);
        Assert.Equal(box.LocalScale.X, box.LocalScale.Z);

        f.Step(20);
        Assert.False(run.IsRunning);
        Assert.Equal(Vector3.One, box.LocalScale);
    }

    [Fact]
    public void Punch_swells_and_leaves_scale_one_whatever_the_scale_was()
    {
        using var f = new KitFixture();
        var box = Box(f, Vector2.Zero);
        box.LocalScale = new Vector3(2, 2, 2);

        f.Runner.StartSequence(UIKit.Punch(box));
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            // Sampling before the step includes the starting frame. A peak of at most 1.25
            // therefore also proves that the old scale of 2 was replaced at once.
            peak = MathF.Max(peak, box.LocalScale.X);
            f.Step();
        }
        Assert.InRange(peak, 1.05f, 1.25f);
        Assert.Equal(Vector3.One, box.LocalScale);
    }

    [Theory]
    [InlineData(1f / 60f, 18f, 0.35f)]
    [InlineData(1f / 37f, 40f, 0.5f)] // frames that do not divide the duration
    [InlineData(0.2f, 18f, 0.35f)] // a stall longer than half the shake
    public void Shake_jitters_and_always_returns_to_where_it_started(float delta, float amount, float duration)
    {
        using var f = new KitFixture();
        UseFrames(f, delta);
        var start = new Vector2(120, -40);
        var box = Box(f, start);

        var run = f.Runner.StartSequence(UIKit.Shake(box, amount, duration));
        bool moved = false;
        while (run.IsRunning)
        {
            // Looking before stepping matters for the 0.2 s frames, where the 0.35 s shake is over
            // within two of them. The factor 1.42 is the square root of 2 rounded up: a full swing
            // on both axes at once reaches the corner of a square.
            moved |= Vector2.Distance(box.AnchoredPosition, start) > 1f;
            Assert.True(Vector2.Distance(box.AnchoredPosition, start) <= amount * 1.42f);
            f.Step();
        }
        Assert.True(moved);
        Assert.Equal(start, box.AnchoredPosition);
    }

    [Fact]
    public void PageIn_rises_220_units_into_place_and_untilts()
    {
        using var f = new KitFixture();
        UseFrames(f, Frame);
        var page = Box(f, new Vector2(0, 50));

        f.Runner.StartSequence(UIKit.PageIn(page));
        // After one frame of 0.35 s: k = (1 - 0.05)^3.
        float k = MathF.Pow(0.95f, 3);
        // Here k is about 0.857, so the page stands near -138.6 and is tilted by about 3.43.
        Assert.Equal(50 - 220 * k, page.AnchoredPosition.Y, 2);
        Assert.Equal(4 * k, page.LocalRotation, 3);

        f.Step(30);
        Assert.Equal(new Vector2(0, 50), page.AnchoredPosition);
        Assert.Equal(0f, page.LocalRotation);
    }

    [Fact]
    public void StampIn_lands_from_large_while_fading_in_and_ends_at_the_full_colour()
    {
        using var f = new KitFixture();
        var stamp = UIKit.Stamp(f.Root, Vector2.Zero, 120);
        // Taken before the start, because StampIn changes the stamp's alpha from its first frame.
        var ink = stamp.color;

        f.Runner.StartSequence(UIKit.StampIn(stamp.Transform));
        Assert.InRange(stamp.Transform.LocalScale.X, 1.7f, 1.8f);
        Assert.InRange(stamp.color.A, 0f, 0.1f);
        Assert.Equal(ink.R, stamp.color.R);

        f.Step(20);
        Assert.Equal(Vector3.One, stamp.Transform.LocalScale);
        Assert.Equal(ink, stamp.color);
    }

    public static TheoryData<string> Animations => new() { "PopIn", "PageIn", "StampIn", "Punch", "Shake" };

    /// <summary>
    /// Builds a new enumerator per call, since one that has run cannot be started again; the test
    /// below needs two. Names missing from the list fall through to Shake.
    /// </summary>
    static IEnumerator Make(string name, RectTransform t) => name switch
    {
        "PopIn" => UIKit.PopIn(t),
        "PageIn" => UIKit.PageIn(t),
        "StampIn" => UIKit.StampIn(t),
        "Punch" => UIKit.Punch(t),
        _ => UIKit.Shake(t),
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void An_animation_whose_target_goes_midway_ends_quietly(string name)
    {
        using var f = new KitFixture();
        var box = Box(f, Vector2.Zero);
        // Gives StampIn an image whose colour it can fade.
        box.SceneObject.AddComponent<Image>();

        var run = f.Runner.StartSequence(Make(name, box));
        f.Step(3);
        SceneObject.Destroy(box.SceneObject);
        f.Step(2);
        Assert.False(run.IsRunning);

        // Started on a target already gone: nothing to do.
        var late = f.Runner.StartSequence(Make(name, box));
        f.Step();
        Assert.False(late.IsRunning);
    }
}
