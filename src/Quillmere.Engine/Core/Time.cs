namespace Quillmere.Engine;

/// <summary>The running world's clocks, for game code.</summary>
public static class Time
{
    static Clock C => World.Active.Clock;

    /// <summary>Scaled seconds of this frame; the fixed step inside physics hooks.</summary>
    public static float DeltaTime
    {
        get
        {
            var c = C;
            return c.InFixedStep ? c.FixedDeltaTime * (c.TimeScale > 0 ? 1f : 0f) : c.ScaledDelta;
        }
    }
    public static float UnscaledDeltaTime => C.UnscaledDelta;
    /// <summary>Scaled seconds since start; inside physics hooks, the fixed-step clock.</summary>
    public static float Now
    {
        get
        {
            var c = C;
            return (float)(c.InFixedStep ? c.FixedTime : c.ScaledTime);
        }
    }
    public static float UnscaledNow => (float)C.UnscaledTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
