namespace Quillmere.Engine.Interface;

/// <summary>Where a radial fill starts.</summary>
public enum FillOrigin
{
    Top,
    Right,
    Bottom,
    Left,
}
