namespace Quillmere.Engine.Physics;

/// <summary>Whether a body's transform is blended between the last two physics steps on frames between them.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
}
