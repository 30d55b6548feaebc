using System.Collections;

namespace Quillmere.Engine;

/// <summary>
/// A timed sequence: an iterator owned by a component, resumed by the world according to what it last yielded.
/// It stops when its owner is destroyed or its object goes inactive.
/// </summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double resumeAt;
    internal int yieldFrame;
    internal bool waitingFixed;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        wait = null;
    }

    internal void Finish() => Stop();
}
