namespace Quillmere.Engine.Text;

/// <summary>Where a font's outlines and metrics come from: a TrueType file or the built-in block face.</summary>
internal interface IGlyphSource
{
    string FamilyName { get; }
    /// <summary>Vertical metrics in em units; descent is negative.</summary>
    float Ascent { get; }
    float Descent { get; }
    float LineGap { get; }
    float StrikeoutPosition { get; }
    float StrikeoutSize { get; }
    bool HasKerning { get; }
    int UnitsPerEm { get; }

    /// <summary>Glyph index for a code point, 0 when the font has none.</summary>
    int FindGlyph(int codepoint);
    /// <summary>Horizontal advance in em units.</summary>
    float Advance(int glyph);
    /// <summary>Pair adjustment in em units (negative pulls the pair together).</summary>
    float Kerning(int left, int right);
    /// <summary>Coverage bitmap at the given em size in pixels; null for glyphs with no ink (space).</summary>
    GlyphRaster? Rasterize(int glyph, float pixelsPerEm);
}
