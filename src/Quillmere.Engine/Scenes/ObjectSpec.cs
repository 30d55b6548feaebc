using System.Numerics;

namespace Quillmere.Engine;

/// <summary>One validated object of a scene or prefab file, prefab instances already expanded.</summary>
internal sealed class ObjectSpec
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public ObjectSpec? Parent;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();

    /// <summary>Slash path from the document root, as errors name it.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public ComponentSpec? FindComponent(Type type)
    {
        foreach (var c in Components) if (c.Type == type) return c;
        foreach (var c in Components) if (type.IsAssignableFrom(c.Type)) return c;
        return null;
    }

    /// <summary>A deep copy under <paramref name="parent"/>; <paramref name="map"/> learns old node -> new node.</summary>
    public ObjectSpec CopyTree(ObjectSpec? parent, Dictionary<object, object> map)
    {
        var copy = new ObjectSpec
        {
            Name = Name, Tag = Tag, Active = Active,
            Position = Position, Rotation = Rotation, Scale = Scale,
            Parent = parent,
        };
        map[this] = copy;
        foreach (var c in Components)
        {
            var cc = new ComponentSpec(c.Type) { Enabled = c.Enabled };
            cc.Fields.AddRange(c.Fields);
            map[c] = cc;
            copy.Components.Add(cc);
        }
        foreach (var child in Children) copy.Children.Add(child.CopyTree(copy, map));
        return copy;
    }

    /// <summary>Second pass of a copy: values that point at nodes of the old tree point at the new one.</summary>
    public void RemapValues(Dictionary<object, object> map)
    {
        foreach (var c in Components)
            for (int i = 0; i < c.Fields.Count; i++)
                c.Fields[i] = c.Fields[i] with { Value = c.Fields[i].Value.Remap(map) };
        foreach (var child in Children) child.RemapValues(map);
    }
}
