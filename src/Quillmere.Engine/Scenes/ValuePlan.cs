using System.Collections;

namespace Quillmere.Engine;

/// <summary>
/// A field value checked against its field type, ready to be made for each new instance. Values that point
/// at other nodes of the document are bound to those nodes, not to path strings, so renames by a prefab
/// instance cannot break them.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Create(BuildContext ctx);

    /// <summary>The same value in a copied tree.</summary>
    public virtual ValuePlan Remap(Dictionary<object, object> map) => this;
}

/// <summary>An immutable value: a number, string, enum, vector, colour or null.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public object? Value { get; } = value;
    public override object? Create(BuildContext ctx) => Value;
}

/// <summary>An array or list, made fresh for every instance so instances never share one.</summary>
internal sealed class ArrayPlan(Type elementType, ValuePlan[] items, Type? listType) : ValuePlan
{
    public override object? Create(BuildContext ctx)
    {
        if (listType != null)
        {
            var list = (IList)Activator.CreateInstance(listType, items.Length)!;
            foreach (var item in items) list.Add(item.Create(ctx));
            return list;
        }
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(ctx), i);
        return array;
    }

    public override ValuePlan Remap(Dictionary<object, object> map) =>
        new ArrayPlan(elementType, items.Select(i => i.Remap(map)).ToArray(), listType);
}

/// <summary>What a reference field holds: the object itself, its transform, or one of its components.</summary>
internal enum ReferenceKind { Object, Transform, Component }

/// <summary>A path to another object of the document, resolved once the whole document is read.</summary>
internal sealed class ReferencePlan : ValuePlan
{
    public readonly Type FieldType;
    public readonly ReferenceKind Kind;
    public readonly string Path;
    public readonly ObjectPlan From;
    public readonly SiteInfo Site;
    public ObjectPlan? Target;
    public ComponentPlan? TargetComponent;

    public ReferencePlan(Type fieldType, ReferenceKind kind, string path, ObjectPlan from, SiteInfo site)
    {
        FieldType = fieldType;
        Kind = kind;
        Path = path;
        From = from;
        Site = site;
    }

    public override object? Create(BuildContext ctx)
    {
        var obj = ctx.ObjectFor(Target!);
        return Kind switch
        {
            ReferenceKind.Object => FieldType.IsInstanceOfType(obj) ? obj : null,
            ReferenceKind.Transform => FieldType.IsInstanceOfType(obj.Transform) ? obj.Transform : null,
            _ => ctx.ComponentFor(TargetComponent!),
        };
    }

    public override ValuePlan Remap(Dictionary<object, object> map) =>
        new ReferencePlan(FieldType, Kind, Path, (ObjectPlan)map.GetValueOrDefault(From, From), Site)
        {
            Target = Target == null ? null : (ObjectPlan)map.GetValueOrDefault(Target, Target),
            TargetComponent = TargetComponent == null ? null : (ComponentPlan)map.GetValueOrDefault(TargetComponent, TargetComponent),
        };
}

/// <summary>A prefab named as a template: an inactive instance kept under the scene's "__Prefabs" object.</summary>
internal sealed class TemplatePlan(string prefab, ReferenceKind kind, Type fieldType) : ValuePlan
{
    public override object? Create(BuildContext ctx)
    {
        var template = ctx.Templates.Get(prefab);
        if (template == null) return null;
        return kind switch
        {
            ReferenceKind.Object => template,
            ReferenceKind.Transform => template.Transform,
            _ => template.GetComponent(fieldType),
        };
    }
}

/// <summary>An asset (sprite, material, font, clip) named by resource path and made by its resolver.</summary>
internal sealed class AssetPlan(Type type, string path, Func<string, object?> resolve, SiteInfo site) : ValuePlan
{
    public override object? Create(BuildContext ctx)
    {
        object? asset = null;
        try { asset = resolve(path); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{site.Describe()}: loading {type.Name} '{path}' failed: {e.Message}");
            return null;
        }
        if (asset == null || !type.IsInstanceOfType(asset))
        {
            Log.Error($"{site.Describe()}: {type.Name} '{path}' is not available; the field keeps no value.");
            return null;
        }
        return asset;
    }
}

/// <summary>Where in a file a value was written, for error messages.</summary>
internal readonly record struct SiteInfo(string File, string? ObjectPath, string? Field)
{
    public SceneLoadException Error(string problem) => new(File, ObjectPath, Field, problem);

    public string Describe() => Error("").Message.TrimEnd(':', ' ');
}
