namespace Quillmere.Engine;

/// <summary>
/// The one live component of a kind in each world: a service's singleton, reached through a static entry
/// point, that a second world running beside the first never sees.
/// </summary>
public sealed class WorldSingleton<T> where T : Component
{
    sealed class Holder
    {
        public T? value;
    }

    readonly WorldLocal<Holder> holder = new(static () => new Holder());

    /// <summary>The running world's one, while it lives; null when it is gone or no world is running.</summary>
    public T? Instance => holder.ValueOrNull?.value is { IsAlive: true } v ? v : null;

    /// <summary>Makes <paramref name="component"/> the one of its world.</summary>
    public void Set(T component) => holder.In(component.SceneObject.World).value = component;

    /// <summary>Forgets <paramref name="component"/> if it is its world's one.</summary>
    public void Release(T component)
    {
        var h = holder.In(component.SceneObject.World);
        if (ReferenceEquals(h.value, component)) h.value = null;
    }

    /// <summary>True when <paramref name="component"/> is its world's one.</summary>
    public bool Is(T component) => ReferenceEquals(holder.In(component.SceneObject.World).value, component);
}
