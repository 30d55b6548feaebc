namespace Quillmere.Engine;

/// <summary>Application control: frame rate, screen sleep, focus-pause notification and quit.</summary>
public static class App
{
    /// <summary>Frames a second the host aims for; -1 lets the host choose.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>True keeps the screen from dimming or locking while the game runs (as far as the host can).</summary>
    public static bool KeepScreenAwake { get; set; }

    public static bool QuitRequested { get; private set; }

    public static bool IsPaused { get; private set; }

    /// <summary>Raised with true when the window loses focus or is minimised, false when it comes back.</summary>
    public static event Action<bool>? Paused;

    /// <summary>Raised once when the host is about to close.</summary>
    public static event Action? Quitting;

    public static void Quit() => QuitRequested = true;

    /// <summary>A desktop program (a window that may go full screen and offers a way out); false on a phone.</summary>
    public static bool IsDesktop { get; set; } = true;

    /// <summary>True while the window fills the screen, as the host last reported it.</summary>
    public static bool FullScreen { get; private set; }

    static bool? fullScreenWanted;

    /// <summary>
    /// Asks the host to enter or leave full screen; it acts at the start of the next frame. <see cref="FullScreen"/>
    /// reads the wish at once, and the host's report afterwards.
    /// </summary>
    public static void RequestFullScreen(bool on)
    {
        fullScreenWanted = on;
        FullScreen = on;
    }

    /// <summary>Hosts: the pending full-screen request, once.</summary>
    public static bool? TakeFullScreenRequest()
    {
        var wanted = fullScreenWanted;
        fullScreenWanted = null;
        return wanted;
    }

    /// <summary>Hosts report the window's full-screen state here.</summary>
    public static void NotifyFullScreen(bool on) => FullScreen = on;

    /// <summary>What the host last said about its window (focus lost or minimised), which recordings keep.</summary>
    public static bool HostPaused { get; private set; }

    /// <summary>While a replay plays, it repeats the recorded window notices and the real window's are ignored.</summary>
    public static bool HostNoticesFromReplay { get; set; }

    /// <summary>Hosts call this when the window's focus or minimised state changes.</summary>
    public static void NotifyHostPaused(bool paused)
    {
        if (HostNoticesFromReplay) return;
        HostPaused = paused;
        NotifyPaused(paused);
    }

    /// <summary>A replay repeats a recorded window notice.</summary>
    public static void ReplayHostPaused(bool paused)
    {
        HostPaused = paused;
        NotifyPaused(paused);
    }

    /// <summary>The app goes to or comes back from the background (the window, or a full-screen ad).</summary>
    public static void NotifyPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Paused?.Invoke(paused);
    }

    public static void NotifyQuitting() => Quitting?.Invoke();

    /// <summary>Back to first-run state (a new host in the same process).</summary>
    public static void Reset()
    {
        TargetFrameRate = -1;
        KeepScreenAwake = false;
        QuitRequested = false;
        IsPaused = false;
        HostPaused = false;
        HostNoticesFromReplay = false;
        IsDesktop = true;
        FullScreen = false;
        fullScreenWanted = null;
        Paused = null;
        Quitting = null;
    }
}
