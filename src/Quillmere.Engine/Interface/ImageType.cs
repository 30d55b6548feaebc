namespace Quillmere.Engine.Interface;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>A radial 360 degree fill of <see cref="Image.fillAmount"/>.</summary>
    Filled,
}
