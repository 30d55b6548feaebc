namespace Quillmere.Engine.Rendering;

public enum EmitterShape
{
    /// <summary>From the emitter's centre along the cone direction.</summary>
    None,
    /// <summary>From a point inside a disc of the shape radius, outward.</summary>
    Circle,
    /// <summary>From a base of the shape radius, spread up to the shape angle either side of the cone direction.</summary>
    Cone,
}
