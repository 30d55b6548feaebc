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
}
