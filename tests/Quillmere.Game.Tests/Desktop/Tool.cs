using System.Diagnostics;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>Command-line tools the window tests drive (xdotool, Xvfb): found on the PATH and run to their end.</summary>
public static class Tool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    /// <summary>Runs it and returns what it printed; a failure or a hang of over 30 seconds fails the test.</summary>
    public static string Run(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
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
