namespace Quillmere.Desktop;

/// <summary>Frame deltas from the wall clock.</summary>
public static class FrameClock
{
    /// <summary>Longest real frame we pass on: a dragged window or a debugger stop is one long frame, not a jump.</summary>
    public const float MaxDelta = 0.25f;

    /// <summary>Frame times come in whole ticks of this many seconds.</summary>
    public const double Tick = 1e-4;

    /// <summary>The wall clock brought down to a whole tick.</summary>
    public static double Ticked(double seconds) => Math.Floor(seconds / Tick) * Tick;

    public static float Clamp(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? (float)Math.Min(seconds, MaxDelta) : 0f;

    /// <summary>Frames a second to aim for: the game's own wish when it made one, else 60.</summary>
    public static int TargetFps(int requested) => requested > 0 ? requested : 60;
}
