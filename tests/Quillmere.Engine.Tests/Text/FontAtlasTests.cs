using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Tests.Text;

public class FontAtlasTests
{
    static readonly Font Hand = TestFonts.Load("PatrickHand-Regular");

    /// <summary>The distance value (0..1) stored for a point given in em units from the glyph's pen position.</summary>
    static float Sample(FontAtlas atlas, AtlasGlyph g, float emX, float emY)
    {
        var page = atlas.GetPage(g.Page);
        float u = g.Uv.X + (emX - g.Plane.X) / g.Plane.Width * g.Uv.Width;
        float v = g.Uv.Y + (emY - g.Plane.Y) / g.Plane.Height * g.Uv.Height;
        return page.GetPixel((int)(u * page.Width), (int)(v * page.Height)).A;
    }

    [Fact]
    public void Glyphs_are_added_on_first_use_and_bump_the_page_version()
    {
        var atlas = new FontAtlas(Hand, TestFonts.Small());
        Assert.Equal("PatrickHand-Regular (runtime)", atlas.Name);
        Assert.Empty(atlas.Pages);

        var a = atlas.GetGlyph('A');
        var page = Assert.Single(atlas.Pages);
        int version = page.Version;
        Assert.True(a.HasQuad);
        Assert.False(a.IsFallback);

        Assert.Equal(a, atlas.GetGlyph('A'));
        Assert.Equal(version, page.Version);
        Assert.Equal(1, atlas.GlyphCount);

        atlas.GetGlyph('B');
        Assert.True(page.Version > version);
        Assert.Equal(2, atlas.GlyphCount);

        // Spaces advance but take no room.
        var space = atlas.GetGlyph(' ');
        Assert.False(space.HasQuad);
        Assert.True(space.Advance > 0f);
    }

    [Fact]
    public void A_full_page_opens_another_and_placed_glyphs_do_not_move()
    {
        var atlas = new FontAtlas(Hand, TestFonts.Small(page: 64));
        var first = atlas.GetGlyph('W');
        foreach (char c in "ABCDEFGHIJKLMNOP") atlas.GetGlyph(c);

        Assert.True(atlas.Pages.Count >= 2);
        Assert.Equal(first, atlas.GetGlyph('W'));
        Assert.Equal(0, first.Page);
        var last = atlas.GetGlyph('P');
        Assert.Equal(atlas.Pages.Count - 1, last.Page);
        Assert.False(last.IsFallback);
        Assert.All(atlas.Pages, p => Assert.Equal((64, 64), (p.Width, p.Height)));
    }

    [Fact]
    public void A_single_page_atlas_that_is_full_prints_the_fallback_and_warns_once()
    {
        using var log = new LogRecorder();
        var atlas = new FontAtlas(Hand, TestFonts.Small(page: 64, multiPage: false));
        foreach (char c in "ABCDEFGHIJKLMNOP") atlas.GetGlyph(c);

        Assert.Single(atlas.Pages);
        Assert.True(atlas.GetGlyph('P').IsFallback);
        Assert.Equal(atlas.GetGlyph('?').Uv, atlas.GetGlyph('P').Uv);
        Assert.Single(log.Of(LogLevel.Warning), w => w.Contains("no room", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_characters_print_as_the_fonts_question_mark()
    {
        var atlas = new FontAtlas(Hand, TestFonts.Small());
        var star = atlas.GetGlyph('\u2605');
        Assert.True(star.IsFallback);
        Assert.Equal('\u2605', star.Codepoint);
        Assert.Equal(atlas.GetGlyph('?').Uv, star.Uv);
    }

    // Special Elite's rough outlines are what once overflowed the stack of a library distance-field routine.
    [Theory]
    [InlineData("PatrickHand-Regular")]
    [InlineData("SpecialElite-Regular")]
    public void Prewarming_draws_latin1_and_the_games_punctuation_the_font_has(string font)
    {
        var atlas = new FontAtlas(TestFonts.Load(font), TestFonts.Small(page: 512));
        int added = atlas.PrewarmLatin1();
        Assert.True(added > 180, $"added {added}");
        foreach (char c in "Aé…·—“”’ ") Assert.True(atlas.Contains(c), $"'{c}' missing");
        Assert.False(atlas.Contains('\u2605'));
        Assert.Equal(0, atlas.PrewarmLatin1());

        // Drawn on many threads, placed in order: the same pages as drawing each glyph on first use.
        var lazy = new FontAtlas(TestFonts.Load(font), TestFonts.Small(page: 512));
        foreach (char c in "Quillmere, a rescue!") lazy.GetGlyph(c);
        var warm = new FontAtlas(TestFonts.Load(font), TestFonts.Small(page: 512));
        warm.Prewarm("Quillmere, a rescue!");
        foreach (char c in "Quillmere, a rescue!") Assert.Equal(lazy.GetGlyph(c), warm.GetGlyph(c));
        Assert.Equal(lazy.GetPage(0).Pixels, warm.GetPage(0).Pixels);
    }

    [Fact]
    public void A_background_batch_waits_to_be_placed_and_keeps_glyphs_text_needed_meanwhile()
    {
        const string text = "Quillmere, a rescue!";
        var lazy = new FontAtlas(TestFonts.Load("PatrickHand-Regular"), TestFonts.Small(page: 512));
        foreach (char c in text) lazy.GetGlyph(c);

        var atlas = new FontAtlas(TestFonts.Load("PatrickHand-Regular"), TestFonts.Small(page: 512));
        var batch = atlas.PrewarmInBackground(text, cores: 2);
        // Until placed, the batch leaves the atlas alone: text still draws what it needs on the spot.
        var q = atlas.GetGlyph('Q');
        SpinWait.SpinUntil(() => batch.IsDrawn, TimeSpan.FromSeconds(30));
        Assert.True(batch.IsDrawn);
        Assert.True(atlas.TryPlace(batch));
        Assert.True(atlas.TryPlace(batch)); // placing twice changes nothing
        Assert.Equal(q, atlas.GetGlyph('Q'));
        foreach (char c in text) Assert.True(atlas.Contains(c), $"'{c}' missing");
        // Placed in the same order as drawing them one by one, 'Q' first: the same pages.
        Assert.Equal(lazy.GetPage(0).Pixels, atlas.GetPage(0).Pixels);
    }

    [Fact]
    public void The_distance_field_is_high_inside_a_glyph_half_on_its_edge_and_low_outside()
    {
        // The block face's '-' is one row of cells: x 0.05 to 0.55 em, y 0.3 to 0.4 em above the baseline.
        var block = new FontAtlas(Font.BuiltIn, TestFonts.Small());
        var dash = block.GetGlyph('-');
        Assert.True(Sample(block, dash, 0.3f, 0.35f) > 0.6f);
        Assert.InRange(Sample(block, dash, 0.3f, 0.4f), 0.4f, 0.6f);
        Assert.InRange(Sample(block, dash, 0.3f, 0.3f), 0.4f, 0.6f);
        Assert.True(Sample(block, dash, 0.3f, 0.55f) < 0.1f);
        Assert.True(Sample(block, dash, 0.3f, 0.15f) < 0.1f);

        // A TrueType glyph: the middle of a full stop is ink, the corner of its cell is not.
        var atlas = new FontAtlas(Hand, TestFonts.Small());
        var dot = atlas.GetGlyph('.');
        Assert.True(Sample(atlas, dot, dot.Plane.Center.X, dot.Plane.Center.Y) > 0.6f);
        Assert.True(Sample(atlas, dot, dot.Plane.X + 0.01f, dot.Plane.Y + 0.01f) < 0.1f);

        // The field lives in alpha; colour stays white so tinting works.
        var page = atlas.GetPage(dot.Page);
        Assert.All(new[] { page.GetPixel(0, 0), page.GetPixel(page.Width - 1, page.Height - 1) },
            c => Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B)));
    }

    [Fact]
    public void Bad_settings_fall_back_to_the_defaults_with_a_warning()
    {
        using var log = new LogRecorder();
        var atlas = new FontAtlas(Hand, new FontAtlasSettings { Padding = 0, PageWidth = 3 });
        Assert.Equal(FontAtlasSettings.Default, atlas.Settings);
        Assert.Single(log.Of(LogLevel.Warning));
        Assert.Equal(0.1f, atlas.DistanceRange, 5);
    }
}
