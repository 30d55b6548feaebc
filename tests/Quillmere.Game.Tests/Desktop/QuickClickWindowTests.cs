using System.Diagnostics;
using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// Real clicks through the window system: xdotool's click presses and releases at once, so both reach the
/// window within one poll, where the window library alone would show no press at all.
/// </summary>
[RunsLong]
public class QuickClickWindowTests
{
    const int W = 540, H = 960;
    // The cover scales from a 1080 x 2160 reference: at 540 x 960 a canvas unit is 960 / 2160 of a pixel.
    const float Scale = H / 2160f;
    static readonly Vector2 Checklist = Pixel(new Vector2(0f, -770f));
    // A spot of the cover beside the settings sheet, which the page's dim covers once it opens.
    static readonly Vector2 BesideSheet = Pixel(new Vector2(470f, 880f));

    static Vector2 Pixel(Vector2 canvas) => new(W / 2f + canvas.X * Scale, H / 2f - canvas.Y * Scale);

    [DisplayFact]
    public void A_quick_click_on_the_checklist_link_opens_the_settings_every_time()
    {
        if (!Tool.Exists("xdotool")) { Console.WriteLine("xdotool is not installed: the real-click test did not run"); return; }
        var paper = new GameTheme().paper;
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            var shot = ClickOnce(Checklist);
            int i = ((int)BesideSheet.Y * shot.Width + (int)BesideSheet.X) * 4;
            int grey = (shot.Data[i] + shot.Data[i + 1] + shot.Data[i + 2]) / 3;
            int paperGrey = (int)((paper.R + paper.G + paper.B) * 255f / 3f);
            Assert.True(grey < paperGrey - 30, $"click {attempt}: the cover beside the sheet is still plain paper ({grey} against {paperGrey}): the click was lost");
        }
    }

    /// <summary>Opens the cover, clicks once at a window pixel, lets the page open, then ends the run and reads its last frame.</summary>
    static ImageResult ClickOnce(Vector2 at)
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        // The pointer is the display's: nothing else may open a window there meanwhile.
        using var display = TestDisplay.Open();
        try
        {
            using var program = new DrawingProgram(display, "--scene", "0", "--size", $"{W}x{H}", "--ads", "off", "--data-dir", dir, "--screenshot", png);
            var game = program.Process;
            var stderr = program.Stderr;
            var stdout = program.Stdout;
            try
            {
                string window = program.WaitForFirstFrame(display);
                Thread.Sleep(1500); // the cover is built and drawn
                Tool.Run(display, "xdotool", "mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
                Thread.Sleep(300);
                Tool.Run(display, "xdotool", "click", "1");
                Thread.Sleep(1000); // the page slides in
            }
            finally
            {
                if (!game.HasExited) Tool.Run("kill", "-TERM", game.Id.ToString()); // ends the loop like closing the window
                if (!game.WaitForExit(30_000)) game.Kill(true);
            }
            Assert.True(game.ExitCode == ExitCodes.Ok, $"exit {game.ExitCode}: {stderr.Result} {stdout.Result}");
            return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        }
        finally { Directory.Delete(dir, true); }
    }
}
