namespace Quillmere.Engine.Physics;

/// <summary>What a solid contact-begin call receives. (Stand-in until the physics layer lands.)</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;
}
