using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Desktop;

/// <summary>Reports the time from process start to points of start-up when QUILLMERE_STARTUP_LOG is set.</summary>
public static class StartupTimer
{
    public const string EnvironmentVariable = "QUILLMERE_STARTUP_LOG";

    public static bool Enabled => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public static TimeSpan SinceProcessStart()
    {
        // On Linux both ends are read against the boot clock: Process.StartTime goes through the boot time
        // in whole seconds and can be off by a large part of one.
        if (OperatingSystem.IsLinux() && SinceStartFromProc() is TimeSpan t) return t;
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    static TimeSpan? SinceStartFromProc()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            // Fields after the command name (which may hold spaces) start at field 3; start time is field 22.
            string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double startTicks = double.Parse(f[22 - 3], CultureInfo.InvariantCulture);
            double uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            const double ClockTicksPerSecond = 100; // USER_HZ on every Linux we ship to
            return TimeSpan.FromSeconds(uptime - startTicks / ClockTicksPerSecond);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Report(string what)
    {
        if (!Enabled) return;
        Log.Info($"{what} {SinceProcessStart().TotalMilliseconds:0} ms after process start");
    }
}
