using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The results page through the real window: a paper sheet with its three stamps inked.</summary>
public class JournalDemoWindowTests
{
    [DisplayFact]
    public void The_results_page_draws_a_paper_sheet_with_three_inked_stamps()
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        try
        {
            // 400 frames: the results page has been open for about three seconds, long after the last stamp.
            var r = BuiltProgram.Run(new[] { "--scene", "Journal Demo", "--frames", "400", "--screenshot", png, "--size", "540x960", "--data-dir", dir });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            Assert.DoesNotContain("[error]", r.Stderr);
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

            var paper = new GameTheme().paper;
            var margin = At(image, new Vector2(-360, -460));
            Assert.True(Math.Abs(margin.R - paper.R * 255) <= 14 && Math.Abs(margin.B - paper.B * 255) <= 14, $"paper expected, got {margin}");
            foreach (float x in new[] { -190f, 0f, 190f })
            {
                var stamp = At(image, new Vector2(x, 400));
                Assert.True(stamp.R < 110 && stamp.G < 110, $"an inked stamp expected at x {x}, got {stamp}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    static (int R, int G, int B) At(ImageResult image, Vector2 canvas)
    {
        var screen = new Vector2(image.Width, image.Height);
        float s = CanvasScaler.ScaleWithScreen(screen, new Vector2(1080, 1920), ScreenMatchMode.Expand);
        int x = (int)(screen.X / 2 + canvas.X * s), y = (int)(screen.Y / 2 - canvas.Y * s);
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
