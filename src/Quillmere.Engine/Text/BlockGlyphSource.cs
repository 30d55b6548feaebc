/*
 * Draws a fixed-pitch face from a table of cell patterns, with no font file involved. The
 * constructor turns the table into a map from code point to glyph index, then points further
 * characters at indices already in it. Font asks for an index with FindGlyph and passes that index
 * back for the advance and the raster. Index 0 stands for a missing character throughout.
 * Rasterize turns the inked cells of a pattern into em-unit rectangles, which GlyphRaster converts
 * at the requested resolution. The table is static and the map is filled only during construction,
 * so lookups change no state.
 */
namespace Quillmere.Engine.Text;

/// <summary>
/// A 5 x 7 block face for printable ASCII, drawn from cells at run time. It keeps text legible on a machine
/// where no font file can be found; lower case prints as upper case.
/// </summary>
internal sealed class BlockGlyphSource : IGlyphSource
{
    /// <summary>
    /// Seven rows of 0.1 em make a glyph 0.7 em tall. Five columns after the 0.05 left bearing end
    /// at 0.55, which leaves an equal 0.05 on the right within the 0.6 advance.
    /// </summary>
    const float Cell = 0.1f;
    const float LeftBearing = 0.05f;
    const float AdvanceEm = 0.6f;

    // Rows top to bottom, '#' inked. Glyph index is the position in this table plus one.
    static readonly (char Ch, string Rows)[] Table =
    {
        (' ', ""),
        ('A', ".###. #...# #...# ##### #...# #...# #...#"),
        ('B', "####. #...# #...# ####. #...# #...# ####."),
        ('C', ".###. #...# #.... #.... #.... #...# .###."),
        ('D', "####. #...# #...# #...# #...# #...# ####."),
        ('E', "##### #.... #.... ####. #.... #.... #####"),
        ('F', "##### #.... #.... ####. #.... #.... #...."),
        ('G', ".###. #...# #.... #.### #...# #...# .####"),
        ('H', "#...# #...# #...# ##### #...# #...# #...#"),
        ('I', ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###."),
        ('J', "..### ...#. ...#. ...#. ...#. #..#. .##.."),
        ('K', "#...# #..#. #.#.. ##... #.#.. #..#. #...#"),
        ('L', "#.... #.... #.... #.... #.... #.... #####"),
        ('M', "#...# ##.## #.#.# #.#.# #...# #...# #...#"),
        ('N', "#...# #...# ##..# #.#.# #..## #...# #...#"),
        ('O', ".###. #...# #...# #...# #...# #...# .###."),
        ('P', "####. #...# #...# ####. #.... #.... #...."),
        ('Q', ".###. #...# #...# #...# #.#.# #..#. .##.#"),
        ('R', "####. #...# #...# ####. #.#.. #..#. #...#"),
        ('S', ".#### #.... #.... .###. ....# ....# ####."),
        ('T', "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#.."),
        ('U', "#...# #...# #...# #...# #...# #...# .###."),
        ('V', "#...# #...# #...# #...# #...# .#.#. ..#.."),
        ('W', "#...# #...# #...# #.#.# #.#.# #.#.# .#.#."),
        ('X', "#...# #...# .#.#. ..#.. .#.#. #...# #...#"),
        ('Y', "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#.."),
        ('Z', "##### ....# ...#. ..#.. .#... #.... #####"),
        ('0', ".###. #...# #..## #.#.# ##..# #...# .###."),
        ('1', "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###."),
        ('2', ".###. #...# ....# ...#. ..#.. .#... #####"),
        ('3', "##### ...#. ..#.. ...#. ....# #...# .###."),
        ('4', "...#. ..##. .#.#. #..#. ##### ...#. ...#."),
        ('5', "##### #.... ####. ....# ....# #...# .###."),
        ('6', "..##. .#... #.... ####. #...# #...# .###."),
        ('7', "##### ....# ...#. ..#.. .#... .#... .#..."),
        ('8', ".###. #...# #...# .###. #...# #...# .###."),
        ('9', ".###. #...# #...# .#### ....# ...#. .##.."),
        ('!', "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#.."),
        ('"', ".#.#. .#.#. .#.#. ..... ..... ..... ....."),
        ('#', ".#.#. .#.#. ##### .#.#. ##### .#.#. .#.#."),
        ('$', "..#.. .#### #.#.. .###. ..#.# ####. ..#.."),
        ('%', "##... ##..# ...#. ..#.. .#... #..## ...##"),
        ('&', ".##.. #..#. #.#.. .#... #.#.# #..#. .##.#"),
        ('\'', "..#.. ..#.. ..#.. ..... ..... ..... ....."),
        ('(', "...#. ..#.. .#... .#... .#... ..#.. ...#."),
        (')', ".#... ..#.. ...#. ...#. ...#. ..#.. .#..."),
        ('*', "..... ..#.. #.#.# .###. #.#.# ..#.. ....."),
        ('+', "..... ..#.. ..#.. ##### ..#.. ..#.. ....."),
        (',', "..... ..... ..... ..... .##.. ..#.. .#..."),
        ('-', "..... ..... ..... ##### ..... ..... ....."),
        ('.', "..... ..... ..... ..... ..... .##.. .##.."),
        ('/', "..... ....# ...#. ..#.. .#... #.... ....."),
        (':', "..... .##.. .##.. ..... .##.. .##.. ....."),
        (';', "..... .##.. .##.. ..... .##.. ..#.. .#..."),
        ('<', "...#. ..#.. .#... #.... .#... ..#.. ...#."),
        ('=', "..... ..... ##### ..... ##### ..... ....."),
        ('>', ".#... ..#.. ...#. ....# ...#. ..#.. .#..."),
        ('?', ".###. #...# ....# ...#. ..#.. ..... ..#.."),
        ('@', ".###. #...# ....# .##.# #.#.# #.#.# .###."),
        ('[', ".###. .#... .#... .#... .#... .#... .###."),
        ('\\', "..... #.... .#... ..#.. ...#. ....# ....."),
        (']', ".###. ...#. ...#. ...#. ...#. ...#. .###."),
        ('^', "..#.. .#.#. #...# ..... ..... ..... ....."),
        ('_', "..... ..... ..... ..... ..... ..... #####"),
        ('`', ".#... ..#.. ...#. ..... ..... ..... ....."),
        ('{', "...#. ..#.. ..#.. .#... ..#.. ..#.. ...#."),
        ('|', "..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#.."),
        ('}', ".#... ..#.. ..#.. ...#. ..#.. ..#.. .#..."),
        ('~', "..... ..... .#... #.#.# ...#. ..... ....."),
        ('\u00B7', "..... ..... ..... ..#.. ..... ..... ....."),
        ('\u2026', "..... ..... ..... ..... ..... ..... #.#.#"),
    };

    /// <summary>
    /// Code point to table position plus one. Several code points may hold the same index, so an
    /// index does not lead back to a single character.
    /// </summary>
    readonly Dictionary<int, int> glyphOf = new();

    public BlockGlyphSource()
    {
        // The added one keeps 0 free for "not found": the space gets 1 and 'A' gets 2. This loop
        // has to run before the aliases, which read its entries.
        for (int i = 0; i < Table.Length; i++) glyphOf[Table[i].Ch] = i + 1;
        // Near relatives share a shape rather than falling back to '?'.
        Alias('\u00A0', ' ');
        Alias('\u2013', '-'); Alias('\u2014', '-');
        Alias('\u2018', '\''); Alias('\u2019', '\'');
        Alias('\u201C', '"'); Alias('\u201D', '"');
        // The invariant conversion keeps 'i' mapping to 'I' under every culture. A Turkish culture
        // would give a dotted capital, which the table lacks, and Alias would throw.
        for (char c = 'a'; c <= 'z'; c++) Alias(c, char.ToUpperInvariant(c));
    }

    /// <summary>
    /// Copies the index, not the pattern. The indexer throws KeyNotFoundException when the target
    /// character has no entry yet.
    /// </summary>
    void Alias(char from, char to) => glyphOf[from] = glyphOf[to];

    public string FamilyName => "Quillmere Block";
    public float Ascent => 0.9f;
    /// <summary>
    /// Negative because it lies below the baseline. Font.LineHeight subtracts it: 0.9 + 0.2 + 0.1 =
    /// 1.2 em.
    /// </summary>
    public float Descent => -0.2f;
    public float LineGap => 0.1f;
    /// <summary>
    /// Half of the 0.7 em glyph height, so the line crosses the middle of the capitals.
    /// </summary>
    public float StrikeoutPosition => 0.35f;
    public float StrikeoutSize => 0.08f;
    public bool HasKerning => false;
    public int UnitsPerEm => 1000;

    public int FindGlyph(int codepoint) => glyphOf.TryGetValue(codepoint, out int g) ? g : 0;

    /// <summary>
    /// The same width for any index, 0 included, so a missing glyph drawn as a box still takes up
    /// space. Font.GetAdvance returns 0 for index 0 before it gets here.
    /// </summary>
    public float Advance(int glyph) => AdvanceEm;

    /// <summary>
    /// Font.GetGlyphKerning does not reach this while HasKerning is false.
    /// </summary>
    public float Kerning(int left, int right) => 0f;

    public GlyphRaster? Rasterize(int glyph, float pixelsPerEm)
    {
        // Index 0 and anything past the table give the hollow box, which also guards the lookup
        // below.
        if (glyph <= 0 || glyph > Table.Length) return BoxRaster(pixelsPerEm);
        string rows = Table[glyph - 1].Rows;
        // The space has an empty pattern; returning null here also avoids indexing into it.
        if (rows.Length == 0) return null;
        // 7 x 5 = 35 is the most cells a pattern can ink, so n cannot run past the buffer.
        Span<EmRect> cells = stackalloc EmRect[35];
        int n = 0;
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 5; col++)
            {
                // Each row takes six characters, five cells and a separator, so row 3 starts at
                // 18. Every non-empty pattern needs all seven rows, or this index runs off the
                // string.
                if (rows[row * 6 + col] != '#') continue;
                // Rows count down from the top while y counts up from the baseline. Row 0, column
                // 1 gives x 0.15 to 0.25 and y 0.6 to 0.7; row 6 rests on the baseline.
                float x = LeftBearing + col * Cell, top = (7 - row) * Cell;
                cells[n++] = new EmRect(x, top - Cell, x + Cell, top);
            }
        return GlyphRaster.FromRects(cells[..n], pixelsPerEm);
    }

    /// <summary>A hollow box, drawn for glyphs a font does not have when it has no '?' either.</summary>
    public static GlyphRaster? BoxRaster(float pixelsPerEm)
    {
        // The box spans 0.08 to 0.52, centred in the 0.6 advance, and matches the 0.7 height of
        // the letters.
        const float l = 0.08f, r = 0.52f, b = 0f, t = 0.7f, s = 0.06f;
        ReadOnlySpan<EmRect> sides = stackalloc EmRect[]
        {
            new(l, b, r, b + s), new(l, t - s, r, t), new(l, b, l + s, t), new(r - s, b, r, t),
        };
        return GlyphRaster.FromRects(sides, pixelsPerEm);
    }
}
