/*
 * Builds colliders and bodies for the physics tests and records their contacts. Wall and Circle
 * each create an object in the current world, so a TestWorld has to exist first; without a call to
 * Body the collider stays static.
 */
using System.Numerics;
using Quillmere.Engine.Physics;

namespace Quillmere.Engine.Tests.Physics;

/// <summary>Records the contact hooks its object receives.</summary>
public sealed class ContactLog : Component
{
    public readonly List<Collider> Triggers = new();
    public readonly List<Collision> Collisions = new();
    public Action<ContactLog, Collider>? onTrigger;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Recorded before the callback runs, so the callback finds the new entry already in the
        // list.
        Triggers.Add(other);
        onTrigger?.Invoke(this, other);
    }

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

/// <summary>Small builders for physics scenes.</summary>
public static class PhysicsFixtures
{
    /// <summary>
    /// The size is the full extent: centre 5 and width 1 span 4.5 to 5.5.
    /// </summary>
    public static BoxCollider Wall(Vector2 center, Vector2 size, string name = "Wall")
    {
        var o = new SceneObject(name);
        o.Transform.Position2 = center;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public static CircleCollider Circle(Vector2 center, float radius, string name = "Circle", bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position2 = center;
        var c = o.AddComponent<CircleCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(Collider collider, RigidbodyType type)
    {
        var rb = collider.SceneObject.AddComponent<Rigidbody>();
        rb.bodyType = type;
        return rb;
    }
}
