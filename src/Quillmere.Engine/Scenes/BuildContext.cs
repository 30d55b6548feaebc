namespace Quillmere.Engine;

/// <summary>One instantiation of a document: which scene object and component each node became.</summary>
internal sealed class BuildContext
{
    readonly Dictionary<ObjectSpec, SceneObject> objects = new(ReferenceEqualityComparer.Instance);
    readonly List<(ObjectSpec Spec, SceneObject Object)> objectsInOrder = new();
    readonly Dictionary<ComponentSpec, Component> components = new(ReferenceEqualityComparer.Instance);
    readonly List<(ComponentSpec Spec, Component Component)> inOrder = new();

    public World World { get; }
    public TemplateStore Templates { get; }

    public BuildContext(World world, TemplateStore templates)
    {
        World = world;
        Templates = templates;
    }

    public void Add(ObjectSpec spec, SceneObject obj)
    {
        objects[spec] = obj;
        objectsInOrder.Add((spec, obj));
    }

    public void Add(ComponentSpec spec, Component c)
    {
        components[spec] = c;
        inOrder.Add((spec, c));
    }

    public SceneObject ObjectFor(ObjectSpec spec) => objects[spec];
    public Component ComponentFor(ComponentSpec spec) => components[spec];
    public IReadOnlyList<(ObjectSpec Spec, SceneObject Object)> Objects => objectsInOrder;

    /// <summary>Components in the order they were made (file order).</summary>
    public IReadOnlyList<(ComponentSpec Spec, Component Component)> Components => inOrder;
}
