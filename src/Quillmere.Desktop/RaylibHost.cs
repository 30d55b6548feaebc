using System.Diagnostics;
using Quillmere.Desktop.Rendering;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// The desktop host: a resizable portrait window, frames on the real clock at the target rate, the world's
/// drawing executed by <see cref="RaylibRenderer"/>. Full screen follows <see cref="App.RequestFullScreen"/>
/// (the game's full-screen key asks for it); focus loss and minimising pause; closing the window,
/// <see cref="App.Quit"/> or the frame limit end the loop.
/// </summary>
public sealed class RaylibHost : GameHost
{
    public const string WindowTitle = "Quillmere";

    readonly DrawList drawList = new();
    readonly FocusTracker focus = new();
    readonly ScreenAwake screenAwake = new();
    readonly RaylibAudioOutput audio = new();
    RaylibRenderer? renderer;
    RaylibInputDevices? devices;
    WindowKeeper? keeper;
    int appliedFps = -1;
    bool windowOpen;
    bool devicesAttached, audioOpened;
    readonly Quillmere.Engine.Controls.IInputDevices devicesAtStart;

    /// <summary>Called after each drawn frame (work that may wait until the first frame is out).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Extra drawing appended after the world's (the desktop test pattern).</summary>
    public Action<DrawList>? Overlay { get; set; }

    public RaylibRenderer? Renderer => renderer;
    public int FramesDrawn { get; private set; }

    /// <summary>Frame times of this run, kept when QUILLMERE_FRAME_STATS is set.</summary>
    public FrameStats? Stats { get; } = FrameStats.FromEnvironment();

    public RaylibHost(HostOptions options) : base(options) => devicesAtStart = World.Input.Devices;

    /// <summary>Opens the window (touching nothing of the world but the full-screen flag); null on success, else why it could not.</summary>
    public string? OpenWindow()
    {
        if (DisplayProbe.WhyNoDisplay() is string why) return why;
        // The display can still go between that check and the window: neither may end in a crash.
        DisplayLoss.Install();
        NoWindowGl.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var remembered = WindowMemory.Read();
        var start = WindowMemory.Choose(Options, remembered);
        // A window that fails makes raylib list everything it then could not set up; our message says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(start.Width, start.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
            return $"no display: could not open a window (the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} did not answer); {DisplayProbe.NoDisplayHint}";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        windowOpen = true;
        WindowIcon.Apply();
        // Escape is the game's back key, never "close the program".
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        if (remembered != null && !Options.SizeGiven)
        {
            // The monitor may be smaller than the one the size was kept on.
            int monitor = Raylib.GetCurrentMonitor();
            var (w, h) = WindowMemory.Fit(start.Width, start.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (w != start.Width || h != start.Height)
            {
                Raylib.SetWindowSize(w, h);
                start = start with { Width = w, Height = h };
            }
        }
        keeper = new WindowKeeper(start, remembered);
        if (start.Fullscreen) ToggleFullscreen();
        App.NotifyFullScreen(IsFullscreen);
        renderer = new RaylibRenderer();
        return null;
    }

    /// <summary>
    /// Gives the world the window's keyboard, mouse and pads. Apart from the window so the world can boot on
    /// another thread meanwhile; <see cref="Run"/> does it if nobody has. The sound device opens once the first
    /// frame is out (the mixer keeps time until it pulls).
    /// </summary>
    public void AttachDevices()
    {
        if (devicesAttached || !windowOpen) return;
        devicesAttached = true;
        // A boot that brought devices of its own (a replay's) keeps them.
        if (ReferenceEquals(World.Input.Devices, devicesAtStart)) World.Input.Devices = devices = new RaylibInputDevices();
        ApplyFrameRate();
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        if (renderer == null) throw new InvalidOperationException("OpenWindow first.");
        AttachDevices();
        var clock = Stopwatch.StartNew();
        double last = 0, lastEnd = 0;
        while (!Raylib.WindowShouldClose() && !App.QuitRequested && (Options.Frames is not int max || FramesDrawn < max))
        {
            ApplyFrameRate();
            if (App.TakeFullScreenRequest() is bool wanted && wanted != IsFullscreen) ToggleFullscreen();
            App.NotifyFullScreen(IsFullscreen);
            if (keeper!.Update(CurrentWindow(), FrameClock.Clamp(clock.Elapsed.TotalSeconds - last)) is WindowState changed)
                WindowMemory.Write(changed);
            if (focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
            {
                App.NotifyHostPaused(focus.Paused);
                if (focus.Paused) World.Input.ReleaseAll(); // keys released while away must not stick
            }

            // Whole ticks of the wall clock: a recording keeps a frame's time in a byte or two, and the ticks
            // add up to the wall clock without drift.
            double now = FrameClock.Ticked(clock.Elapsed.TotalSeconds);
            float dt = FrameClock.Clamp(now - last);
            last = now;
            screenAwake.Tick(App.KeepScreenAwake, dt);

            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            World.Frame(dt);
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            if (FramesDrawn == 0) StartupTimer.Report("first frame updated");
            drawList.ScreenWidth = Raylib.GetRenderWidth();
            drawList.ScreenHeight = Raylib.GetRenderHeight();
            World.Rendering.Collect(drawList);
            Overlay?.Invoke(drawList);
            long bytes2 = GC.GetAllocatedBytesForCurrentThread();
            double worked = clock.Elapsed.TotalSeconds - now;
            if (FramesDrawn == 0) StartupTimer.Report("first draw list built");
            renderer.Render(drawList);
            long bytes3 = GC.GetAllocatedBytesForCurrentThread();
            FramesDrawn++;
            if (Stats != null)
            {
                double end = clock.Elapsed.TotalSeconds;
                Stats.Add(end, end - lastEnd, worked);
                Stats.AddBytes(end, bytes1 - bytes0, bytes2 - bytes1, bytes3 - bytes2);
                lastEnd = end;
            }
            if (FramesDrawn == 1) StartupTimer.Report("first frame drawn");
            if (!audioOpened)
            {
                audioOpened = true;
                audio.Open(World);
            }
            AfterFrame?.Invoke();
        }
    }

    void ApplyFrameRate()
    {
        int fps = Stats is { Uncapped: true } ? 0 : FrameClock.TargetFps(App.TargetFrameRate); // 0: no limit
        if (fps == appliedFps) return;
        Raylib.SetTargetFPS(fps);
        appliedFps = fps;
    }

    // Borderless full screen at the desktop's resolution: no mode switch, and alt-tab stays friendly.
    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The state worth keeping: in full screen the window size is the monitor's, so the windowed size stays.</summary>
    WindowState CurrentWindow()
    {
        var kept = keeper!.Current;
        if (Raylib.IsWindowMinimized()) return kept; // a minimised window's size says nothing
        return IsFullscreen
            ? kept with { Fullscreen = true }
            : new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public override void Dispose()
    {
        // Before the base lets go of the data folder.
        if (windowOpen && keeper != null)
        {
            keeper.Update(CurrentWindow(), 0f);
            if (keeper.AtExit() is WindowState last) WindowMemory.Write(last);
        }
        base.Dispose();
        screenAwake.Dispose();
        audio.Dispose();
        renderer?.Dispose();
        renderer = null;
        devices?.Dispose();
        devices = null;
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}
