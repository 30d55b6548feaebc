/*
 * Checks line breaking, alignment, spacing, styling and caching in TextLayout, using the built-in
 * face so that expected positions can be worked out by hand. The Layout helper makes a layout at
 * font size 10 in a box whose origin is its lower left corner, with y growing upwards, and
 * LineTexts turns the resulting lines back into strings. Setting a property only marks work to be
 * done: reading Lines, Glyphs or a similar result brings the layout up to date first. The tests
 * therefore change settings and read results again without calling Update.
 */
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Tests.Text;

/// <summary>
/// Layout on the built-in block face, whose every character advances 0.6 em: at font size 10 a character is
/// 6 units wide and a line 12 units tall (ascent 9, descent 2, gap 1), so positions can be checked exactly.
/// </summary>
public class TextLayoutTests
{
    /// <summary>
    /// One atlas is shared by the tests in this class; each test still makes its own TextLayout, so
    /// settings do not carry over.
    /// </summary>
    static readonly FontAtlas Block = new(Font.BuiltIn, TestFonts.Small());

    static TextLayout Layout(string text, float width, float height = 100f, TextAlign align = TextAlign.TopLeft) =>
        new(Block) { Text = text, FontSize = 10f, Box = new RectF(0f, 0f, width, height), Alignment = align };

    /// <summary>
    /// Cuts each line out of the source string, so tags between its first and last printed
    /// character show up in the result, while break spaces and newlines do not.
    /// </summary>
    static string[] LineTexts(TextLayout layout) =>
        layout.Lines.ToArray().Select(l => layout.Text[l.SourceStart..l.SourceEnd]).ToArray();

    /// <summary>
    /// A line may fill the width exactly: ten characters make 60 and fit in 60, while "hello world"
    /// makes 66 and wraps at 65. Spaces at a break or at the end of the text hang outside the line
    /// and cause no wrap, but leading spaces are kept. A final newline opens one more, empty line,
    /// and a carriage return before a newline adds none.
    /// </summary>
    [Theory]
    [InlineData("hello world again", 70f, new[] { "hello world", "again" })]
    [InlineData("hello world", 65f, new[] { "hello", "world" })]
    [InlineData("abcdefghijklmnop", 60f, new[] { "abcdefghij", "klmnop" })]
    [InlineData("hi abcdefghijklmno", 60f, new[] { "hi", "abcdefghij", "klmno" })]
    [InlineData("a\n\nb", 60f, new[] { "a", "", "b" })]
    [InlineData("ab\n", 60f, new[] { "ab", "" })]
    [InlineData("ab\r\ncd", 60f, new[] { "ab", "cd" })]
    [InlineData("trailing      ", 60f, new[] { "trailing" })]
    [InlineData("  indented word", 60f, new[] { "  indented", "word" })]
    [InlineData("one two   three", 50f, new[] { "one two", "three" })]
    [InlineData("<b>bold</b> <color=red>and</color> more", 60f, new[] { "bold</b> <color=red>and", "more" })]
    public void Words_wrap_before_the_one_that_overflows_long_words_split_and_newlines_stay(string text, float width, string[] expected)
    {
        Assert.Equal(expected, LineTexts(Layout(text, width)));
    }

    [Fact]
    public void Without_wrapping_or_width_only_newlines_break_and_text_may_overflow()
    {
        var layout = Layout("hello world again\nx", 30f);
        layout.WordWrap = false;
        Assert.Equal(new[] { "hello world again", "x" }, LineTexts(layout));
        Assert.Equal(102f, layout.Lines[0].Width, 3);
        // A box of zero width counts as having no width limit, so wrapping stays off even though
        // WordWrap was not touched.
        Assert.Equal(new[] { "hello world again" }, LineTexts(Layout("hello world again", 0f)));
    }

    /// <summary>
    /// With 100 - 30 = 70 spare units, x is 0, 35 or 70. The top baseline is 50 - 9 = 41 and the
    /// bottom one is the descent, 2. In the middle, (50 - 11) / 2 = 19.5 lies below the line, and
    /// adding the descent gives 21.5.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 41f)]
    [InlineData(TextAlign.Top, 35f, 41f)]
    [InlineData(TextAlign.TopRight, 70f, 41f)]
    [InlineData(TextAlign.Left, 0f, 21.5f)]
    [InlineData(TextAlign.Center, 35f, 21.5f)]
    [InlineData(TextAlign.Right, 70f, 21.5f)]
    [InlineData(TextAlign.BottomLeft, 0f, 2f)]
    [InlineData(TextAlign.Bottom, 35f, 2f)]
    [InlineData(TextAlign.BottomRight, 70f, 2f)]
    public void Alignment_offsets_the_line_in_its_box(TextAlign align, float x, float baseline)
    {
        // "abcde" is 30 wide and 11 tall in a 100 x 50 box.
        var layout = Layout("abcde", 100f, 50f, align);
        var line = layout.Lines[0];
        Assert.Equal(x, line.X, 3);
        Assert.Equal(baseline, line.Baseline, 3);
        Assert.Equal(x, layout.Bounds.X, 3);
    }

    [Fact]
    public void Lines_centre_one_by_one_and_a_box_offset_moves_everything()
    {
        var layout = new TextLayout(Block)
        {
            Text = "abcdef\nab", FontSize = 10f, Box = new RectF(-50f, -20f, 100f, 40f), Alignment = TextAlign.Center,
        };
        // The box is centred on x = 0, so each line starts at minus half its own width: 36 / 2 =
        // 18 and 12 / 2 = 6.
        Assert.Equal(-18f, layout.Lines[0].X, 3);
        Assert.Equal(-6f, layout.Lines[1].X, 3);
        // Two lines: 9 + 2 + 1 + 9 + 2 = 23 tall, centred on y = 0.
        Assert.Equal(11.5f - 9f, layout.Lines[0].Baseline, 3);
        Assert.Equal(23f, layout.PreferredHeight, 3);
    }

    [Fact]
    public void Justified_lines_fill_the_box_except_a_paragraphs_last()
    {
        // Adding "dd" would make 66, so it wraps onto the paragraph's last line, which keeps its
        // left-aligned positions and explains the two closing zeros in shift. Spaces have no
        // glyph, so the eight entries match the eight letters.
        var justified = Layout("aa bb cc dd", 60f, 100f, TextAlign.TopJustified).Glyphs;
        var left = Layout("aa bb cc dd", 60f).Glyphs;
        // "aa bb cc" is 48 wide: each of its two spaces grows by 6, so "cc" ends on the box's edge.
        float[] shift = { 0f, 0f, 6f, 6f, 12f, 12f, 0f, 0f };
        for (int i = 0; i < shift.Length; i++) Assert.Equal(left[i].Min.X + shift[i], justified[i].Min.X, 3);
    }

    [Fact]
    public void Line_spacing_adds_percent_of_the_font_size_and_units()
    {
        var layout = Layout("a\nb", 100f);
        float plain = layout.Lines[0].Baseline - layout.Lines[1].Baseline;
        Assert.Equal(12f, plain, 3);

        layout.LineSpacing = 18f;
        // 18 percent of font size 10 adds 1.8 to the plain 12; the 2 units set next come on top of
        // that, giving 15.8.
        Assert.Equal(13.8f, layout.Lines[0].Baseline - layout.Lines[1].Baseline, 3);
        layout.LineSpacingUnits = 2f;
        Assert.Equal(15.8f, layout.Lines[0].Baseline - layout.Lines[1].Baseline, 3);
    }

    [Fact]
    public void Preferred_width_is_the_widest_unwrapped_paragraph()
    {
        var layout = Layout("hello world again\nab", 40f);
        // The longest paragraph has 17 characters of 6 units, 102, however narrow the box is.
        Assert.Equal(102f, layout.PreferredWidth, 3);
        Assert.True(layout.Lines.Length > 2);
        // Unlike the width, the height follows the wrapped lines. Each word takes its own line at
        // width 40, so four lines give 4 * 12 - 1 = 47, as the last line has no gap below it.
        Assert.Equal(layout.Lines.Length * 12f - 1f, layout.PreferredHeight, 3);
    }

    [Fact]
    public void Size_tags_scale_glyphs_and_the_line_they_sit_on()
    {
        var layout = Layout("A<size=200%>A</size>\n<size=50%>a", 200f);
        var g = layout.Glyphs;
        float small = g[0].Max.Y - g[0].Min.Y, big = g[1].Max.Y - g[1].Min.Y;
        Assert.Equal(2f * small, big, 2);
        Assert.Equal(18f, layout.Lines[0].Ascent, 3);
        // The built-in face draws a lower-case letter with its upper-case picture, so this a can
        // be measured against the A.
        Assert.Equal(0.5f * small, g[2].Max.Y - g[2].Min.Y, 2);
        // Baselines: 18 below the top, then 2 * (2 + 1) descent and gap of the big line, then 4.5 ascent.
        Assert.Equal(100f - 18f - 6f - 4.5f, layout.Lines[1].Baseline, 3);
    }

    [Fact]
    public void Glyph_quads_carry_colour_weight_and_strike_runs_cover_their_characters()
    {
        var layout = Layout("<color=#FF0000>a</color><b>b</b> <s>cd e</s>f", 200f);
        // The layout's colour is only a base: it reaches b, while the tag on a wins over it.
        layout.Color = Color.Blue;
        var g = layout.Glyphs;
        Assert.Equal(6, g.Length); // the space draws nothing
        Assert.Equal(Color.Red, g[0].Color);
        Assert.Equal(Color.Blue, g[1].Color);
        Assert.True(g[1].Bold);
        Assert.False(g[0].Bold);
        // The opening colour tag is 15 characters long, so a has index 15; its end tag and the
        // bold tag add 8 + 3 more before b at 27.
        Assert.Equal(15, g[0].SourceIndex);
        Assert.Equal(27, g[1].SourceIndex);

        var strike = Assert.Single(layout.StrikeLines.ToArray());
        float boldAdvance = (0.6f + TextLayout.BoldSpacing) * 10f;
        Assert.Equal(6f + boldAdvance + 6f, strike.XMin, 3);
        // The run is one line over four advances of 6, so the space inside it is struck through
        // although it has no glyph.
        Assert.Equal(strike.XMin + 24f, strike.XMax, 3);
        Assert.Equal(layout.Lines[0].Baseline + Font.BuiltIn.StrikeoutPosition * 10f, strike.Y, 3);
        Assert.Equal(Block.StrikeThickness * 10f, strike.Thickness, 3);
    }

    [Fact]
    public void The_layout_is_rebuilt_only_when_text_or_a_setting_changes()
    {
        var layout = Layout("steady", 100f);
        Assert.True(layout.Update());
        int version = layout.Version;

        // A new string object with equal content shows that text is compared by value; the same
        // reference would not prove that.
        layout.Text = new string("steady".AsSpan());
        layout.FontSize = 10f;
        layout.Box = new RectF(0f, 0f, 100f, 100f);
        _ = layout.Glyphs;
        Assert.False(layout.Update());
        Assert.Equal(version, layout.Version);

        layout.Color = Color.Red;
        Assert.Equal(Color.Red, layout.Glyphs[0].Color);
        // Reading Glyphs after the colour change did one rebuild, and each rebuild raises Version
        // by one.
        Assert.Equal(version + 1, layout.Version);
        layout.Text = "changed";
        Assert.Equal(7, layout.Glyphs.Length);
    }

    [Fact]
    public void Empty_and_control_only_text_lays_out_to_nothing_without_failing()
    {
        foreach (var text in new[] { "", "\r", "<b></b>", "\n" })
        {
            var layout = Layout(text, 50f);
            Assert.Equal(0, layout.Glyphs.Length);
            Assert.True(layout.Lines.Length >= 1);
        }
        // Null text is stored as an empty string, and a NaN font size must not make the layout
        // throw.
        var nul = new TextLayout(Block) { Text = null!, FontSize = float.NaN };
        Assert.Equal("", nul.Text);
        Assert.Equal(0, nul.Glyphs.Length);
    }
}
