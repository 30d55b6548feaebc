namespace Quillmere.Engine.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were born in the world.</summary>
    World,
}
