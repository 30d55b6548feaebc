using System.Reflection;

namespace Quillmere.Engine;

/// <summary>
/// A kind of scene object made by code of its own (an interface object with a rectangle transform). Scene
/// files pick it with "kind"; transform keys beyond position, rotation and scale bind to the public fields and
/// settable properties its transform type declares.
/// </summary>
internal sealed class ObjectKind(string name, Type transformType, Func<string, SceneObject> create)
{
    public string Name { get; } = name;
    public Type TransformType { get; } = transformType;
    public Func<string, SceneObject> Create { get; } = create;

    /// <summary>The writable member a transform key names, or null with the reason.</summary>
    public MemberInfo? FindMember(string key, out string? problem)
    {
        problem = null;
        for (var t = TransformType; t != null && t != typeof(Transform); t = t.BaseType)
        {
            var field = t.GetField(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (field is { IsInitOnly: false, IsLiteral: false }) return field;
            var property = t.GetProperty(key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (property?.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0) return property;
        }
        problem = $"unknown key '{key}'; a {Name} transform may have position, rotation, scale or a settable member of {TransformType.Name}";
        return null;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Assign(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }
}
