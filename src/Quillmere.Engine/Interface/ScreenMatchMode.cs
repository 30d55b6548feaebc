namespace Quillmere.Engine.Interface;

public enum ScreenMatchMode
{
    /// <summary>The whole reference layout stays visible; the canvas grows along the window's longer side.</summary>
    Expand,
    /// <summary>The reference layout covers the window; part of it may fall outside.</summary>
    Shrink,
    /// <summary>A blend (in log space) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,
}
