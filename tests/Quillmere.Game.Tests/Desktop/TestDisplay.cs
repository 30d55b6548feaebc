using System.Diagnostics;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// Where a window test's windows go. With Xvfb installed each lease is an X server of its own, so window
/// tests run beside each other and beside the rest, and no window covers another or takes its clicks; without
/// it, the display the tests were started on, held by one lease at a time.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    /// <summary>As big as the largest window a test opens, with room to spare.</summary>
    public const string Screen = "1920x1080x24";

    static readonly SemaphoreSlim Shared = new(1, 1);

    readonly PrivateXServer? server;

    public string Name { get; }

    TestDisplay(PrivateXServer? server, string name)
    {
        this.server = server;
        Name = name;
    }

    public static TestDisplay Open()
    {
        if (OperatingSystem.IsLinux() && Tool.Exists("Xvfb"))
        {
            var server = PrivateXServer.Start(Screen);
            return new TestDisplay(server, server.Name);
        }
        string shared = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("no display to run windows on");
        Shared.Wait();
        return new TestDisplay(null, shared);
    }

    /// <summary>Sends a program's windows here.</summary>
    public void Apply(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Name;
        // A private server takes any local client; the cookie of the shared one would only confuse it.
        if (server != null) start.Environment.Remove("XAUTHORITY");
        start.Environment.Remove("WAYLAND_DISPLAY");
    }

    public void Dispose()
    {
        if (server != null) server.Dispose();
        else Shared.Release();
    }
}
