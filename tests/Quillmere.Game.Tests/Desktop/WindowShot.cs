using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Engine.Interface;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>A scene shot by the built program in a real window, and the pixels under points of its canvas.</summary>
static class WindowShot
{
    /// <summary>Runs the scene for some frames and returns its last one, checked to be a written, non-blank picture.</summary>
    public static ImageResult Shoot(string scene, int w, int h, int frames = 90)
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
    public static (int R, int G, int B) At(ImageResult image, Vector2 canvas)
    {
        var screen = new Vector2(image.Width, image.Height);
        float s = CanvasScaler.ScaleWithScreen(screen, new Vector2(1080, 1920), ScreenMatchMode.Expand);
        int x = (int)(screen.X / 2 + canvas.X * s), y = (int)(screen.Y / 2 - canvas.Y * s);
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
