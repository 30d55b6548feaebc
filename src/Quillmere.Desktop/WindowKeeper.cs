namespace Quillmere.Desktop;

/// <summary>
/// Decides when the window's state is worth writing: once it has stopped changing for a moment (a drag
/// resizes it every frame), and at exit if it differs from what was last written.
/// </summary>
public sealed class WindowKeeper
{
    /// <summary>How long the window must keep one state before it is written.</summary>
    public const float SettleSeconds = 0.5f;

    WindowState? written;
    WindowState current;
    float steadyFor;

    public WindowKeeper(WindowState opened, WindowState? remembered)
    {
        current = opened;
        written = remembered;
    }

    public WindowState Current => current;

    /// <summary>Feeds this frame's state; returns the state to write now, if any.</summary>
    public WindowState? Update(WindowState now, float dt)
    {
        if (now != current)
        {
            current = now;
            steadyFor = 0f;
            return null;
        }
        if (written == current) return null;
        steadyFor += dt;
        if (steadyFor < SettleSeconds) return null;
        written = current;
        return current;
    }

    /// <summary>The state to write at exit, if it was not written yet.</summary>
    public WindowState? AtExit()
    {
        if (written == current) return null;
        written = current;
        return current;
    }
}
