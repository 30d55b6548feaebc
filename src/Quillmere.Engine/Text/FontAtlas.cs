using System.Text;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Text;

/// <summary>
/// A signed-distance-field glyph atlas built at run time from a <see cref="Font"/>. Glyphs are drawn the first
/// time text needs them; a page that fills up is followed by another. The distance lives in the alpha channel
/// of white pages (0.5 on the outline, rising inside); each page's <see cref="Texture.Version"/> moves on when
/// glyphs are added so the backend uploads it again. Glyphs never move once placed, so laid-out text stays
/// valid as the atlas grows. Main thread only, but for the drawing of a background batch.
/// </summary>
public sealed class FontAtlas
{
    static FontAtlas? defaultAtlas;

    /// <summary>Printed by pre-warming besides Latin-1: middle dot, ellipsis, dashes, curly quotes, star.</summary>
    public const string GamePunctuation = "\u00B7\u2026\u2013\u2014\u2018\u2019\u201C\u201D\u2605";

    const int StrikeBarCodepoint = -1;
    const float FallbackAdvance = 0.6f;

    readonly Dictionary<int, AtlasGlyph> glyphs = new();
    // Code points that share a glyph (a letter and its alias) share its image too.
    readonly Dictionary<int, AtlasGlyph> byIndex = new();
    readonly List<Texture> pages = new();
    readonly List<ShelfPacker> packers = new();
    readonly SdfGenerator generator = new();
    AtlasGlyph? fallback, strikeBar;
    bool warnedFull;

    public string Name { get; set; }
    public Font Font { get; }
    public FontAtlasSettings Settings { get; }
    public IReadOnlyList<Texture> Pages => pages;
    /// <summary>Code points the atlas can answer without drawing anything new.</summary>
    public int GlyphCount => glyphs.Count;
    /// <summary>Moves on whenever a glyph is added.</summary>
    public int Version { get; private set; }
    /// <summary>How far the distance field reaches either side of an outline, in em units.</summary>
    public float DistanceRange => Settings.Padding / Settings.SamplingPointSize;
    /// <summary>Thickness of strike-through lines in em units.</summary>
    public float StrikeThickness => Math.Clamp(Font.StrikeoutSize, 0.03f, 0.15f);

    /// <summary>The atlas of <see cref="Font.Default"/>, the text renderer's default font.</summary>
    public static FontAtlas Default => defaultAtlas ??= new FontAtlas(Font.Default);

    /// <summary>An empty atlas; named after the font plus " (runtime)" unless a name is given.</summary>
    public FontAtlas(Font font, FontAtlasSettings? settings = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        settings ??= FontAtlasSettings.Default;
        string? problem = settings.Problem();
        if (problem != null)
        {
            Log.Warning($"FontAtlas: bad settings for \"{font.Name}\" ({problem}); using the defaults");
            settings = FontAtlasSettings.Default;
        }
        Font = font;
        Settings = settings;
        Name = name ?? font.Name + " (runtime)";
    }

    public Texture GetPage(int index) => pages[index];

    public bool Contains(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>
    /// The glyph for a code point, drawn into the atlas on first use. A code point the font lacks gets the
    /// font's '?' (or a box when there is none), flagged <see cref="AtlasGlyph.IsFallback"/>.
    /// </summary>
    public AtlasGlyph GetGlyph(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var known)) return known;
        int index = Font.FindGlyph(codepoint);
        AtlasGlyph glyph;
        if (index != 0 && byIndex.TryGetValue(index, out var shared)) glyph = shared with { Codepoint = codepoint };
        else if (index != 0)
        {
            var added = TryAdd(codepoint, index);
            glyph = added ?? Fallback(codepoint);
            if (added != null) byIndex[index] = glyph;
        }
        else if (IsBlank(codepoint)) glyph = new AtlasGlyph(codepoint, 0, -1, default, default, BlankAdvance(), true);
        else glyph = Fallback(codepoint);
        glyphs[codepoint] = glyph;
        return glyph;
    }

    /// <summary>
    /// Draws the glyphs of a string ahead of time; returns how many were new. The distance fields, the
    /// costly part, are made on all cores; placing them in the pages stays on the calling thread.
    /// </summary>
    public int Prewarm(string characters)
    {
        int before = glyphs.Count;
        var batch = NewBatch(characters);
        DrawFields(batch, Environment.ProcessorCount);
        Place(batch);
        return glyphs.Count - before;
    }

    /// <summary>
    /// Starts drawing the glyphs of a string on up to <paramref name="cores"/> other cores, for
    /// <see cref="TryPlace"/> to put in the atlas later; meanwhile the atlas goes on answering (and drawing what
    /// it must) on its own thread.
    /// </summary>
    public GlyphBatch PrewarmInBackground(string characters, int cores = 1)
    {
        var batch = NewBatch(characters);
        batch.Work = Task.Run(() => DrawFields(batch, Math.Max(1, cores)));
        return batch;
    }

    /// <summary>Places a batch once it is drawn; false while it is still being drawn. Main thread.</summary>
    public bool TryPlace(GlyphBatch batch)
    {
        if (batch.Placed) return true;
        if (batch.Work is { IsCompleted: false }) return false;
        Place(batch);
        return true;
    }

    /// <summary>Glyphs of a string being drawn away from the atlas.</summary>
    public sealed class GlyphBatch
    {
        internal GlyphBatch(string characters, List<(int Codepoint, int Index)> todo)
        {
            Characters = characters;
            Todo = todo;
            Fields = new Field?[todo.Count];
        }

        internal readonly string Characters;
        internal readonly List<(int Codepoint, int Index)> Todo;
        internal readonly Field?[] Fields;
        internal Task? Work;
        internal bool Placed;

        public bool IsDrawn => Work is not { IsCompleted: false };
    }

    GlyphBatch NewBatch(string characters)
    {
        var todo = new List<(int Codepoint, int Index)>();
        var indices = new HashSet<int>();
        foreach (var rune in characters.EnumerateRunes())
        {
            int cp = rune.Value;
            if (glyphs.ContainsKey(cp)) continue;
            int index = Font.FindGlyph(cp);
            if (index != 0 && !byIndex.ContainsKey(index) && indices.Add(index)) todo.Add((cp, index));
        }
        return new GlyphBatch(characters, todo);
    }

    // Reads only the font, so it may run on any thread.
    void DrawFields(GlyphBatch batch, int cores)
    {
        float size = Settings.SamplingPointSize * SdfGenerator.Supersample;
        int padding = Settings.Padding;
        var todo = batch.Todo;
        var fields = batch.Fields;
        SdfGenerator Draw(int i, SdfGenerator gen)
        {
            // A glyph that cannot be drawn is left to GetGlyph, which reports it.
            try
            {
                if (Font.Rasterize(todo[i].Index, size) is GlyphRaster raster)
                    fields[i] = new Field(gen.Generate(raster, padding, out int w, out int h, out int x0, out int y0), w, h, x0, y0);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or OverflowException) { }
            return gen;
        }
        if (cores > 1)
            Parallel.For(0, todo.Count, new ParallelOptions { MaxDegreeOfParallelism = cores }, () => new SdfGenerator(), (i, _, gen) => Draw(i, gen), _ => { });
        else
        {
            var gen = new SdfGenerator();
            for (int i = 0; i < todo.Count; i++) Draw(i, gen);
        }
    }

    void Place(GlyphBatch batch)
    {
        batch.Placed = true;
        var todo = batch.Todo;
        for (int i = 0; i < todo.Count; i++)
        {
            if (batch.Fields[i] is not Field f) continue;
            var (cp, index) = todo[i];
            // Text may have needed the glyph while the batch was drawn elsewhere.
            if (glyphs.ContainsKey(cp) || byIndex.ContainsKey(index)) continue;
            if (Store(cp, index, f, Font.GlyphAdvance(index)) is AtlasGlyph made) glyphs[cp] = byIndex[index] = made;
        }
        foreach (var rune in batch.Characters.EnumerateRunes())
            if (Font.HasGlyph(rune.Value) || IsBlank(rune.Value)) GetGlyph(rune.Value);
    }

    internal readonly record struct Field(byte[] Pixels, int Width, int Height, int X0, int Y0);

    /// <summary>Pre-warms printable Latin-1 and <see cref="GamePunctuation"/> (only what the font has).</summary>
    public int PrewarmLatin1() => Prewarm(Latin1Printable());

    /// <summary>Space to '~': what nearly every page of text draws from.</summary>
    public static string PrintableAscii { get; } = string.Create('~' - ' ' + 1, 0, (span, _) =>
    {
        for (int i = 0; i < span.Length; i++) span[i] = (char)(' ' + i);
    });

    static string Latin1Printable()
    {
        var sb = new StringBuilder(200).Append(PrintableAscii);
        for (char c = '\u00A0'; c <= '\u00FF'; c++) if (c != '\u00AD') sb.Append(c);
        return sb.Append(GamePunctuation).ToString();
    }

    /// <summary>A short solid bar used for strike-through lines: its middle column is a horizontal edge profile.</summary>
    internal AtlasGlyph StrikeBar => strikeBar ??= MakeStrikeBar();

    AtlasGlyph MakeStrikeBar()
    {
        float half = StrikeThickness * 0.5f;
        ReadOnlySpan<EmRect> bar = stackalloc EmRect[] { new(0f, -half, 0.1f, half) };
        var raster = GlyphRaster.FromRects(bar, Settings.SamplingPointSize * SdfGenerator.Supersample);
        return Place(StrikeBarCodepoint, 0, raster!, 0f) ?? new AtlasGlyph(StrikeBarCodepoint, 0, -1, default, default, 0f, true);
    }

    AtlasGlyph Fallback(int codepoint)
    {
        if (fallback == null)
        {
            // Not through GetGlyph: when '?' itself does not fit, that would come straight back here.
            int q = Font.FindGlyph('?');
            AtlasGlyph? made = null;
            if (q != 0)
            {
                made = glyphs.TryGetValue('?', out var known) ? known : TryAdd('?', q);
                if (made is { HasQuad: true } placed) glyphs['?'] = byIndex[q] = placed;
            }
            if (made is not { HasQuad: true })
            {
                var box = BlockGlyphSource.BoxRaster(Settings.SamplingPointSize * SdfGenerator.Supersample);
                made = Place('\uFFFD', 0, box!, FallbackAdvance) ?? new AtlasGlyph('\uFFFD', 0, -1, default, default, FallbackAdvance, true);
            }
            fallback = made;
        }
        return fallback.Value with { Codepoint = codepoint, IsFallback = true };
    }

    AtlasGlyph? TryAdd(int codepoint, int index)
    {
        float advance = Font.GlyphAdvance(index);
        GlyphRaster? raster;
        try { raster = Font.Rasterize(index, Settings.SamplingPointSize * SdfGenerator.Supersample); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or OverflowException)
        {
            Log.Warning($"FontAtlas: glyph U+{codepoint:X4} of \"{Font.Name}\" could not be drawn ({e.Message}); printing a fallback");
            return null;
        }
        if (raster == null) return new AtlasGlyph(codepoint, index, -1, default, default, advance, false);
        return Place(codepoint, index, raster, advance);
    }

    AtlasGlyph? Place(int codepoint, int index, GlyphRaster raster, float advance)
    {
        byte[] field = generator.Generate(raster, Settings.Padding, out int w, out int h, out int x0, out int y0);
        return Store(codepoint, index, new Field(field, w, h, x0, y0), advance);
    }

    AtlasGlyph? Store(int codepoint, int index, Field f, float advance)
    {
        var (field, w, h, x0, y0) = (f.Pixels, f.Width, f.Height, f.X0, f.Y0);
        if (!TryReserve(w, h, out int page, out int px, out int py)) return null;

        var tex = pages[page];
        byte[] pixels = tex.Pixels;
        // Field rows run top-down; texture rows bottom-up.
        for (int r = 0; r < h; r++)
        {
            int dst = ((py + h - 1 - r) * tex.Width + px) * 4 + 3;
            int src = r * w;
            for (int c = 0; c < w; c++, dst += 4) pixels[dst] = field[src + c];
        }
        tex.Apply();
        Version++;

        float e = Settings.SamplingPointSize;
        var uv = new RectF(px / (float)tex.Width, py / (float)tex.Height, w / (float)tex.Width, h / (float)tex.Height);
        var plane = new RectF(x0 / e, -(y0 + h) / e, w / e, h / e);
        return new AtlasGlyph(codepoint, index, page, uv, plane, advance, false);
    }

    bool TryReserve(int w, int h, out int page, out int x, out int y)
    {
        x = y = 0;
        page = pages.Count - 1;
        if (page >= 0 && packers[page].TryPlace(w, h, out x, out y)) return true;
        bool fitsAPage = w <= Settings.PageWidth && h <= Settings.PageHeight;
        if (fitsAPage && (pages.Count == 0 || Settings.MultiPage))
        {
            AddPage();
            page = pages.Count - 1;
            if (packers[page].TryPlace(w, h, out x, out y)) return true;
        }
        if (!warnedFull)
        {
            warnedFull = true;
            Log.Warning($"FontAtlas: \"{Name}\" has no room for more glyphs; new characters print as a fallback");
        }
        return false;
    }

    void AddPage()
    {
        var tex = new Texture(Settings.PageWidth, Settings.PageHeight, $"{Name} page {pages.Count}")
        {
            Filter = FilterMode.Bilinear,
            Wrap = WrapMode.Clamp,
        };
        var p = tex.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = 255; p[i + 1] = 255; p[i + 2] = 255; }
        pages.Add(tex);
        packers.Add(new ShelfPacker(Settings.PageWidth, Settings.PageHeight));
    }

    // A font without this space still needs one: borrow the plain space, else a quarter em.
    float BlankAdvance()
    {
        float a = Font.GetAdvance(' ');
        return a > 0f ? a : 0.25f;
    }

    static bool IsBlank(int codepoint) => codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint);
}
