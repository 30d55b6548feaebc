/*
 * Drives the controls that UIKit builds (buttons, links, toggles, sliders) with the fixture's
 * pointer, and checks the sizes and colours of titles, dims and stamps. A Press, MoveTo or Release
 * steps one frame, so its effect can be read on the next line. Sounds are checked through
 * TakePlays, which returns the pitches since the previous call, so a test has to collect them
 * after each action it wants to tell apart.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Interface;

public class KitControlTests
{
    /// <summary>
    /// Checks number and order as well as pitch. The 4 % margin allows for small variation and
    /// still separates the two pitches used here: 1 reaches up to 1.04, while 1.3 starts at 1.248.
    /// </summary>
    static void AssertPitches(float[] expected, List<float> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(actual[i], expected[i] * 0.96f, expected[i] * 1.04f);
    }

    [Fact]
    public void A_button_press_shrinks_it_clicks_and_scribbles_and_the_release_clicks_it()
    {
        using var f = new KitFixture();
        int clicks = 0;
        var btn = UIKit.Button("Play", f.Root, "Play", new Vector2(0, 200), new Vector2(420, 130), () => clicks++, primary: true);
        btn.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var press = Assert.IsType<PressScale>(btn.GetComponent<PressScale>());
        // The scale was changed after the button was built, so the press component has to be told
        // its new resting scale; the shrink to 0.94 is taken from it, 1.5 × 0.94 = 1.41.
        press.baseScale = btn.Transform.LocalScale;
        var at = f.CentreOf((RectTransform)btn.Transform);

        f.Press(at);
        Assert.Equal(new Vector3(1.5f * 0.94f, 1.5f * 0.94f, 0.94f), btn.Transform.LocalScale);
        AssertPitches(new[] { 1f }, f.TakePlays());
        var scribble = Assert.IsType<Image>(press.scribble);
        Assert.Equal("PressScribble", scribble.Name);
        Assert.True(scribble.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0, -0.36f * 130), scribble.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(0.7f * 420, 16), scribble.RectTransform.SizeDelta);
        Assert.Equal(0, clicks);

        // The sound belongs to the press and the callback to the release, so letting go counts a
        // click and plays nothing.
        f.Release();
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), btn.Transform.LocalScale);
        Assert.False(scribble.SceneObject.ActiveSelf);
        Assert.Empty(f.TakePlays());

        // Dragging off while held lets go without a click; the scribble is reused next time.
        f.Press(at);
        // The pointer stays down but moves 400 units up, well past the button's half height of 130
        // × 1.5 / 2 = 97.5.
        f.MoveTo(at + new Vector2(0, 400));
        Assert.False(press.pressed);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), btn.Transform.LocalScale);
        f.Release();
        Assert.Equal(1, clicks);
        Assert.Same(scribble, press.scribble);
        // The search includes inactive objects, because the scribble is hidden by now; a second
        // one made by the second press would be found too.
        Assert.Single(btn.SceneObject.GetComponentsInChildren<Image>(true), i => i.Name == "PressScribble");
    }

    [Fact]
    public void A_non_interactable_button_neither_shrinks_nor_clicks()
    {
        using var f = new KitFixture();
        int clicks = 0;
        var off = UIKit.Button("Off", f.Root, "Off", new Vector2(0, 300), new Vector2(400, 120), () => clicks++);
        UIKit.SetEnabled(off, false);
        var grouped = UIKit.Button("Grouped", f.Root, "Grouped", new Vector2(0, -300), new Vector2(400, 120), () => clicks++);
        // The second way to switch a control off: the button's own flag stays on and the group
        // around it refuses input.
        grouped.AddComponent<CanvasGroup>().interactable = false;

        foreach (var btn in new[] { off, grouped })
        {
            f.Press(f.CentreOf((RectTransform)btn.Transform));
            Assert.Equal(Vector3.One, btn.Transform.LocalScale);
            // The scribble is made at the first press that takes effect, so null shows that the
            // press was ignored entirely.
            Assert.Null(btn.GetComponent<PressScale>()!.scribble);
            f.Release();
        }
        Assert.Equal(0, clicks);
        Assert.Empty(f.TakePlays());
    }

    [Fact]
    public void A_control_hidden_mid_press_comes_back_at_its_own_scale()
    {
        using var f = new KitFixture();
        var btn = UIKit.Button("Close", f.Root, "Close", Vector2.Zero, new Vector2(400, 120), null);
        f.Press(Vector2.Zero);
        btn.SceneObject.SetActive(false); // the page closed under the finger
        f.Release();
        btn.SceneObject.SetActive(true);
        Assert.Equal(Vector3.One, btn.Transform.LocalScale);
        // The press created the scribble, so it exists here and must have been hidden along with
        // the reset of the scale.
        Assert.False(btn.GetComponent<PressScale>()!.scribble!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Disabling_a_link_fades_label_and_underline_but_keeps_the_hit_area_invisible_and_enabling_restores_full_ink()
    {
        using var f = new KitFixture();
        var link = UIKit.Link("Back", f.Root, "Back", Vector2.Zero, null);
        var hit = link.GetComponent<Image>()!;
        var label = link.SceneObject.FindChild("Label")!.GetComponent<Label>()!;
        var underline = link.SceneObject.FindChild("Underline")!.GetComponent<Image>()!;
        Assert.Equal(0.35f, underline.color.A, 5);

        // Both visible parts go to alpha 0.4, so the underline, built at 0.35, even gets slightly
        // darker. The hit image must stay at 0, or a block of colour would appear behind the text.
        // Enabling sets label and underline to 1 and does not bring back the 0.35.
        UIKit.SetEnabled(link, false);
        Assert.False(link.interactable);
        Assert.Equal(0f, hit.color.A);
        Assert.Equal(0.4f, label.color.A);
        Assert.Equal(0.4f, underline.color.A);
        Assert.Equal(UIKit.Ink.R, underline.color.R);

        UIKit.SetEnabled(link, true);
        Assert.True(link.interactable);
        Assert.Equal(0f, hit.color.A);
        Assert.Equal(1f, label.color.A);
        Assert.Equal(1f, underline.color.A);
    }

    [Fact]
    public void A_toggle_switching_on_clicks_twice_and_switching_off_once()
    {
        using var f = new KitFixture();
        bool value = false;
        var toggle = UIKit.Toggle("Reduce motion", f.Root, "Reduce motion", new Vector2(0, -200), () => value, v => value = v);
        var tick = toggle.SceneObject.FindChild("Tick")!;
        Assert.False(tick.ActiveSelf);
        // Aims 200 units right of the centre, so the row has to answer well away from its middle.
        var at = f.CentreOf((RectTransform)toggle.Transform) + new Vector2(200, 0);

        f.Click(at);
        Assert.True(value);
        Assert.True(tick.ActiveSelf);
        // The press sounds at pitch 1 and switching on adds a second sound at 1.3; switching off
        // leaves just the first.
        AssertPitches(new[] { 1f, 1.3f }, f.TakePlays());

        f.Click(at);
        Assert.False(value);
        Assert.False(tick.ActiveSelf);
        AssertPitches(new[] { 1f }, f.TakePlays());
    }

    [Fact]
    public void A_toggle_shows_what_get_says_even_when_set_refuses()
    {
        using var f = new KitFixture();
        // The setter drops the new value, so after a click the tick must be drawn from the getter
        // and not flipped by itself.
        var toggle = UIKit.Toggle("Locked", f.Root, "Locked", Vector2.Zero, () => true, _ => { });
        var tick = toggle.SceneObject.FindChild("Tick")!;
        Assert.True(tick.ActiveSelf);
        f.Click(new Vector2(100, 0));
        Assert.True(tick.ActiveSelf);
    }

    /// <summary>
    /// Width is characters × font size × 0.5, but at least 160: "OK" would come to 2 × 23 = 46 and
    /// is raised to 160, while "Privacy options" gives 15 × 23 = 345. The underline takes 0.8 of
    /// the final width, 276 in that case.
    /// </summary>
    [Theory]
    [InlineData("OK", 46f, 160f)] // short labels keep a finger-sized target
    [InlineData("", 46f, 160f)]
    [InlineData("Privacy options", 46f, 15 * 46f * 0.5f)]
    [InlineData("Back to the chart", 60f, 17 * 60f * 0.5f)]
    public void A_link_is_at_least_160_units_wide(string label, float fontSize, float width)
    {
        using var f = new KitFixture();
        var link = UIKit.Link("Link", f.Root, label, Vector2.Zero, null, fontSize);
        var rt = (RectTransform)link.Transform;
        Assert.Equal(new Vector2(width, 1.6f * fontSize), rt.SizeDelta);
        var line = link.SceneObject.FindChild("Underline")!.GetComponent<Image>()!.RectTransform!;
        Assert.Equal(new Vector2(0.8f * width, 14), line.SizeDelta);
        Assert.Equal(new Vector2(0, -0.55f * fontSize), line.AnchoredPosition);
    }

    /// <summary>
    /// The underline is characters × font size × 0.42, cut off at the title's width. "Rescue
    /// complete" gives 15 × 35.28 = 529.2 and fits in 800; "Settings" at size 100 gives 336 and is
    /// held to 200.
    /// </summary>
    [Theory]
    [InlineData("Hi", 800f, 84f, 2 * 84f * 0.42f)]
    [InlineData("Rescue complete", 800f, 84f, 15 * 84f * 0.42f)]
    [InlineData("The workshop of the salvage yard", 800f, 84f, 800f)]
    [InlineData("Settings", 200f, 100f, 200f)]
    public void A_title_underline_follows_the_text_but_never_passes_the_width(string text, float width, float fontSize, float expected)
    {
        using var f = new KitFixture();
        var title = UIKit.Title(f.Root, text, new Vector2(0, 600), width, fontSize);
        Assert.Equal("Title", title.Name);
        Assert.Same(InkStyle.Hand, title.font);
        Assert.Equal(new Vector2(width, 1.4f * fontSize), title.RectTransform!.SizeDelta);
        var line = title.SceneObject.FindChild("Underline")!.GetComponent<Image>()!;
        Assert.Equal(expected, line.RectTransform!.SizeDelta.X, 3);
        Assert.True(line.RectTransform.SizeDelta.X <= width);
        // Keeping the image's proportions would stop the line from filling the width worked out
        // above.
        Assert.False(line.preserveAspect);
    }

    [Fact]
    public void A_slider_does_not_report_its_build_value_and_reports_every_later_change()
    {
        using var f = new KitFixture();
        var changes = new List<float>();
        var slider = UIKit.Slider("Music", f.Root, "Music", new Vector2(0, -500), 0.6f, changes.Add);
        // One frame passes before the check, so a report delayed until the next update would be
        // caught as well.
        f.Step();
        Assert.Empty(changes);
        Assert.Equal(0.6f, slider.Value);
        Assert.Equal(0.6f, slider.fillRect!.AnchorMax.X);
        Assert.Equal("Slider", slider.Name);
        Assert.Null(slider.GetComponent<PressScale>());

        // The handle runs 24 units in from each end of the 460-unit line: 412 units of travel.
        var bar = (RectTransform)slider.Transform;
        float left = f.CentreOf(bar).X - 230 + 24;
        // A quarter of 412 is 103 units from the left stop, giving 0.25. The drag then ends 100
        // units past the right stop and must be held at 1. Two entries in the list also show that
        // the release reports nothing more.
        f.Press(new Vector2(left + 0.25f * 412, -500));
        f.MoveTo(new Vector2(left + 412 + 100, -500));
        f.Release();
        Assert.Equal(new[] { 0.25f, 1f }, changes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_dim_swallows_presses_meant_for_what_lies_behind_it()
    {
        using var f = new KitFixture();
        int clicks = 0;
        UIKit.Button("Behind", f.Root, "Behind", Vector2.Zero, new Vector2(400, 120), () => clicks++);
        // Added after the button under the same parent, so it lies in front and receives the
        // pointer first. No sound may play either, since the press never reaches the button.
        var dim = UIKit.Dim(f.Root);
        Assert.Equal(UIKit.Ink.WithAlpha(0.35f), dim.color);
        Assert.Equal(new Vector2(1080, 1920), dim.RectTransform!.Size);
        f.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        Assert.Empty(f.TakePlays());
    }

    [Fact]
    public void SetLabel_finds_a_hidden_label_and_a_control_without_one_is_left_alone()
    {
        using var f = new KitFixture();
        var btn = UIKit.Button("Go", f.Root, "Go", Vector2.Zero, new Vector2(300, 100), null);
        var label = btn.SceneObject.FindChild("Label")!;
        // An inactive label must still be found, so that text set while it is hidden is right when
        // it shows again.
        label.SetActive(false);
        UIKit.SetLabel(btn, "Again");
        Assert.Equal("Again", label.GetComponent<Label>()!.text);

        // A button with no label or image beneath it: SetLabel has nothing to write and must not
        // throw, while SetEnabled still has to switch the button itself.
        var bare = new UIObject("Bare", f.Root).AddComponent<Button>();
        UIKit.SetLabel(bare, "Nothing");
        UIKit.SetEnabled(bare, false);
        Assert.False(bare.interactable);
    }

    [Fact]
    public void The_palette_follows_the_theme_at_every_call_and_stamps_sit_askew_in_ink_or_faded_ink()
    {
        using var f = new KitFixture();
        var theme = GameTheme.I;
        // The theme object is changed in place after start-up, so a palette stored earlier would
        // give the old colours. Faded replaces the ink's alpha with 0.35 and does not multiply it,
        // which would give 0.9 × 0.35 = 0.315.
        theme.ink = new Color(0.2f, 0.1f, 0.3f, 0.9f);
        theme.accent = new Color(1f, 0.5f, 0f, 1f);
        Assert.Equal(theme.ink, UIKit.Ink);
        Assert.Equal(new Color(0.2f, 0.1f, 0.3f, 0.35f), UIKit.Faded);
        Assert.Equal(theme.accent, UIKit.Amber);
        Assert.Equal(theme.paper, UIKit.Paper);

        var angles = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            var stamp = UIKit.Stamp(f.Root, Vector2.Zero, 140, earned: i % 2 == 0);
            Assert.Equal(i % 2 == 0 ? UIKit.Ink : UIKit.Faded, stamp.color);
            Assert.Equal(new Vector2(140, 140), stamp.RectTransform!.SizeDelta);
            angles.Add(stamp.Transform.LocalRotation);
        }
        // Tilts stay within 14 degrees either way, and the spread over 40 stamps shows that the
        // angle varies from stamp to stamp.
        Assert.All(angles, a => Assert.InRange(a, -14f, 14f));
        Assert.True(angles.Max() - angles.Min() > 10f, "stamps should not all sit at one angle");
    }
}
