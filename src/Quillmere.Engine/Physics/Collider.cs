namespace Quillmere.Engine.Physics;

/// <summary>A collision shape on a scene object. (Stand-in until the physics layer lands.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
