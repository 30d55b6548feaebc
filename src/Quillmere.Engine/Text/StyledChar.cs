namespace Quillmere.Engine.Text;

/// <summary>A printable character after markup is taken out: its code point, where it sits in the source, its style.</summary>
public readonly record struct StyledChar(int Codepoint, int SourceIndex, CharStyle Style)
{
    /// <summary>UTF-16 units the character takes in the source (2 for characters beyond the basic plane).</summary>
    public int SourceLength => Codepoint > 0xFFFF ? 2 : 1;
}
