/*
 * Checks how fonts are loaded, measured and looked up, whether they come from a resource path,
 * from raw bytes or from the built-in face. Unusable input must come back as null plus a logged
 * warning, so those tests open a LogRecorder before the load they examine. TestFonts supplies real
 * TTF bytes, both for the loads that succeed and as raw material for the damaged ones.
 * Resources.Root is static and would outlive a test, so it is only changed through a disposable
 * that puts it back.
 */
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Tests.Text;

public sealed class FontTests : IDisposable
{
    readonly OwnWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_missing_font_resource_is_null_with_a_warning_and_the_default_font_still_lays_out()
    {
        using var log = new LogRecorder();
        Assert.Null(Font.LoadResource("Fonts/NoSuchFont"));
        var warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("Fonts/NoSuchFont", warning);

        var layout = new TextLayout { Text = "Rescue 01", FontSize = 40f };
        Assert.Same(Font.Default, layout.Atlas.Font);
        // The text has nine characters, but the space yields no glyph, which leaves eight.
        Assert.Equal(8, layout.Glyphs.Length);
        Assert.True(layout.PreferredWidth > 0f);
        // Skipping the one warning already accounted for shows that using the default font logs no
        // further one.
        Assert.Empty(log.Of(LogLevel.Warning).Skip(1));
    }

    /// <summary>
    /// Each row is damaged differently: real[12..] drops the 12-byte sfnt header, so table records
    /// sit where the header belongs, real[..2000] keeps the header but cuts off what follows, and
    /// the collection row is a ttcf tag followed by 60 zero bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFonts()
    {
        byte[] real = TestFonts.Bytes("PatrickHand-Regular");
        var collection = new byte[64];
        "ttcf"u8.CopyTo(collection);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", "this is not a font at all, just words"u8.ToArray() },
            { "zeros", new byte[1000] },
            { "truncated", real[..2000] },
            { "headless", real[12..] },
            { "collection", collection },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void Broken_font_bytes_give_null_and_a_warning_naming_them(string name, byte[] data)
    {
        using var log = new LogRecorder();
        Assert.Null(Font.FromBytes(data, name));
        Assert.Contains(log.Of(LogLevel.Warning), w => w.Contains($"\"{name}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Resources_load_by_path_without_extension_and_a_broken_file_there_is_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Fonts"));
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "Fonts", "Hand.ttf"), TestFonts.Bytes("PatrickHand-Regular"));
            // The first four bytes are the TrueType version 1.0, so the file starts plausibly and
            // then ends inside its 12-byte header.
            File.WriteAllBytes(Path.Combine(dir, "Fonts", "Broken.ttf"), new byte[] { 0, 1, 0, 0, 9, 9, 9 });
            // Both usings end with the try block, so the old root is back before finally deletes
            // the folder.
            using var root = TestFonts.ResourceRootAt(dir);
            using var log = new LogRecorder();

            var font = Assert.IsType<Font>(Font.LoadResource("Fonts/Hand"));
            Assert.Equal("Hand", font.Name);
            Assert.Equal("Patrick Hand", font.FamilyName);
            // Checked before the broken load, so that a warning found later must come from that
            // load.
            Assert.Empty(log.Of(LogLevel.Warning));

            Assert.Null(Font.LoadResource("Fonts/Broken"));
            Assert.Contains(log.Of(LogLevel.Warning), w => w.Contains("Broken", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Metrics_come_from_the_file_in_em_units_and_kerning_where_the_font_has_it()
    {
        var hand = TestFonts.Load("PatrickHand-Regular");
        Assert.Equal(1000, hand.UnitsPerEm);
        Assert.Equal(1.042f, hand.Ascent, 3);
        Assert.Equal(-0.312f, hand.Descent, 3);
        // Descent is negative, so subtracting it adds: 1.042 + 0.312 gives 1.354 em before the
        // line gap.
        Assert.Equal(hand.Ascent - hand.Descent + hand.LineGap, hand.LineHeight, 5);
        // Scale is size over units per em: 90 / 1000 = 0.09.
        Assert.Equal(0.09f, hand.ScaleForSize(90f), 5);
        Assert.True(hand.GetAdvance('W') > hand.GetAdvance('i'));
        Assert.True(hand.HasGlyph('\u2026'));
        Assert.False(hand.HasGlyph('\u2605'));

        var type = TestFonts.Load("SpecialElite-Regular");
        Assert.Equal("Special Elite", type.FamilyName);
        Assert.True(type.HasKerning);
        Assert.True(type.GetKerning('A', 'V') < 0f);
        Assert.Equal(0f, type.GetKerning('A', '\u2605'));
    }

    [Fact]
    public void The_built_in_face_prints_ascii_with_lower_case_as_upper_case()
    {
        var block = Font.BuiltIn;
        Assert.True(block.IsBuiltIn);
        Assert.True(block.HasGlyph('a'));
        Assert.False(block.HasGlyph('\u00E9'));
        var atlas = new FontAtlas(block, TestFonts.Small());
        Assert.Equal(atlas.GetGlyph('A').Uv, atlas.GetGlyph('a').Uv);
        Assert.True(atlas.GetGlyph('\u00E9').IsFallback);
        // A character the face lacks is drawn with the question mark's picture, and IsFallback is
        // what tells the two apart.
        Assert.Equal(atlas.GetGlyph('?').Uv, atlas.GetGlyph('\u00E9').Uv);
    }
}
