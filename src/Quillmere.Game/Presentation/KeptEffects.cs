using Quillmere.Engine;

namespace Quillmere.Game.Presentation;

/// <summary>An effect's routine that owns a picture of its own: done for once that picture is destroyed.</summary>
public interface IKeptEffect
{
    bool Alive { get; }
}

/// <summary>
/// Effects made ahead and thrown again: an idle one runs once more, and a new one is made only while every kept
/// one is busy, so an effect in play makes no new object.
/// </summary>
public sealed class KeptEffects<T> where T : Routine, IKeptEffect
{
    readonly List<T> kept = new();

    public int Count => kept.Count;

    /// <summary>Keeps <paramref name="made"/>, prepared on <paramref name="owner"/>, and returns it.</summary>
    public T Add(Component owner, T made)
    {
        owner.PrepareSequence(made);
        kept.Add(made);
        return made;
    }

    /// <summary>
    /// An idle kept one; when all are busy, the dead ones are let go and a new one from <paramref name="make"/> is
    /// kept. The state lets <paramref name="make"/> be a static lambda, so asking allocates nothing.
    /// </summary>
    public T Free<TState>(Component owner, TState state, Func<TState, T> make)
    {
        foreach (var e in kept)
            if (!e.IsRunning && e.Alive) return e;
        kept.RemoveAll(static e => !e.Alive);
        return Add(owner, make(state));
    }

    public List<T>.Enumerator GetEnumerator() => kept.GetEnumerator();

    public void Clear() => kept.Clear();
}
