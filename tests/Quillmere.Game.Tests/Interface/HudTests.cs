/*
 * Checks how the HUD component lays out and animates a level's joystick, dash button and counters.
 * Each test builds a LevelRig, whose constructor writes the layout's settings into the save data
 * before it adds the HUD, so settings belong in the Layout and not after it. The tests then call
 * the HUD's reactions or write the ship's cooldown through the rig, step frames, and read the
 * resulting transforms and colours.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Interface;

public class HudTests
{
    /// <summary>
    /// The joystick takes the saved value held to 0.7 to 1.4. The dash sizes fit 0.85 + 0.25 × the
    /// saved value, with separate limits of 0.9 and 1.25: 1.4 gives 1.2, while 3 would give 1.6 and
    /// stops at 1.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1.1f)]
    [InlineData(0.7f, 0.7f, 1.025f)]
    [InlineData(1.4f, 1.4f, 1.2f)]
    [InlineData(0.1f, 0.7f, 0.9f)] // a saved value below the slider's range
    [InlineData(3f, 1.4f, 1.25f)]
    [InlineData(float.NaN, 1f, 1.1f)] // an unusable number is the default size
    public void The_stick_size_setting_scales_joystick_and_dash_button_within_their_limits(float stickScale, float stick, float dash)
    {
        using var rig = new LevelRig(new LevelRig.Layout { StickScale = stickScale });
        Assert.Equal(new Vector3(stick), rig.Joystick!.LocalScale, new Vec3Near(1e-5f));
        Assert.Equal(new Vector3(dash), rig.Dodge!.LocalScale, new Vec3Near(1e-5f));
    }

    /// <summary>
    /// Offsets change places when their order is wrong for the chosen hand; a layout already in the
    /// right order has to come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-300f, 300f, false, 300f, -300f)]
    [InlineData(-300f, 300f, true, -300f, 300f)]
    [InlineData(300f, -300f, false, 300f, -300f)]
    [InlineData(300f, -300f, true, -300f, 300f)]
    public void Left_handed_controls_put_the_joystick_left_of_the_button_and_right_handed_ones_right(
        float jx, float dx, bool leftHanded, float jxAfter, float dxAfter)
    {
        using var rig = new LevelRig(new LevelRig.Layout { JoystickX = jx, DodgeX = dx, LeftHanded = leftHanded });
        Assert.Equal(new Vector2(jxAfter, 200), rig.Joystick!.AnchoredPosition);
        Assert.Equal(new Vector2(dxAfter, 200), rig.Dodge!.AnchoredPosition);
    }

    [Fact]
    public void Controls_pinned_to_opposite_edges_swap_edges_and_stay_on_the_canvas()
    {
        // Joystick 200 in from the left edge, button 200 in from the right: a right-handed pilot wants them swapped.
        using var rig = new LevelRig(new LevelRig.Layout
        {
            JoystickAnchor = new Vector2(0, 0), JoystickX = 200, DodgeAnchor = new Vector2(1, 0), DodgeX = -200,
        });
        // Anchors have to travel with the offsets. On the 1080-wide canvas, -200 from the right
        // edge is 540 - 200 = 340 right of centre; from the left edge it would be -740, off the
        // canvas.
        Assert.Equal(new Vector2(1, 0), rig.Joystick!.AnchorMin);
        Assert.Equal(new Vector2(-200, 200), rig.Joystick.AnchoredPosition);
        Assert.Equal(new Vector2(0, 0), rig.Dodge!.AnchorMax);
        Assert.Equal(new Vector2(200, 200), rig.Dodge.AnchoredPosition);
        Assert.Equal(340f, ControlLayout.CentreX(rig.Joystick), 2);
        Assert.Equal(-340f, ControlLayout.CentreX(rig.Dodge), 2);
    }

    [Fact]
    public void The_dash_button_gets_a_ring_and_a_bold_label_and_the_canvas_draws_above_the_level()
    {
        using var rig = new LevelRig();
        Assert.Equal(100, rig.Kit.Canvas.sortingOrder);

        var ring = Assert.IsType<Image>(rig.Hud.dashRing);
        Assert.Equal("DashCooldown", ring.Name);
        Assert.Same(rig.Dodge, ring.Transform.Parent);
        // This is 1.55 times the rig's 180-unit button.
        Assert.Equal(new Vector2(279, 279), ring.RectTransform!.SizeDelta);
        Assert.Equal((ImageType.Filled, FillOrigin.Top, true, false), (ring.type, ring.fillOrigin, ring.fillClockwise, ring.raycastTarget));

        var label = rig.Dodge!.SceneObject.FindChild("DashLabel")!.GetComponent<Label>()!;
        Assert.Equal("DASH", label.text);
        Assert.True(label.bold);
        Assert.Equal(34f, label.fontSize);
        Assert.Equal(new Vector2(0, -171), label.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void While_the_dash_recharges_the_ring_fills_faintly_and_when_it_is_ready_it_shimmers_and_the_button_punches_back_to_its_size()
    {
        // Setting 1.4 gives the button a resting scale of 1.2, which exposes a punch that wrongly
        // ends at one.
        using var rig = new LevelRig(new LevelRig.Layout { StickScale = 1.4f });
        var ring = rig.Hud.dashRing!;
        var button = rig.Dodge!.SceneObject.GetComponent<Image>()!;
        rig.Ship();
        rig.Kit.Step(5);
        Assert.Equal(1f, ring.fillAmount);
        Assert.Equal(new Vector3(1.2f), rig.Dodge.LocalScale, new Vec3Near(1e-5f)); // ready at the start: no punch

        rig.Dashed(1f);
        rig.Kit.Game.Host.RunSeconds(0.5f);
        Assert.InRange(ring.fillAmount, 0.45f, 0.55f);
        Assert.Equal(0.45f, ring.color.A, 3);
        Assert.Equal(GameTheme.I.accent.R, ring.color.R);
        Assert.Equal(0.5f, button.color.A);

        // The frames have to outlast the remaining half second and the punch after it. The punch
        // is over by the final checks, so its peak is gathered on the way; the ceiling is 1.2 ×
        // 1.25 = 1.5.
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Kit.Step();
            peak = MathF.Max(peak, rig.Dodge.LocalScale.X);
        }
        Assert.Equal(1f, ring.fillAmount);
        Assert.InRange(ring.color.A, 0.8f, 1f);
        Assert.Equal(1f, button.color.A);
        Assert.InRange(peak, 1.25f, 1.2f * 1.25f);
        Assert.Equal(new Vector3(1.2f), rig.Dodge.LocalScale, new Vec3Near(1e-5f));
    }

    [Fact]
    public void A_hit_shakes_the_heart_and_punches_the_hull_counter_and_a_rescue_punches_the_astronaut_counter()
    {
        using var rig = new LevelRig();
        var heart = rig.Hud.heart!;
        var lives = rig.Hud.lives!;
        var astro = rig.Hud.astro!;
        Vector2 home = heart.AnchoredPosition;
        Time.TimeScale = 0f; // the jolts run on real time

        rig.Hud.OnHit();
        rig.Hud.OnAstro();
        // Jolts swing out and back, so movement is remembered once seen, and the exact resting
        // values are checked afterwards.
        bool heartMoved = false, livesGrew = false, astroGrew = false;
        for (int i = 0; i < 30; i++)
        {
            rig.Kit.Step();
            heartMoved |= Vector2.Distance(heart.AnchoredPosition, home) > 2f;
            livesGrew |= lives.LocalScale.X > 1.05f;
            astroGrew |= astro.LocalScale.X > 1.05f;
        }
        Assert.True(heartMoved && livesGrew && astroGrew);
        Assert.Equal(home, heart.AnchoredPosition);
        Assert.Equal(Vector3.One, lives.LocalScale);
        Assert.Equal(Vector3.One, astro.LocalScale);
    }

    [Fact]
    public void A_canvas_without_counters_or_controls_still_runs_and_the_reactions_do_nothing()
    {
        // This layout has no joystick, button or counter bar, so the recharge and both reactions
        // must cope with missing targets.
        using var rig = new LevelRig(new LevelRig.Layout { Controls = false });
        rig.Ship();
        rig.Dashed(1f);
        rig.Hud.OnHit();
        rig.Hud.OnAstro();
        rig.Kit.Step(10);
        Assert.Null(rig.Hud.dashRing);
        Assert.Null(rig.Hud.astro);
    }

    [Fact]
    public void A_level_without_an_astronaut_counter_still_jolts_the_hull_counter()
    {
        using var rig = new LevelRig(new LevelRig.Layout { Astro = false });
        // The rescue goes first, to show that its missing counter does not stop the hit that
        // follows. Three frames leave the punch unfinished.
        rig.Hud.OnAstro();
        rig.Hud.OnHit();
        rig.Kit.Step(3);
        Assert.Null(rig.Hud.astro);
        Assert.True(rig.Hud.lives!.LocalScale.X > 1f);
    }

    /// <summary>
    /// Compares by straight-line distance, as computed float scales may differ slightly. The
    /// constant hash lets vectors that count as equal share a hash code.
    /// </summary>
    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
