using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Text;

/// <summary>
/// One glyph of an atlas: where its distance field sits (page and uv, v up) and where its quad goes relative
/// to the pen on the baseline, in em units (multiply by the font size).
/// </summary>
public readonly record struct AtlasGlyph(int Codepoint, int GlyphIndex, int Page, RectF Uv, RectF Plane, float Advance, bool IsFallback)
{
    /// <summary>False for glyphs with no ink (space): they advance the pen but draw nothing.</summary>
    public bool HasQuad => Page >= 0;
}
