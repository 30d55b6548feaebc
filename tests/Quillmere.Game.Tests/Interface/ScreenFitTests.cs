/*
 * Measures interface parts in window pixels and checks that they stay inside the window and clear
 * of each other. Each test boots a real game or level, steps it until animations have settled,
 * calls ScreenPoints.LayOut for one window size and only then reads rectangles, since those depend
 * on the last layout. Rect finds a part by its scene path, Ring turns a ring image into a circle,
 * and Above, Inside and Touches compare the results. Pixel Y grows downwards, so YMax is a part's
 * lower edge.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;
using Quillmere.Game.Tests.Ads;
using Quillmere.Game.Tests.Level;
using Coaching = Quillmere.Game.Interface.Onboarding;

namespace Quillmere.Game.Tests.Interface;

/// <summary>
/// What the player must be able to see, measured in window pixels at phone, landscape and wide sizes: the
/// cover's whole sheet, links clear of the banner, the coaching card under the counters, and the DASH button,
/// its label and the tool rings on screen and apart at every control size the settings offer.
/// </summary>
[RunsLong]
public class ScreenFitTests
{
    /// <summary>
    /// A tall phone, a small landscape window, a wide desktop and an extra tall phone, as width and
    /// height.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 1200, 800 }, { 1920, 1080 }, { 720, 1600 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_cover_shows_both_edges_of_its_sheet_and_every_link_clears_the_banner(int w, int h)
    {
        using var game = new TestGame(scene: "0", ads: "test");
        // The consent file has to be written before Boot, so that it is there when the game starts
        // and a banner can come up.
        game.WriteData("consent.json", AdLevel.Accepted);
        Assert.True(game.Boot());
        Assert.True(game.Host.RunUntil(() => AdNetwork.Screen.VisibleBanners.Any(), 8f), "no banner came up");
        ScreenPoints.LayOut(game.World, w, h);
        // Single also demands that exactly one banner is showing; a second one would throw here.
        var banner = ScreenPoints.PixelRect((RectTransform)AdNetwork.Screen.VisibleBanners.Single().Transform);

        var cover = Rect("Canvas/Cover");
        Assert.True(cover.X >= 0 && cover.Y >= 0 && cover.XMax <= w && cover.YMax <= h, $"the cover {cover} is cut by a {w} x {h} window");
        foreach (var path in new[] { "Canvas/Cover/Begin", "Canvas/Cover/Tally", "Canvas/Cover/Workshop", "Canvas/Cover/Settings" })
            Above(Rect(path), banner, path);

        // The pages over the cover keep their last controls above the banner too.
        var menu = SceneObject.FindObjectOfType<MainMenuUI>()!;
        menu.OpenSettings();
        // Half a second at 60 frames a second for the page to come to rest. The layout is then run
        // again, because the earlier one was made before the page opened.
        game.Step(30);
        ScreenPoints.LayOut(game.World, w, h);
        foreach (var path in new[] { "Canvas/SettingsPage/Sheet/Privacy", "Canvas/SettingsPage/Sheet/Done" })
            Above(Rect(path), banner, path);
        // One page is closed before the next opens, so the workshop is measured without the
        // settings over the cover.
        menu.CloseSettings();
        menu.OpenWorkshop();
        game.Step(30);
        ScreenPoints.LayOut(game.World, w, h);
        Above(Rect("Canvas/WorkshopPage/Sheet/Done"), banner, "the workshop's Done");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_coaching_card_hangs_below_the_counters(int w, int h)
    {
        using var run = new LevelRun();
        run.Step(40); // the card has popped in and settled
        ScreenPoints.LayOut(run.World, w, h);
        var card = ScreenPoints.PixelRect((RectTransform)run.Ui.FindChild(Coaching.CardName)!.Transform);
        Assert.True(card.X >= 0 && card.XMax <= w, $"the card {card} runs off a {w} x {h} window");
        // The heart is measured apart from its parent, because a child's rectangle may reach
        // beyond the one that holds it.
        foreach (var path in new[] { "UI/Level", "UI/Lives", "UI/Lives/Heart", "UI/Astro" })
        {
            var counter = Rect(path);
            // Strictly less: a counter whose lower edge just meets the card fails.
            Assert.True(counter.YMax < card.Y, $"{path} reaches down to {counter.YMax:F0} px, the card starts at {card.Y:F0}");
        }
    }

    public static readonly TheoryData<int, int, float, bool> ControlSizes = Sizes();

    /// <summary>
    /// Crosses four windows, three stick scales and both hands into 24 rows. The scales are the two
    /// ends of the allowed range and the normal size, so the tightest layouts are included.
    /// </summary>
    static TheoryData<int, int, float, bool> Sizes()
    {
        var data = new TheoryData<int, int, float, bool>();
        foreach (var (w, h) in new[] { (540, 960), (1200, 800), (1920, 1080), (720, 1600) })
            foreach (float stick in new[] { ControlLayout.MinStickScale, 1f, ControlLayout.MaxStickScale })
                foreach (bool left in new[] { false, true })
                    data.Add(w, h, stick, left);
        return data;
    }

    [Theory]
    [MemberData(nameof(ControlSizes))]
    public void The_dash_button_its_label_and_the_tool_rings_stay_on_screen_and_apart(int w, int h, float stick, bool leftHanded)
    {
        // The invariant culture keeps a point in the number. On a machine set to a decimal comma,
        // 0.7 would be written as 0,7 and break the JSON.
        string save = $"{{\"stickScale\": {stick.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"leftHanded\": {(leftHanded ? "true" : "false")}, \"onboardingDone\": true}}";
        // The cloak's ring is measured below, so the level must be one where that tool exists;
        // otherwise Rect throws for its path.
        using var run = Stealth.QuietLevel.Start(Quillmere.Game.Stealth.Abilities.CloakLevel, save);
        run.Step(40); // the tools are built and the DASH button's first punches are over
        ScreenPoints.LayOut(run.World, w, h);

        var label = Rect("UI/Dodge/DashLabel");
        Assert.True(Inside(label, w, h), $"the DASH label {label} leaves the {w} x {h} window");
        var rings = new List<(string Name, Vector2 Centre, float Radius)>
        {
            Ring("UI/Dodge/DashCooldown"), Ring("UI/Ping/Cooldown"), Ring("UI/Cloak/Cooldown"),
        };
        var joystick = Rect("UI/Joystick");
        Assert.True(Inside(joystick, w, h), $"the joystick {joystick} leaves the window");
        foreach (var (name, c, r) in rings)
        {
            // A circle is inside when its centre lies at least one radius from all four edges.
            Assert.True(c.X - r >= 0 && c.Y - r >= 0 && c.X + r <= w && c.Y + r <= h, $"{name} (centre {c}, radius {r:F1}) leaves the {w} x {h} window");
            Assert.False(Touches(label, c, r), $"the DASH label {label} touches {name}");
            Assert.False(Touches(joystick, c, r), $"the joystick touches {name}");
        }
        // Starting j after i compares each pair once and no ring with itself: three rings give
        // three pairs.
        for (int i = 0; i < rings.Count; i++)
            for (int j = i + 1; j < rings.Count; j++)
            {
                // The free space between two circles is the distance of their centres less both
                // radii. Centres 100 px apart with radii 40 and 45 leave 15; zero or less counts
                // as an overlap.
                float gap = Vector2.Distance(rings[i].Centre, rings[j].Centre) - rings[i].Radius - rings[j].Radius;
                Assert.True(gap > 0f, $"{rings[i].Name} and {rings[j].Name} overlap by {-gap:F1} px");
            }
    }

    /// <summary>
    /// Hidden objects are found too, and a wrong path fails with its name instead of a null
    /// reference.
    /// </summary>
    static RectF Rect(string path) =>
        ScreenPoints.PixelRect((RectTransform)(SceneObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException("no " + path)).Transform);

    /// <summary>
    /// Meeting the banner's top edge exactly is still allowed.
    /// </summary>
    static void Above(RectF control, RectF banner, string what) =>
        Assert.True(control.YMax <= banner.Y, $"{what} reaches down to {control.YMax:F0} px, the banner starts at {banner.Y:F0}");

    static bool Inside(RectF r, int w, int h) => r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h;

    /// <summary>A ring image as the circle its ink reaches: the rectangle's centre and the inked share of its half width.</summary>
    static (string, Vector2, float) Ring(string path)
    {
        // The image's rectangle is larger than the ring drawn in it, so half the width is scaled
        // by the inked share: a width of 120 px and a share of 0.9 give a radius of 54.
        var r = Rect(path);
        return (path, r.Center, r.Width / 2f * InkedRadius(ProceduralSprites.ThinRing));
    }

    static bool Touches(RectF rect, Vector2 centre, float radius)
    {
        // Clamping the centre to the rectangle gives the rectangle's nearest point. For a box from
        // (0, 0) to (100, 40) and a circle at (130, 20) that is (100, 20), 30 away, so a radius of
        // 25 does not touch. A centre inside the box is its own nearest point, at distance 0.
        var nearest = Vector2.Clamp(centre, rect.Min, rect.Max);
        return Vector2.Distance(nearest, centre) < radius;
    }

    /// <summary>How far from its centre a round sprite carries visible ink, as a share of its half width.</summary>
    static float InkedRadius(Sprite sprite)
    {
        // Scans all pixels for the farthest visible one. Half the width serves as the centre on
        // both axes, so the texture is taken to be square.
        var tex = sprite.Texture;
        float half = tex.Width / 2f, far = 0f;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                // Four bytes make a pixel and the fourth is its alpha. Values under 64 of 255,
                // about a quarter opaque, are passed over so that a soft edge does not enlarge the
                // ring.
                if (tex.Pixels[(y * tex.Width + x) * 4 + 3] < 64) continue;
                // The added 0.5 measures from the pixel's middle. In a texture 4 wide, pixel (3,
                // 1) lies 1.5 and 0.5 from the centre, about 1.58, which is a share of 0.79.
                float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half));
                far = MathF.Max(far, d / half);
            }
        return far;
    }
}
