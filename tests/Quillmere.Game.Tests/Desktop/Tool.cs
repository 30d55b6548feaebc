using System.Diagnostics;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>Command-line tools the window tests drive (xdotool, Xvfb): found on the PATH and run to their end.</summary>
public static class Tool
{
    public static bool Exists(string name) => ToolFactAttribute.OnPath(name) != null;

    /// <summary>Runs it and returns what it printed; a failure or a hang of over 30 seconds fails the test.</summary>
    public static string Run(string name, params string[] args) => Run(null, name, args);

    /// <summary>The same, talking to that display.</summary>
    public static string Run(TestDisplay? display, string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        display?.Apply(start);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{name} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} exited {p.ExitCode}: {errors.Result}");
        return output.Result;
    }
}
