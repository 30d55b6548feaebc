namespace Quillmere.Engine;

/// <summary>
/// Runs the frame loop on a manual clock of fixed 1/60 s frames: nothing waits on the wall clock, so a test
/// plays minutes of game in a moment.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    public float FrameDelta { get; set; } = DefaultFrameDelta;

    public HeadlessHost(HostOptions? options = null, HookErrorPolicy hookErrors = HookErrorPolicy.Throw)
        : base(options ?? new HostOptions { Headless = true })
    {
        World.HookErrors = hookErrors;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame();
    }

    bool QuitRequested => World.Services.App.quitRequested;

    // No window to resize: a full-screen request simply holds.
    void Frame()
    {
        // This host's own world, whichever one the thread made current last.
        var app = World.Services.App;
        if (app.TakeFullScreenRequest() is bool on) app.fullScreen = on;
        World.Frame(FrameDelta);
    }

    /// <summary>Runs whole frames until at least this many real seconds have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Runs frames until the condition holds or the limit passes; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs until quit or the frame limit of the options; returns the frames run.</summary>
    public int Run()
    {
        int frames = 0;
        while (!QuitRequested && (Options.Frames is not int max || frames < max))
        {
            Frame();
            frames++;
        }
        return frames;
    }
}
