using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>
/// Decides, before raylib is touched, whether a window can be opened at all. raylib does not survive a
/// failed start (it goes on to set up GL without a context and crashes), so on X11 we connect to the
/// server ourselves first and ask it for OpenGL.
/// </summary>
public static unsafe class DisplayProbe
{
    public const string NoDisplayHint = "use --headless to run without a window";

    /// <summary>
    /// Null when a window can be opened; otherwise why not, for the user. On success the probe's connection
    /// stays open until <paramref name="hold"/> is disposed, once the window is open: an X server with no other
    /// client (a bare Xvfb) resets when its last client leaves, and a window opened during the reset finds none.
    /// </summary>
    public static string? WhyNoDisplay(out IDisposable? hold)
    {
        hold = null;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return WhyNoDisplay(display, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ?? ProbeX11(display!, out hold);
    }

    /// <summary>The environment half of the check: GLFW in the raylib build talks X11 (XWayland sets DISPLAY too).</summary>
    public static string? WhyNoDisplay(string? display, string? waylandDisplay)
    {
        if (!string.IsNullOrEmpty(display)) return null;
        return string.IsNullOrEmpty(waylandDisplay)
            ? $"no display: DISPLAY is not set; {NoDisplayHint}"
            : $"no display: only Wayland is available (DISPLAY is not set, so no X server or XWayland); {NoDisplayHint}";
    }

    static string? ProbeX11(string display, out IDisposable? hold)
    {
        hold = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            return $"no display: libX11 is not installed, so no window can be opened; {NoDisplayHint}";
        IntPtr gl = IntPtr.Zero;
        bool held = false;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            IntPtr d = open(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"no display: cannot connect to the X server at DISPLAY={display}; {NoDisplayHint}";
            try
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out gl))
                    return $"no display: OpenGL (libGL.so.1) is not installed; {NoDisplayHint}";
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr query))
                    return $"no display: libGL.so.1 has no GLX; {NoDisplayHint}";
                int error, ev;
                var hasGlx = (delegate* unmanaged<IntPtr, int*, int*, int>)query;
                if (hasGlx(d, &error, &ev) == 0)
                    return $"no display: the X server at DISPLAY={display} offers no OpenGL (GLX); {NoDisplayHint}";
                hold = new Connection(x11, d, close);
                held = true;
                return null;
            }
            finally { if (!held) close(d); }
        }
        finally
        {
            if (gl != IntPtr.Zero) NativeLibrary.Free(gl);
            if (!held) NativeLibrary.Free(x11);
        }
    }

    /// <summary>The probe's connection, closed (and libX11 let go) once the window no longer needs it kept.</summary>
    sealed class Connection(IntPtr x11, IntPtr display, delegate* unmanaged<IntPtr, int> close) : IDisposable
    {
        bool closed;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            close(display);
            NativeLibrary.Free(x11);
        }
    }
}
