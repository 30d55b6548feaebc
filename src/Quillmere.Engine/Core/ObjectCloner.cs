using System.Collections;
using System.Reflection;

namespace Quillmere.Engine;

/// <summary>
/// Copies a tree of scene objects. Each component is made fresh (private state at its construction defaults)
/// and gets the original's public fields; references into the copied tree are pointed at the copies.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var world = original.World;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        world.BeginDeferredActivation();
        SceneObject copy;
        try
        {
            copy = CloneTree(original, map);
            foreach (var pair in map)
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        }
        finally
        {
            world.EndDeferredActivation();
        }
        return copy;
    }

    static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, src.World, TransformFactory(src.Transform)) { Tag = src.Tag };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        CopyTransform(src.Transform, dst.Transform);
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Enabled = c.Enabled;
            src.World.AddComponent(dst, nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.children)
        {
            var cc = CloneTree(child.SceneObject, map);
            cc.Transform.SetParent(dst.Transform, worldPositionStays: false);
            CopyTransform(child, cc.Transform);
        }
        return dst;
    }

    static Func<SceneObject, Transform>? TransformFactory(Transform t) =>
        t is ICloneableTransform ct ? ct.CreateFor : null;

    static void CopyTransform(Transform src, Transform dst)
    {
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        if (src is ICloneableTransform ct) ct.CopyTo(dst);
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in PublicFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    internal static FieldInfo[] PublicFields(Type t)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(t, out var fields))
            {
                fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral)
                    .ToArray();
                FieldCache[t] = fields;
            }
            return fields;
        }
    }

    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Component or Transform:
                return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Array arr when arr.Rank == 1:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                return v; // value types copy by assignment; shared assets (sprites, materials) stay shared
        }
    }
}

/// <summary>A transform kind with state of its own (an interface rectangle) that survives copying.</summary>
public interface ICloneableTransform
{
    Transform CreateFor(SceneObject owner);
    void CopyTo(Transform target);
}
