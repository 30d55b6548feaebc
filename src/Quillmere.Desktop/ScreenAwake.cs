using System.Runtime.InteropServices;
using Quillmere.Engine;

namespace Quillmere.Desktop;

/// <summary>
/// Keeps the screen saver away while <see cref="App.KeepScreenAwake"/> is set, as far as the desktop lets a
/// program: on X11 the screen-saver timer is reset every half minute (XResetScreenSaver; a Wayland
/// compositor's own idle timer is beyond reach without D-Bus), on Windows the display is marked required
/// (SetThreadExecutionState). Elsewhere it does nothing. Best effort: a missing library turns it off quietly.
/// </summary>
public sealed partial class ScreenAwake : IDisposable
{
    const double ResetInterval = 30.0;

    IntPtr display;
    bool unavailable;
    bool windowsHeld;
    double sinceReset = ResetInterval;

    public void Tick(bool wanted, float dt)
    {
        if (unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows()) TickWindows(wanted);
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) TickX11(wanted, dt);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Log.Info($"Keeping the screen awake is not available here ({e.GetType().Name}).");
        }
    }

    void TickX11(bool wanted, float dt)
    {
        if (!wanted) { sinceReset = ResetInterval; return; }
        sinceReset += dt;
        if (sinceReset < ResetInterval) return;
        sinceReset = 0;
        if (display == IntPtr.Zero)
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { unavailable = true; return; }
        }
        XResetScreenSaver(display);
        XFlush(display);
    }

    void TickWindows(bool wanted)
    {
        if (wanted == windowsHeld) return;
        const uint Continuous = 0x80000000, DisplayRequired = 0x00000002, SystemRequired = 0x00000001;
        SetThreadExecutionState(wanted ? Continuous | DisplayRequired | SystemRequired : Continuous);
        windowsHeld = wanted;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) { XCloseDisplay(display); display = IntPtr.Zero; }
        if (windowsHeld) { Tick(false, 0); }
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XResetScreenSaver(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("kernel32.dll")] private static partial uint SetThreadExecutionState(uint flags);
}
