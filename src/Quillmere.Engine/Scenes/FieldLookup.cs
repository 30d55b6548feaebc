/*
 * Finds a field by its exact, case-sensitive name among those ObjectCloner.PublicFields lists;
 * only after a miss does it search more widely, and then just to word the reason.
 */
using System.Reflection;

namespace Quillmere.Engine;

/// <summary>The public instance field a scene file names, or why there is none.</summary>
internal static class FieldLookup
{
    const BindingFlags Any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static FieldInfo? Find(Type type, string name, out string? problem)
    {
        problem = null;
        foreach (var f in ObjectCloner.PublicFields(type))
            if (f.Name == name) return f;

        var other = type.GetField(name, Any);
        var property = type.GetProperty(name, Any);
        var similar = ObjectCloner.PublicFields(type).FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));
        // The order of the arms matters: a const is both literal and static, and is reported as
        // read-only because that arm comes first. When no field matched, other is null, so the
        // first three arms fail and the property and near-name checks decide.
        problem = other switch
        {
            { IsInitOnly: true } or { IsLiteral: true } => $"{type.Name}.{name} is read-only",
            { IsStatic: true } => $"{type.Name}.{name} is static; scene files set instance fields",
            { IsPublic: false } => $"{type.Name}.{name} is not public",
            _ when property != null => $"{type.Name}.{name} is a property; scene files set public fields",
            _ when similar != null => $"{type.Name} has no field '{name}'; did you mean '{similar.Name}'?",
            _ => $"{type.Name} has no field '{name}'",
        };
        return null;
    }
}
