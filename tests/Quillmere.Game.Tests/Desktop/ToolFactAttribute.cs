using System.Diagnostics;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// A test that runs outside programs: skipped, naming what to install, when one is not on the PATH (or, for a
/// test of the window, when there is no display).
/// </summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string packages, params string[] tools) : this(false, packages, tools) { }

    public ToolFactAttribute(bool needsDisplay, string packages, params string[] tools)
    {
        if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set); run under xvfb-run to include the window tests";
        else if (tools.FirstOrDefault(t => OnPath(t) == null) is string missing)
            Skip = $"{missing} is not installed (apt-get install {packages})";
    }

    public static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>Runs a tool to its end: its exit code, standard output, and standard error after it.</summary>
    public static (int Code, string Output, string Errors) Run(string tool, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        p.WaitForExit();
        return (p.ExitCode, output, errors.Result);
    }
}
