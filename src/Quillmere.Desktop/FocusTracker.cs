namespace Quillmere.Desktop;

/// <summary>
/// Turns the window's focus and minimised state into pause notices. A window that never had focus (some
/// window managers, or none under Xvfb) is not "lost focus": it only pauses once it had focus and lost it,
/// or when it is minimised.
/// </summary>
public sealed class FocusTracker
{
    bool hadFocus;

    public bool Paused { get; private set; }

    /// <summary>Feeds this frame's state; returns true when <see cref="Paused"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused) hadFocus = true;
        bool paused = minimised || (hadFocus && !focused);
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }
}
