namespace Quillmere.Desktop;

/// <summary>
/// Tells a sound device that has gone away from a slow frame: the stream's buffers sit unplayed frame after
/// frame. Each frame counts at most <see cref="MaxFrameCount"/> toward the stall, so one long frame (a dragged
/// window, a machine waking from sleep) is never mistaken for a lost device.
/// </summary>
public sealed class DeviceWatch
{
    /// <summary>
    /// Far longer than the stream buffer lasts. A sound server that starved (the game stopped in a terminal)
    /// takes about a second to play again; twice that and more means it has gone.
    /// </summary>
    public const double LostAfterSeconds = 3.0;
    public const double MaxFrameCount = 0.1;

    /// <summary>How long the device has taken nothing, as counted.</summary>
    public double StalledSeconds { get; private set; }

    public bool Lost { get; private set; }

    /// <summary>One frame's look at the stream; true on the frame the device is judged lost (once).</summary>
    public bool Update(bool tookBuffer, double frameSeconds)
    {
        if (Lost) return false;
        if (tookBuffer)
        {
            StalledSeconds = 0;
            return false;
        }
        if (double.IsFinite(frameSeconds) && frameSeconds > 0) StalledSeconds += Math.Min(frameSeconds, MaxFrameCount);
        if (StalledSeconds < LostAfterSeconds) return false;
        Lost = true;
        return true;
    }
}
