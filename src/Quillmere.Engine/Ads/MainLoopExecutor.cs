namespace Quillmere.Engine.Ads;

/// <summary>The network's executor: callbacks on its worker thread hand game work to the main loop here.</summary>
public static class MainLoopExecutor
{
    /// <summary>Runs <paramref name="action"/> on the main loop at the start of the next frame. Safe from any thread.</summary>
    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var d = AdNetwork.Dispatcher;
        if (d == null)
        {
            Log.Warning("No game loop is running; an action for the main loop was dropped.");
            return;
        }
        d.Post(action);
    }
}
