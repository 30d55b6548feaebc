namespace Quillmere.Desktop;

/// <summary>Frame deltas from the wall clock.</summary>
public static class FrameClock
{
    /// <summary>Longest real frame we pass on: a dragged window or a debugger stop is one long frame, not a jump.</summary>
    public const float MaxDelta = 0.25f;

    public static float Clamp(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? (float)Math.Min(seconds, MaxDelta) : 0f;

    /// <summary>Frames a second to aim for: the game's own wish when it made one, else 60.</summary>
    public static int TargetFps(int requested) => requested > 0 ? requested : 60;

    /// <summary>
    /// Set to 1, the game moves on exactly one frame's worth of time each frame however long the frame took,
    /// so frame N shows the same moment on a busy machine as on an idle one (screenshot tests rely on it).
    /// </summary>
    public const string SteadyVariable = "QUILLMERE_STEADY_CLOCK";

    public static bool SteadyFromEnvironment() => Environment.GetEnvironmentVariable(SteadyVariable) == "1";
}
