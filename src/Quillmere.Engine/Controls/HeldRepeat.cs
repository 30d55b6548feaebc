namespace Quillmere.Engine.Controls;

/// <summary>
/// Turns a held button into repeated presses, as menus expect: one at once, then after a pause one every
/// interval while it stays down. Times are real seconds, so it repeats while the game is paused.
/// </summary>
public sealed class HeldRepeat
{
    public const float DefaultDelay = 0.4f;
    public const float DefaultInterval = 0.1f;

    public float Delay { get; }
    public float Interval { get; }

    bool held;
    double nextAt;

    public HeldRepeat(float delay = DefaultDelay, float interval = DefaultInterval)
    {
        Delay = delay;
        Interval = interval;
    }

    /// <summary>Call once a frame with whether the button is down; true on the frames that should act.</summary>
    public bool Update(bool down, double now)
    {
        if (!down)
        {
            held = false;
            return false;
        }
        if (!held)
        {
            held = true;
            nextAt = now + Delay;
            return true;
        }
        if (now + 1e-4 < nextAt) return false; // frames land a hair early on float times
        nextAt += Interval;
        if (nextAt <= now) nextAt = now + Interval; // a long frame gives one repeat, not a burst
        return true;
    }

    /// <summary>Forgets the hold: the next down frame acts at once.</summary>
    public void Reset() => held = false;
}
