/*
 * Wraps a font parsed by StbTrueTypeSharp and serves its glyph indices, metrics and coverage
 * bitmaps, with distances scaled so that one em is 1. Create is the way in: it has TrueTypeCheck
 * vet the bytes, parses them, then calls the private constructor, which reads the font-wide
 * metrics once. The per-glyph methods take glyph indices, not codepoints, so FindGlyph comes
 * first.
 */
using System.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Quillmere.Engine.Text;

/// <summary>Glyphs and metrics read from a TrueType or OpenType file.</summary>
internal sealed unsafe class TrueTypeGlyphSource : IGlyphSource
{
    readonly stbtt_fontinfo info;
    /// <summary>
    /// Ems per font unit: at 2048 units per em it is 1/2048, so an advance of 1024 becomes 0.5.
    /// </summary>
    readonly float emPerUnit;

    public string FamilyName { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public float StrikeoutPosition { get; }
    public float StrikeoutSize { get; }
    public bool HasKerning { get; }
    public int UnitsPerEm { get; }

    TrueTypeGlyphSource(stbtt_fontinfo info, byte[] data, string fallbackName)
    {
        this.info = info;
        emPerUnit = stbtt_ScaleForMappingEmToPixels(info, 1f);
        // Rounded because the float reciprocal may land just under the whole number, which a bare
        // cast would cut by one.
        UnitsPerEm = (int)MathF.Round(1f / emPerUnit);
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent * emPerUnit;
        Descent = descent * emPerUnit;
        LineGap = lineGap * emPerUnit;
        // This lookup slices by the table directory without bounds checks of its own; it relies on
        // Create having run Problem first.
        if (TrueTypeCheck.TryReadStrikeout(data, out int pos, out int size))
        {
            StrikeoutPosition = pos * emPerUnit;
            StrikeoutSize = size * emPerUnit;
        }
        else
        {
            // Already em fractions, so not scaled; used when the OS/2 table is absent, too short
            // or gives no positive size.
            StrikeoutPosition = 0.25f;
            StrikeoutSize = 0.05f;
        }
        // Both are table offsets, 0 when the font lacks that table.
        HasKerning = info.kern != 0 || info.gpos != 0;
        FamilyName = ReadFamilyName(info) ?? fallbackName;
    }

    /// <summary>Null plus a reason when the bytes are not a usable font.</summary>
    public static TrueTypeGlyphSource? Create(byte[] data, string name, out string? problem)
    {
        problem = TrueTypeCheck.Problem(data);
        if (problem != null) return null;
        stbtt_fontinfo? info;
        // Problem checks the directory, not the tables' contents, so parsing can still throw;
        // other exception types reach the caller.
        try { info = CreateFont(data, 0); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            problem = "its tables could not be read (" + e.Message + ")";
            return null;
        }
        if (info == null || info.numGlyphs <= 0)
        {
            problem = "its tables could not be read";
            return null;
        }
        return new TrueTypeGlyphSource(info, data, name);
    }

    /// <summary>
    /// Gives 0, the missing-glyph index, for a codepoint the font does not map.
    /// </summary>
    public int FindGlyph(int codepoint) => stbtt_FindGlyphIndex(info, codepoint);

    public float Advance(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance * emPerUnit;
    }

    public float Kerning(int left, int right) =>
        HasKerning ? stbtt_GetGlyphKernAdvance(info, left, right) * emPerUnit : 0f;

    /// <summary>
    /// Null means there is nothing to draw, as for a space; Advance still applies to such a glyph.
    /// </summary>
    public GlyphRaster? Rasterize(int glyph, float pixelsPerEm)
    {
        if (stbtt_IsGlyphEmpty(info, glyph) != 0) return null;
        float scale = emPerUnit * pixelsPerEm;
        int x0, y0, x1, y1;
        // Whole pixels relative to the glyph origin with y pointing down, so y0 is negative for
        // ink above the baseline.
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return null;
        var coverage = new byte[w * h];
        fixed (byte* p = coverage) stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        return new GlyphRaster(coverage, w, h, x0, y0);
    }

    static string? ReadFamilyName(stbtt_fontinfo info)
    {
        int length;
        // Windows Unicode names are UTF-16 big-endian; the old Mac Roman ones are near enough ASCII.
        sbyte* p = stbtt_GetFontNameString(info, &length, 3, 1, 0x409, 1);
        // The length is in bytes, so a five-letter name gives 10 here.
        if (p != null && length > 0) return new string(p, 0, length, Encoding.BigEndianUnicode);
        p = stbtt_GetFontNameString(info, &length, 1, 0, 0, 1);
        if (p != null && length > 0) return new string(p, 0, length, Encoding.Latin1);
        return null;
    }
}
