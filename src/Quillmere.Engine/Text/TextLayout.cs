using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Text;

/// <summary>
/// Lays a string out in a box: rich-text markup, word wrapping at spaces (a word longer than the line breaks
/// between characters), explicit newlines, line spacing and alignment. Text may overflow the box. The result
/// is cached and rebuilt only when the text or a setting changes, so reading it every frame costs nothing.
/// Coordinates are the box's space with +y up; sizes are in the same units as <see cref="FontSize"/>.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Extra advance of bold characters, in em units, so thickened strokes do not touch.</summary>
    public const float BoldSpacing = 0.03f;
    const float FitTolerance = 1e-4f;

    readonly StyledText styled = new();
    FontAtlas atlas;
    string text = "";
    bool markup = true, bold;
    float fontSize = 36f;
    Color color = Color.White;
    TextAlign alignment = TextAlign.TopLeft;
    bool wordWrap = true;
    float lineSpacing, lineSpacingUnits;
    RectF box;
    bool dirty = true, textDirty = true;

    // Per character, reused between rebuilds.
    AtlasGlyph[] glyphs = new AtlasGlyph[64];
    float[] sizes = new float[64], advances = new float[64], kerns = new float[64];

    GlyphQuad[] quads = new GlyphQuad[64];
    StrikeLine[] strikes = new StrikeLine[4];
    TextLine[] lines = new TextLine[4];
    int quadCount, strikeCount, lineCount;
    float preferredWidth, preferredHeight;
    RectF bounds;

    public TextLayout(FontAtlas? atlas = null) => this.atlas = atlas ?? FontAtlas.Default;

    public FontAtlas Atlas { get => atlas; set { value ??= FontAtlas.Default; if (value != atlas) { atlas = value; dirty = true; } } }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            dirty = textDirty = true;
        }
    }

    /// <summary>Whether tags are read as markup (on) or printed (off).</summary>
    public bool RichText { get => markup; set => Set(ref markup, value, text: true); }
    /// <summary>The whole text bold, as if it opened with a bold tag.</summary>
    public bool Bold { get => bold; set => Set(ref bold, value, text: true); }
    /// <summary>The em size, in layout units.</summary>
    public float FontSize { get => fontSize; set => Set(ref fontSize, float.IsFinite(value) && value > 0f ? value : fontSize); }
    public Color Color { get => color; set => Set(ref color, value); }
    public TextAlign Alignment { get => alignment; set => Set(ref alignment, value); }
    /// <summary>Wrap at the box's width; off, only newlines break lines.</summary>
    public bool WordWrap { get => wordWrap; set => Set(ref wordWrap, value); }
    /// <summary>Extra space between lines in hundredths of the font size (18 adds 0.18 em).</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, float.IsFinite(value) ? value : 0f); }
    /// <summary>Extra space between lines in layout units, added to <see cref="LineSpacing"/>.</summary>
    public float LineSpacingUnits { get => lineSpacingUnits; set => Set(ref lineSpacingUnits, float.IsFinite(value) ? value : 0f); }
    /// <summary>The box text is laid out in; a width of 0 or less never wraps.</summary>
    public RectF Box { get => box; set => Set(ref box, value); }

    /// <summary>Moves on every rebuild, so users of the results can cache what they build from them.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<GlyphQuad> Glyphs { get { Update(); return quads.AsSpan(0, quadCount); } }
    public ReadOnlySpan<StrikeLine> StrikeLines { get { Update(); return strikes.AsSpan(0, strikeCount); } }
    public ReadOnlySpan<TextLine> Lines { get { Update(); return lines.AsSpan(0, lineCount); } }
    /// <summary>The printable characters after markup, as the last rebuild saw them.</summary>
    public StyledText Styled { get { Update(); return styled; } }
    /// <summary>Width of the widest paragraph laid out without wrapping.</summary>
    public float PreferredWidth { get { Update(); return preferredWidth; } }
    /// <summary>Height of the text laid out at the box's width.</summary>
    public float PreferredHeight { get { Update(); return preferredHeight; } }
    /// <summary>The laid-out lines' extent: content widths and line tops to bottoms.</summary>
    public RectF Bounds { get { Update(); return bounds; } }

    void Set<T>(ref T field, T value, bool text = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
        if (text) textDirty = true;
    }

    /// <summary>Rebuilds when something changed; true when it did.</summary>
    public bool Update()
    {
        if (!dirty) return false;
        Rebuild();
        dirty = false;
        Version++;
        return true;
    }

    /// <summary>Forces a rebuild on next use (after changing the atlas's font, say).</summary>
    public void Invalidate() => dirty = textDirty = true;

    void Rebuild()
    {
        if (textDirty)
        {
            Quillmere.Engine.Text.RichText.Parse(text, styled, markup, bold);
            textDirty = false;
        }
        int n = styled.Count;
        EnsureCapacity(n);
        Measure(n);
        preferredWidth = UnwrappedWidth(n);
        BreakLines(n);
        Place(n);
    }

    void EnsureCapacity(int n)
    {
        if (glyphs.Length >= n) return;
        int cap = Math.Max(n, glyphs.Length * 2);
        glyphs = new AtlasGlyph[cap];
        sizes = new float[cap];
        advances = new float[cap];
        kerns = new float[cap];
    }

    void Measure(int n)
    {
        var chars = styled.Chars;
        var font = atlas.Font;
        DrawNewGlyphsTogether(chars, n);
        int prevGlyph = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref chars[i];
            float size = c.Style.ResolveSize(fontSize);
            sizes[i] = size;
            kerns[i] = 0f;
            int cp = c.Codepoint;
            if (cp == '\t')
            {
                var space = atlas.GetGlyph(' ');
                glyphs[i] = space with { Codepoint = '\t' };
                advances[i] = space.Advance * 4f * size;
                prevGlyph = 0;
                continue;
            }
            if (cp < 32 || cp == 0x7F)
            {
                // Newlines break lines; other control characters take no room and draw nothing.
                glyphs[i] = new AtlasGlyph(cp, 0, -1, default, default, 0f, false);
                advances[i] = 0f;
                prevGlyph = 0;
                continue;
            }
            var g = atlas.GetGlyph(cp);
            glyphs[i] = g;
            advances[i] = g.Advance * size + (c.Style.Bold ? BoldSpacing * size : 0f);
            if (prevGlyph != 0 && g.GlyphIndex != 0) kerns[i] = font.GetGlyphKerning(prevGlyph, g.GlyphIndex) * size;
            prevGlyph = g.GlyphIndex;
        }
    }

    /// <summary>
    /// Glyphs the atlas has yet to draw are drawn in one go on every core when a text brings several: a page of
    /// new text would otherwise wait on each in turn.
    /// </summary>
    void DrawNewGlyphsTogether(ReadOnlySpan<StyledChar> chars, int n)
    {
        int missing = 0;
        for (int i = 0; i < n && missing < 2; i++)
            if (IsDrawn(chars[i].Codepoint) && !atlas.Contains(chars[i].Codepoint)) missing++;
        if (missing < 2) return;
        var wanted = new System.Text.StringBuilder(n);
        Span<char> utf16 = stackalloc char[2];
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].Codepoint;
            if (IsDrawn(cp) && !atlas.Contains(cp) && System.Text.Rune.IsValid(cp))
                wanted.Append(utf16[..new System.Text.Rune(cp).EncodeToUtf16(utf16)]);
        }
        atlas.Prewarm(wanted.ToString());
    }

    static bool IsDrawn(int cp) => cp >= 32 && cp != 0x7F;

    static bool IsBreakingSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x2002 || cp == 0x2003 || cp == 0x2009 || cp == 0x3000;
    static bool IsBlank(int cp) => IsBreakingSpace(cp) || cp == 0x00A0;

    float UnwrappedWidth(int n)
    {
        var chars = styled.Chars;
        float widest = 0f, x = 0f, inked = 0f;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].Codepoint;
            if (cp == '\n') { widest = MathF.Max(widest, inked); x = inked = 0f; continue; }
            x += advances[i] + (x > 0f ? kerns[i] : 0f);
            if (!IsBlank(cp)) inked = x;
        }
        return MathF.Max(widest, inked);
    }

    void BreakLines(int n)
    {
        var chars = styled.Chars;
        bool wrap = wordWrap && box.Width > 0f;
        float maxWidth = box.Width + FitTolerance;
        lineCount = 0;
        int i = 0;
        while (true)
        {
            int start = i, end = -1, next = n;
            bool endsParagraph = true, byNewline = false;
            float x = 0f, width = 0f, widthAtBreak = 0f;
            int breakAt = -1, inkEnd = start;
            bool inked = false, afterSpace = false;
            for (int j = start; j < n; j++)
            {
                int cp = chars[j].Codepoint;
                if (cp == '\n') { next = j + 1; byNewline = true; break; }
                if (cp < 32 && cp != '\t') continue; // carriage returns and the like take no room
                float adv = advances[j] + (j > start ? kerns[j] : 0f);
                if (IsBreakingSpace(cp))
                {
                    // Break at the first space of a run that follows a word; spaces may hang past the edge.
                    if (inked && !afterSpace) { breakAt = j; widthAtBreak = width; }
                    afterSpace = true;
                    x += adv;
                    continue;
                }
                afterSpace = false;
                if (wrap && inked && x + adv > maxWidth)
                {
                    endsParagraph = false;
                    if (breakAt >= 0)
                    {
                        end = breakAt;
                        width = widthAtBreak;
                        next = breakAt;
                        while (next < n && IsBreakingSpace(chars[next].Codepoint)) next++;
                    }
                    else
                    {
                        end = j;
                        next = j;
                    }
                    break;
                }
                x += adv;
                width = x;
                inked = true;
                inkEnd = j + 1;
            }
            if (end < 0) end = inkEnd; // a paragraph's trailing spaces are not part of its line
            AddLine(start, end, width, endsParagraph);
            if (next >= n && !byNewline) break;
            i = next;
            if (byNewline && next >= n)
            {
                AddLine(n, n, 0f, true); // text ending in a newline has an empty last line
                break;
            }
        }
    }

    void AddLine(int start, int end, float width, bool endsParagraph)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        var chars = styled.Chars;
        int srcStart = start < chars.Length ? chars[start].SourceIndex : text.Length;
        int srcEnd = end > start ? chars[end - 1].SourceIndex + chars[end - 1].SourceLength : srcStart;
        lines[lineCount++] = new TextLine
        {
            FirstGlyph = start, // a character index until Place turns it into a glyph index
            GlyphCount = end - start,
            SourceStart = srcStart,
            SourceEnd = srcEnd,
            Width = width,
            EndsParagraph = endsParagraph,
        };
    }

    void Place(int n)
    {
        var chars = styled.Chars;
        var font = atlas.Font;
        float extra = lineSpacing * 0.01f * fontSize + lineSpacingUnits;

        // Vertical metrics per line from its largest character; an empty line uses the size at its position.
        float baseline = 0f, prevDescent = 0f, prevGap = 0f, textHeight = 0f;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            int start = line.FirstGlyph, end = start + line.GlyphCount;
            float size = 0f;
            for (int j = start; j < end; j++) size = MathF.Max(size, sizes[j]);
            if (size == 0f) size = start < n ? sizes[start] : n > 0 ? sizes[n - 1] : fontSize;
            line.Ascent = font.Ascent * size;
            line.Descent = -font.Descent * size;
            baseline = l == 0 ? -line.Ascent : baseline - prevDescent - prevGap - extra - line.Ascent;
            line.Baseline = baseline;
            prevDescent = line.Descent;
            prevGap = font.LineGap * size;
            textHeight = -baseline + line.Descent;
        }
        preferredHeight = textHeight;

        float vertical = ((int)alignment >> 2) switch { 1 => 0.5f, 2 => 1f, _ => 0f };
        int horizontal = (int)alignment & 3;
        float top = box.YMax - (box.Height - textHeight) * vertical;

        quadCount = strikeCount = 0;
        if (quads.Length < n) quads = new GlyphQuad[Math.Max(n, quads.Length * 2)];
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            int start = line.FirstGlyph, end = start + line.GlyphCount;
            line.Baseline += top;
            float slack = box.Width - line.Width;
            float x = horizontal switch
            {
                1 => box.X + slack * 0.5f,
                2 => box.X + slack,
                _ => box.X,
            };
            float spaceExtra = 0f;
            if (horizontal == 3 && !line.EndsParagraph && slack > 0f)
            {
                int spaces = 0;
                for (int j = start; j < end; j++) if (IsBreakingSpace(chars[j].Codepoint)) spaces++;
                if (spaces > 0) spaceExtra = slack / spaces;
            }
            line.X = x;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + line.Width + (spaceExtra > 0f ? slack : 0f));

            line.FirstGlyph = quadCount;
            bool striking = false;
            for (int j = start; j < end; j++)
            {
                ref readonly var c = ref chars[j];
                if (j > start) x += kerns[j];
                float size = sizes[j];
                var g = glyphs[j];
                var col = c.Style.ResolveColor(color);
                if (g.HasQuad)
                {
                    var min = new Vector2(x + g.Plane.X * size, line.Baseline + g.Plane.Y * size);
                    quads[quadCount++] = new GlyphQuad
                    {
                        Min = min,
                        Max = min + new Vector2(g.Plane.Width * size, g.Plane.Height * size),
                        UvMin = new Vector2(g.Uv.X, g.Uv.Y),
                        UvMax = new Vector2(g.Uv.XMax, g.Uv.YMax),
                        Page = g.Page,
                        Color = col,
                        Bold = c.Style.Bold,
                        SourceIndex = c.SourceIndex,
                        Line = l,
                    };
                }
                float adv = advances[j] + (IsBreakingSpace(c.Codepoint) ? spaceExtra : 0f);
                if (c.Style.Strike) striking = ExtendStrike(striking, x, x + adv, line.Baseline, size, col, c.Style.Bold, l);
                else striking = false;
                x += adv;
            }
            line.GlyphCount = quadCount - line.FirstGlyph;
        }

        if (lineCount == 0 || minX > maxX) bounds = new RectF(box.X, top, 0f, 0f);
        else bounds = new RectF(minX, top - textHeight, maxX - minX, textHeight);
    }

    /// <summary>Continues the current strike run when the style matches, else starts a new one.</summary>
    bool ExtendStrike(bool striking, float x0, float x1, float baseline, float size, Color col, bool bold, int line)
    {
        float y = baseline + atlas.Font.StrikeoutPosition * size;
        float thickness = atlas.StrikeThickness * size;
        if (striking)
        {
            ref var last = ref strikes[strikeCount - 1];
            if (last.Y == y && last.Thickness == thickness && last.Color == col && last.Bold == bold)
            {
                last.XMax = x1;
                return true;
            }
        }
        if (strikeCount == strikes.Length) Array.Resize(ref strikes, strikes.Length * 2);
        strikes[strikeCount++] = new StrikeLine { XMin = x0, XMax = x1, Y = y, Thickness = thickness, Color = col, Bold = bold, Line = line };
        return true;
    }
}
