/*
 * Checks the window icon against the art generator's drawings. One test compares the two lists of
 * sizes; the other starts the built program on a test display, reads the icon property back with
 * xprop, splits it into one image per size and compares every pixel with the rendered PNG.
 */
using Quillmere.ArtGen;
using Quillmere.Desktop;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The icon the window manager is given: read back from the running window's _NET_WM_ICON property.</summary>
public class WindowIconTests
{
    /// <summary>
    /// The sequences are compared in order, so WindowIcon.Sizes must follow the order of
    /// ArtBook.Icons. The other test compares it with sorted widths, so that order must be
    /// ascending.
    /// </summary>
    [Fact]
    public void The_window_sets_every_size_the_art_generator_draws() =>
        Assert.Equal(ArtBook.Icons.Select(p => p.Width), WindowIcon.Sizes);

    [ToolFact(true, "xdotool x11-utils", "xdotool", "xprop")]
    public void The_running_window_shows_the_drawn_icon_in_every_size()
    {
        string data = BuiltProgram.TempDir();
        using var display = TestDisplay.Open();
        // Declared after the display, so it is disposed first, while the display still exists.
        using var program = new DrawingProgram(display, "--frames", "1200", "--ads", "off", "--data-dir", data);
        var game = program.Process;
        try
        {
            string window = program.WaitForFirstFrame(display);

            // _NET_WM_ICON: width, height, then that many ARGB pixels, top row first, for each size.
            string prop = "";
            // Tries up to 50 times, 100 ms apart, until a comma shows that a list of numbers has
            // arrived. The large -len keeps xprop from cutting the property short, and 32c prints
            // it as unsigned decimals.
            for (int tries = 0; tries < 50 && !prop.Contains(',', StringComparison.Ordinal); tries++, Thread.Sleep(100))
                prop = Run(display, "xprop", "-id", window, "-len", "4000000", "-notype", "32c", "_NET_WM_ICON");
            Assert.True(prop.Contains('=', StringComparison.Ordinal), $"the window has no icon: {prop}");
            var values = prop[(prop.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();
            var shown = new Dictionary<int, uint[]>();
            // Each image takes 2 + w * h values: a 16 pixel icon fills 258, so the next width
            // would be at index 258.
            for (int i = 0; i + 1 < values.Length;)
            {
                int w = (int)values[i], h = (int)values[i + 1];
                Assert.Equal(w, h);
                shown[w] = values[(i + 2)..(i + 2 + w * h)];
                i += 2 + w * h;
            }
            Assert.Equal(WindowIcon.Sizes, shown.Keys.Order());

            foreach (var p in ArtBook.Icons)
            {
                var png = ImageResult.FromMemory(p.Render(), ColorComponents.RedGreenBlueAlpha);
                var pixels = shown[p.Width];
                for (int k = 0; k < pixels.Length; k++)
                {
                    // The PNG decodes to bytes in the order R, G, B, A, repacked here as ARGB:
                    // opaque red becomes FFFF0000.
                    uint argb = (uint)png.Data[4 * k + 3] << 24 | (uint)png.Data[4 * k] << 16 | (uint)png.Data[4 * k + 1] << 8 | png.Data[4 * k + 2];
                    Assert.True(argb == pixels[k], $"{p.Name}: pixel {k % p.Width}, {k / p.Width} shows {pixels[k]:X8}, drawn {argb:X8}");
                }
            }
        }
        finally
        {
            // The program has to be gone before its data folder is deleted.
            if (!game.HasExited) game.Kill();
            game.WaitForExit(10_000);
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Returns standard output without looking at the exit code, so a failed query gives text
    /// without a comma and the caller's loop tries again.
    /// </summary>
    static string Run(TestDisplay display, string tool, params string[] args) =>
        ToolFactAttribute.Run(tool, args, new Dictionary<string, string> { ["DISPLAY"] = display.Name }).Output;
}
