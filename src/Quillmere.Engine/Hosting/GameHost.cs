using System.Reflection;

namespace Quillmere.Engine;

/// <summary>
/// What every host does: make the world, set up the shared services, run the start-up hooks, load the first
/// scene. Hosts differ only in their clock and in what they draw to.
/// </summary>
public abstract class GameHost : IDisposable
{
    readonly DataFolderLock? folderLock;

    public World World { get; }
    public HostOptions Options { get; }

    /// <summary>Throws <see cref="DataFolderInUseException"/> when another copy runs on the data folder.</summary>
    protected GameHost(HostOptions options)
    {
        Options = options;
        // The lock comes first: a copy that has to leave must not have touched anything the running one uses.
        string? folder = Storage.ResolveDefault(options.DataDir, out string? noFolder);
        if (folder != null) folderLock = LockFolder(folder, options.ShareDataFolder);
        EngineServices.ResetAll();
        World = new World();
        World.MakeCurrent();
        World.Rendering.ScreenWidth = options.Width;
        World.Rendering.ScreenHeight = options.Height;
        Storage.Use(folder, noFolder);
        if (options.Seed is int seed) Rng.Seed(seed);
        Ads.AdNetwork.Start(World, options.Ads);
    }

    static DataFolderLock? LockFolder(string folder, bool share)
    {
        try
        {
            var held = DataFolderLock.TryTake(folder);
            if (held == null && !share) throw new DataFolderInUseException(folder);
            return held;
        }
        // A folder that cannot be made or written cannot be saved to by either copy; Storage says why.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Runs the start-up hooks of the given assemblies, then loads the first scene.</summary>
    public bool Boot(params Assembly[] gameAssemblies)
    {
        // Damaged preferences are reported at start, not whenever something first asks for them.
        Prefs.Load();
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
        // Last, once every file of this run is written.
        folderLock?.Dispose();
        GC.SuppressFinalize(this);
    }
}
