using System.Globalization;

namespace Quillmere.Desktop;

/// <summary>
/// A deliberate hitch for tests of what a slow frame does: QUILLMERE_STALL="FRAME:MS" holds the main loop
/// for MS milliseconds after frame FRAME is drawn. Anything else in the variable is ignored.
/// </summary>
public sealed class FrameStall
{
    public const string EnvironmentVariable = "QUILLMERE_STALL";

    readonly int frame;
    readonly int milliseconds;

    FrameStall(int frame, int milliseconds) => (this.frame, this.milliseconds) = (frame, milliseconds);

    public static FrameStall? Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var parts = value.Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int ms)
            || ms <= 0 || ms > 10_000)
            return null;
        return new FrameStall(frame, ms);
    }

    public static FrameStall? FromEnvironment() => Parse(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>Called once a frame with the count of frames drawn.</summary>
    public void After(int framesDrawn)
    {
        if (framesDrawn == frame) Thread.Sleep(milliseconds);
    }
}
