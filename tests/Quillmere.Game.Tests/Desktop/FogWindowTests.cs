using Quillmere.Desktop;
using Quillmere.Game.Core;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The first rescue through the real window: the lamp keeps paper round the rocket and shows the scenery
/// there; beyond it the ground is drawn dark, and what the lamp never reached stays hidden in it.
/// </summary>
public class FogWindowTests
{
    // The program draws with the shipped theme, which keeps the default palette. The test process's own
    // GameTheme.I may still be a damaged theme an earlier test loaded, so it is not read here.
    static readonly GameTheme ShippedPalette = new();

    const int W = 540, H = 960;
    // The level camera shows 8 world units above and below the rocket, which starts on screen centre.
    const float PixelsPerUnit = H / 16f;

    [DisplayFact]
    public void The_lamp_shows_paper_and_scenery_and_the_dark_hides_what_it_never_reached()
    {
        string dir = BuiltProgram.TempDir();
        try
        {
            string png = Path.Combine(dir, "fog.png");
            // A pilot past the first-flight coaching: its card would sit over the crate.
            File.WriteAllText(Path.Combine(dir, "save.json"), "{\"onboardingDone\": true}");
            var r = BuiltProgram.Run(new[] { "--scene", "Test Rescue 1", "--frames", "120", "--screenshot", png, "--size", $"{W}x{H}", "--data-dir", dir });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            var shot = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((W, H), (shot.Width, shot.Height));

            // Crate A, a dense 2 x 2 hatch in ink (about 17 % of its pixels) 6.4 units from the rocket's start:
            // well outside the lamp, never reached. The dark's own strokes are graphite, far lighter than ink.
            double crate = Share(shot, Box(-5f, -9f, -3f, -7f), g => g < 70);
            Assert.True(crate < 0.01, $"{crate:P1} of the unexplored crate shows ink: the fog does not hide it");

            // The hatching outside the bottom edge, 3 to 4 units below the rocket, shows on the lamp's paper.
            double near = Share(shot, Box(-1.2f, -17f, 1.2f, -16.2f), g => g < Paper() - 8);
            Assert.True(near > 0.03, $"only {near:P1} of the hatching under the rocket shows");
            // Bare ground just beside the rocket is paper; the same band 4 units to either side is the dark.
            Assert.True(Math.Abs(Mean(shot, Box(-1.5f, -12.5f, -0.8f, -11.5f)) - Paper()) < 10, "the ground in the lamp is not paper");
            foreach (var far in new[] { Box(-4.4f, -17f, -3.4f, -16.2f), Box(3.4f, -17f, 4.4f, -16.2f) })
            {
                double mean = Mean(shot, far);
                Assert.True(mean < Paper() - 30, $"ground beyond the lamp averages {mean:F0}, hardly darker than paper ({Paper():F0})");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    static double Paper() => (ShippedPalette.paper.R + ShippedPalette.paper.G + ShippedPalette.paper.B) * 255.0 / 3.0;

    /// <summary>Screen box (x0, y0, x1, y1) of a world box, with the rocket's start (0, -13) at screen centre.</summary>
    static (int, int, int, int) Box(float xMin, float yMin, float xMax, float yMax)
    {
        const float cx = 0f, cy = -13f;
        int X(float x) => Math.Clamp((int)(W / 2f + (x - cx) * PixelsPerUnit), 0, W);
        int Y(float y) => Math.Clamp((int)(H / 2f - (y - cy) * PixelsPerUnit), 0, H);
        return (X(xMin), Y(yMax), X(xMax), Y(yMin));
    }

    static double Grey(ImageResult shot, int x, int y)
    {
        int i = (y * shot.Width + x) * 4;
        return (shot.Data[i] + shot.Data[i + 1] + shot.Data[i + 2]) / 3.0;
    }

    /// <summary>Share of the box's pixels whose grey level passes the test.</summary>
    static double Share(ImageResult shot, (int X0, int Y0, int X1, int Y1) box, Func<double, bool> test)
    {
        int hits = 0, total = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                if (test(Grey(shot, x, y))) hits++;
                total++;
            }
        Assert.True(total > 0, "empty box");
        return (double)hits / total;
    }

    static double Mean(ImageResult shot, (int X0, int Y0, int X1, int Y1) box)
    {
        double sum = 0;
        int total = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++) { sum += Grey(shot, x, y); total++; }
        Assert.True(total > 0, "empty box");
        return sum / total;
    }
}
