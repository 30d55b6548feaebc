namespace Quillmere.Engine;

/// <summary>
/// What a thread works for: its world and the log listeners that hear it. Capture it where work is handed
/// off and enter it on the thread that does the work, so that work reads the right world's services and
/// its lines reach the right listeners.
/// </summary>
public readonly struct EngineContext
{
    readonly World? world;
    readonly Log.Listeners? listeners;

    EngineContext(World? world, Log.Listeners? listeners)
    {
        this.world = world;
        this.listeners = listeners;
    }

    public World? World => world;

    /// <summary>The calling thread's world and listeners.</summary>
    public static EngineContext Capture() => new(Quillmere.Engine.World.Current, Log.CurrentListeners);

    /// <summary>The world given, with the calling thread's listeners.</summary>
    public static EngineContext For(World world) => new(world, Log.CurrentListeners);

    /// <summary>Takes this context on the calling thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var scope = new Scope(Quillmere.Engine.World.Current, Log.CurrentListeners);
        Quillmere.Engine.World.SetCurrent(world);
        Log.CurrentListeners = listeners;
        return scope;
    }

    /// <summary>Runs <paramref name="work"/> in this context on the calling thread.</summary>
    public void Run(Action work)
    {
        using (Enter()) work();
    }

    public readonly struct Scope : IDisposable
    {
        readonly World? world;
        readonly Log.Listeners? listeners;

        internal Scope(World? world, Log.Listeners? listeners)
        {
            this.world = world;
            this.listeners = listeners;
        }

        public void Dispose()
        {
            Quillmere.Engine.World.SetCurrent(world);
            Log.CurrentListeners = listeners;
        }
    }
}
