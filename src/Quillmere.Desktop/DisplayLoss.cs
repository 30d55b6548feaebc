using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>
/// What happens when the X server goes away under a running window (or while it opens): Xlib ends the
/// process either way; this says why in our words instead of its own, on the way out.
/// </summary>
public static unsafe class DisplayLoss
{
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return;
        // The window library opens the same libX11, so the handler is the one its connection uses.
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out IntPtr set)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)set)(&OnConnectionLost);
        installed = true;
    }

    [UnmanagedCallersOnly]
    static int OnConnectionLost(IntPtr display)
    {
        // Xlib exits with status 1 once this returns; the window and the GL context are gone with the server.
        Console.Error.WriteLine($"{CommandLine.ProgramName}: lost the display: the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} closed the connection");
        Console.Error.Flush();
        return 0;
    }
}
