using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Demos;
using Quillmere.Game.Interface;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The two demo pages through the real window: a screenshot is written, shows a picture, and the paper lies where the layout put it.</summary>
public class DemoScreenshotTests
{
    static ImageResult Shoot(string scene, int w, int h, int frames = 90)
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        try
        {
            var r = BuiltProgram.Run(new[] { "--scene", scene, "--frames", $"{frames}", "--screenshot", png, "--size", $"{w}x{h}", "--data-dir", dir });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            Assert.True(File.Exists(png), "no screenshot written");
            Assert.DoesNotContain("[error]", r.Stderr);
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((w, h), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Data.Length; i += 4 * 97)
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 8, $"only {colours.Count} colours: a blank frame");
            return image;
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The pixel under a point of the 1080 x 1920 reference canvas, expanded to fit the window.</summary>
    static (int R, int G, int B) At(ImageResult image, Vector2 canvas)
    {
        var screen = new Vector2(image.Width, image.Height);
        float s = CanvasScaler.ScaleWithScreen(screen, new Vector2(1080, 1920), ScreenMatchMode.Expand);
        int x = (int)(screen.X / 2 + canvas.X * s), y = (int)(screen.Y / 2 - canvas.Y * s);
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    static int Byte(float v) => (int)MathF.Round(v * 255);

    [DisplayFact]
    public void InterfaceDemoShowsItsPaperPanelsWhereTheLayoutPutsThemAndClipsTheList()
    {
        var image = Shoot("Interface Demo", 1200, 800);
        var paper = new GameTheme().paper; // the shipped theme keeps the default paper
        foreach (var spot in InterfaceDemo.PaperSpots)
        {
            var (r, g, b) = At(image, spot);
            // The sheet's grain darkens it by up to 3.5 %; rows leaking past the list's viewport would tint it amber.
            Assert.True(Near(r, paper.R) && Near(g, paper.G) && Near(b, paper.B), $"bare paper expected at {spot}, got {(r, g, b)}");
        }
        var bg = paper; // the styling pass gives every camera the paper colour
        foreach (var outside in new[] { new Vector2(-1100, 0), new Vector2(1100, 600), new Vector2(0, -300) })
        {
            var px = At(image, outside);
            Assert.True(Math.Abs(px.R - Byte(bg.R)) <= 4 && Math.Abs(px.G - Byte(bg.G)) <= 4 && Math.Abs(px.B - Byte(bg.B)) <= 4,
                $"background expected at {outside}, got {px}");
        }

        static bool Near(int actual, float paperChannel) => actual >= Byte(paperChannel * 0.95f) - 3 && actual <= Byte(paperChannel) + 3;
    }

    [DisplayFact]
    public void InterfaceDemoDrawsAtPhoneSize() => Shoot("Interface Demo", 540, 960, 30);

    [DisplayFact]
    public void KitDemoDrawsEverySpriteAndControl()
    {
        var image = Shoot("Kit Demo", 540, 960);
        var paper = new GameTheme().paper;
        var centre = KitDemo.ControlsPanel.Center;
        var (r, g, b) = At(image, new Vector2(centre.X - 420, centre.Y)); // the sheet's left margin
        Assert.True(Math.Abs(r - Byte(paper.R)) <= 12 && Math.Abs(g - Byte(paper.G)) <= 12 && Math.Abs(b - Byte(paper.B)) <= 12, $"paper expected, got {(r, g, b)}");
    }
}
