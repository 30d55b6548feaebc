namespace Quillmere.Engine.Text;

/// <summary>One laid-out line: the source range it prints (trailing spaces left out), its glyphs and placement.</summary>
public struct TextLine
{
    /// <summary>Index in the source string of the line's first printed character.</summary>
    public int SourceStart;
    /// <summary>Index just past the line's last printed character.</summary>
    public int SourceEnd;
    public int FirstGlyph;
    public int GlyphCount;
    /// <summary>Left edge of the line's content after alignment.</summary>
    public float X;
    public float Width;
    public float Baseline;
    public float Ascent;
    public float Descent;
    /// <summary>True when the line ends a paragraph (a newline or the end of the text) rather than wrapping.</summary>
    public bool EndsParagraph;
}
