using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>How a strip of points is drawn: width along its length, colours, joins, caps and texture.</summary>
public struct LineStyle
{
    public bool Loop;
    public float WidthMultiplier;
    /// <summary>Width over the length from 0 (first point) to 1 (last); none means 1 all along.</summary>
    public Curve? WidthCurve;
    /// <summary>Colour over the length; none means white.</summary>
    public Gradient? Gradient;
    public int CornerVertices;
    public int CapVertices;
    public LineTextureMode TextureMode;
    /// <summary>Repeats along (x) and across (y) the line, before the material's own scale and offset.</summary>
    public Vector2 TextureScale;
    public Material? Material;
    public Texture Texture;
}
