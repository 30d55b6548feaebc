using System.Reflection;
using System.Reflection.Emit;

namespace Quillmere.Engine;

/// <summary>
/// Per component type, one method made at its first copy that assigns every public field from one instance to
/// another: values directly (no boxing), parts of the copied tree through the map, arrays and lists anew.
/// Reflection runs once per type, never per copy.
/// </summary>
internal static class FieldCopier
{
    public delegate void Copy(Component from, Component to, CloneMap map);

    static readonly Dictionary<Type, Copy> Plans = new();

    static readonly MethodInfo MapAs = typeof(CloneMap).GetMethod(nameof(CloneMap.MapAs))!;
    static readonly MethodInfo CopyArray = typeof(CloneMap).GetMethod(nameof(CloneMap.CopyArray))!;
    static readonly MethodInfo CopyList = typeof(CloneMap).GetMethod(nameof(CloneMap.CopyList))!;
    static readonly MethodInfo CopyValue = typeof(CloneMap).GetMethod(nameof(CloneMap.CopyValue))!;

    public static Copy For(Type type)
    {
        lock (Plans)
        {
            if (!Plans.TryGetValue(type, out var copy))
            {
                copy = Build(type);
                Plans[type] = copy;
            }
            return copy;
        }
    }

    static Copy Build(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, new[] { typeof(Component), typeof(Component), typeof(CloneMap) },
            typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (var field in ObjectCloner.PublicFields(type))
        {
            var through = Through(field.FieldType);
            il.Emit(OpCodes.Ldloc, to);
            if (through != null) il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, field);
            if (through != null)
            {
                il.Emit(OpCodes.Call, through);
                if (through == CopyValue) il.Emit(OpCodes.Castclass, field.FieldType);
            }
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Copy>();
    }

    /// <summary>What a field's value passes through on its way to the copy; null when it is simply assigned.</summary>
    static MethodInfo? Through(Type t)
    {
        if (t.IsValueType || t == typeof(string) || t.IsPointer) return null;
        if (t.IsSZArray) return CopyArray.MakeGenericMethod(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CopyList.MakeGenericMethod(t.GetGenericArguments()[0]);
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t))
            return MapAs.MakeGenericMethod(t);
        // A field that may hold anything is copied by what it holds.
        if (t == typeof(object) || t.IsInterface || t == typeof(Array)) return CopyValue;
        // Assets and other objects are shared, as before.
        return null;
    }
}
