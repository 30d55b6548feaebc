/*
 * Follows the autopilot switch from parsing to effect: first through CommandLine alone, then
 * through a headless run of the built program, judged by its exit code and the save file it
 * leaves.
 */
using Quillmere.Desktop;
using Quillmere.Game.Tests.Desktop;

namespace Quillmere.Game.Tests.Autopilot;

public class AutopilotSwitchTests
{
    [Fact]
    public void The_command_line_switch_reaches_the_host_options_and_the_help()
    {
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Options!.Autopilot);
        Assert.True(CommandLine.Parse(new[] { "--autopilot", "--scene", "2" }).Options!.Autopilot);
        Assert.Contains("--autopilot", CommandLine.Parse(new[] { "--help" }).Text);
    }

    [Fact]
    public void The_program_with_the_switch_flies_the_first_rescue_by_itself()
    {
        // A fresh folder for each run, so no earlier save can satisfy the star check.
        string data = Path.Combine(Path.GetTempPath(), "quillmere-autopilot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, "save.json"), "{\"onboardingDone\": true}");
            var run = BuiltProgram.Run(new[] { "--headless", "--scene", "2", "--autopilot", "--frames", "3600", "--ads", "off", "--data-dir", data });
            Assert.True(run.ExitCode == 0, run.Stderr);
            string save = File.ReadAllText(Path.Combine(data, "save.json"));
            // Looks only at the first entry of the list: 2 or 3 stars pass, 0 or 1 fail.
            Assert.Matches("\"levelStars\": \\[\\s*[23]", save);
        }
        finally
        {
            // An exception thrown here would replace the failure that the test is reporting.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
