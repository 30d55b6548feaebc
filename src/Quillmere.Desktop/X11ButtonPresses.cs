using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>
/// Presses of the main mouse button as the X server sends them, on a connection of our own. The window
/// library keeps only whether a button is down at each poll, so a press and release that arrive together
/// (a quick click, or xdotool's) leave no trace there; the server's raw button events count every one.
/// Nothing is counted where there is no X server (Wayland, other systems) or no input extension.
/// </summary>
public sealed unsafe class X11ButtonPresses : IDisposable
{
    // XInput 2: raw events are sent to every client that asks for them on the root window, grabs or not.
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1, MaskBytes = 4;
    // Offsets in XGenericEventCookie and XIRawEvent (LP64).
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;
    const int EventBytes = 192;

    readonly IntPtr x11, xi, display;
    readonly int opcode;
    readonly delegate* unmanaged<IntPtr, int> pending;
    readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    readonly delegate* unmanaged<IntPtr, byte*, int, int> getPointerMapping;
    readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    readonly byte[] mapping = new byte[32];
    readonly byte[] eventBuffer = new byte[EventBytes];
    bool disposed;

    X11ButtonPresses(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        getPointerMapping = (delegate* unmanaged<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A watch on the X server the window uses; null when there is none to watch.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var rootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return Fail(x11, xi);
            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
                if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0) return Fail(x11, xi, display, close);
            // Raw events reach clients through grabs from XInput 2.1 on.
            int major = 2, minor = 1;
            if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1)) return Fail(x11, xi, display, close);

            byte* mask = stackalloc byte[MaskBytes];
            for (int i = 0; i < MaskBytes; i++) mask[i] = 0;
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            // XIEventMask: int deviceid, int mask_len, unsigned char *mask.
            byte* eventMask = stackalloc byte[16];
            *(int*)eventMask = XIAllMasterDevices;
            *(int*)(eventMask + 4) = MaskBytes;
            *(byte**)(eventMask + 8) = mask;
            if (selectEvents(display, rootWindow(display), eventMask, 1) != 0) return Fail(x11, xi, display, close);
            flush(display);
            return new X11ButtonPresses(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            return Fail(x11, xi);
        }
    }

    static X11ButtonPresses? Fail(IntPtr x11, IntPtr xi, IntPtr display = default, delegate* unmanaged<IntPtr, int> close = null)
    {
        if (display != IntPtr.Zero && close != null) close(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>Presses of the main (logical first) button the server sent since the last call.</summary>
    public int TakePresses()
    {
        if (disposed) return 0;
        int presses = 0;
        fixed (byte* e = eventBuffer)
        {
            while (pending(display) > 0)
            {
                nextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode) continue;
                if (getEventData(display, e) == 0) continue;
                if (*(int*)(e + CookieEvType) == XI_RawButtonPress)
                {
                    byte* raw = *(byte**)(e + CookieData);
                    if (IsMainButton(*(int*)(raw + RawDetail))) presses++;
                }
                freeEventData(display, e);
            }
        }
        return presses;
    }

    // Raw events carry the device's own button number; the pointer mapping says which one is the main button.
    bool IsMainButton(int physical)
    {
        if (physical < 1) return false;
        int n;
        fixed (byte* map = mapping) n = getPointerMapping(display, map, mapping.Length);
        int logical = physical <= n ? mapping[physical - 1] : physical;
        return logical == 1;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }
}
