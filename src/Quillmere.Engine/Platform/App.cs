namespace Quillmere.Engine;

/// <summary>Application control of the running world: frame rate, screen sleep, focus-pause notification and quit.</summary>
public static class App
{
    internal sealed class State
    {
        public int targetFrameRate = -1;
        public bool keepScreenAwake, isDesktop = true, fullScreen;
        public volatile bool quitRequested;
        public bool isPaused, hostPaused, hostNoticesFromReplay;
        public bool? fullScreenWanted;
        public Action<bool>? paused;
        public Action? quitting;

        /// <summary>The pending full-screen request, once.</summary>
        public bool? TakeFullScreenRequest()
        {
            var wanted = fullScreenWanted;
            fullScreenWanted = null;
            return wanted;
        }
    }

    static State S => World.Active.Services.App;

    /// <summary>Frames a second the host aims for; -1 lets the host choose.</summary>
    public static int TargetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }

    /// <summary>True keeps the screen from dimming or locking while the game runs (as far as the host can).</summary>
    public static bool KeepScreenAwake { get => S.keepScreenAwake; set => S.keepScreenAwake = value; }

    public static bool QuitRequested => S.quitRequested;

    public static bool IsPaused => S.isPaused;

    /// <summary>Raised with true when the window loses focus or is minimised, false when it comes back.</summary>
    public static event Action<bool>? Paused { add => S.paused += value; remove => S.paused -= value; }

    /// <summary>Raised once when the host is about to close.</summary>
    public static event Action? Quitting { add => S.quitting += value; remove => S.quitting -= value; }

    public static void Quit() => S.quitRequested = true;

    /// <summary>Asks that world to quit; safe from any thread (signal handlers).</summary>
    public static void Quit(World world) => world.Services.App.quitRequested = true;

    /// <summary>A desktop program (a window that may go full screen and offers a way out); false on a phone.</summary>
    public static bool IsDesktop { get => S.isDesktop; set => S.isDesktop = value; }

    /// <summary>True while the window fills the screen, as the host last reported it.</summary>
    public static bool FullScreen => S.fullScreen;

    /// <summary>
    /// Asks the host to enter or leave full screen; it acts at the start of the next frame. <see cref="FullScreen"/>
    /// reads the wish at once, and the host's report afterwards.
    /// </summary>
    public static void RequestFullScreen(bool on)
    {
        var s = S;
        s.fullScreenWanted = on;
        s.fullScreen = on;
    }

    /// <summary>Hosts: the pending full-screen request, once.</summary>
    public static bool? TakeFullScreenRequest() => S.TakeFullScreenRequest();

    /// <summary>Hosts report the window's full-screen state here.</summary>
    public static void NotifyFullScreen(bool on) => S.fullScreen = on;

    /// <summary>What the host last said about its window (focus lost or minimised), which recordings keep.</summary>
    public static bool HostPaused => S.hostPaused;

    /// <summary>While a replay plays, it repeats the recorded window notices and the real window's are ignored.</summary>
    public static bool HostNoticesFromReplay { get => S.hostNoticesFromReplay; set => S.hostNoticesFromReplay = value; }

    /// <summary>Hosts call this when the window's focus or minimised state changes.</summary>
    public static void NotifyHostPaused(bool paused)
    {
        var s = S;
        if (s.hostNoticesFromReplay) return;
        s.hostPaused = paused;
        NotifyPaused(paused);
    }

    /// <summary>A replay repeats a recorded window notice.</summary>
    public static void ReplayHostPaused(bool paused)
    {
        S.hostPaused = paused;
        NotifyPaused(paused);
    }

    /// <summary>The app goes to or comes back from the background (the window, or a full-screen ad).</summary>
    public static void NotifyPaused(bool paused)
    {
        var s = S;
        if (paused == s.isPaused) return;
        s.isPaused = paused;
        s.paused?.Invoke(paused);
    }

    public static void NotifyQuitting() => S.quitting?.Invoke();
}
