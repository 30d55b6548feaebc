using System.Collections;

namespace Quillmere.Engine;

/// <summary>
/// What a copy points at instead of the original: each object, transform and component of the copied tree
/// maps to its copy; anything else (shared assets, objects outside the tree) stays as it is.
/// </summary>
internal sealed class CloneMap
{
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => map[original] = copy;

    public void Clear() => map.Clear();

    /// <summary>The copy of a part of the tree, or the value itself.</summary>
    public T? MapAs<T>(T? value) where T : class =>
        value != null && map.TryGetValue(value, out var mapped) ? (T)mapped : value;

    /// <summary>A field's value copied by what it holds at run time: parts of the tree mapped, arrays and lists made anew.</summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array arr when arr.Rank == 1:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item));
                return copy;
            }
            default:
                return value; // value types copy by assignment; shared assets (sprites, materials) stay shared
        }
    }

    /// <summary>A new array holding the same elements, parts of the tree mapped.</summary>
    public T[]? CopyArray<T>(T[]? array)
    {
        if (array == null) return null;
        // An array in a field of another element type (covariance) is copied as what it is.
        if (array.GetType() != typeof(T[])) return (T[]?)CopyValue(array);
        // Nothing can be changed in an empty array: one will do for every copy.
        if (array.Length == 0) return Array.Empty<T>();
        var copy = new T[array.Length];
        if (!Elements<T>.Deep) Array.Copy(array, copy, array.Length);
        else for (int i = 0; i < array.Length; i++) copy[i] = (T)CopyValue(array[i])!;
        return copy;
    }

    /// <summary>A new list holding the same elements, parts of the tree mapped.</summary>
    public List<T>? CopyList<T>(List<T>? list)
    {
        if (list == null) return null;
        // A list of a kind of its own is shared, as any other object.
        if (list.GetType() != typeof(List<T>)) return list;
        var copy = new List<T>(list.Count);
        if (!Elements<T>.Deep) copy.AddRange(list);
        else foreach (var item in list) copy.Add((T)CopyValue(item)!);
        return copy;
    }

    /// <summary>Whether elements of a kind may need more than assignment: a part of the tree, an array or a list.</summary>
    static class Elements<T>
    {
        public static readonly bool Deep = !typeof(T).IsValueType && typeof(T) != typeof(string)
            && !(typeof(T).IsSealed && !typeof(T).IsArray && !typeof(SceneObject).IsAssignableFrom(typeof(T))
                 && !typeof(Component).IsAssignableFrom(typeof(T)) && !typeof(Transform).IsAssignableFrom(typeof(T))
                 && !(typeof(T).IsGenericType && typeof(T).GetGenericTypeDefinition() == typeof(List<>)));
    }
}
