using Quillmere.Desktop;
using Quillmere.Game.Core;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The first rescue through the real window: under the fog, only what the lamp has reached shows.</summary>
public class FogWindowTests
{
    // The program draws with the shipped theme, which keeps the default palette. The test process's own
    // GameTheme.I may still be a damaged theme an earlier test loaded, so it is not read here.
    static readonly GameTheme ShippedPalette = new();

    const int W = 540, H = 960;
    // The level camera shows 8 world units above and below the rocket, which starts on screen centre.
    const float PixelsPerUnit = H / 16f;

    [DisplayFact]
    public void Far_from_the_rocket_is_paper_and_near_it_the_scenery_shows()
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

            // Crate A, a dense 2 x 2 hatch (about 17 % ink when shown) 6.4 units from the rocket's start: well outside the lamp, never reached.
            double crate = InkedShare(shot, Box(-5f, -9f, -3f, -7f));
            Assert.True(crate < 0.01, $"{crate:P1} of the unexplored crate shows ink: the fog does not hide it");

            // The hatching outside the bottom edge, 3 to 4 units below the rocket: in the lamp it shows, along
            // the same band 4 units to either side it is still fog (about 9 % ink each without the fog).
            double near = InkedShare(shot, Box(-1.2f, -17f, 1.2f, -16.2f));
            double left = InkedShare(shot, Box(-4.4f, -17f, -3.4f, -16.2f));
            double right = InkedShare(shot, Box(3.4f, -17f, 4.4f, -16.2f));
            Assert.True(near > 0.03, $"only {near:P1} of the hatching under the rocket shows");
            Assert.True(left < near / 4 && right < near / 4, $"hatching far from the rocket shows {left:P1} and {right:P1} against {near:P1} near it");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Screen box (x0, y0, x1, y1) of a world box, with the rocket's start (0, -13) at screen centre.</summary>
    static (int, int, int, int) Box(float xMin, float yMin, float xMax, float yMax)
    {
        const float cx = 0f, cy = -13f;
        int X(float x) => Math.Clamp((int)(W / 2f + (x - cx) * PixelsPerUnit), 0, W);
        int Y(float y) => Math.Clamp((int)(H / 2f - (y - cy) * PixelsPerUnit), 0, H);
        return (X(xMin), Y(yMax), X(xMax), Y(yMin));
    }

    /// <summary>Share of the box's pixels clearly darker than the paper.</summary>
    static double InkedShare(ImageResult shot, (int X0, int Y0, int X1, int Y1) box)
    {
        var paper = ShippedPalette.paper;
        int pr = (int)(paper.R * 255f), pg = (int)(paper.G * 255f), pb = (int)(paper.B * 255f);
        int inked = 0, total = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                int i = (y * shot.Width + x) * 4;
                int darker = pr - shot.Data[i] + pg - shot.Data[i + 1] + pb - shot.Data[i + 2];
                if (darker > 25) inked++;
                total++;
            }
        Assert.True(total > 0, "empty box");
        return (double)inked / total;
    }
}
