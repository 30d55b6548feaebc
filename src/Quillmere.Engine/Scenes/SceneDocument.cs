namespace Quillmere.Engine;

/// <summary>
/// A scene or prefab file that has been read and fully validated: every type, field, value, reference and
/// prefab in it is known to be good, so instantiating it cannot stop half-way over bad data.
/// </summary>
public sealed class SceneDocument
{
    readonly List<ObjectPlan> roots;

    /// <summary>The scene or prefab name ("Level 01", "Bullet").</summary>
    public string Name { get; }

    /// <summary>The file under Resources it came from ("Scenes/Level 01.json").</summary>
    public string File { get; }

    public bool IsPrefab { get; }

    /// <summary>Names of the root objects in order (a prefab has exactly one).</summary>
    public IReadOnlyList<string> RootNames => roots.Select(r => r.Name).ToArray();

    internal SceneDocument(string name, string file, bool isPrefab, List<ObjectPlan> roots)
    {
        Name = name;
        File = file;
        IsPrefab = isPrefab;
        this.roots = roots;
    }

    internal IReadOnlyList<ObjectPlan> Roots => roots;

    /// <summary>Builds the objects; they wake together once the outermost build ends.</summary>
    internal IReadOnlyList<SceneObject> Instantiate(World world, Transform? parent) =>
        Build(world, parent, new TemplateStore(world), null);

    internal IReadOnlyList<SceneObject> Build(World world, Transform? parent, TemplateStore templates, string? rootName)
    {
        var ctx = new BuildContext(world, templates);
        var made = new List<SceneObject>(roots.Count);
        world.BeginDeferredActivation();
        try
        {
            foreach (var r in roots)
            {
                var obj = Create(r, parent?.SceneObject, ctx);
                if (rootName != null) obj.Name = rootName;
                made.Add(obj);
            }
            // Fields bind only once every object exists, so references may point anywhere in the file.
            foreach (var (plan, obj) in ctx.Objects.ToArray())
                foreach (var (member, value) in plan.TransformValues)
                    ObjectKind.Assign(member, obj.Transform, value.Create(ctx));
            foreach (var (plan, component) in ctx.Components.ToArray())
                foreach (var f in plan.Fields)
                    f.Field.SetValue(component, f.Value.Create(ctx));
        }
        finally
        {
            world.EndDeferredActivation();
        }
        return made;
    }

    static SceneObject Create(ObjectPlan plan, SceneObject? parent, BuildContext ctx)
    {
        var obj = plan.Kind == null ? new SceneObject(plan.Name, ctx.World, null) : MakeKind(plan.Kind, plan.Name, ctx.World);
        obj.Tag = plan.Tag;
        if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var t = obj.Transform;
        t.LocalPosition = plan.Position;
        t.LocalRotation = plan.Rotation;
        t.LocalScale = plan.Scale;
        if (!plan.Active) obj.SetActive(false);
        ctx.Add(plan, obj);
        foreach (var cs in plan.Components)
        {
            var c = (Component)Activator.CreateInstance(cs.Type, nonPublic: true)!;
            ctx.World.AddComponent(obj, c);
            if (!cs.Enabled) c.Enabled = false;
            ctx.Add(cs, c);
        }
        foreach (var child in plan.Children) Create(child, obj, ctx);
        return obj;
    }

    static SceneObject MakeKind(ObjectKind kind, string name, World world)
    {
        var obj = kind.Create(name);
        if (obj.World != world || !kind.TransformType.IsInstanceOfType(obj.Transform))
            throw new InvalidOperationException($"The '{kind.Name}' object kind made an object of the wrong world or transform type.");
        obj.Name = name;
        return obj;
    }

    public override string ToString() => File;
}
