/*
 * Runs the built program in a real window, has it save a screenshot, and judges the picture by the
 * colours at chosen points. The pattern test wraps the decoded image in Shot, which turns canvas
 * points into pixels, and compares them through Near. The second test counts sampled colours
 * instead, since it knows no exact ones. Each test works in its own temporary folder, which serves
 * as the game's data folder too and is deleted whether the test passes or not.
 */
using Quillmere.Desktop;
using Quillmere.Engine.Rendering;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The real window under a display (Xvfb in CI): draw the test pattern for two seconds, take a screenshot and
/// check it at known places, which catches flipped frames, flipped textures, lost blending, clips or shaders.
/// </summary>
public class WindowSmokeTests
{
    const int W = 540, H = 960;

    sealed class Shot(ImageResult image)
    {
        /// <summary>
        /// Truncates to the pixel holding the canvas point. With y up, canvas height 0 maps to row
        /// image.Height, one past the last, so points must lie strictly inside the canvas.
        /// </summary>
        public (int R, int G, int B) At(float canvasX, float canvasY)
        {
            // Canvas (1080 x 1920, y up) to image pixels (top row first).
            int x = (int)(canvasX / TestPattern.CanvasWidth * image.Width);
            int y = (int)((1f - canvasY / TestPattern.CanvasHeight) * image.Height);
            // Four bytes per pixel, because the PNG is decoded as RGBA whatever its own format;
            // alpha is ignored.
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        public (int R, int G, int B) Centre(RectF r) => At(r.Center.X, r.Center.Y);
    }

    /// <summary>
    /// Allows 8 steps either way in each channel, so an expected 128 accepts 120 to 136. Distinct
    /// test colours must stay further apart than that.
    /// </summary>
    static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"{what}: expected {expected}, got {actual}");

    [DisplayFact]
    public void TestPatternScreenshotShowsEveryPathOfTheBackend()
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        try
        {
            var r = BuiltProgram.Run(new[]
            {
                "--scene", TestPattern.SceneName, "--frames", "120", "--screenshot", png,
                "--size", $"{W}x{H}", "--data-dir", dir,
            });
            // The exit code comes first, so a crash reports the program's stderr rather than a
            // missing or unreadable PNG.
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            Assert.True(File.Exists(png), "no screenshot written");

            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((W, H), (image.Width, image.Height));
            Assert.True(image.Data.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 5, "the frame is (nearly) one flat colour");

            var shot = new Shot(image);
            var red = (255, 0, 0);
            var green = (0, 255, 0);
            var yellow = (255, 255, 0);
            var white = (255, 255, 255);
            var bg = (26, 26, 31);

            Near(red, shot.Centre(TestPattern.Orientation), "top-left region (frame upside down?)");
            Near((255, 0, 255), shot.Centre(TestPattern.Fallback), "missing shader falls back to the default");

            var rows = TestPattern.TextureRows;
            // Canvas y grows upwards, so 0.75 of the height is the upper half. A texture uploaded
            // upside down would swap yellow and green.
            Near(yellow, shot.At(rows.Center.X, rows.Y + rows.Height * 0.75f), "texture top row on top");
            Near(green, shot.At(rows.Center.X, rows.Y + rows.Height * 0.25f), "texture bottom row at the bottom");

            float y = TestPattern.AdditiveRed.Center.Y;
            Near(red, shot.At(75, y), "red alone");
            Near(yellow, shot.At(225, y), "red plus green, additive");
            // Adding green leaves the background's red and blue in place: 26, 26 + 255 capped at
            // 255, and 31. Opaque green would give 0 for both and fail the tolerance of 8.
            Near((bg.Item1, 255, bg.Item3), shot.At(375, y), "green alone, added to the background");

            Near(bg, shot.At(700, TestPattern.Clipped.Center.Y), "clipped away");
            Near(white, shot.Centre(TestPattern.ClipWindow), "inside the clip");

            Near((0, 255, 255), shot.Centre(TestPattern.Reupload), "texture changed after its first upload");

            float band = TestPattern.CanvasWidth / TestPattern.Stripes;
            var sb = TestPattern.StripesBand;
            float top = sb.Y + sb.Height * 0.75f, bottom = sb.Y + sb.Height * 0.25f;
            // Sampling at half a band and at one and a half bands hits the middles of the first
            // two stripes, away from their edges.
            Near((0, 0, 255), shot.At(band * 0.5f, top), "first stripe takes the global colour");
            Near(white, shot.At(band * 1.5f, top), "second stripe white");
            Near((0, 0, 128), shot.At(band * 0.5f, bottom), "material texture dims the lower half");
            Near((128, 128, 128), shot.At(band * 1.5f, bottom), "material texture dims the lower half");

            // The audio warning depends on the machine, so it is dropped. What remains must be
            // exactly the missing shader's warning; any further warning fails the test.
            var warnings = r.Stderr.Split('\n').Where(l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("No audio device", StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
            Assert.Contains(TestPattern.MissingShader, warnings[0]);
        }
        finally { Directory.Delete(dir, true); }
    }

    // The first rescue's scene through the real window: a written PNG of the asked size that is not one flat colour.
    [DisplayFact]
    public void ScreenshotOfTheFirstRescueIsNotABlankFrame()
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "scene2.png");
        try
        {
            var r = BuiltProgram.Run(new[] { "--scene", "2", "--frames", "120", "--screenshot", png, "--size", "540x960", "--data-dir", dir });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            // Reads one pixel in 97, about 5,345 of the 518,400. As 97 shares no factor with the
            // width of 540, the samples drift across the columns instead of repeating a few.
            for (int i = 0; i < image.Data.Length; i += 4 * 97)
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 8, $"only {colours.Count} colours: a blank frame");
        }
        finally { Directory.Delete(dir, true); }
    }
}
