using System.Numerics;

namespace Quillmere.Engine.Text;

/// <summary>One laid-out glyph: its rectangle in the layout's space (+y up), its atlas rectangle, colour and weight.</summary>
public struct GlyphQuad
{
    public Vector2 Min;
    public Vector2 Max;
    /// <summary>Atlas coordinates, v up like the page textures.</summary>
    public Vector2 UvMin;
    public Vector2 UvMax;
    public int Page;
    public Color Color;
    public bool Bold;
    /// <summary>Index in the source string (markup included) of the character this glyph prints.</summary>
    public int SourceIndex;
    public int Line;
}
