namespace Quillmere.Engine;

/// <summary>
/// Reads scene files (Resources/Scenes/&lt;Name&gt;.json, or Resources/Scenes/Demos/&lt;Name&gt;.json for the demos and
/// test grounds) and prefab files (Resources/Prefabs/&lt;Name&gt;.json)
/// into validated documents, and keeps the resolvers that turn resource paths into assets. Prefab documents
/// are cached after their first read; scene files are read afresh on every load.
/// </summary>
public static class SceneFiles
{
    /// <summary>The inactive root object of a scene that holds its prefab templates.</summary>
    public const string TemplateRootName = "__Prefabs";

    /// <summary>The most objects a scene may have unless a tool raises it: far above any rescue (a few hundred).</summary>
    public const int DefaultMaxObjects = 200_000;

    /// <summary>
    /// Scenes with more objects are refused before anything is built. Benchmarks that measure bigger scenes
    /// raise it on purpose; the game never does.
    /// </summary>
    public static int MaxObjects { get => S.maxObjects; set => S.maxObjects = value; }

    // Each world starts as a fresh process would: files are read again, resolvers and kinds registered anew.
    internal sealed class State
    {
        public int maxObjects = DefaultMaxObjects;
        public readonly Dictionary<string, SceneDocument> prefabs = new(StringComparer.Ordinal);
        public readonly Dictionary<Type, Func<string, object?>> resolvers = new();
        public readonly Dictionary<string, ObjectKind> kinds = new(StringComparer.Ordinal);
    }

    static State S => World.Active.Services.SceneFiles;

    /// <summary>Where demos and test grounds keep their scene files, apart from the game's own.</summary>
    public const string DemoFolder = "Demos";

    /// <summary>
    /// The resource path of a scene: Scenes/NAME.json, else Scenes/Demos/NAME.json when only that exists. A name
    /// with a folder or ".." in it is never looked for among the demos, so it is refused exactly as before.
    /// </summary>
    public static string SceneFile(string name)
    {
        string file = $"Scenes/{name}.json";
        if (Resources.Find(file) != null || !IsPlainName(name)) return file;
        string demo = $"Scenes/{DemoFolder}/{name}.json";
        return Resources.Find(demo) != null ? demo : file;
    }

    static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(name);
    public static string PrefabFile(string name) => $"Prefabs/{name}.json";

    /// <summary>Reads and validates a scene file; throws <see cref="SceneLoadException"/> if anything in it is wrong.</summary>
    public static SceneDocument LoadScene(string name) => SceneReader.ReadScene(name);

    /// <summary>A validated prefab document, read once and then cached.</summary>
    public static SceneDocument LoadPrefab(string name) => LoadPrefab(name, new List<string>());

    internal static SceneDocument LoadPrefab(string name, List<string> stack)
    {
        var s = S;
        lock (s)
            if (s.prefabs.TryGetValue(name, out var cached)) return cached;
        var doc = SceneReader.ReadPrefab(name, stack);
        lock (s) s.prefabs[name] = doc;
        return doc;
    }

    /// <summary>Forgets cached prefab documents (the next use reads the files again).</summary>
    public static void ClearCache()
    {
        var s = S;
        lock (s) s.prefabs.Clear();
    }

    /// <summary>
    /// Lets fields of <paramref name="assetType"/> (or a subclass) bind from a resource path string. The resolver
    /// returns null for a path it does not know; it is asked again for every instance, so it should cache.
    /// </summary>
    public static void RegisterAssetResolver(Type assetType, Func<string, object?> resolve)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(resolve);
        var s = S;
        lock (s) s.resolvers[assetType] = resolve;
    }

    public static void RegisterAssetResolver<T>(Func<string, T?> resolve) where T : class =>
        RegisterAssetResolver(typeof(T), path => resolve(path));

    public static bool UnregisterAssetResolver(Type assetType)
    {
        var s = S;
        lock (s) return s.resolvers.Remove(assetType);
    }

    /// <summary>
    /// Lets objects of a file say "kind": <paramref name="kind"/> to be made by <paramref name="create"/> (given the
    /// object's name) with a transform of type <typeparamref name="TTransform"/>, whose own public fields and
    /// settable properties the file may set under "transform".
    /// </summary>
    public static void RegisterObjectKind<TTransform>(string kind, Func<string, SceneObject> create) where TTransform : Transform
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(create);
        var s = S;
        lock (s) s.kinds[kind] = new ObjectKind(kind, typeof(TTransform), create);
    }

    public static bool UnregisterObjectKind(string kind)
    {
        var s = S;
        lock (s) return s.kinds.Remove(kind);
    }

    internal static ObjectKind? FindObjectKind(string kind)
    {
        var s = S;
        lock (s) return s.kinds.GetValueOrDefault(kind);
    }

    /// <summary>The resolver for a field type: one registered for the type itself, else for its nearest base type.</summary>
    internal static Func<string, object?>? FindAssetResolver(Type fieldType)
    {
        var s = S;
        lock (s)
        {
            for (var t = fieldType; t != null && t != typeof(object); t = t.BaseType)
                if (s.resolvers.TryGetValue(t, out var r)) return r;
            return null;
        }
    }
}
