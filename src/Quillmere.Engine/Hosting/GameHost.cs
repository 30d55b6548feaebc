using System.Reflection;

namespace Quillmere.Engine;

/// <summary>
/// What every host does: make the world, set up the shared services, run the start-up hooks, load the first
/// scene. Hosts differ only in their clock and in what they draw to.
/// </summary>
public abstract class GameHost : IDisposable
{
    public World World { get; }
    public HostOptions Options { get; }

    protected GameHost(HostOptions options)
    {
        Options = options;
        EngineServices.ResetAll();
        World = new World();
        World.MakeCurrent();
        World.Rendering.ScreenWidth = options.Width;
        World.Rendering.ScreenHeight = options.Height;
        Storage.Root = Storage.ResolveDefault(options.DataDir);
        if (options.Seed is int seed) Rng.Seed(seed);
        Ads.AdNetwork.Start(World, options.Ads);
    }

    /// <summary>Runs the start-up hooks of the given assemblies, then loads the first scene.</summary>
    public bool Boot(params Assembly[] gameAssemblies)
    {
        StartupHooks.Run(gameAssemblies);
        return LoadFirstScene();
    }

    /// <summary>The first half of <see cref="Boot"/>, for callers that load the first scene themselves.</summary>
    public void RunStartupHooks(params Assembly[] gameAssemblies) => StartupHooks.Run(gameAssemblies);

    bool LoadFirstScene()
    {
        var scenes = World.Scenes;
        string? wanted = Options.Scene;
        if (wanted == null)
        {
            if (scenes.BuildList.Count == 0) return true; // nothing to load: an empty world
            return scenes.LoadNow(scenes.BuildList[0], 0);
        }
        if (int.TryParse(wanted, out int index))
        {
            string? name = scenes.NameAt(index);
            if (name == null)
            {
                Log.Error($"No scene at build index {index}.");
                return false;
            }
            return scenes.LoadNow(name, index);
        }
        return scenes.LoadNow(wanted);
    }

    public virtual void Dispose()
    {
        App.NotifyQuitting();
        Prefs.Flush();
        World.ClearCurrent(World);
        GC.SuppressFinalize(this);
    }
}
