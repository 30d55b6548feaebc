using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// What lines and trails share: width (multiplier times curve), colour gradient, round corners and caps, and
/// how the texture runs along the stroke.
/// </summary>
public abstract class StrokeRenderer : Renderer
{
    public float widthMultiplier = 1f;
    /// <summary>Width along the stroke, 0 at its start and 1 at its end, times the multiplier.</summary>
    public Curve widthCurve = Curve.Constant(1f);
    public Gradient colorGradient = new();
    public int numCornerVertices;
    public int numCapVertices;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    /// <summary>Texture repeats along (x) and across (y) the stroke.</summary>
    public Vector2 textureScale = Vector2.One;

    /// <summary>Colour at the start; setting it keeps the gradient's other keys only if there are just two.</summary>
    public Color StartColor
    {
        get => colorGradient.Evaluate(0f);
        set => OwnGradient().SetColors(value, EndColor);
    }

    public Color EndColor
    {
        get => colorGradient.Evaluate(1f);
        set => OwnGradient().SetColors(StartColor, value);
    }

    // Copies made of one prefab share their gradient; copy it before changing it through this renderer.
    private protected Gradient OwnGradient()
    {
        if (colorGradient.owner != this)
        {
            if (colorGradient.owner != null) colorGradient = colorGradient.Clone();
            colorGradient.owner = this;
        }
        return colorGradient;
    }

    private protected LineStyle StyleFor(bool loop) => new()
    {
        Loop = loop,
        WidthMultiplier = widthMultiplier,
        WidthCurve = widthCurve,
        Gradient = colorGradient,
        CornerVertices = numCornerVertices,
        CapVertices = numCapVertices,
        TextureMode = textureMode,
        TextureScale = textureScale,
        Material = material,
        Texture = MaterialTexture,
    };
}
