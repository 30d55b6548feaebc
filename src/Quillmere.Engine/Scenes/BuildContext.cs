/*
 * Records what each plan turned into during one build, so code can go from a plan to its result or
 * walk the results in the order they were added. Each Add writes to a dictionary and a list, and
 * the two must be kept in step.
 */
namespace Quillmere.Engine;

/// <summary>One instantiation of a document: which scene object and component each node became.</summary>
internal sealed class BuildContext
{
    /// <summary>
    /// Keys match by reference, so two plans with equal contents keep separate entries.
    /// </summary>
    readonly Dictionary<ObjectPlan, SceneObject> objects = new(ReferenceEqualityComparer.Instance);
    readonly List<(ObjectPlan Plan, SceneObject Object)> objectsInOrder = new();
    readonly Dictionary<ComponentPlan, Component> components = new(ReferenceEqualityComparer.Instance);
    readonly List<(ComponentPlan Plan, Component Component)> inOrder = new();

    public World World { get; }
    public TemplateStore Templates { get; }

    public BuildContext(World world, TemplateStore templates)
    {
        World = world;
        Templates = templates;
    }

    public void Add(ObjectPlan plan, SceneObject obj)
    {
        objects[plan] = obj;
        objectsInOrder.Add((plan, obj));
    }

    public void Add(ComponentPlan plan, Component c)
    {
        components[plan] = c;
        inOrder.Add((plan, c));
    }

    /// <summary>
    /// The plan must have been added before; otherwise the dictionary throws KeyNotFoundException.
    /// </summary>
    public SceneObject ObjectFor(ObjectPlan plan) => objects[plan];
    public Component ComponentFor(ComponentPlan plan) => components[plan];
    public IReadOnlyList<(ObjectPlan Plan, SceneObject Object)> Objects => objectsInOrder;

    /// <summary>Components in the order they were made (file order).</summary>
    public IReadOnlyList<(ComponentPlan Plan, Component Component)> Components => inOrder;
}
