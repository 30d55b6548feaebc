namespace Quillmere.Engine.Text;

/// <summary>A reusable buffer of styled characters, filled by <see cref="RichText.Parse"/>.</summary>
public sealed class StyledText
{
    StyledChar[] chars = new StyledChar[64];

    public int Count { get; private set; }
    public ReadOnlySpan<StyledChar> Chars => chars.AsSpan(0, Count);
    public StyledChar this[int index] => index < Count ? chars[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear() => Count = 0;

    public void Add(in StyledChar c)
    {
        if (Count == chars.Length) Array.Resize(ref chars, chars.Length * 2);
        chars[Count++] = c;
    }

    /// <summary>The characters as a plain string, markup removed (for tests and diagnostics).</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder(Count);
        foreach (var c in Chars)
        {
            if (c.Codepoint <= 0xFFFF) sb.Append((char)c.Codepoint);
            else sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }
        return sb.ToString();
    }
}
