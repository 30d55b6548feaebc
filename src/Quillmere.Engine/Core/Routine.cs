using System.Collections;

namespace Quillmere.Engine;

/// <summary>
/// A sequence written as a reusable object instead of an iterator: each <see cref="Step"/> is one resumption,
/// so running it again costs no new iterator and, with the same owner, no new sequence. Keep one per effect
/// that happens during play. Starting a routine that is still running stops that run first: one object can
/// only be in one place at a time.
/// </summary>
public abstract class Routine : IEnumerator
{
    internal Sequence? sequence;
    readonly WaitSeconds seconds = new(0f);
    readonly WaitRealSeconds realSeconds = new(0f);

    /// <summary>What this step waits for before the next one: null for the next frame, or a wait object.</summary>
    protected object? Yield { get; set; }

    /// <summary>True while a sequence runs this routine.</summary>
    public bool IsRunning => sequence is { IsRunning: true } s && s.Runs(this);

    /// <summary>Resumes once: do the work up to the next wait, set <see cref="Yield"/>, and return false when finished.</summary>
    protected abstract bool Step();

    /// <summary>A wait of scaled seconds, reused from step to step.</summary>
    protected WaitSeconds Seconds(float s)
    {
        seconds.Seconds = s;
        return seconds;
    }

    /// <summary>A wait of real seconds, reused from step to step.</summary>
    protected WaitRealSeconds RealSeconds(float s)
    {
        realSeconds.Seconds = s;
        return realSeconds;
    }

    object? IEnumerator.Current => Yield;

    bool IEnumerator.MoveNext()
    {
        Yield = null;
        return Step();
    }

    void IEnumerator.Reset() { }
}
