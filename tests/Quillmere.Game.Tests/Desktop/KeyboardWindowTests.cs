using Quillmere.Desktop;
using Quillmere.Game.Core;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// Keys typed into the real window through the X server (xdotool): a tap as short as xdotool's, down and up
/// between two frames, still reaches the game, and the HUD then leaves the field clear.
/// </summary>
[Collection(RealTimeInput.Name)]
public class KeyboardWindowTests
{
    static readonly GameTheme Theme = new();

    /// <summary>Rescue 1 at 540 x 960 for 330 frames; with <paramref name="typed"/>, a key is tapped once the window is up.</summary>
    static ImageResult Play(string? typed)
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        try
        {
            File.WriteAllText(Path.Combine(dir, SaveSystem.FileName), "{\"onboardingDone\": true}");
            // The key goes to the display's focus: nothing else may open a window there meanwhile.
            using var display = TestDisplay.Open();
            using var program = new DrawingProgram(display, "--scene", "Level 01", "--frames", "330", "--screenshot", png,
                "--size", "540x960", "--data-dir", dir, "--ads", "off");
            var game = program.Process;
            if (typed != null)
            {
                program.WaitForFirstFrame(display);
                Thread.Sleep(1500); // the rescue has loaded
                Tool.Run(display, "xdotool", "mousemove", "270", "300"); // over the window, so its keys reach it; no click
                Tool.Run(display, "xdotool", "key", typed);
            }
            if (!game.WaitForExit(120_000)) throw new TimeoutException("the game did not finish");
            Assert.True(game.ExitCode == ExitCodes.Ok, $"exit {game.ExitCode}: {program.Stderr.Result} {program.Stdout.Result}");
            return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        }
        finally { Directory.Delete(dir, true); }
    }

    static int Count(ImageResult image, int x0, int y0, int x1, int y1, Quillmere.Engine.Color colour, int tolerance)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (Math.Abs(image.Data[i] - colour.R * 255) <= tolerance && Math.Abs(image.Data[i + 1] - colour.G * 255) <= tolerance
                    && Math.Abs(image.Data[i + 2] - colour.B * 255) <= tolerance) n++;
            }
        return n;
    }

    [WindowInputFact]
    public void A_quick_key_tap_reaches_the_game_and_the_on_screen_controls_make_way_for_small_readouts()
    {
        // Untouched, the DASH button stands in its corner (bottom left, the joystick to its right), amber.
        var untouched = Play(null);
        Assert.True(Count(untouched, 40, 760, 170, 880, Theme.accent, 40) > 800, "no amber DASH button before any key");

        var typed = Play("Right");
        Assert.True(Count(typed, 40, 760, 170, 880, Theme.accent, 40) < 50, "the DASH button is still drawn after a key");
        // The readout "DASH  Space" and its ring take the corner where only the button's short label stood.
        int inkBefore = Count(untouched, 15, 895, 170, 950, Theme.ink, 70), inkAfter = Count(typed, 15, 895, 170, 950, Theme.ink, 70);
        Assert.True(inkAfter > inkBefore + 40, $"no DASH readout in the corner: {inkAfter} ink pixels after, {inkBefore} before");
    }
}
