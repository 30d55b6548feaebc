/*
 * Checks the markup parser, which turns a tagged string into a StyledText: one entry per printed
 * character, each with its style and its position in the source string. The Parse helper gives
 * every case a fresh StyledText, and the tests then read the printed text through ToString or
 * single entries by index. An index into the result counts printed characters only, whereas
 * SourceIndex counts UTF-16 units of the input, tags included.
 */
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Tests.Text;

public class RichTextTests
{
    static StyledText Parse(string text, bool markup = true)
    {
        var st = new StyledText();
        RichText.Parse(text, st, markup);
        return st;
    }

    /// <summary>
    /// A tag with a bad or missing value stays visible as text, so a typing mistake shows up on the
    /// label. Hex colours need 3, 4, 6 or 8 digits, which is why five digits print. In the doubled
    /// bracket case the first one prints and parsing resumes at the second, which opens a real tag.
    /// </summary>
    [Theory]
    [InlineData("<color=red>x</color>", "x")]
    [InlineData("<b><s>x</s></b>", "x")]
    [InlineData("</b>stray end tags vanish</color>", "stray end tags vanish")]
    [InlineData("<foo>x</foo>", "<foo>x</foo>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#12345G>x", "<color=#12345G>x")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<color>x", "<color>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-5>x", "<size=-5>x")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("</color=red>x", "</color=red>x")]
    [InlineData("<b", "<b")]
    [InlineData("<<b>x", "<x")]
    [InlineData("1 <3 u", "1 <3 u")]
    public void Known_well_formed_tags_are_taken_out_and_everything_else_prints(string input, string printed)
    {
        Assert.Equal(printed, Parse(input).ToString());
    }

    [Fact]
    public void Tags_nest_and_each_end_tag_closes_its_own_kind()
    {
        var st = Parse("<color=red>a<color=#00FF00>b</color>c</color>d<b>e<s>f</b>g</s>h");
        Assert.Equal("abcdefgh", st.ToString());
        Assert.Equal(Color.Red, st[0].Style.Color);
        Assert.Equal(Color.Green, st[1].Style.Color);
        Assert.Equal(Color.Red, st[2].Style.Color);
        // Null means no tag sets a colour here, which differs from being set to some default
        // colour.
        Assert.Null(st[3].Style.Color);
        Assert.Equal((true, false), (st[4].Style.Bold, st[4].Style.Strike));
        Assert.Equal((true, true), (st[5].Style.Bold, st[5].Style.Strike));
        // The bold end tag came while strike was still open inside it, and it closed bold alone,
        // so g is struck but not bold.
        Assert.Equal((false, true), (st[6].Style.Bold, st[6].Style.Strike));
        Assert.Equal((false, false), (st[7].Style.Bold, st[7].Style.Strike));
    }

    [Fact]
    public void A_label_bold_as_a_whole_starts_bold_until_a_bold_end_tag_and_counts_from_its_own_text()
    {
        var st = new StyledText();
        RichText.Parse("ab</b>c<b>d", st, markup: true, bold: true);
        Assert.Equal("abcd", st.ToString());
        Assert.Equal(new[] { true, true, false, true }, Enumerable.Range(0, 4).Select(i => st[i].Style.Bold));
        // The c sits after two letters and the four characters of the end tag: 2 + 4 = 6. The bold
        // argument adds nothing to the count.
        Assert.Equal(6, st[2].SourceIndex);
    }

    [Fact]
    public void Unclosed_tags_run_to_the_end()
    {
        var st = Parse("NEW: x\n<size=70%>hint <b>here");
        // The first h is the start of "hint", at index 7, because the newline counts as a printed
        // character and the text before it has no h.
        int h = st.ToString().IndexOf('h');
        Assert.Equal(1f, st[0].Style.SizeScale);
        for (int i = h; i < st.Count; i++) Assert.Equal(0.7f, st[i].Style.SizeScale, 5);
        Assert.True(st[st.Count - 1].Style.Bold);
        Assert.False(st[h].Style.Bold);
    }

    [Fact]
    public void Sizes_are_percent_of_the_label_absolute_or_em_and_nested_percent_is_not_compounded()
    {
        var st = Parse("<size=70%>a<size=50%>b</size></size><size=20>c</size><size=1.5em>d");
        Assert.Equal(28f, st[0].Style.ResolveSize(40f), 4);
        // A nested percentage is taken from the label's 40, giving 20; compounding with the outer
        // 70% would give 14.
        Assert.Equal(20f, st[1].Style.ResolveSize(40f), 4);
        Assert.Equal(20f, st[2].Style.ResolveSize(40f), 4);
        Assert.Equal(60f, st[3].Style.ResolveSize(40f), 4);
    }

    /// <summary>
    /// Short forms double each digit, so the alpha digit 8 becomes hex 88, 136 / 255 = 0.53333,
    /// while hex 80 is 128 / 255 = 0.50196. Quotes around the value are dropped and names ignore
    /// case.
    /// </summary>
    [Theory]
    [InlineData("#FFCC00", 1f, 0.8f, 0f, 1f)]
    [InlineData("#ffcc0080", 1f, 0.8f, 0f, 0.50196f)]
    [InlineData("#F00", 1f, 0f, 0f, 1f)]
    [InlineData("#F008", 1f, 0f, 0f, 0.53333f)]
    [InlineData("\"#000000\"", 0f, 0f, 0f, 1f)]
    [InlineData("Orange", 1f, 0.5f, 0f, 1f)]
    public void Colour_values_parse_in_every_supported_form(string value, float r, float g, float b, float a)
    {
        var st = Parse($"<color={value}>x");
        var c = Assert.NotNull(st[0].Style.Color);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Markup_off_prints_tags_and_source_indices_point_into_the_original_string()
    {
        Assert.Equal("<b>x</b>", Parse("<b>x</b>", markup: false).ToString());

        var st = Parse("<b>a\U0001F680b</b>");
        Assert.Equal(3, st.Count);
        Assert.Equal(3, st[0].SourceIndex);
        // The surrogate pair becomes a single entry holding the full code point, and its
        // SourceLength of 2 moves the next character's SourceIndex from 4 to 6.
        Assert.Equal(0x1F680, st[1].Codepoint);
        Assert.Equal(2, st[1].SourceLength);
        Assert.Equal(6, st[2].SourceIndex);
    }
}
