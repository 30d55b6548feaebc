using System.Diagnostics;
using Quillmere.Desktop;
using Quillmere.Game.Core;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// Keys typed into the real window through the X server (xdotool): a tap as short as xdotool's, down and up
/// between two frames, still reaches the game, and the HUD then leaves the field clear.
/// </summary>
public class KeyboardWindowTests
{
    static readonly GameTheme Theme = new();

    static bool HasXdotool() => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    static bool WindowUp()
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--name", "^Quillmere$" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string found = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return found.Trim().Length > 0;
    }

    /// <summary>Rescue 1 at 540 x 960 for 330 frames; with <paramref name="typed"/>, a key is tapped once the window is up.</summary>
    static ImageResult Play(string? typed)
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        try
        {
            File.WriteAllText(Path.Combine(dir, SaveSystem.FileName), "{\"onboardingDone\": true}");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { BuiltProgram.Path, "--scene", "Level 01", "--frames", "330", "--screenshot", png,
                         "--size", "540x960", "--data-dir", dir, "--ads", "off" })
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var stderr = game.StandardError.ReadToEndAsync();
            var stdout = game.StandardOutput.ReadToEndAsync();
            if (typed != null)
            {
                var clock = Stopwatch.StartNew();
                while (!WindowUp() && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
                Thread.Sleep(1500); // the rescue has loaded
                Xdotool("mousemove", "270", "300"); // over the window, so its keys reach it; no click
                Xdotool("key", typed);
            }
            if (!game.WaitForExit(120_000))
            {
                game.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not finish");
            }
            Assert.True(game.ExitCode == ExitCodes.Ok, $"exit {game.ExitCode}: {stderr.Result} {stdout.Result}");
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

    [DisplayFact]
    public void A_quick_key_tap_reaches_the_game_and_the_on_screen_controls_make_way_for_small_readouts()
    {
        if (!HasXdotool()) return; // .ci/run installs it; without it this check has nothing to type with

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
