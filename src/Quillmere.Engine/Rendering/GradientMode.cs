namespace Quillmere.Engine.Rendering;

public enum GradientMode
{
    /// <summary>Blend linearly between keys.</summary>
    Blend,
    /// <summary>Hold each key's value until the next key.</summary>
    Fixed,
}
