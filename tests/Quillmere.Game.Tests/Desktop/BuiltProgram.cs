using System.Diagnostics;
using Quillmere.Desktop;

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
    /// <remarks>
    /// <paramref name="realTime"/>: the run plays sound to a device's deadlines, so it is started ahead of
    /// everything else on this shared machine (as far as the test's user may raise a process), the way a
    /// desktop favours the program in front; its threads inherit that from its main thread.
    /// </remarks>
    public static Outcome Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool realTime = false)
    {
        var list = args.ToList();
        var clock = Stopwatch.StartNew();
        var first = RunOnce(list, environment, realTime);
        // A run that dies at once without a word has not reached our code (a busy X server or muxer
        // start-up under load); one more try tells that apart from a real failure, which says why.
        if (first.ExitCode != 0 && clock.Elapsed < TimeSpan.FromSeconds(2) && first.Stderr.Trim().Length == 0)
        {
            Console.WriteLine($"quillmere {string.Join(' ', list)} exited {first.ExitCode} at once with no message; trying again. stdout: {first.Stdout}");
            Thread.Sleep(300);
            return RunOnce(list, environment, realTime);
        }
        return first;
    }

    static Outcome RunOnce(List<string> args, IDictionary<string, string?>? environment, bool realTime)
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
        // A windowed run gets a display to itself, and a steady clock, so the frame it is told to shoot shows the
        // moment the test expects however busy the machine; with no frame-rate limit it gets there sooner.
        using var display = OpensAWindow(args, environment) ? TestDisplay.Open() : null;
        display?.Apply(start);
        if (display != null && environment?.ContainsKey(FrameClock.SteadyVariable) != true)
            start.Environment[FrameClock.SteadyVariable] = FrameClock.SteadyUncapped;
        using var p = Process.Start(start)!;
        if (realTime) Favour(p);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"quillmere {string.Join(' ', args)} did not finish");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts a real-time process ahead of the rest of the machine, where this user may.</summary>
    public static void Favour(Process p)
    {
        try { p.PriorityClass = ProcessPriorityClass.High; }
        catch (System.ComponentModel.Win32Exception) { } // not allowed to this user: it plays at the usual priority
        catch (InvalidOperationException) { } // already gone; its outcome says why
    }

    static bool OpensAWindow(List<string> args, IDictionary<string, string?>? environment) =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && environment?.ContainsKey("DISPLAY") != true
        && !args.Contains("--headless") && !args.Contains("--help") && !args.Contains("--version");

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
