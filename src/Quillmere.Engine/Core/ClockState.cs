namespace Quillmere.Engine;

/// <summary>The clocks of a world at one moment (see <see cref="Clock.Capture"/>).</summary>
public readonly record struct ClockState(double ScaledTime, double UnscaledTime, double FixedTime, double Accumulator,
    int FrameCount, int FixedStepCount, float TimeScale, float FixedDelta, float MaximumDelta);
