namespace Quillmere.Engine.Text;

/// <summary>How a run-time distance-field atlas samples and stores its glyphs.</summary>
public sealed record FontAtlasSettings
{
    /// <summary>The em size, in atlas pixels, glyphs are drawn at.</summary>
    public float SamplingPointSize { get; init; } = 90f;
    /// <summary>Margin around each glyph in atlas pixels; also the reach of the distance field.</summary>
    public int Padding { get; init; } = 9;
    public int PageWidth { get; init; } = 1024;
    public int PageHeight { get; init; } = 1024;
    /// <summary>Open another page when one is full; without it, glyphs that do not fit print as the fallback.</summary>
    public bool MultiPage { get; init; } = true;

    public static FontAtlasSettings Default { get; } = new();

    /// <summary>Null when usable, else what is wrong.</summary>
    internal string? Problem()
    {
        if (!(SamplingPointSize >= 4f && SamplingPointSize <= 512f)) return "sampling size must be between 4 and 512";
        if (Padding < 1 || Padding > 64) return "padding must be between 1 and 64";
        if (PageWidth < 16 || PageHeight < 16 || PageWidth > 8192 || PageHeight > 8192) return "pages must be 16 to 8192 pixels a side";
        return null;
    }
}
