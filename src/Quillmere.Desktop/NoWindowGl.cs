using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// raylib goes on to set up its GL state even when its window could not be made (the display went away
/// after we checked it), and without a context every GL function is a null pointer: a crash before
/// IsWindowReady can say no. So before the window opens, every GL entry point is pointed at a function that
/// does nothing; a window that does open loads the real ones over them.
/// </summary>
public static unsafe class NoWindowGl
{
    public static void Install()
    {
        // Loading stand-ins is not news; keep raylib quiet about it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Rlgl.LoadExtensions((void*)(delegate* unmanaged<byte*, IntPtr>)&Load);
    }

    [UnmanagedCallersOnly]
    static IntPtr Load(byte* name)
    {
        var n = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(name);
        // The loader asks for the version first and loads nothing without one.
        if (n.SequenceEqual("glGetString"u8)) return (IntPtr)(delegate* unmanaged<uint, byte*>)&GetString;
        return (IntPtr)(delegate* unmanaged<IntPtr>)&Nothing;
    }

    // Every GL function's stand-in: arguments are the caller's to clean up, and 0 is a harmless answer.
    [UnmanagedCallersOnly]
    static IntPtr Nothing() => IntPtr.Zero;

    [UnmanagedCallersOnly]
    static byte* GetString(uint name) => (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference("3.3 (no window)\0"u8));
}
