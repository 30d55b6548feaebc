using System.Collections;

namespace Quillmere.Engine;

/// <summary>
/// A timed sequence: an iterator owned by a component, resumed by the world according to what it last yielded.
/// It stops when its owner is destroyed or its object goes inactive.
/// </summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();
    internal IEnumerator root;
    internal object? wait;
    internal double resumeAt;
    internal int yieldFrame;
    internal bool waitingFixed;
    /// <summary>In the runner's list (finished ones leave it at the end of the frame).</summary>
    internal bool listed;
    /// <summary>The runner pass it was started again in; that pass does not resume it a second time.</summary>
    internal int restartPass = -1;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
        root = routine;
    }

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        wait = null;
    }

    internal void Finish() => Stop();

    /// <summary>Runs a routine again in this sequence, as if it were a new one.</summary>
    internal void Restart(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        root = routine;
        wait = null;
        resumeAt = 0;
        waitingFixed = false;
        IsRunning = true;
    }

    internal bool Runs(IEnumerator routine) => root == routine;
}
