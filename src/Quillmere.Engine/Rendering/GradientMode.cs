namespace Quillmere.Engine.Rendering;

public enum GradientMode
{
    /// <summary>Blend linearly between keys.</summary>
    Blend,
    /// <summary>No blending: each stretch between keys takes the value of the key that ends it.</summary>
    Fixed,
}
