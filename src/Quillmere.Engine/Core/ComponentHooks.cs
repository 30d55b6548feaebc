/*
 * Walks a component type's base classes by reflection for hook overrides and caches the resulting
 * flags per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillmere.Engine;

/// <summary>Which hooks a component type overrides, found once per type so idle hooks cost nothing per frame.</summary>
internal sealed class ComponentHooks
{
    public bool Update, LateUpdate, FixedUpdate, TriggerEnter, CollisionEnter;

    /// <summary>
    /// Threads racing on a new type may both build its flags, but share one stored result.
    /// </summary>
    static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type t) => Cache.GetOrAdd(t, static type => new ComponentHooks
    {
        Update = Overrides(type, nameof(Component.Update)),
        LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
        FixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
        TriggerEnter = Overrides(type, nameof(Component.OnTriggerEnter)),
        CollisionEnter = Overrides(type, nameof(Component.OnCollisionEnter)),
    });

    static bool Overrides(Type type, string name)
    {
        // Stops before Component, whose own empty hooks would otherwise count as overrides.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // A method that hides the hook with new is its own base definition, so it does not
            // count.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
