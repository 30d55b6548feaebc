namespace Quillmere.Engine.Physics;

/// <summary>How a body moves: pushed by forces and contacts, moved only by its own velocity, or never.</summary>
public enum RigidbodyType
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
