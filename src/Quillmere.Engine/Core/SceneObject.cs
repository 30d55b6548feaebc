namespace Quillmere.Engine;

/// <summary>
/// A named thing in a scene: a transform, a tag, an active flag and a list of components.
/// New objects join the running world's active scene as roots.
/// </summary>
public class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    internal bool destroyed, markedForDestroy, activationDeferred;
    /// <summary>Colliders and rigid bodies on this object: only their moves concern the physics.</summary>
    internal int physicsParts;
    Scene? scene;

    public World World { get; }
    public int InstanceId { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene => scene;

    public SceneObject(string name = "Object") : this(name, World.Active, null) { }

    /// <summary>Creates an object with a transform of the given kind (the interface uses its own rectangle transform).</summary>
    protected SceneObject(string name, Func<SceneObject, Transform> transformFactory) : this(name, World.Active, transformFactory) { }

    internal SceneObject(string name, World world, Func<SceneObject, Transform>? transformFactory)
    {
        World = world;
        Name = name;
        InstanceId = world.NextInstanceId();
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        scene = world.Scenes.CreationScene;
        scene.AddRoot(this);
        activeInHierarchy = true;
        world.OnObjectCreated(this);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsAlive => !destroyed && !markedForDestroy;
    public bool CompareTag(string tag) => Tag == tag;
    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetParent(SceneObject? parent, bool worldPositionStays = true) =>
        Transform.SetParent(parent?.Transform, worldPositionStays);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive && !destroyed;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (!now) World.Sequences.StopAllOf(this);
            for (int i = 0; i < components.Count; i++) World.RefreshComponent(components[i]);
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
    }

    internal void AssignScene(Scene? s)
    {
        scene = s;
        foreach (var c in Transform.children) c.SceneObject.AssignScene(s);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(includeInactive, results);
        return results;
    }

    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A child by name or slash path, inactive ones included.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    // ---- lookups in the running world ----

    /// <summary>An active object by name, or by slash path from a root ("UI/Lives/Heart").</summary>
    public static SceneObject? Find(string nameOrPath) => World.Active.Find(nameOrPath, includeInactive: false);

    public static SceneObject? Find(string nameOrPath, bool includeInactive) => World.Active.Find(nameOrPath, includeInactive);

    public static SceneObject? FindWithTag(string tag) => World.Active.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag, List<SceneObject>? results = null) =>
        World.Active.FindAllWithTag(tag, results ?? new List<SceneObject>());

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Active.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false, List<T>? results = null) where T : class =>
        World.Active.FindObjectsOfType(includeInactive, results ?? new List<T>());

    /// <summary>Marks an object (and its children) for destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj != null) obj.World.MarkForDestroy(obj); }

    /// <summary>Destroys after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay) { if (obj != null) obj.World.DestroyLater(obj, delay); }

    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) obj.World.DestroyNow(obj); }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.World.Scenes.MakePersistent(obj);

    /// <summary>Copies an object and its children; references inside the copied tree point at the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original, parent, false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>
    /// Puts this object, a copy of <paramref name="original"/>, back as a new copy would be made: names, tags,
    /// local poses, the components' enabled flags and public fields. Private state is each component's own to
    /// reset, and this object's active flag is left as it is. Allocates nothing (unless a field holds an array or
    /// a list, which is made anew as a copy's is), so a pool can wake its objects with it. False, with nothing
    /// changed, when the two trees no longer have the same objects and components.
    /// </summary>
    public bool ResetFrom(SceneObject original) => ObjectCloner.CopyInto(original, this);

    internal void MarkDestroyedFlags()
    {
        destroyed = true;
        activeInHierarchy = false;
    }

    public override string ToString() => Name;
}
