using System.Numerics;
using System.Reflection;

namespace Quillmere.Engine;

/// <summary>One validated object of a scene or prefab file, prefab instances already expanded.</summary>
internal sealed class ObjectPlan
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public bool Active = true;
    public Vector3 Position;
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public ObjectPlan? Parent;
    /// <summary>Null for a plain object.</summary>
    public ObjectKind? Kind;
    /// <summary>Members of a kind's own transform type, set after position, rotation and scale.</summary>
    public readonly List<(MemberInfo Member, ValuePlan Value)> TransformValues = new();
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();

    /// <summary>Slash path from the document root, as errors name it.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetTransformValue(MemberInfo member, ValuePlan value)
    {
        for (int i = 0; i < TransformValues.Count; i++)
            if (TransformValues[i].Member == member) { TransformValues[i] = (member, value); return; }
        TransformValues.Add((member, value));
    }

    public ComponentPlan? FindComponent(Type type)
    {
        foreach (var c in Components) if (c.Type == type) return c;
        foreach (var c in Components) if (type.IsAssignableFrom(c.Type)) return c;
        return null;
    }

    /// <summary>A deep copy under <paramref name="parent"/>; <paramref name="map"/> learns old node -> new node.</summary>
    public ObjectPlan CopyTree(ObjectPlan? parent, Dictionary<object, object> map)
    {
        var copy = new ObjectPlan
        {
            Name = Name, Tag = Tag, Active = Active,
            Position = Position, Rotation = Rotation, Scale = Scale,
            Parent = parent, Kind = Kind,
        };
        copy.TransformValues.AddRange(TransformValues);
        map[this] = copy;
        foreach (var c in Components)
        {
            var cc = new ComponentPlan(c.Type) { Enabled = c.Enabled };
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
        for (int i = 0; i < TransformValues.Count; i++)
            TransformValues[i] = (TransformValues[i].Member, TransformValues[i].Value.Remap(map));
        foreach (var c in Components)
            for (int i = 0; i < c.Fields.Count; i++)
                c.Fields[i] = c.Fields[i] with { Value = c.Fields[i].Value.Remap(map) };
        foreach (var child in Children) child.RemapValues(map);
    }
}
