using System.Diagnostics;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>Runs the built quillmere program (copied next to the tests by the project reference).</summary>
public static class BuiltProgram
{
    public sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "quillmere.dll");

    /// <summary>
    /// Runs it to the end. The wait bound only stops a hung run from hanging the suite. Ads are off unless the
    /// arguments choose a mode, so a fresh data folder's consent sheet does not cover the screenshot.
    /// </summary>
    public static Outcome Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var list = args.ToList();
        var clock = Stopwatch.StartNew();
        var first = RunOnce(list, environment);
        // A run that dies at once without a word has not reached our code (a busy X server or muxer
        // start-up under load); one more try tells that apart from a real failure, which says why.
        if (first.ExitCode != 0 && clock.Elapsed < TimeSpan.FromSeconds(2) && first.Stderr.Trim().Length == 0)
        {
            Console.WriteLine($"quillmere {string.Join(' ', list)} exited {first.ExitCode} at once with no message; trying again. stdout: {first.Stdout}");
            Thread.Sleep(300);
            return RunOnce(list, environment);
        }
        return first;
    }

    static Outcome RunOnce(List<string> args, IDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A playback takes its ad mode from the recording.
        if (!start.ArgumentList.Contains("--ads") && !start.ArgumentList.Contains("--help") && !start.ArgumentList.Contains("--replay"))
        {
            start.ArgumentList.Add("--ads");
            start.ArgumentList.Add("off");
        }
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"quillmere {string.Join(' ', args)} did not finish");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Quillmere.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above the test binaries");
    }

    public static string TempDir()
    {
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
