/*
 * Checks how TextMesh turns a laid-out text into quads and adds them to a DrawList, grouped into
 * commands by texture page and by weight. The path runs from TextLayout through the mesh's cached
 * quads to vertices, which AddTo transforms and tints on the way. Bold text uses a second material
 * that the mesh derives from the caller's one. The tests read vertices and commands straight from
 * the list, so they depend on the order in which quads and corners are written.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Tests.Text;

public class TextMeshTests
{
    static readonly FontAtlas Block = new(Font.BuiltIn, TestFonts.Small());

    static TextMesh Mesh(string text, FontAtlas? atlas = null) =>
        new(new TextLayout(atlas ?? Block) { Text = text, FontSize = 10f, Box = new RectF(0f, 0f, 200f, 50f) });

    [Fact]
    public void Quads_go_into_the_draw_list_transformed_tinted_and_split_by_weight()
    {
        var mesh = Mesh("ab <b>cd</b>");
        var material = SdfTextShader.CreateMaterial("label", outlineWidth: 0.25f, outlineColor: Color.White);
        var list = new DrawList();
        int view = list.AddView(new DrawView { ToPixels = Matrix3x2.Identity });
        var toView = Matrix3x2.CreateTranslation(100f, 20f);

        mesh.AddTo(list, view, toView, material, new Color(1f, 1f, 1f, 0.5f));

        // Four letters make four quads of 4 vertices and 6 indices each; the space adds none.
        Assert.Equal(16, list.VertexCount);
        Assert.Equal(24, list.IndexCount);
        var cmds = list.Commands;
        Assert.Equal(2, cmds.Length);
        Assert.Same(material, cmds[0].Material);
        var bold = Assert.IsType<Material>(cmds[1].Material);
        Assert.Equal(SdfTextShader.Name, bold.Shader);
        // Bold lowers the distance threshold from 0.5, so more of the field counts as inside the
        // letter. The other settings, such as the outline, carry over from the plain material.
        Assert.Equal(0.5f - SdfTextShader.BoldDilation, bold.GetFloat(SdfTextShader.ThresholdProperty), 5);
        Assert.Equal(0.25f, bold.GetFloat(SdfTextShader.OutlineWidthProperty));
        Assert.All(cmds.ToArray(), c => Assert.Same(Block.GetPage(0), c.Texture));

        var first = mesh.Layout.Glyphs[0];
        var v = list.Vertices;
        // Corners start at the glyph's minimum and go to maximum x next, with the opposite corner
        // third, so v[2] carries UvMax.
        Assert.Equal(first.Min + new Vector2(100f, 20f), v[0].Position);
        Assert.Equal(new Vector2(first.Max.X, first.Min.Y) + new Vector2(100f, 20f), v[1].Position);
        Assert.Equal(first.UvMax, v[2].Uv);
        Assert.Equal(0.5f, v[0].Color.A, 5);
    }

    [Fact]
    public void Steady_text_reuses_its_quads_and_its_bold_material()
    {
        var mesh = Mesh("<b>steady</b>");
        var material = SdfTextShader.CreateMaterial();
        var list = new DrawList();
        mesh.AddTo(list, 0, Matrix3x2.Identity, material);
        var firstBold = list.Commands[0].Material;
        var before = list.Vertices.ToArray();

        // Clearing the list leaves the mesh alone, so the second AddTo can be compared vertex by
        // vertex with the first.
        list.Clear();
        Assert.False(mesh.Rebuild());
        mesh.AddTo(list, 0, Matrix3x2.Identity, material);
        Assert.Same(firstBold, list.Commands[0].Material);
        Assert.Equal(before, list.Vertices.ToArray());

        material.SetFloat(SdfTextShader.ThresholdProperty, 0.45f);
        // The derived material follows later changes to its source: after the threshold moves to
        // 0.45, a cached value based on 0.5 would be stale.
        Assert.Equal(0.45f - SdfTextShader.BoldDilation, mesh.BoldMaterialFor(material).GetFloat(SdfTextShader.ThresholdProperty), 5);

        mesh.Layout.Text = "<b>moved</b>";
        Assert.True(mesh.Rebuild());
        Assert.Equal(5, mesh.QuadCount);
    }

    [Fact]
    public void A_strike_line_draws_as_a_bar_quad_over_its_run()
    {
        var mesh = Mesh("<s>gone</s>");
        var list = new DrawList();
        mesh.AddTo(list, 0, Matrix3x2.Identity, SdfTextShader.CreateMaterial());
        Assert.Equal(5, mesh.QuadCount);

        var strike = mesh.Layout.StrikeLines[0];
        var v = list.Vertices;
        // The bar comes after the quads of the four letters, so its vertices start at 4 * 4 = 16.
        int bar = 4 * 4;
        Assert.Equal(strike.XMin, v[bar].Position.X, 4);
        Assert.Equal(strike.XMax, v[bar + 1].Position.X, 4);
        // The quad reaches beyond the line's thickness on both sides, which leaves room for the
        // soft edge that the shader draws.
        Assert.True(v[bar].Position.Y < strike.Y - strike.Thickness / 2f);
        Assert.True(v[bar + 2].Position.Y > strike.Y + strike.Thickness / 2f);
        Assert.Equal(v[bar].Uv.X, v[bar + 1].Uv.X); // one column: only the vertical edge profile
        Assert.Equal(strike.Y, (v[bar].Position.Y + v[bar + 2].Position.Y) / 2f, 1);
    }

    [Fact]
    public void Glyphs_on_different_pages_draw_with_their_own_page()
    {
        // Pages of 64 pixels are too small for sixteen letters sampled at 24 points, which forces
        // the atlas onto more than one page.
        var atlas = new FontAtlas(TestFonts.Load("PatrickHand-Regular"), TestFonts.Small(page: 64));
        var mesh = Mesh("ABCDEFGHIJKLMNOP", atlas);
        var list = new DrawList();
        mesh.AddTo(list, 0, Matrix3x2.Identity, SdfTextShader.CreateMaterial());

        Assert.True(atlas.Pages.Count >= 2);
        var textures = list.Commands.ToArray().Select(c => c.Texture).ToArray();
        // Every page must be used by some command; a mesh drawing all quads with the first page
        // would give one texture here.
        Assert.Equal(atlas.Pages.Count, textures.Distinct().Count());
        Assert.Equal(16 * 4, list.VertexCount);
    }

    [Fact]
    public void The_shader_declares_every_input_the_material_sets()
    {
        var material = SdfTextShader.CreateMaterial();
        Assert.StartsWith("#version 330", SdfTextShader.VertexSource);
        Assert.StartsWith("#version 330", SdfTextShader.FragmentSource);
        // The material's own keys drive the check, so a property added to it without a matching
        // uniform in the fragment shader fails here.
        foreach (var name in material.Floats.Keys)
            Assert.Matches(new Regex($@"uniform float {name};"), SdfTextShader.FragmentSource);
        foreach (var name in material.Vectors.Keys)
            Assert.Matches(new Regex($@"uniform vec4 {name};"), SdfTextShader.FragmentSource);
        Assert.Contains("fwidth", SdfTextShader.FragmentSource);
    }
}
