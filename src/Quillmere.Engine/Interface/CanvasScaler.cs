using System.Numerics;

namespace Quillmere.Engine.Interface;

/// <summary>How many window pixels one canvas unit covers, for an overlay canvas on the same object.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>For <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight;
    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Pixels per canvas unit for a window of this size.</summary>
    public float ScaleFor(Vector2 screen) => uiScaleMode == CanvasScaleMode.ConstantPixelSize
        ? Positive(scaleFactor)
        : ScaleWithScreen(screen, referenceResolution, screenMatchMode, matchWidthOrHeight);

    /// <summary>
    /// Expand takes the smaller of the two ratios so the reference fits; shrink the larger so it covers;
    /// match blends the logarithms of the two ratios.
    /// </summary>
    public static float ScaleWithScreen(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match = 0f)
    {
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !(screen.X > 0f) || !(screen.Y > 0f)) return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathx.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), Mathx.Clamp01(match))),
        };
    }

    static float Positive(float v) => v > 0f ? v : 1f;
}
