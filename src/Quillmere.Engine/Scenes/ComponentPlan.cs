using System.Reflection;

namespace Quillmere.Engine;

/// <summary>A component of an object plan: its type, enabled flag and the fields the file sets.</summary>
internal sealed class ComponentPlan
{
    public readonly Type Type;
    public bool Enabled = true;
    public readonly List<FieldValue> Fields = new();

    public ComponentPlan(Type type) => Type = type;

    /// <summary>Sets a field, replacing an earlier value of the same field (prefab overrides).</summary>
    public void Set(FieldInfo field, ValuePlan value)
    {
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Field == field) { Fields[i] = new FieldValue(field, value); return; }
        Fields.Add(new FieldValue(field, value));
    }
}

internal readonly record struct FieldValue(FieldInfo Field, ValuePlan Value);
