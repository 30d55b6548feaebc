namespace Quillmere.Engine;

/// <summary>Yield to wait this many scaled seconds (stops while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; internal set; }
    public WaitSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yield to wait this many real seconds (goes on under any time scale).</summary>
public sealed class WaitRealSeconds
{
    public float Seconds { get; internal set; }
    public WaitRealSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yield to resume right after the next physics step's fixed hooks.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
    WaitFixedStep() { }
}

/// <summary>Yield to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>Shorthands for the values a sequence yields. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static object? NextFrame => null;
    public static WaitFixedStep FixedStep => WaitFixedStep.Instance;
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
