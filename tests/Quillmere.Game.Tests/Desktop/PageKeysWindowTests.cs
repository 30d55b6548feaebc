using System.Diagnostics;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Interface;
using Quillmere.Desktop;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The pages by real keys: the built program in a window, the keys typed through the window system, the
/// result read from the files it writes and the last frame it draws.
/// </summary>
[Collection(RealTimeInput.Name)]
public class PageKeysWindowTests
{
    [WindowInputFact]
    public void Real_keys_open_the_checklist_raise_the_music_save_on_back_and_close_the_game_from_the_cover_after_asking()
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "last.png");
        // Keys go to the focused window: on a display of its own no other test's window can take them.
        using var display = TestDisplay.Open();
        // On the steady clock a frame the busy machine stalls cannot stretch a short press into one held long
        // enough to repeat.
        var steady = new Dictionary<string, string> { [FrameClock.SteadyVariable] = "1" };
        using var program = new DrawingProgram(display, steady, "--ads", "off", "--data-dir", dir, "--size", "540x960", "--frames", "3600", "--screenshot", png);
        var game = program.Process;
        var stderr = program.Stderr;
        try
        {
            string window = program.WaitForFirstFrame(display);
            Thread.Sleep(3000); // the cover built, drawn and risen, on a busy machine too
            Tool.Run(display, "xdotool", "windowfocus", window);
            foreach (var key in new[] { "Down", "Down", "Return", "Right", "Escape", "Escape" }) Press(display, key);

            // The second Escape is the cover's back: it asks, on No, and the game is still running.
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "the cover's back key closed the game without asking");
            // Left to "Yes" and Enter: the program ends by itself, long before its frame limit.
            foreach (var key in new[] { "Left", "Return" }) Press(display, key);
            Assert.True(game.WaitForExit(30_000), "the game did not close on \"Yes\"");
            Assert.Equal(ExitCodes.Ok, game.ExitCode);
            Assert.DoesNotContain("[error]", stderr.Result);
            string save = Path.Combine(dir, "save.json");
            Assert.True(File.Exists(save), "nothing saved; the game said: " + stderr.Result);
            Assert.Contains("\"musicVolume\": 0.8", File.ReadAllText(save));

            // The last frame: the question over the cover, ink darts either side of "Yes", none by "No".
            var shot = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            var (left, right, byNo) = DartsOnYes();
            Assert.True(DarkPixels(shot, left) > 40, $"no dart left of Yes at {left}");
            Assert.True(DarkPixels(shot, right) > 40, $"no dart right of Yes at {right}");
            Assert.True(DarkPixels(shot, byNo) < 5, $"a dart is still beside No at {byNo}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            Directory.Delete(dir, true);
        }
    }

    // Held a little, as a finger does: a press and release inside one frame would never be seen down.
    static void Press(TestDisplay display, string key)
    {
        Tool.Run(display, "xdotool", "keydown", key);
        Thread.Sleep(120);
        Tool.Run(display, "xdotool", "keyup", key);
        Thread.Sleep(500);
    }

    /// <summary>
    /// Where the darts sit with "Yes" focused on "Close the journal?", and where the right one sat beside "No",
    /// in pixels of a 540 x 960 window: the same cover laid out headless, so the check follows the layout.
    /// </summary>
    static (Vector2 Left, Vector2 Right, Vector2 ByNo) DartsOnYes()
    {
        using var game = new TestGame();
        Assert.True(game.Boot());
        var ui = InterfaceSystem.For(game.World);
        ui.ScreenSize = new Vector2(540, 960);
        game.Step(3);
        Vector2 Px(RectTransform rt) =>
            Vector2.Transform(Vector2.Transform(Vector2.Zero, rt.LocalToWorld), Canvas.RootOf(rt)!.WorldToPixels);
        var devices = (VirtualInputDevices)game.World.Input.Devices;
        void Tap(Key key)
        {
            devices.SetKey(key, true);
            game.Step();
            devices.SetKey(key, false);
            game.Step(2);
        }
        Tap(Key.Escape);
        game.Host.RunSeconds(1f); // the sheet's rise
        var mark = SceneObject.FindObjectOfType<FocusMark>()!;
        Assert.Equal("No", mark.Transform.Parent!.SceneObject.GetComponentInChildren<Label>()!.text);
        var byNo = Px(mark.right!);
        Tap(Key.Left);
        Assert.Equal("Yes", mark.Transform.Parent!.SceneObject.GetComponentInChildren<Label>()!.text);
        return (Px(mark.left!), Px(mark.right!), byNo);
    }

    static int DarkPixels(ImageResult img, Vector2 at, int half = 10)
    {
        int n = 0, cx = (int)at.X, cy = (int)at.Y;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                int i = (y * img.Width + x) * 4;
                if (img.Data[i] + img.Data[i + 1] + img.Data[i + 2] < 3 * 90) n++;
            }
        return n;
    }
}

/// <summary>A window test that types through the window system: needs a display and xdotool.</summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set); run under xvfb-run to include the window tests";
        else if (!Tool.Exists("xdotool"))
            Skip = "xdotool is not installed; it types the keys of the window input tests";
    }
}
