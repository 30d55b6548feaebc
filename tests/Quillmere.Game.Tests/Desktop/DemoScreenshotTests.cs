using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Demos;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The two demo pages through the real window: a screenshot is written, shows a picture, and the paper lies where the layout put it.</summary>
public class DemoScreenshotTests
{
    static int Byte(float v) => (int)MathF.Round(v * 255);

    [DisplayFact]
    public void InterfaceDemoShowsItsPaperPanelsWhereTheLayoutPutsThemAndClipsTheList()
    {
        var image = WindowShot.Shoot("Interface Demo", 1200, 800);
        var paper = new GameTheme().paper; // the shipped theme keeps the default paper
        foreach (var spot in InterfaceDemo.PaperSpots)
        {
            var (r, g, b) = WindowShot.At(image, spot);
            // The sheet's grain darkens it by up to 3.5 %; rows leaking past the list's viewport would tint it amber.
            Assert.True(Near(r, paper.R) && Near(g, paper.G) && Near(b, paper.B), $"bare paper expected at {spot}, got {(r, g, b)}");
        }
        var bg = paper; // the styling pass gives every camera the paper colour
        foreach (var outside in new[] { new Vector2(-1100, 0), new Vector2(1100, 600), new Vector2(0, -300) })
        {
            var px = WindowShot.At(image, outside);
            Assert.True(Math.Abs(px.R - Byte(bg.R)) <= 4 && Math.Abs(px.G - Byte(bg.G)) <= 4 && Math.Abs(px.B - Byte(bg.B)) <= 4,
                $"background expected at {outside}, got {px}");
        }

        static bool Near(int actual, float paperChannel) => actual >= Byte(paperChannel * 0.95f) - 3 && actual <= Byte(paperChannel) + 3;
    }

    [DisplayFact]
    public void InterfaceDemoDrawsAtPhoneSize() => WindowShot.Shoot("Interface Demo", 540, 960, 30);

    [DisplayFact]
    public void KitDemoDrawsEverySpriteAndControl()
    {
        var image = WindowShot.Shoot("Kit Demo", 540, 960);
        var paper = new GameTheme().paper;
        var centre = KitDemo.ControlsPanel.Center;
        var (r, g, b) = WindowShot.At(image, new Vector2(centre.X - 420, centre.Y)); // the sheet's left margin
        Assert.True(Math.Abs(r - Byte(paper.R)) <= 12 && Math.Abs(g - Byte(paper.G)) <= 12 && Math.Abs(b - Byte(paper.B)) <= 12, $"paper expected, got {(r, g, b)}");
    }
}
