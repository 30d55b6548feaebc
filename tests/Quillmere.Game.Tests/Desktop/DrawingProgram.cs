using System.Diagnostics;
using System.Text;
using Quillmere.Desktop;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The built program in a window on a test display, started so it says when its first frame is drawn: a
/// busy machine may take a while to get there, and input sent before then is lost.
/// </summary>
public sealed class DrawingProgram : IDisposable
{
    readonly ManualResetEventSlim drawn = new();
    readonly StringBuilder said = new();

    public Process Process { get; }

    /// <summary>All the program wrote to its error stream, once it has exited.</summary>
    public Task<string> Stderr { get; }

    public Task<string> Stdout { get; }

    public DrawingProgram(TestDisplay display, params string[] args) : this(display, null, args) { }

    public DrawingProgram(TestDisplay display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(BuiltProgram.Path);
        foreach (var a in args) start.ArgumentList.Add(a);
        display.Apply(start);
        start.Environment[StartupTimer.EnvironmentVariable] = "1";
        if (environment != null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        Process = Process.Start(start)!;
        Stderr = Task.Run(() =>
        {
            for (string? line; (line = Process.StandardError.ReadLine()) != null;)
            {
                lock (said) said.AppendLine(line);
                if (line.Contains("first frame drawn", StringComparison.Ordinal)) drawn.Set();
            }
            lock (said) return said.ToString();
        });
        Stdout = Process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>Waits for the window and its first drawn frame; returns the window's id.</summary>
    public string WaitForFirstFrame(TestDisplay display)
    {
        string window = Tool.Run(display, "xdotool", "search", "--sync", "--onlyvisible", "--pid", Process.Id.ToString(), "--name", RaylibHost.WindowTitle).Split('\n')[0].Trim();
        Assert.False(string.IsNullOrEmpty(window), "the game's window never appeared");
        Assert.True(drawn.Wait(TimeSpan.FromSeconds(60)), "the game never drew its first frame");
        return window;
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
        drawn.Dispose();
    }
}
