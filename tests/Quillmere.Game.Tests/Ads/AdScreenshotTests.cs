/*
 * Renders ad sheets through the real program and checks a few pixels of the saved picture against
 * expected colours. The consent test starts the built program as a process of its own, while the
 * rewarded test drives a RaylibHost directly because it has to change the game between frames.
 * Both use a temporary data folder that is deleted at the end, and both read pixels through At,
 * which takes canvas coordinates.
 */
using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Tests.Desktop;
using StbImageSharp;

namespace Quillmere.Game.Tests.Ads;

/// <summary>The network's sheets through the real window, over the first rescue.</summary>
[Collection(ProcessWindow.Name)]
public class AdScreenshotTests
{
    const int W = 540, H = 960;

    /// <summary>Where the screenshots are kept for a look after the run.</summary>
    static string Keep(string name) => Path.Combine(Path.GetTempPath(), "quillmere-ad-shots", name);

    /// <summary>
    /// Four channels are forced whatever the file holds, because At steps through the data four
    /// bytes to a pixel.
    /// </summary>
    static ImageResult Load(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

    /// <summary>
    /// Turns a canvas point, measured from the centre with y upwards, into a pixel counted from the
    /// top left. The scale is 540/1080 = 0.5, so (-300, -270) becomes x = 270 - 150 = 120 and y =
    /// 480 + 135 = 615.
    /// </summary>
    static (int R, int G, int B) At(ImageResult image, Vector2 canvas)
    {
        float s = CanvasScaler.ScaleWithScreen(new Vector2(W, H), new Vector2(1080, 1920), ScreenMatchMode.Expand);
        int x = (int)(W / 2 + canvas.X * s), y = (int)(H / 2 - canvas.Y * s);
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [DisplayFact]
    public void The_first_run_consent_sheet_covers_the_level()
    {
        string dir = BuiltProgram.TempDir();
        // The picture lies outside the data folder, so it outlives the clean-up in the finally
        // block.
        string png = Keep("consent.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        try
        {
            var r = BuiltProgram.Run(new[] { "--scene", "Test Rescue 1", "--frames", "60", "--screenshot", png, "--size", $"{W}x{H}", "--data-dir", dir, "--ads", "test" });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            var image = Load(png);
            // The white card in the middle, the dimmed level around it, the blue accept button.
            var card = At(image, new Vector2(0, 250));
            // Colours are compared by range, not by exact value, which leaves room for small
            // rendering differences.
            Assert.True(card.R > 235 && card.G > 235 && card.B > 230, $"card expected, got {card}");
            var accept = At(image, new Vector2(-300, -270));
            Assert.True(accept.B > 170 && accept.R < 80, $"accept button expected, got {accept}");
            var dim = At(image, new Vector2(0, 850));
            Assert.True(dim.R < 140, $"dimmed level expected, got {dim}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void A_rewarded_ad_counts_down_over_the_game_over_page()
    {
        string dir = BuiltProgram.TempDir();
        string png = Keep("rewarded.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        // The stored answer must be there before boot, or the consent sheet would open as in the
        // other test.
        File.WriteAllText(Path.Combine(dir, "consent.json"), AdLevel.Accepted);
        try
        {
            using (var host = new RaylibHost(new HostOptions { Scene = "Test Rescue 1", DataDir = dir, Ads = "test", Width = W, Height = H, Frames = 90 }) { SteadyClock = true })
            {
                Assert.Null(host.OpenWindow());
                Assert.True(host.Boot(GameAssemblies.All.ToArray()));
                host.Run();
                var rewarded = SceneObject.FindObjectOfType<RewardsAd>()!;
                // The first 90 frames are the time the simulated network gets to load the ad.
                Assert.True(rewarded.IsReady(), "no rewarded ad after 1.5 s");
                var gm = Quillmere.Game.Core.GameManager.InScene()!;
                gm.Lives = 0;
                // Frames counts from the start of the host, not from this call: 160 gives the game
                // 70 more frames to react to the lost lives, and 280 later adds another 120.
                host.Options.Frames = 160;
                host.Run();
                gm.WatchAdToContinue();
                host.Options.Frames = 280; // about two seconds into the countdown
                host.Run();
                var sheet = AdNetwork.Screen.Top!;
                Assert.Equal(AdSheetKind.Rewarded, sheet.Kind);
                // A range of seconds is accepted, since the exact moment within the countdown does
                // not matter.
                Assert.Matches(@"Reward in [1-4] s", sheet.Text);
                // Null means success here, as with OpenWindow above; anything else is the error.
                Assert.Null(host.Renderer!.SaveScreenshot(png));
            }
            var image = Load(png);
            var creative = At(image, new Vector2(-300, 200));
            Assert.True(creative.B > 170 && creative.R < 80, $"the ad's creative expected, got {creative}");
            var night = At(image, new Vector2(0, -850));
            Assert.True(night.R < 40 && night.G < 40, $"the ad's dark backdrop expected, got {night}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
