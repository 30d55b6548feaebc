namespace Quillmere.Engine;

/// <summary>One world's clocks. Totals are kept in double so long sessions do not drift.</summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;

    /// <summary>Longest scaled frame we simulate; a stall does not turn into hundreds of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    float gameSpeed = 1f;

    /// <summary>
    /// A standing factor on scaled time, under the time scale: the whole game runs slower without anyone's
    /// pauses and slow-motions having to know. 1 unless a game sets it; never 0 or less.
    /// </summary>
    public float GameSpeed
    {
        get => gameSpeed;
        set => gameSpeed = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;

    public double ScaledTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public float ScaledDelta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }

    /// <summary>True while fixed-step hooks run; then the delta seen by game code is the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    internal double accumulator;

    /// <summary>Fraction of a fixed step simulated ahead of the current frame (for interpolation).</summary>
    public float FixedAlpha => FixedDeltaTime > 0f ? (float)(accumulator / FixedDeltaTime) : 0f;

    /// <summary>Every value the next frames depend on, to start another run of the game at the same moment.</summary>
    public ClockState Capture() => new(ScaledTime, UnscaledTime, FixedTime, accumulator, FrameCount, FixedStepCount, timeScale,
        FixedDeltaTime, MaximumDeltaTime);

    /// <summary>Sets the clocks to a captured moment. Totals stay exact, so float times read the same as they did then.</summary>
    public void Restore(ClockState s)
    {
        ScaledTime = s.ScaledTime;
        UnscaledTime = s.UnscaledTime;
        FixedTime = s.FixedTime;
        accumulator = s.Accumulator;
        FrameCount = s.FrameCount;
        FixedStepCount = s.FixedStepCount;
        TimeScale = s.TimeScale;
        FixedDeltaTime = s.FixedDelta;
        MaximumDeltaTime = s.MaximumDelta;
    }

    internal void Reset()
    {
        timeScale = 1f;
        gameSpeed = 1f;
        ScaledTime = UnscaledTime = FixedTime = 0;
        ScaledDelta = UnscaledDelta = 0;
        FrameCount = FixedStepCount = 0;
        accumulator = 0;
    }
}
