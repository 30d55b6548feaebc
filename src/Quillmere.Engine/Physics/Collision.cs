using System.Numerics;

namespace Quillmere.Engine.Physics;

/// <summary>What a solid contact-begin call receives, seen from the side being called; a value, so a touch costs no allocation.</summary>
public readonly struct Collision
{
    /// <summary>The collider on the side being called.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touched.</summary>
    public Collider OtherCollider { get; }

    /// <summary>A contact point in world space (the middle of the touching points).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>This side's velocity minus the other side's, as they met (static colliders count as still).</summary>
    public Vector2 RelativeVelocity { get; }

    public SceneObject OtherObject => OtherCollider.SceneObject;
    public Rigidbody? OtherRigidbody => OtherCollider.AttachedRigidbody;

    internal Collision(Collider collider, Collider other, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
