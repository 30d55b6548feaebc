namespace Quillmere.Engine.Rendering;

/// <summary>How a <see cref="Curve"/> passes between its keys.</summary>
public enum CurveMode
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A cubic through the keys, flat at the first and last key (two keys give an ease-in-out).</summary>
    Smooth,
}
