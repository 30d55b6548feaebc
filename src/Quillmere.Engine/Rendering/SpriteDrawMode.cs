namespace Quillmere.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (times the transform's scale).</summary>
    Simple,
    /// <summary>The sprite repeated at its own size over the renderer's size.</summary>
    Tiled,
    /// <summary>Nine-sliced over the renderer's size: the border keeps its size, the middle stretches.</summary>
    Sliced,
}
