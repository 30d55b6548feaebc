/*
 * Runs the built program as a process of its own and judges it from outside, by exit code,
 * standard output and standard error. The cases cover headless runs, a missing or unreachable
 * display, bad arguments, help, version and an unknown scene. Runs expected to get past their
 * arguments are given a temporary data folder, which is deleted afterwards. The expected version
 * is read from the build properties, so a new version number needs no change here.
 */
using Quillmere.Desktop;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The built program end to end, with no display needed.</summary>
public class ProgramTests
{
    [Fact]
    public void HeadlessRunsItsFramesAndExitsCleanly()
    {
        string data = BuiltProgram.TempDir();
        try
        {
            var r = BuiltProgram.Run(new[] { "--headless", "--frames", "30", "--seed", "4", "--data-dir", data });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            // Standard output stays empty in a normal run; the log goes to standard error, where
            // the version test reads its first line.
            Assert.Equal("", r.Stdout);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void HeadlessNeedsNoDisplay()
    {
        string data = BuiltProgram.TempDir();
        try
        {
            // Both variables are overridden because either one, X11's or Wayland's, could lead the
            // program to a real display.
            var r = BuiltProgram.Run(new[] { "--headless", "--frames", "3", "--data-dir", data, "--scene", TestPattern.SceneName },
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void WithoutADisplayTheWindowRefusesClearly()
    {
        // A folder of its own: the user's default one may be held by a copy being played, and then that is the refusal.
        string data = BuiltProgram.TempDir();
        var r = BuiltProgram.Run(new[] { "--frames", "3", "--data-dir", data }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        // Deleted before the asserts, so a failing one leaves no folder behind.
        Directory.Delete(data, true);
        // The arguments themselves are valid, so this is Failure and not Usage. The message must
        // also name --headless as the way to run without a display.
        Assert.Equal(ExitCodes.Failure, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
        Assert.Contains("--headless", r.Stderr);
    }

    [Fact]
    public void AnUnreachableDisplayIsRefusedNotCrashedOn()
    {
        // raylib itself crashes when its window cannot open; the program must notice first.
        string data = BuiltProgram.TempDir();
        // DISPLAY has a value here, so merely testing that it is set would not catch this case.
        var r = BuiltProgram.Run(new[] { "--frames", "3", "--data-dir", data }, new Dictionary<string, string?> { ["DISPLAY"] = ":4711" });
        Directory.Delete(data, true);
        Assert.Equal(ExitCodes.Failure, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
    }

    [Fact]
    public void BadArgumentsExitTwoAndHelpExitsZero()
    {
        var bad = BuiltProgram.Run(new[] { "--frames", "many" });
        Assert.Equal(ExitCodes.Usage, bad.ExitCode);
        Assert.Contains("--frames: 'many' is not a whole number", bad.Stderr);
        // Complaints about arguments belong on standard error only, while help that was asked for
        // goes to standard output.
        Assert.Equal("", bad.Stdout);

        var help = BuiltProgram.Run(new[] { "--help" });
        Assert.Equal(ExitCodes.Ok, help.ExitCode);
        Assert.Contains("--screenshot", help.Stdout);
    }

    [Fact]
    public void TheBuildsVersionIsWhatVersionHelpAndTheLogsFirstLineSay()
    {
        string props = File.ReadAllText(Path.Combine(BuiltProgram.RepoRoot(), "Directory.Build.props"));
        // Without a match the group's value is empty, and the pattern check below rejects it
        // before anything is compared with it. That pattern has no end anchor, so a suffix after
        // the three numbers is allowed.
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+", version);

        var v = BuiltProgram.Run(new[] { "--version" });
        Assert.Equal(ExitCodes.Ok, v.ExitCode);
        Assert.Equal($"Quillmere {version}", v.Stdout.Trim());
        Assert.Equal("", v.Stderr);
        // Asked together with a run, it still only answers.
        Assert.Equal(v.Stdout, BuiltProgram.Run(new[] { "--headless", "--version", "--frames", "9" }).Stdout);

        // Index 1 is the second line of the help, so moving the version to another line breaks
        // this.
        Assert.Contains($"Quillmere {version}:", BuiltProgram.Run(new[] { "--help" }).Stdout.Split('\n')[1]);

        string data = BuiltProgram.TempDir();
        try
        {
            var run = BuiltProgram.Run(new[] { "--headless", "--frames", "3", "--data-dir", data });
            // Only the text up to the opening bracket is fixed; what the log puts inside the
            // brackets may vary.
            Assert.StartsWith($"[info] Quillmere {version} (", run.Stderr.Split('\n')[0]);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void AnUnknownFirstSceneIsAnErrorNotAnEmptyGame()
    {
        string data = BuiltProgram.TempDir();
        try
        {
            var r = BuiltProgram.Run(new[] { "--headless", "--frames", "3", "--data-dir", data, "--scene", "No Such Scene" });
            // A scene name that cannot be loaded counts as a usage error, like a malformed number,
            // even though the run is headless and otherwise valid.
            Assert.Equal(ExitCodes.Usage, r.ExitCode);
            Assert.Contains("'No Such Scene' could not be loaded", r.Stderr);
        }
        finally { Directory.Delete(data, true); }
    }
}
