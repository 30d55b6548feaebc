/*
 * Reflects over the given assemblies for marked static methods, sorts them by full type and method
 * name, and invokes them one by one; a hook that throws is logged and the next still runs.
 */
using System.Reflection;

namespace Quillmere.Engine;

/// <summary>Finds and runs the start-up hooks of the game's assemblies.</summary>
public static class StartupHooks
{
    /// <summary>
    /// A marked method that takes parameters is skipped without a message, and an assembly listed
    /// twice yields its hooks twice.
    /// </summary>
    public static IReadOnlyList<MethodInfo> Find(IEnumerable<Assembly> assemblies)
    {
        var found = new List<MethodInfo>();
        foreach (var asm in assemblies)
            foreach (var type in asm.GetTypes())
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.GetCustomAttribute<StartupHookAttribute>() != null && m.GetParameters().Length == 0)
                        found.Add(m);
        // Order among hooks is not promised; keep it stable so runs repeat.
        found.Sort((a, b) => string.CompareOrdinal(a.DeclaringType!.FullName + "." + a.Name, b.DeclaringType!.FullName + "." + b.Name));
        return found;
    }

    public static void Run(IEnumerable<Assembly> assemblies)
    {
        foreach (var m in Find(assemblies))
        {
            // Reflection wraps what a hook throws in TargetInvocationException, so the useful
            // message is the inner one; other failures of the call itself reach the caller.
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Error($"Start-up hook {m.DeclaringType!.Name}.{m.Name} failed: {e.InnerException.Message}");
            }
        }
    }
}
