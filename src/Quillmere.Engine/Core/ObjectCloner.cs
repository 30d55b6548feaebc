using System.Reflection;

namespace Quillmere.Engine;

/// <summary>
/// Copies a tree of scene objects. Each component is made fresh (private state at its construction defaults)
/// and gets the original's public fields; references into the copied tree are pointed at the copies. The same
/// copy puts an existing copy back as the original is, without allocating: a pool resets its objects with it.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var world = original.World;
        var map = new CloneMap();
        var pairs = new List<(Component From, Component To)>();
        world.BeginDeferredActivation();
        SceneObject copy;
        try
        {
            copy = CloneTree(original, map, pairs);
            foreach (var (from, to) in pairs) FieldCopier.For(from.GetType())(from, to, map);
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        }
        finally
        {
            world.EndDeferredActivation();
        }
        return copy;
    }

    static SceneObject CloneTree(SceneObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, src.World, TransformFactory(src.Transform)) { Tag = src.Tag };
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        CopyTransform(src.Transform, dst.Transform);
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Enabled = c.Enabled;
            src.World.AddComponent(dst, nc);
            map.Add(c, nc);
            pairs.Add((c, nc));
        }
        foreach (var child in src.Transform.children)
        {
            var cc = CloneTree(child.SceneObject, map, pairs);
            cc.Transform.SetParent(dst.Transform, worldPositionStays: false);
            CopyTransform(child, cc.Transform);
        }
        return dst;
    }

    /// <summary>
    /// Puts <paramref name="copy"/>, a copy of <paramref name="original"/>, back as a fresh copy would be made:
    /// names, tags, local poses, the components' enabled flags and public fields, references into the original
    /// pointed at the copy. Private state is the components' own to reset; the copy's own active flag is left to
    /// the caller (a parked copy wakes once it is ready). False, with nothing changed, when the two trees no
    /// longer have the same shape. Allocates nothing for components whose fields hold no arrays or lists.
    /// </summary>
    public static bool CopyInto(SceneObject original, SceneObject copy)
    {
        if (!SameShape(original, copy)) return false;
        var map = copy.World.cloneScratch ??= new CloneMap();
        map.Clear();
        Pair(original, copy, map);
        try { CopyFields(original, copy, map); }
        finally { map.Clear(); }
        // Last, as flags may wake components whose hooks could copy again.
        CopyFlags(original, copy, root: true);
        return true;
    }

    static bool SameShape(SceneObject a, SceneObject b)
    {
        var ca = a.components;
        var cb = b.components;
        if (ca.Count != cb.Count || a.Transform.children.Count != b.Transform.children.Count) return false;
        if (a.Transform.GetType() != b.Transform.GetType()) return false;
        for (int i = 0; i < ca.Count; i++)
            if (ca[i].destroyed || cb[i].destroyed || ca[i].GetType() != cb[i].GetType()) return false;
        var ka = a.Transform.children;
        var kb = b.Transform.children;
        for (int i = 0; i < ka.Count; i++)
            if (!SameShape(ka[i].SceneObject, kb[i].SceneObject)) return false;
        return true;
    }

    static void Pair(SceneObject a, SceneObject b, CloneMap map)
    {
        map.Add(a, b);
        map.Add(a.Transform, b.Transform);
        for (int i = 0; i < a.components.Count; i++) map.Add(a.components[i], b.components[i]);
        var ka = a.Transform.children;
        for (int i = 0; i < ka.Count; i++) Pair(ka[i].SceneObject, b.Transform.children[i].SceneObject, map);
    }

    static void CopyFields(SceneObject a, SceneObject b, CloneMap map)
    {
        b.Name = a.Name;
        b.Tag = a.Tag;
        CopyTransform(a.Transform, b.Transform);
        for (int i = 0; i < a.components.Count; i++)
        {
            var from = a.components[i];
            FieldCopier.For(from.GetType())(from, b.components[i], map);
        }
        var ka = a.Transform.children;
        for (int i = 0; i < ka.Count; i++) CopyFields(ka[i].SceneObject, b.Transform.children[i].SceneObject, map);
    }

    static void CopyFlags(SceneObject a, SceneObject b, bool root)
    {
        if (!root && b.ActiveSelf != a.ActiveSelf) b.SetActive(a.ActiveSelf);
        for (int i = 0; i < a.components.Count && i < b.components.Count; i++) b.components[i].Enabled = a.components[i].Enabled;
        var ka = a.Transform.children;
        var kb = b.Transform.children;
        for (int i = 0; i < ka.Count && i < kb.Count; i++) CopyFlags(ka[i].SceneObject, kb[i].SceneObject, root: false);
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

    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The public instance fields a copy takes over (and scene files may set), in declaration order.</summary>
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
}

/// <summary>A transform kind with state of its own (an interface rectangle) that survives copying.</summary>
public interface ICloneableTransform
{
    Transform CreateFor(SceneObject owner);
    void CopyTo(Transform target);
}
