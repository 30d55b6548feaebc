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
        Directory.Delete(data, true);
        Assert.Equal(ExitCodes.Failure, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
        Assert.Contains("--headless", r.Stderr);
    }

    [Fact]
    public void AnUnreachableDisplayIsRefusedNotCrashedOn()
    {
        // raylib itself crashes when its window cannot open; the program must notice first.
        string data = BuiltProgram.TempDir();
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
        Assert.Equal("", bad.Stdout);

        var help = BuiltProgram.Run(new[] { "--help" });
        Assert.Equal(ExitCodes.Ok, help.ExitCode);
        Assert.Contains("--screenshot", help.Stdout);
    }

    [Fact]
    public void AnUnknownFirstSceneIsAnErrorNotAnEmptyGame()
    {
        string data = BuiltProgram.TempDir();
        try
        {
            var r = BuiltProgram.Run(new[] { "--headless", "--frames", "3", "--data-dir", data, "--scene", "No Such Scene" });
            Assert.Equal(ExitCodes.Usage, r.ExitCode);
            Assert.Contains("'No Such Scene' could not be loaded", r.Stderr);
        }
        finally { Directory.Delete(data, true); }
    }
}
