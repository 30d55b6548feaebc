using System.Diagnostics;
using Quillmere.Engine;

namespace Quillmere.Desktop;

/// <summary>Reports the time from process start to the first drawn frame when QUILLMERE_STARTUP_LOG is set.</summary>
public static class StartupTimer
{
    public const string EnvironmentVariable = "QUILLMERE_STARTUP_LOG";

    public static bool Enabled => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    public static void Report(string what)
    {
        if (!Enabled) return;
        Log.Info($"{what} {SinceProcessStart().TotalMilliseconds:0} ms after process start");
    }
}
