using System.Reflection;

namespace Quillmere.Engine;

/// <summary>
/// Component types by the names scene files use: the simple class name, or the full name to break a tie.
/// Built from the loaded assemblies on first use and rebuilt only when a name is missed after more
/// assemblies have loaded.
/// </summary>
internal static class ComponentTypeIndex
{
    static readonly object Gate = new();
    static Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    static Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    static int scannedAssemblies = -1;

    /// <summary>The component type for a name, or null with the reason.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        lock (Gate)
        {
            if (scannedAssemblies < 0) Scan();
            var found = Lookup(name, out problem);
            if (found == null && problem == null && AppDomain.CurrentDomain.GetAssemblies().Length != scannedAssemblies)
            {
                Scan();
                found = Lookup(name, out problem);
            }
            if (found == null && problem == null) problem = $"unknown component type '{name}'";
            return found;
        }
    }

    static Type? Lookup(string name, out string? problem)
    {
        problem = null;
        if (byFullName.TryGetValue(name, out var full)) return full;
        if (!bySimpleName.TryGetValue(name, out var list)) return null;
        if (list.Count == 1) return list[0];
        problem = $"component type '{name}' is ambiguous: " +
                  string.Join(" and ", list.Select(t => FullName(t)).OrderBy(n => n, StringComparer.Ordinal)) +
                  "; use the full name";
        return null;
    }

    static void Scan()
    {
        var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        string engineName = engine.GetName().Name!;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var asm in assemblies)
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!simple.TryGetValue(t.Name, out var list)) simple[t.Name] = list = new List<Type>();
                list.Add(t);
                full[FullName(t)] = t;
                if (t.FullName != null) full[t.FullName] = t;
            }
        }
        bySimpleName = simple;
        byFullName = full;
        scannedAssemblies = assemblies.Length;
    }

    static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    /// <summary>Dotted full name: nested types read "Outer.Inner" as they do in C#.</summary>
    public static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');
}
