namespace Quillmere.Engine;

/// <summary>
/// State a static service keeps once per world (a singleton, a cache, a flag): each world makes its own on
/// first use, so two worlds running side by side never see each other's. Keep one in a static readonly field.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    readonly int slot;
    readonly Func<T> make;

    public WorldLocal(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        this.make = make;
        slot = EngineServices.NewSlot();
    }

    /// <summary>The running world's value, made on first use; throws when no world is running.</summary>
    public T Value => In(World.Active);

    /// <summary>The running world's value, or null when no world is running.</summary>
    public T? ValueOrNull => World.Current is { } w ? In(w) : null;

    /// <summary>That world's value, made on first use.</summary>
    public T In(World world)
    {
        var services = world.Services;
        if (services.GetLocal(slot) is T value) return value;
        value = make();
        services.SetLocal(slot, value);
        return value;
    }
}
