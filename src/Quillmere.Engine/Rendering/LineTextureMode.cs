namespace Quillmere.Engine.Rendering;

public enum LineTextureMode
{
    /// <summary>The texture spans the whole line once.</summary>
    Stretch,
    /// <summary>The texture repeats once per world unit along the line (before any texture scale).</summary>
    Tile,
}
