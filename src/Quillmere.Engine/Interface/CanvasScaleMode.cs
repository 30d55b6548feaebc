namespace Quillmere.Engine.Interface;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>Scaled so a reference resolution fits the window.</summary>
    ScaleWithScreenSize,
}
