/*
 * Checks the sprites that ProceduralSprites draws in code, both as finished pixels and through the
 * shape functions behind them. The masks must be white with the shape held in alpha, so a tint
 * colours them evenly. Paper carries real colours and is checked against the theme and the grain
 * hash, and the last test covers the caching.
 */
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using P = Quillmere.Game.Presentation.ProceduralSprites;

namespace Quillmere.Game.Tests.Presentation;

public class ProceduralSpritesTests
{
    /// <summary>
    /// Pixels are four bytes each, row after row, with alpha last: in the 32-wide dash, column 2 of
    /// row 1 is byte (32 + 2) * 4 + 3 = 139.
    /// </summary>
    static int Alpha(Sprite s, int i, int j) => s.Texture.Pixels[(j * s.Texture.Width + i) * 4 + 3];

    public static TheoryData<string> MaskNames => new()
    {
        "Star", "Dot", "Ring", "ThinRing", "Mine", "StarStamp", "Zip", "Burst", "FlameFill", "FlameOutline",
        "Hatch", "Chevron", "Vignette", "Dash", "Box", "Check", "Underline",
    };

    /// <summary>
    /// Found by reflection, so a name in MaskNames must match a public static property; a misspelt
    /// one throws instead of failing an assert.
    /// </summary>
    static Sprite ByName(string name) => (Sprite)typeof(P).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(MaskNames))]
    public void Masks_are_white_everywhere_and_one_unit_on_their_long_side(string name)
    {
        var s = ByName(name);
        var px = s.Texture.Pixels;
        for (int k = 0; k < px.Length; k += 4)
            Assert.True(px[k] == 255 && px[k + 1] == 255 && px[k + 2] == 255, $"{name} pixel {k / 4} is not white");
        // Makes the long side one unit: the 32 by 4 dash has 32 pixels per unit and measures 1 by
        // 0.125.
        Assert.Equal(Math.Max(s.Texture.Width, s.Texture.Height), s.PixelsPerUnit);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), s.Pivot);
        Assert.Equal(FilterMode.Bilinear, s.Texture.Filter);
    }

    [Fact]
    public void Dash_is_nineteen_opaque_columns_then_a_gap_and_repeats()
    {
        var s = P.Dash;
        Assert.Equal((32, 4), (s.Texture.Width, s.Texture.Height));
        Assert.Equal(WrapMode.Repeat, s.Texture.Wrap);
        Assert.Equal(SpriteMeshKind.FullRect, s.MeshKind);
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 32; i++)
                Assert.Equal(i <= 18 ? 255 : 0, Alpha(s, i, j));
    }

    [Fact]
    public void Star_is_solid_in_the_middle_and_ends_at_its_tip()
    {
        Assert.Equal(255, Alpha(P.Star, 48, 48));
        // The upward tip ends between 0.925, still full, and 0.95, already clear.
        Assert.Equal(0f, P.StarAlpha(0f, 0.95f));
        Assert.Equal(1f, P.StarAlpha(0f, 0.925f), 4);
        Assert.Equal(1f, P.StarAlpha(0f, 0.5f));
        Assert.True(P.StarAlpha(0f, -0.5f) < 0.01f); // a notch points down
    }

    [Fact]
    public void Shape_functions_hit_their_landmarks()
    {
        Assert.Equal(0f, P.Hash(0f, 0f));
        Assert.Equal(-0.285f, P.FlameSdf(0f, 0f), 5);
        // Zero marks the outline and negative the inside, so on the middle axis the flame runs
        // from -0.87 to 0.95.
        Assert.Equal(0f, P.FlameSdf(0f, -0.87f), 5);
        Assert.Equal(0f, P.FlameSdf(0f, 0.95f), 5);
        Assert.Equal(1f, P.SegmentDistance(0f, 1f, -1f, 0f, 1f, 0f), 5);
        // Past the end of the segment the nearest end point counts: from (2, 0) to (1, 0) is 1,
        // where an endless line would give 0.
        Assert.Equal(1f, P.SegmentDistance(2f, 0f, -1f, 0f, 1f, 0f), 5);
    }

    [Fact]
    public void Paper_has_grainy_paper_inside_an_ink_stroke_and_nothing_outside()
    {
        using var game = new TestGame();
        var s = P.Paper;
        var theme = GameTheme.I;
        Assert.Equal(new System.Numerics.Vector4(46, 46, 46, 46), s.Border);
        Assert.Equal(100f, s.PixelsPerUnit);
        var c = s.Texture.GetPixel(96, 96);
        float g = 1f - 0.035f * P.Hash(96, 96);
        Assert.Equal(1f, c.A);
        Assert.Equal(theme.paper.R * g, c.R, 2);
        Assert.Equal(theme.paper.G * g, c.G, 2);
        Assert.Equal(theme.paper.B * g, c.B, 2);
        // Walk in from the left edge along the middle row: transparent, then ink, then paper.
        int firstOpaque = Enumerable.Range(0, 96).First(i => Alpha(s, i, 96) == 255);
        Assert.InRange(firstOpaque, 1, 8);
        Assert.Equal(0, Alpha(s, 0, 96));
        // Two pixels further in, to sample the stroke itself and not its soft edge.
        var ink = s.Texture.GetPixel(firstOpaque + 2, 96);
        Assert.Equal(theme.ink.R, ink.R, 2);
        Assert.Equal(theme.ink.G, ink.G, 2);
    }

    [Fact]
    public void Sprites_are_built_once_and_rebuilt_only_after_destruction()
    {
        var a = P.Ring;
        Assert.Same(a, P.Ring);
        a.Destroy();
        var b = P.Ring;
        Assert.NotSame(a, b);
        Assert.Same(b, P.Ring);
    }
}
