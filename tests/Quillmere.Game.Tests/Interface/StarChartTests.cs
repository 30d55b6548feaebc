/*
 * Checks the level chart: where ChartMath places waypoints, headers and dots, what LvLunlock
 * builds from the stored unlock and stars, and how the player scrolls or leaves. Pure geometry is
 * compared with numbers first and then with the built objects. OpenChart starts a MenuRig on the
 * chart scene with the save and unlock count a test needs, and Waypoint and Dots find the built
 * parts by name. The unlock count lives in Prefs and the stars in the save, so both must be set
 * before the chart is built.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Interface;

/// <summary>The star chart: its geometry, what a fresh and a finished journal show, and the ways off it.</summary>
public class StarChartTests
{
    const string Route = "Canvas/ChartPage/Viewport/Route";

    /// <summary>
    /// Both values are handed over at construction, because the chart reads them while it is being
    /// built. Null means that the test sets none.
    /// </summary>
    static MenuRig OpenChart(string? save = null, int? levelsUnlocked = null) => new(scene: "1", save: save, levelsUnlocked: levelsUnlocked);

    /// <summary>
    /// Levels count from 1 here, while the arrays of the layout count from 0.
    /// </summary>
    static RectTransform Waypoint(MenuRig rig, int level) => (RectTransform)rig.Find($"{Route}/Rescue{level}").Transform;

    /// <summary>
    /// Dots are told from the route's other images by their name alone, so renaming them would
    /// leave this list empty.
    /// </summary>
    static List<Image> Dots(MenuRig rig) =>
        rig.Chart.Route!.SceneObject.GetComponentsInChildren<Image>().Where(i => i.Name == "Dot").ToList();

    [Fact]
    public void Thirty_levels_lay_out_in_three_sectors_up_an_8580_unit_route()
    {
        Assert.Equal(8580f, ChartMath.ContentHeight(30));
        var nodes = new Vector2[30];
        var headers = new float[3];
        ChartMath.Layout(30, nodes, headers);
        // Headers stand 2760 apart, and a sector's first level lies 260 above its header: 180
        // leads to 440 and 2940 to 3200.
        Assert.Equal(new[] { 180f, 2940f, 5700f }, headers);
        // Within a sector levels rise by 250, so level 10 is at 440 + 9 x 250 = 2690. Level 30 is
        // at 5700 + 260 + 2250 = 8210. The sample takes in both sides of a sector border, 10 and
        // 11.
        foreach (var (level, x, y) in new[] { (1, 97.35f, 440f), (2, 285.63f, 690f), (10, 257.29f, 2690f), (11, -44.58f, 3200f), (30, 204.98f, 8210f) })
        {
            Assert.Equal(x, nodes[level - 1].X, 2);
            Assert.Equal(y, nodes[level - 1].Y, 2);
        }

        // The built chart puts them where the layout says.
        using var rig = OpenChart();
        Assert.Equal(8580f, rig.Chart.Route!.SizeDelta.Y);
        // Index 10 is level 11, the first of the second sector.
        Assert.Equal(nodes[10], Waypoint(rig, 11).AnchoredPosition);
        // Anchored at the bottom middle of the route, so Y counts upwards from its lower end and X
        // sideways from its centre line.
        Assert.Equal(new Vector2(0.5f, 0f), Waypoint(rig, 11).AnchorMin);
        var sectors = rig.Chart.Route.SceneObject.GetComponentsInChildren<Label>().Where(l => l.Name == "Sector").ToList();
        Assert.Equal(new[] { "Sector I  ·  The Drift", "Sector II  ·  The Signal", "Sector III  ·  The Nest" }, sectors.Select(l => l.text));
        // The labels sit 40 above the header positions of the layout, 220 for 180.
        Assert.Equal(new[] { 220f, 2980f, 5740f }, sectors.Select(l => l.RectTransform!.AnchoredPosition.Y));
        Assert.Equal("Stars 0/90    Salvage 0", rig.TextOf("Canvas/ChartPage/Totals"));
    }

    [Fact]
    public void A_314_unit_path_has_four_dots_from_100_to_190_units_out()
    {
        // The root is about 314. Dots start 100 out, follow every 30 and stay clear of the last
        // 100: 100, 130, 160 and 190 lie below 214, while 220 does not.
        Assert.Equal(4, ChartMath.DotCount(MathF.Sqrt(250 * 250 + 190 * 190)));
        // The limit itself is excluded: at 200 the first dot would fall exactly on it and is
        // dropped, and at 200.5 it fits.
        Assert.Equal(0, ChartMath.DotCount(200f));
        Assert.Equal(1, ChartMath.DotCount(200.5f));

        using var rig = OpenChart();
        var content = UIKit.Rect("Probe", rig.Chart.Route!, Vector2.Zero, new Vector2(10, 10));
        // The ends differ by (190, 250), the same 314 units as above, so the four dots can be
        // checked one by one along that direction.
        LvLunlock.DottedLine(content, new Vector2(10, 20), new Vector2(200, 270), travelled: true);
        var dir = Vector2.Normalize(new Vector2(190, 250));
        Assert.Equal(new[] { 100f, 130f, 160f, 190f }.Select(s => new Vector2(10, 20) + dir * s),
            content.SceneObject.GetComponentsInChildren<Image>().Select(i => i.RectTransform!.AnchoredPosition));
    }

    [Fact]
    public void Fresh_journal_creates_the_unlock_and_only_rescue_one_is_open_and_marked_next()
    {
        using var rig = OpenChart();
        // The fallback of -1 tells a stored 1 from a missing key.
        Assert.Equal(1, Prefs.GetInt(LvLunlock.UnlockedKey, -1));
        Assert.True(File.Exists(rig.Game.DataPath(Prefs.FileName)));
        Assert.Equal(1, rig.Chart.unlockedLevelsnumber);
        Assert.False(SceneObject.Find("Canvas/Levels", includeInactive: true)!.ActiveSelf);

        var first = Waypoint(rig, 1);
        Assert.NotNull(first.SceneObject.GetComponent<Button>());
        Assert.Equal("next", rig.TextOf($"{Route}/Rescue1/Here"));
        Assert.NotNull(first.Find("Current"));
        // A locked waypoint has no button at all rather than a disabled one, so a click finds
        // nothing to press.
        for (int level = 2; level <= 30; level++)
        {
            var w = Waypoint(rig, level);
            Assert.Null(w.SceneObject.GetComponent<Button>());
            Assert.Null(w.Find("Current"));
            Assert.Equal(UIKit.Faded, w.SceneObject.GetComponent<Image>()!.color);
        }
        Assert.All(Dots(rig), d => Assert.Equal(UIKit.Faded, d.color));
        // 0 is the bottom of the route, where level 1 lies.
        Assert.Equal(0f, rig.Chart.Scroll!.VerticalNormalizedPosition);
    }

    [Fact]
    public void Unlock_past_the_last_level_opens_everything_scrolled_to_the_top_and_stamps_the_stars()
    {
        // Stars are listed from level 1 on and add up to 3 + 2 + 0 + 1 = 6, out of 30 x 3 = 90.
        // The unlock of 50 is deliberately past the last level.
        using var rig = OpenChart(save: """{ "levelStars": [3, 2, 0, 1], "stardust": 77 }""", levelsUnlocked: 50);
        Assert.Equal(30, rig.Chart.unlockedLevelsnumber);
        Assert.Equal(50, Prefs.GetInt(LvLunlock.UnlockedKey)); // limited on screen only
        Assert.Equal(1f, rig.Chart.Scroll!.VerticalNormalizedPosition);
        Assert.Equal("Stars 6/90    Salvage 77", rig.TextOf("Canvas/ChartPage/Totals"));
        for (int level = 1; level <= 30; level++) Assert.NotNull(Waypoint(rig, level).SceneObject.GetComponent<Button>());
        Assert.All(Dots(rig), d => Assert.Equal(UIKit.Ink, d.color));
        // Level 30 has no stars, so it is the one to fly next.
        Assert.NotNull(Waypoint(rig, 30).Find("Current"));
        // One ring in the whole scene, so the other levels without stars, such as 3, are not
        // marked as next.
        Assert.Single(SceneObject.FindObjectsOfType<Image>(), i => i.Name == "Current");

        var stamps = Waypoint(rig, 2).SceneObject.GetComponentsInChildren<Image>().Where(i => i.Name == "Stamp").ToList();
        // Level 2 has two stars: two stamps in full ink and the third at 0.35 alpha. Rounding
        // hides float noise.
        Assert.Equal(new[] { 1f, 1f, 0.35f }, stamps.Select(s => MathF.Round(s.color.A, 2)));
        Assert.DoesNotContain(Waypoint(rig, 3).SceneObject.GetComponentsInChildren<Image>(), i => i.Name == "Stamp");
    }

    [Theory]
    [InlineData("""{ "levelStars": [3, 3, 2] }""", 3)] // the highest unlocked level already has stars
    [InlineData("""{ "levelStars": [] }""", 0)] // a stored count of 0 or less is read as 1
    public void The_next_ring_marks_the_highest_unlocked_level_only_while_it_has_no_stars(string save, int unlocked)
    {
        using var rig = OpenChart(save, unlocked);
        // With 3 unlocked, level 3 already has two stars and gets no ring. A count of 0 is read as
        // level 1, which has none, so the ring shows.
        bool expectRing = unlocked <= 0;
        Assert.Equal(Math.Max(1, unlocked), rig.Chart.unlockedLevelsnumber);
        Assert.Equal(expectRing, SceneObject.FindObjectsOfType<Image>().Any(i => i.Name == "Current"));
    }

    [Fact]
    public void The_next_ring_breathes_and_turns_on_real_time_even_while_time_stands_still()
    {
        using var rig = OpenChart();
        var ring = (RectTransform)Waypoint(rig, 1).Find("Current")!;
        // Stops scaled time, so that any movement seen below must come from the unscaled clock.
        Time.TimeScale = 0f;
        var scales = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            rig.Step();
            // Read after the step, so that it is the time the ring used in that frame.
            float t = Time.UnscaledNow;
            // The scale swings by 0.06 around 1, one breath in about 2.1 seconds.
            Assert.Equal(1f + 0.06f * MathF.Sin(3f * t), ring.LocalScale.X, 4);
            Assert.Equal(ring.LocalScale.X, ring.LocalScale.Y);
            Assert.Equal(1f, ring.LocalScale.Z);
            // The ring turns 12 degrees a second, a full circle in 30 seconds, with the angle
            // wrapped at 360.
            Assert.Equal(12f * t % 360f, ring.LocalRotation, 3);
            scales.Add(ring.LocalScale.X);
        }
        // The formulas above would also hold if the clock stood still. A spread over 0.05 out of a
        // possible 0.12 shows that the ring really moved.
        Assert.True(scales.Max() - scales.Min() > 0.05f);
        // TimeScale is static, so it is set back to normal at the end of the test.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void An_open_waypoint_loads_its_rescue_and_a_locked_one_does_nothing()
    {
        using var rig = OpenChart();
        // The locked waypoint is tried first, while the chart is still loaded; the open one then
        // leaves the scene.
        rig.Click(MenuRig.PixelOf(Waypoint(rig, 2)));
        rig.Step();
        Assert.Equal("Level Select", rig.SceneName);
        rig.Click(MenuRig.PixelOf(Waypoint(rig, 1)));
        rig.Step();
        Assert.Equal("Level 01", rig.SceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_journal_link_and_the_back_key_return_to_the_cover(bool backKey)
    {
        using var rig = OpenChart();
        if (backKey) rig.PressKey(Key.Escape);
        else rig.Click("Canvas/ChartPage/Back");
        rig.Step();
        Assert.Equal("GameMenu", rig.SceneName);
        // On the chart the back key means one page back, so it must not ask the game to quit.
        Assert.False(App.QuitRequested);
        Assert.NotNull(rig.Menu);
    }

    [Fact]
    public void The_wheel_scrolls_the_route_and_stops_at_its_ends()
    {
        using var rig = OpenChart();
        var scroll = rig.Chart.Scroll!;
        // The pointer rests over the scroll area without pressing, so the movement comes from the
        // wheel and not from a drag.
        rig.Devices.SetPointer(0, MenuRig.PixelOf((RectTransform)scroll.Transform), false);
        rig.Devices.WheelDelta = 3; // away from the user: further up the route
        rig.Step();
        // The wheel value is cleared by hand, or a later step would scroll again.
        rig.Devices.WheelDelta = 0;
        // Each wheel unit moves the route by 40, so 3 units pull it down by 120 and bring higher
        // levels into view.
        Assert.Equal(-120f, rig.Chart.Route!.AnchoredPosition.Y, 2);
        rig.Devices.WheelDelta = -10;
        rig.Step();
        rig.Devices.WheelDelta = 0;
        // Ten units back would be 400, far more than the 120 gained, so the route must stop at its
        // lower end.
        Assert.Equal(0f, rig.Chart.Route.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Past_thirty_levels_further_sectors_repeat_the_last_name_and_banners_are_removed()
    {
        using var rig = new MenuRig();
        // Builds a scene of its own with a banner, some authored content and 40 button slots,
        // whose number sets how many levels the chart lays out. The slots stay null.
        rig.Game.World.Scenes.Register("Long Chart", _ =>
        {
            new SceneObject("Banner").AddComponent<BannerAd>();
            var canvas = UIObject.CreateCanvas("Canvas");
            new UIObject("Authored", canvas.Transform);
            canvas.AddComponent<LvLunlock>().buttons = new Button[40];
        });
        Assert.True(rig.Game.World.Scenes.LoadNow("Long Chart"));
        rig.Step(2);

        // Inactive objects are searched too, so null means that the banner is gone and not merely
        // hidden.
        Assert.Null(SceneObject.FindObjectOfType<BannerAd>(includeInactive: true));
        Assert.False(SceneObject.Find("Canvas/Authored", includeInactive: true)!.ActiveSelf);
        var sectors = rig.Chart.Route!.SceneObject.GetComponentsInChildren<Label>().Where(l => l.Name == "Sector").Select(l => l.text);
        // Forty levels make four sectors of ten. There are three names, so the fourth sector
        // repeats the third, numeral included.
        Assert.Equal(new[] { "Sector I  ·  The Drift", "Sector II  ·  The Signal", "Sector III  ·  The Nest", "Sector III  ·  The Nest" }, sectors);
        Assert.Equal(ChartMath.ContentHeight(40), rig.Chart.Route.SizeDelta.Y);
        // The total follows the number of levels: 40 x 3 = 120.
        Assert.Equal("Stars 0/120    Salvage 0", rig.TextOf("Canvas/ChartPage/Totals"));
    }
}
