namespace Quillmere.Game.Presentation;

/// <summary>The desktop has no vibration motor and no phone bridge: every attempt fails, quietly.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public static readonly DesktopVibrator Instance = new();

    DesktopVibrator() { }

    public bool Vibrate(long milliseconds) => false;

    public bool Present => false;
}
