/*
 * Checks the menu scenes by running the built program for 60 frames per case, loading its
 * screenshot and looking for palette colours at known canvas positions. Each test picks a window
 * size and calls a shared check, which takes a shot, maps canvas points to pixels and counts
 * matches. Canvas coordinates start at the screen centre with y pointing up, so one set of
 * positions serves both window shapes. The positions repeat the game's layout and must move with
 * it, except the chart's, which are computed by the game's own layout code.
 */
using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The cover, its two pages and the star chart through the real window, phone-shaped and landscape. The pages
/// that open by a click are reached through the scenes "GameMenu Settings" and "GameMenu Workshop".
/// </summary>
public class MenuScreenshotTests
{
    /// <summary>
    /// The checks lean on these numbers: the sixth star entry (2) gives rescue 6 two stamps, and
    /// the first upgrade (2) gives the lamp row two ticks.
    /// </summary>
    const string StarredSave = """{ "levelStars": [3, 3, 2, 1, 3, 2], "stardust": 640, "upgrades": [2, 1, 0, 1] }""";
    /// <summary>
    /// One past the six starred levels, which makes rescue 7 the next one to fly.
    /// </summary>
    const int StarredUnlocked = 7;

    static readonly GameTheme Theme = new(); // the shipped theme keeps the default palette

    // The chart's page (2100 units) and the cover's sheet (2040) are taller than the level canvas's 1920, so
    // their scenes scale from a taller reference.
    static readonly Vector2 Reference = new(1080, 2160);

    sealed record Shot(ImageResult Image, Vector2 Reference)
    {
        /// <summary>
        /// Derived from the real image size with the game's own scaler, so that canvas positions
        /// land where the interface drew them.
        /// </summary>
        float Scale => CanvasScaler.ScaleWithScreen(new Vector2(Image.Width, Image.Height), Reference, ScreenMatchMode.Expand);

        public (int R, int G, int B) At(Vector2 canvas)
        {
            // Image rows run downwards, hence the minus on y. At a scale of 0.5 in a 540 x 960
            // shot, canvas (100, 200) becomes pixel (320, 380). The point must fall inside the
            // image, as nothing clamps it.
            int x = (int)(Image.Width / 2f + canvas.X * Scale), y = (int)(Image.Height / 2f - canvas.Y * Scale);
            int i = (y * Image.Width + x) * 4;
            return (Image.Data[i], Image.Data[i + 1], Image.Data[i + 2]);
        }

        /// <summary>Pixels close to a colour inside a canvas rectangle given by its centre and size.</summary>
        public int Count(Vector2 centre, Vector2 size, Color colour, int tolerance = 40)
        {
            int n = 0;
            // A step of 1 / Scale canvas units is one screen pixel, so the result is roughly in
            // pixels and shrinks with the scale: a 50 x 50 box at 0.4 gives about 21 x 21 samples.
            // The callers' minimum counts therefore have to hold at both window sizes.
            for (float y = centre.Y - size.Y / 2; y <= centre.Y + size.Y / 2; y += 1f / Scale)
                for (float x = centre.X - size.X / 2; x <= centre.X + size.X / 2; x += 1f / Scale)
                {
                    var (r, g, b) = At(new Vector2(x, y));
                    if (Math.Abs(r - Byte(colour.R)) <= tolerance && Math.Abs(g - Byte(colour.G)) <= tolerance && Math.Abs(b - Byte(colour.B)) <= tolerance) n++;
                }
            return n;
        }
    }

    static int Byte(float v) => (int)MathF.Round(v * 255);

    static Shot Take(string scene, int w, int h, bool starred = false)
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        try
        {
            // Both files must be in place before the program starts: stars and upgrades come from
            // the save, the unlocked count from the preferences. Without them the folder is empty
            // and the game starts fresh.
            if (starred)
            {
                File.WriteAllText(Path.Combine(dir, SaveSystem.FileName), StarredSave);
                File.WriteAllText(Path.Combine(dir, Prefs.FileName), $"{{ \"levelsUnlocked\": {StarredUnlocked} }}");
            }
            var r = BuiltProgram.Run(new[] { "--scene", scene, "--frames", "60", "--screenshot", png, "--size", $"{w}x{h}", "--data-dir", dir });
            Assert.True(r.ExitCode == ExitCodes.Ok, $"exit {r.ExitCode}: {r.Stderr} {r.Stdout}");
            // A logged error fails the shot even when the program exits normally.
            Assert.DoesNotContain("[error]", r.Stderr);
            Assert.True(File.Exists(png), "no screenshot written");
            // Decoded into memory here because the folder is deleted on the way out.
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((w, h), (image.Width, image.Height));
            return new Shot(image, Reference);
        }
        finally { Directory.Delete(dir, true); }
    }

    static bool IsPaper((int R, int G, int B) px) =>
        Math.Abs(px.R - Byte(Theme.paper.R)) <= 14 && Math.Abs(px.G - Byte(Theme.paper.G)) <= 14 && Math.Abs(px.B - Byte(Theme.paper.B)) <= 14;

    [DisplayFact]
    public void CoverShowsTheInkedRocketAndTheAmberStrokeUnderBeginAtPhoneSize() => CheckCover(540, 960);

    [DisplayFact]
    public void CoverShowsTheInkedRocketAndTheAmberStrokeUnderBeginInLandscape() => CheckCover(1200, 800);

    static void CheckCover(int w, int h)
    {
        var shot = Take("GameMenu", w, h);
        // The rocket picture fills its 300 x 560 frame at (0, 150): ink lines down its middle, the amber
        // porthole in its upper part, bare paper beside it.
        Assert.True(shot.Count(new Vector2(0, 150), new Vector2(200, 500), Theme.ink, 60) > 200, "no inked rocket on the cover");
        Assert.True(shot.Count(new Vector2(0, 250), new Vector2(80, 80), Theme.accent) > 20, "no amber porthole on the cover rocket");
        // The frame ends at x -150, so this point is 150 units clear of it.
        Assert.True(IsPaper(shot.At(new Vector2(-300, 150))), $"paper expected beside the rocket, got {shot.At(new Vector2(-300, 150))}");
        Assert.True(shot.Count(new Vector2(0, -372), new Vector2(340, 24), Theme.accent) > 10, "no amber under the primary button");
        Assert.True(shot.Count(new Vector2(0, -500), new Vector2(700, 50), Theme.ink, 60) > 20, "no ink in the tally line");
    }

    [DisplayFact]
    public void SettingsSheetLiesOverADimmedCoverAtPhoneSize() => CheckSettings(540, 960);

    [DisplayFact]
    public void SettingsSheetLiesOverADimmedCoverInLandscape() => CheckSettings(1200, 800);

    static void CheckSettings(int w, int h)
    {
        var shot = Take("GameMenu Settings", w, h);
        var dimmed = shot.At(new Vector2(475, 0)); // on the cover, beside the sheet
        Assert.True(dimmed.R < Byte(Theme.paper.R) - 40, $"the cover is not dimmed: {dimmed}");
        Assert.True(IsPaper(shot.At(new Vector2(0, 540))), $"sheet paper expected, got {shot.At(new Vector2(0, 540))}");
        // The strip is centred at y -636 and reaches from -648 to -624.
        Assert.True(shot.Count(new Vector2(0, -620 + 20 - 36), new Vector2(260, 24), Theme.accent) > 10, "no amber under \"All set\"");
    }

    [DisplayFact]
    public void WorkshopShowsAmberTicksForBoughtTiersAtPhoneSize() => CheckWorkshop(540, 960);

    [DisplayFact]
    public void WorkshopShowsAmberTicksForBoughtTiersInLandscape() => CheckWorkshop(1200, 800);

    static void CheckWorkshop(int w, int h)
    {
        var shot = Take("GameMenu Workshop", w, h, starred: true);
        // Lamp row: two tiers bought, the third box empty.
        float rowY = 20 + 280, tickY = rowY - 66;
        Assert.True(shot.Count(new Vector2(-380, tickY), new Vector2(50, 50), Theme.accent) > 5, "no tick on the first lamp tier");
        Assert.True(shot.Count(new Vector2(-318, tickY), new Vector2(50, 50), Theme.accent) > 5, "no tick on the second lamp tier");
        Assert.Equal(0, shot.Count(new Vector2(-256, tickY), new Vector2(50, 50), Theme.accent));
    }

    /// <summary>Where a waypoint's centre lands on the canvas once the chart has scrolled to the unlocked level.</summary>
    static Vector2 WaypointOnCanvas(int level, int unlocked)
    {
        // Levels count from 1 and array slots from 0, so rescue 7 is nodes[6]. The layout call
        // fills the array with positions measured up from the bottom of the chart's content.
        var nodes = new Vector2[30];
        ChartMath.Layout(30, nodes, new float[3]);
        float content = ChartMath.ContentHeight(30), view = LvLunlock.ViewHeight;
        // The scroll target is a fraction of the hidden height, content minus view; multiplying by
        // that height turns it into canvas units.
        float shift = ChartMath.ScrollTarget(nodes[unlocked - 1].Y, content, view) * (content - view);
        // The viewport is centred 70 units below the canvas centre. With a view of 1000 its bottom
        // is at -570, and a node at 900 after a shift of 600 lands at -270.
        float viewBottom = -70 - view / 2;
        return new Vector2(nodes[level - 1].X, viewBottom + nodes[level - 1].Y - shift);
    }

    [DisplayFact]
    public void FreshChartRingsRescueOneInAmberOnlyAtPhoneSize() => CheckChart(540, 960, false);

    [DisplayFact]
    public void FreshChartRingsRescueOneInAmberOnlyInLandscape() => CheckChart(1200, 800, false);

    [DisplayFact]
    public void StarredChartRingsTheNextRescueAndStampsStarsAtPhoneSize() => CheckChart(540, 960, true);

    [DisplayFact]
    public void StarredChartRingsTheNextRescueAndStampsStarsInLandscape() => CheckChart(1200, 800, true);

    static void CheckChart(int w, int h, bool starred)
    {
        // The newest unlocked rescue carries the ring, and it also decides the scroll, so it is
        // passed as the unlocked level for every waypoint below.
        int next = starred ? StarredUnlocked : 1;
        var shot = Take("Level Select", w, h, starred);
        var ring = WaypointOnCanvas(next, next);
        Assert.True(shot.Count(ring, new Vector2(240, 240), Theme.accent) > 30, $"no amber ring around rescue {next}");
        var locked = WaypointOnCanvas(next + 1, next);
        // The rescue after it is still locked, and a single amber pixel around it fails the test.
        Assert.Equal(0, shot.Count(locked, new Vector2(180, 180), Theme.accent));
        if (starred)
        {
            // Rescue 6 has two of three stamps inked below its ring.
            var stamps = WaypointOnCanvas(6, next) + new Vector2(0, -108);
            Assert.True(shot.Count(stamps, new Vector2(150, 50), Theme.ink, 60) > 20, "no star stamps under rescue 6");
        }
    }
}
