namespace Quillmere.Engine;

/// <summary>
/// Scenes of one world: the build list, the active scene, the persistent scene, and loads requested by
/// index or name, carried out between frames. A scene comes from a builder registered in code or from
/// its JSON file under Resources/Scenes.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    string[] buildList = Array.Empty<string>();
    string? pendingName;
    int pendingIndex = -1;
    Scene? loading;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1, persistent: true);
        Active = new Scene("Untitled", -1);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised when a scene is about to be left for another that has been read (its objects still stand).</summary>
    public event Action<Scene>? Leaving;

    /// <summary>
    /// Raised when a scene is about to be built: the last one is gone and nothing of the new one exists yet, so
    /// what its objects will meet when they wake (clocks, generators) can be set here.
    /// </summary>
    public event Action<Scene>? Building;

    public IReadOnlyList<string> BuildList => buildList;

    public void SetBuildList(IEnumerable<string> names) => buildList = names.ToArray();

    public int IndexOf(string name) => Array.IndexOf(buildList, name);

    public string? NameAt(int index) => index >= 0 && index < buildList.Length ? buildList[index] : null;

    /// <summary>Registers a scene made in code; it takes precedence over a file of the same name.</summary>
    public void Register(string name, Action<Scene> build) => builders[name] = build;

    internal Scene CreationScene => loading ?? Active;

    public bool HasPendingLoad => pendingName != null;

    public void Load(int buildIndex)
    {
        string? name = NameAt(buildIndex);
        if (name == null)
        {
            Log.Error($"Scene build index {buildIndex} is out of range (0..{buildList.Length - 1}).");
            return;
        }
        pendingName = name;
        pendingIndex = buildIndex;
    }

    public void Load(string name)
    {
        pendingName = name;
        pendingIndex = IndexOf(name);
    }

    internal void MakePersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.AssignScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Carries out a requested load. Returns false (old scene kept) if the new one could not be read.</summary>
    internal bool ExecutePending()
    {
        if (pendingName == null) return true;
        string name = pendingName;
        int index = pendingIndex;
        pendingName = null;
        pendingIndex = -1;
        return LoadNow(name, index);
    }

    /// <summary>Loads a scene at once. Hosts use it before the first frame; game code calls <see cref="Load(int)"/>.</summary>
    public bool LoadNow(string name, int buildIndex = int.MinValue)
    {
        if (buildIndex == int.MinValue) buildIndex = IndexOf(name);
        Action<Scene>? build = null;
        SceneDocument? doc = null;
        if (!builders.TryGetValue(name, out build))
        {
            try
            {
                doc = SceneFiles.LoadScene(name);
            }
            catch (SceneLoadException e)
            {
                Log.Error($"Scene '{name}' not loaded: {e.Message}");
                return false;
            }
        }

        var old = Active;
        Leaving?.Invoke(old);
        world.Physics.BeginTeardown();
        try
        {
            foreach (var root in old.RootObjects.ToArray()) world.DestroyNow(root);
        }
        finally
        {
            world.Physics.EndTeardown();
        }

        var scene = new Scene(name, buildIndex);
        Building?.Invoke(scene);
        loading = scene;
        Active = scene;
        world.BeginDeferredActivation();
        try
        {
            if (build != null) build(scene);
            else doc!.Instantiate(world, null);
        }
        finally
        {
            loading = null;
            world.EndDeferredActivation();
        }
        Loaded?.Invoke(scene);
        return true;
    }

    internal void Reset()
    {
        builders.Clear();
        buildList = Array.Empty<string>();
        pendingName = null;
        Loaded = null;
        Leaving = null;
        Building = null;
    }
}
