using Quillmere.Engine.Rendering;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// GL blend factors for the engine's blend modes. Colour and alpha are blended separately so the frame's
/// alpha stays opaque: the frame is drawn into an offscreen target that is later copied to the window
/// and read back for screenshots.
/// </summary>
public readonly record struct BlendFactors(int SrcRgb, int DstRgb, int SrcAlpha, int DstAlpha)
{
    public const int Zero = 0;
    public const int One = 1;
    public const int SrcAlphaFactor = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int DstColor = 0x0306;
    public const int FuncAdd = 0x8006;

    /// <summary>Straight copy, for putting the finished frame on the window.</summary>
    public static readonly BlendFactors Copy = new(One, Zero, One, Zero);

    public static BlendFactors For(BlendMode mode) => mode switch
    {
        BlendMode.Additive => new(SrcAlphaFactor, One, Zero, One),
        // Multiply: each colour channel becomes source times destination, so white leaves the frame as it was
        // and darker ink darkens it; the frame's alpha is kept.
        BlendMode.Multiply => new(DstColor, Zero, Zero, One),
        BlendMode.Premultiplied => new(One, OneMinusSrcAlpha, One, OneMinusSrcAlpha),
        _ => new(SrcAlphaFactor, OneMinusSrcAlpha, One, OneMinusSrcAlpha),
    };
}
