namespace Quillmere.Engine.Text;

/// <summary>
/// A typeface: family name, vertical metrics and advances in em units (multiply by the font size), kerning
/// when the file has it. Fonts come from TrueType bytes or the game's resource files; glyph images live in a
/// <see cref="FontAtlas"/>.
/// </summary>
public sealed class Font
{
    static Font? builtIn, fallbackDefault;

    readonly IGlyphSource source;
    // Room for the pairs a session's texts meet, so a new text in play does not regrow the cache.
    readonly Dictionary<long, float> kerningCache = new(2048);

    /// <summary>The name the font was loaded under (file name without extension for resources).</summary>
    public string Name { get; }
    /// <summary>The family name the font file gives itself ("Patrick Hand").</summary>
    public string FamilyName => source.FamilyName;
    /// <summary>True for the block face built into the engine.</summary>
    public bool IsBuiltIn => source is BlockGlyphSource;
    /// <summary>Height above the baseline, em units.</summary>
    public float Ascent => source.Ascent;
    /// <summary>Depth below the baseline, em units, negative.</summary>
    public float Descent => source.Descent;
    public float LineGap => source.LineGap;
    /// <summary>Baseline to baseline, em units.</summary>
    public float LineHeight => source.Ascent - source.Descent + source.LineGap;
    /// <summary>Centre of a strike-through line above the baseline, em units.</summary>
    public float StrikeoutPosition => source.StrikeoutPosition;
    public float StrikeoutSize => source.StrikeoutSize;
    public bool HasKerning => source.HasKerning;

    Font(string name, IGlyphSource source)
    {
        Name = name;
        this.source = source;
    }

    /// <summary>
    /// The text renderer's default font: Patrick Hand from the resources when it is there, else the built-in
    /// block face. Never null, never throws.
    /// </summary>
    public static Font Default => fallbackDefault ??= FindDefault();

    /// <summary>The engine's own block face (ASCII, upper case), for machines with no font files at all.</summary>
    public static Font BuiltIn => builtIn ??= new Font("Built-in Block", new BlockGlyphSource());

    /// <summary>The resource path the default font is looked for under.</summary>
    public const string DefaultResource = "Fonts/PatrickHand-Regular";

    static Font FindDefault()
    {
        try
        {
            string? file = Resources.Find(DefaultResource, ".ttf");
            if (file != null)
            {
                var font = FromBytes(BoundedFile.ReadBytes(file, Resources.MaxFontBytes), Path.GetFileNameWithoutExtension(file));
                if (font != null) return font;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font: could not read the default font ({Storage.Words(e)}); using the built-in block face");
        }
        return BuiltIn;
    }

    /// <summary>A font from TrueType or OpenType bytes; null with a warning when they are not a usable font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var source = TrueTypeGlyphSource.Create(data, name, out string? problem);
        if (source == null)
        {
            Log.Warning($"Font: \"{name}\" is not a usable font: {problem}");
            return null;
        }
        return new Font(name, source);
    }

    /// <summary>
    /// A font from the game's resource files by path without extension ("Fonts/PatrickHand-Regular"), trying
    /// ".ttf" then ".otf". Null with a warning when the file is missing, unreadable or broken.
    /// </summary>
    public static Font? LoadResource(string path)
    {
        string? file = Resources.Find(path, ".ttf", ".otf");
        if (file == null)
        {
            Log.Warning($"Font: no font file for \"{path}\" (looked for .ttf and .otf under {Resources.Root})");
            return null;
        }
        byte[] data;
        try { data = BoundedFile.ReadBytes(file, Resources.MaxFontBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font: could not read \"{file}\": {Storage.Words(e)}");
            return null;
        }
        return FromBytes(data, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Design units per em in the font file.</summary>
    public int UnitsPerEm => source.UnitsPerEm;

    /// <summary>Factor from design units to a font size (the em size, in pixels or world units).</summary>
    public float ScaleForSize(float size) => size / source.UnitsPerEm;

    public bool HasGlyph(int codepoint) => source.FindGlyph(codepoint) != 0;

    /// <summary>Advance of a code point in em units, or 0 when the font lacks it.</summary>
    public float GetAdvance(int codepoint)
    {
        int g = source.FindGlyph(codepoint);
        return g == 0 ? 0f : source.Advance(g);
    }

    /// <summary>Kerning between two code points in em units.</summary>
    public float GetKerning(int leftCodepoint, int rightCodepoint) =>
        GetGlyphKerning(source.FindGlyph(leftCodepoint), source.FindGlyph(rightCodepoint));

    internal int FindGlyph(int codepoint) => source.FindGlyph(codepoint);
    internal float GlyphAdvance(int glyph) => source.Advance(glyph);
    internal GlyphRaster? Rasterize(int glyph, float pixelsPerEm) => source.Rasterize(glyph, pixelsPerEm);

    internal float GetGlyphKerning(int left, int right)
    {
        if (!source.HasKerning || left == 0 || right == 0) return 0f;
        long key = (long)left << 32 | (uint)right;
        if (!kerningCache.TryGetValue(key, out float k))
        {
            k = source.Kerning(left, right);
            kerningCache[key] = k;
        }
        return k;
    }

    public override string ToString() => $"{Name} ({FamilyName})";
}
