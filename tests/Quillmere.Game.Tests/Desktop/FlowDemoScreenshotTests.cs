using Quillmere.Desktop;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The demo scenes that play a moment by themselves, through the real window: the rewarded ad answering a
/// game over and the interstitial on the way to the chart cover the screen with the network's sheet.
/// </summary>
[RunsLong]
public class FlowDemoScreenshotTests
{
    static ImageResult Shoot(string scene, int frames)
    {
        string dir = BuiltProgram.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "save.json"), "{\"onboardingDone\": true}");
            File.WriteAllText(Path.Combine(dir, "consent.json"), "{ \"personalizedAds\": true }");
            string png = Path.Combine(dir, "shot.png");
            var r = BuiltProgram.Run(new[] { "--scene", scene, "--frames", frames.ToString(), "--ads", "test",
                "--screenshot", png, "--size", "540x960", "--data-dir", dir });
            Assert.True(r.ExitCode == ExitCodes.Ok, $"exit {r.ExitCode}: {r.Stderr}");
            return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Share of sampled pixels that are the sheet's dark backdrop rather than paper.</summary>
    static double DarkShare(ImageResult image)
    {
        int dark = 0, n = 0;
        for (int i = 0; i < image.Data.Length; i += 4 * 53, n++)
            if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < 120) dark++;
        return (double)dark / n;
    }

    [DisplayFact]
    public void The_rewarded_ad_answers_a_game_over_and_the_interstitial_covers_the_way_to_the_chart()
    {
        foreach (var scene in new[] { "Flow Demo Continue", "Flow Demo Leave" })
            Assert.True(DarkShare(Shoot(scene, 560)) > 0.3, $"{scene}: no full-screen ad sheet on screen");
    }
}
